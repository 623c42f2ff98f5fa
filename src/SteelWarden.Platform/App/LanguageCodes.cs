using System;
using System.Globalization;

namespace SteelWarden.Platform.App;

/// <summary>Turns locale names ("uk_UA.UTF-8", "ru", "de-DE", "C") into a <see cref="SystemLanguage"/>.</summary>
public static class LanguageCodes
{
    /// <summary>The language of a locale name or language code. "C", "POSIX" and an empty name are the
    /// untranslated default, English; a code we don't know is <see cref="SystemLanguage.Unknown"/>.</summary>
    public static SystemLanguage Parse(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return SystemLanguage.English;
        var s = locale.AsSpan().Trim();
        // "uk_UA.UTF-8@euro" -> "uk": the language is what comes before territory, codeset and modifier
        int end = s.IndexOfAny('_', '-', '.');
        int at = s.IndexOf('@');
        if (at >= 0 && (end < 0 || at < end)) end = at;
        if (end >= 0) s = s[..end];
        if (s.Length == 0) return SystemLanguage.English;
        if (s.Equals("C", StringComparison.OrdinalIgnoreCase) || s.Equals("POSIX", StringComparison.OrdinalIgnoreCase))
            return SystemLanguage.English;
        if (s.Length > 8) return SystemLanguage.Unknown;
        Span<char> lower = stackalloc char[s.Length];
        s.ToLowerInvariant(lower);
        return lower switch
        {
            "en" or "eng" => SystemLanguage.English,
            "uk" or "ukr" or "ua" => SystemLanguage.Ukrainian,
            "ru" or "rus" => SystemLanguage.Russian,
            "be" or "bel" => SystemLanguage.Belarusian,
            "bg" or "bul" => SystemLanguage.Bulgarian,
            "zh" or "zho" or "chi" => SystemLanguage.Chinese,
            "cs" or "ces" or "cze" => SystemLanguage.Czech,
            "da" or "dan" => SystemLanguage.Danish,
            "nl" or "nld" or "dut" => SystemLanguage.Dutch,
            "fi" or "fin" => SystemLanguage.Finnish,
            "fr" or "fra" or "fre" => SystemLanguage.French,
            "de" or "deu" or "ger" => SystemLanguage.German,
            "el" or "ell" or "gre" => SystemLanguage.Greek,
            "he" or "heb" or "iw" => SystemLanguage.Hebrew,
            "hu" or "hun" => SystemLanguage.Hungarian,
            "it" or "ita" => SystemLanguage.Italian,
            "ja" or "jpn" => SystemLanguage.Japanese,
            "ko" or "kor" => SystemLanguage.Korean,
            "no" or "nb" or "nn" or "nor" or "nob" or "nno" => SystemLanguage.Norwegian,
            "pl" or "pol" => SystemLanguage.Polish,
            "pt" or "por" => SystemLanguage.Portuguese,
            "ro" or "ron" or "rum" => SystemLanguage.Romanian,
            "es" or "spa" => SystemLanguage.Spanish,
            "sv" or "swe" => SystemLanguage.Swedish,
            "tr" or "tur" => SystemLanguage.Turkish,
            "ar" or "ara" => SystemLanguage.Arabic,
            _ => SystemLanguage.Unknown,
        };
    }

    /// <summary>The language of the user's desktop, looked up the way message catalogues are: the locale of
    /// messages is the first set of LC_ALL, LC_MESSAGES and LANG; unless that is the plain "C"/"POSIX" locale,
    /// the first entry of the LANGUAGE priority list wins over it. With none of them set, the process's UI
    /// culture decides.</summary>
    public static SystemLanguage FromEnvironment(Func<string, string?> environment, CultureInfo? uiCulture = null)
    {
        string? messages = FirstSet(environment, "LC_ALL") ?? FirstSet(environment, "LC_MESSAGES") ?? FirstSet(environment, "LANG");
        if (messages is not null && IsPlainC(messages)) return SystemLanguage.English;
        var list = FirstSet(environment, "LANGUAGE");
        if (list is not null)
        {
            var first = list.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (first.Length > 0) return Parse(first[0]);
        }
        if (messages is not null) return Parse(messages);
        var culture = uiCulture ?? CultureInfo.CurrentUICulture;
        return Parse(culture.Name);
    }

    static string? FirstSet(Func<string, string?> environment, string name)
    {
        var v = environment(name);
        return string.IsNullOrWhiteSpace(v) ? null : v;
    }

    static bool IsPlainC(string locale)
    {
        var s = locale.AsSpan().Trim();
        int end = s.IndexOfAny('.', '@');
        if (end >= 0) s = s[..end];
        return s.Equals("C", StringComparison.OrdinalIgnoreCase) || s.Equals("POSIX", StringComparison.OrdinalIgnoreCase);
    }
}
