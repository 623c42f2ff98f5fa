/*
 * Splits the plan text into named sections of numbered lines and parses the pieces of a table
 * line. ReadSections runs first; the table readers then pass each SourceLine through Tokens and
 * Keys, and single values through Float or Int. Failures are built by Error from the line number
 * carried along, so a message points into the whole text and not into its section.
 */
using System.Globalization;

namespace SteelWarden.Game;

/// <summary>The plan's text: its sections, and the words, numbers, colours and key=value pairs of a table line.</summary>
public sealed partial class HouseLayout
{
    sealed record SourceLine(int number, string text);

    /// <summary>The plan's sections by name: the [map] lines as they are (trailing spaces cut), the other sections'
    /// lines without comments and blanks, each with its line number. Text before the first section is comment.</summary>
    static Dictionary<string, List<SourceLine>> ReadSections(string text)
    {
        var sections = new Dictionary<string, List<SourceLine>>(StringComparer.Ordinal);
        List<SourceLine>? current = null;
        var lines = text.Replace("\r", "").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string raw = lines[i];
            string trimmed = raw.Trim();
            if (trimmed.StartsWith('[') && trimmed.EndsWith(']'))
            {
                string name = trimmed[1..^1].Trim().ToLowerInvariant();
                // Names are lowercased before this test, so [Map] and [map] count as the same
                // section.
                if (sections.ContainsKey(name)) throw Error(i + 1, $"section [{name}] appears twice");
                current = new List<SourceLine>();
                sections[name] = current;
                continue;
            }
            if (current is null) continue; // the header before the first section is comment
            // In the map '#' is a wall and leading spaces are columns, so these lines skip the
            // comment cutting and full trim below. Blank lines add no row, which is why the line
            // number has to travel with each row.
            if (ReferenceEquals(current, sections.GetValueOrDefault("map")))
            {
                if (trimmed.Length > 0) current.Add(new SourceLine(i + 1, raw.TrimEnd()));
                continue;
            }
            // The cut comes before Tokens looks at quotes, so a '#' inside quotes also starts a
            // comment.
            int hash = raw.IndexOf('#');
            string content = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (content.Length > 0) current.Add(new SourceLine(i + 1, content));
        }
        return sections;
    }

    /// <summary>
    /// A missing section reads as an empty table, which makes the tables optional; the constructor
    /// checks [map] itself.
    /// </summary>
    static List<SourceLine> Section(Dictionary<string, List<SourceLine>> s, string name) => s.TryGetValue(name, out var l) ? l : new List<SourceLine>();

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw Error(...) inside
    /// switch arms and ?? expressions.
    /// </summary>
    static FormatException Error(int line, string message) => new($"house plan line {line}: {message}");

    static List<string> Tokens(SourceLine l)
    {
        var result = new List<string>();
        var s = l.text;
        int i = 0;
        while (i < s.Length)
        {
            if (char.IsWhiteSpace(s[i])) { i++; continue; }
            // Quotes group words only at the start of a token: "back door" 3 4 gives three tokens,
            // the first without its quotes.
            if (s[i] == '"')
            {
                int end = s.IndexOf('"', i + 1);
                if (end < 0) throw Error(l.number, "a quote is not closed");
                result.Add(s[(i + 1)..end]);
                i = end + 1;
                continue;
            }
            int j = i;
            while (j < s.Length && !char.IsWhiteSpace(s[j])) j++;
            result.Add(s[i..j]);
            i = j;
        }
        return result;
    }

    static Dictionary<string, string> Keys(SourceLine l, List<string> t, int from)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = from; i < t.Count; i++)
        {
            int eq = t[i].IndexOf('=');
            // Refuses a token with no '=' or with nothing before it. The first '=' splits, so a
            // value may contain more of them, and a repeated key keeps its last value.
            if (eq <= 0) throw Error(l.number, $"expected key=value, found '{t[i]}'");
            d[t[i][..eq]] = t[i][(eq + 1)..];
        }
        return d;
    }

    static string Need(SourceLine l, Dictionary<string, string> kv, string key)
        => kv.TryGetValue(key, out var v) ? v : throw Error(l.number, $"missing {key}=");

    static float Float(SourceLine? l, string s)
        => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : throw Error(l?.number ?? 0, $"'{s}' is not a number");

    /// <summary>
    /// Fractions such as 3.5 and numbers too large for an int fail to parse and end in the same
    /// error.
    /// </summary>
    static int Int(SourceLine l, string s)
        => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw Error(l.number, $"'{s}' is not a whole number");

    static Color HexColor(SourceLine? l, string hex)
    {
        if (hex.Length != 6 || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            throw Error(l?.number ?? 0, $"'{hex}' is not a colour (rrggbb)");
        // Each cast keeps the lowest eight bits after the shift: ff8000 gives 255, 128, 0.
        return Color.FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }
}
