using System;
using System.Text;

namespace SteelWarden.Platform.Core;

/// <summary>Text from outside the game (a web address, a path, a file's content, a system message) made fit for
/// one log line: control characters and line or paragraph separators become escapes (<c>\n</c>, <c>\u2028</c>), so
/// the text can't start a line of its own that looks like the game's, and it is cut to a sane length.</summary>
public static class LogText
{
    /// <summary>The longest outside text a log line carries, in characters, before the cut.</summary>
    public const int MaxLength = 300;

    public static string Outside(string? text, int maxLength = MaxLength)
    {
        if (text is null) return "(none)";
        bool clean = text.Length <= maxLength;
        for (int i = 0; clean && i < text.Length; i++) clean = !NeedsEscape(text[i]);
        if (clean) return text;

        var sb = new StringBuilder(Math.Min(text.Length, maxLength) + 32);
        int shown = 0;
        for (; shown < text.Length && sb.Length < maxLength; shown++)
        {
            char c = text[shown];
            if (!NeedsEscape(c)) { sb.Append(c); continue; }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default: sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }
        if (shown < text.Length) sb.Append("... (").Append(text.Length - shown).Append(" more characters)");
        return sb.ToString();
    }

    static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';
}
