/*
 * Tests how the language of the user is found from locale names, environment variables and the
 * culture of the process. LanguageCodes.Parse turns one locale name into a language, and
 * FromEnvironment picks which name counts, falling back to the culture given to it. The last test
 * goes through AppInfo, where a language set by OverrideLanguage comes before the environment.
 */
using System.Globalization;

namespace SteelWarden.Platform.Tests.App;

public class LanguageTests
{
    /// <summary>
    /// Only the part before the first _, -, . or @ decides, in upper or lower case: "de_DE@euro" is
    /// read as "de". C, POSIX, blank and null mean English, while a code that isn't known gives
    /// Unknown and not English.
    /// </summary>
    [Theory]
    [InlineData("uk_UA.UTF-8", SystemLanguage.Ukrainian)]
    [InlineData("uk", SystemLanguage.Ukrainian)]
    [InlineData("UK_ua", SystemLanguage.Ukrainian)]
    [InlineData("ru", SystemLanguage.Russian)]
    [InlineData("ru_RU.KOI8-R", SystemLanguage.Russian)]
    [InlineData("ru-RU", SystemLanguage.Russian)]
    [InlineData("en_GB.UTF-8", SystemLanguage.English)]
    [InlineData("de_DE", SystemLanguage.German)]
    [InlineData("de_DE@euro", SystemLanguage.German)]
    [InlineData("fr-CA", SystemLanguage.French)]
    [InlineData("be_BY@latin", SystemLanguage.Belarusian)]
    [InlineData("C", SystemLanguage.English)]
    [InlineData("C.UTF-8", SystemLanguage.English)]
    [InlineData("POSIX", SystemLanguage.English)]
    [InlineData("", SystemLanguage.English)]
    [InlineData("  ", SystemLanguage.English)]
    [InlineData(null, SystemLanguage.English)]
    [InlineData("xx_YY", SystemLanguage.Unknown)]
    [InlineData("sr@latin", SystemLanguage.Unknown)]
    [InlineData("klingonese", SystemLanguage.Unknown)]
    public void A_locale_name_gives_its_language(string? locale, SystemLanguage expected)
        => Assert.Equal(expected, LanguageCodes.Parse(locale));

    /// <summary>
    /// LC_ALL is asked first, then LC_MESSAGES, then LANG, and the first one that isn't empty is
    /// the locale. The LANGUAGE list then goes before it unless that locale is C or POSIX. In the
    /// last row no locale is set at all, which doesn't count as C, so the list is still used.
    /// </summary>
    [Theory]
    [InlineData(null, null, "uk_UA.UTF-8", null, SystemLanguage.Ukrainian)]
    [InlineData("ru_RU.UTF-8", null, "de_DE.UTF-8", null, SystemLanguage.Russian)]   // LC_ALL over LANG
    [InlineData(null, "de_DE.UTF-8", "uk_UA.UTF-8", null, SystemLanguage.German)]    // LC_MESSAGES over LANG
    [InlineData("", "", "ru_RU", "", SystemLanguage.Russian)]                       // empty counts as unset
    [InlineData(null, null, "de_DE.UTF-8", "ru:en", SystemLanguage.Russian)]        // the LANGUAGE list comes first
    [InlineData(null, null, "de_DE.UTF-8", ":uk_UA:", SystemLanguage.Ukrainian)]
    [InlineData(null, null, "C", "uk", SystemLanguage.English)]                     // ...but not in the plain C locale
    [InlineData("POSIX", null, "ru_RU", null, SystemLanguage.English)]
    [InlineData(null, null, null, "ru", SystemLanguage.Russian)]
    public void The_desktops_language_comes_from_the_LANG_family(string? lcAll, string? lcMessages, string? lang, string? language, SystemLanguage expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang, ["LANGUAGE"] = language };
        // No row expects French, so a wrong fall back to the culture would show up as a failure.
        Assert.Equal(expected, LanguageCodes.FromEnvironment(n => env.GetValueOrDefault(n), CultureInfo.GetCultureInfo("fr-FR")));
    }

    /// <summary>
    /// The lookup answers null for each name, so the culture is the only source left.
    /// </summary>
    [Theory]
    [InlineData("uk-UA", SystemLanguage.Ukrainian)]
    [InlineData("de-AT", SystemLanguage.German)]
    [InlineData("", SystemLanguage.English)] // the invariant culture
    public void With_no_variable_set_the_process_UI_culture_decides(string culture, SystemLanguage expected)
        => Assert.Equal(expected, LanguageCodes.FromEnvironment(_ => null, CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void The_command_lines_language_overrides_the_desktops()
    {
        var e = new Engine();
        var app = e.Get<AppServices>();
        app.environment = n => n == "LANG" ? "de_DE.UTF-8" : null;
        Assert.Equal(SystemLanguage.German, AppInfo.systemLanguage);
        // The language has been read once by now, so the override must also win over a value
        // already given out.
        app.OverrideLanguage("uk");
        Assert.Equal(SystemLanguage.Ukrainian, AppInfo.systemLanguage);
    }
}
