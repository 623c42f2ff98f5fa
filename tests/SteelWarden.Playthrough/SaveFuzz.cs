using System.Text;
using System.Text.Json;
using SteelWarden.Game;

namespace SteelWarden.Playthrough;

/// <summary>The save reader under a mutating fuzz loop seeded from valid save files: each input is a valid record
/// with a few random mutations (bytes flipped, inserted, deleted or repeated, JSON tokens and escapes put in, cut
/// short, two files spliced). For every input the reader must not throw, and must agree with a reference reading by
/// <see cref="JsonDocument"/> on whether the text is a save record and on its values; a record it reads must save
/// and read back the same.</summary>
public static class SaveFuzz
{
    static readonly string[] Seeds =
    {
        "{\"money\":-28572,\"darkM\":false,\"impM\":false}",
        "{\"money\":2147483628,\"darkM\":true,\"impM\":true}",
        "\n{ \"impM\" : true ,\r\n\t\"money\":\n -28572 ,  \"darkM\"\t:false }\n",
        "{\"version\":3,\"money\":-28572,\"extra\":{\"a\":[1,2,{\"b\":null}]},\"darkM\":true,\"note\":\"h\\u00e9\",\"impM\":false}",
        "{\"m\\u006Fney\":-28572,\"darkM\":true}",
        "\uFEFF{\"money\":-32972,\"darkM\":true,\"impM\":true}",
        "{\"money\":0}",
        "{}",
    };

    static readonly string[] Tokens =
    {
        "\\uD800", "\\uDC00", "\\u0000", "\\\"", "\\", "\"", "{", "}", "[", "]", ",", ":", "-", "0", "1e9", "1.5", "null",
        "true", "false", "99999999999", "2147483648", "-2147483649", " ", "\n", "\t", "\u00e9", "\u0000", "/*", "'",
        "\"money\":", "\"darkM\":", "\"impM\":", "\"money\":1,", new string('[', 70),
    };

    public readonly record struct Outcome(long inputs, long records, long notRecords, string? failure, byte[]? failingInput);

    /// <summary>Runs <paramref name="count"/> inputs from <paramref name="seed"/>; stops at the first failure.</summary>
    public static Outcome Run(int seed, long count)
    {
        var random = new System.Random(seed);
        var seeds = Seeds.Select(s => Encoding.UTF8.GetBytes(s)).ToArray();
        long records = 0, notRecords = 0;
        var buffer = new List<byte>(256);
        for (long i = 0; i < count; i++)
        {
            var input = Mutate(random, seeds, buffer);
            string? why = Check(input, out bool isRecord);
            if (why is not null) return new Outcome(i + 1, records, notRecords, why, input);
            if (isRecord) records++; else notRecords++;
        }
        return new Outcome(count, records, notRecords, null, null);
    }

    static byte[] Mutate(System.Random random, byte[][] seeds, List<byte> b)
    {
        b.Clear();
        b.AddRange(seeds[random.Next(seeds.Length)]);
        int n = 1 + random.Next(4);
        for (int m = 0; m < n; m++)
        {
            int at = b.Count == 0 ? 0 : random.Next(b.Count + 1);
            switch (random.Next(8))
            {
                case 0: if (b.Count > 0 && at < b.Count) b[at] ^= (byte)(1 << random.Next(8)); break;
                case 1: b.Insert(at, (byte)random.Next(256)); break;
                case 2: if (at < b.Count) b.RemoveRange(at, Math.Min(b.Count - at, 1 + random.Next(4))); break;
                case 3:
                    if (b.Count > 0 && at < b.Count)
                    {
                        int len = Math.Min(b.Count - at, 1 + random.Next(8));
                        b.InsertRange(random.Next(b.Count + 1), b.GetRange(at, len));
                    }
                    break;
                case 4: case 5: b.InsertRange(at, Encoding.UTF8.GetBytes(Tokens[random.Next(Tokens.Length)])); break;
                case 6: if (at < b.Count) b.RemoveRange(at, b.Count - at); break;
                default:
                    var other = seeds[random.Next(seeds.Length)];
                    int from = random.Next(other.Length + 1);
                    b.RemoveRange(at, b.Count - at);
                    b.AddRange(other.AsSpan(from).ToArray());
                    break;
            }
        }
        return b.ToArray();
    }

    /// <summary>Null when the reader handled <paramref name="input"/> right, else what went wrong.</summary>
    public static string? Check(byte[] input, out bool isRecord)
    {
        isRecord = false;
        var got = new Saves();
        string? why;
        try { why = GetFromJson.Parse(input, got); }
        catch (Exception ex) { return $"the reader threw {ex.GetType().Name}: {ex.Message}"; }
        isRecord = why is null;

        var expected = Reference(input);
        if (isRecord != expected.HasValue)
            return isRecord ? "the reader took a text that is not a save record for one" : $"the reader refused a save record ({why})";
        if (!isRecord) return null;
        var e = expected!.Value;
        if ((got.money, got.darkM, got.impM) != e)
            return $"the reader read {(got.money, got.darkM, got.impM)}, the text holds {e}";

        // what was read saves and reads back the same
        Span<byte> text = stackalloc byte[SaveToJson.MaxBytes];
        int n = SaveToJson.Format(got, text);
        var again = new Saves();
        if (GetFromJson.Parse(text[..n], again) is string w) return $"the reader refused the writer's own text ({w})";
        if ((again.money, again.darkM, again.impM) != (got.money, got.darkM, got.impM)) return "a record did not read back the same";
        return null;
    }

    /// <summary>What the text holds by a plain reading of the format with <see cref="JsonDocument"/>: one object
    /// whose members "money" (a 32-bit whole number), "darkM" and "impM" (true or false) are taken by exact key, in
    /// order, the last one winning; or null when it is not a save record.</summary>
    static (int money, bool darkM, bool impM)? Reference(byte[] input)
    {
        ReadOnlySpan<byte> json = input;
        if (json.StartsWith("\uFEFF"u8)) json = json[3..];
        if (!System.Text.Unicode.Utf8.IsValid(json)) return null;
        try
        {
            using var doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = 64 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            int money = 0;
            bool dark = false, imp = false;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string name = p.Name; // throws on a lone surrogate escaped in a name
                var v = p.Value;
                if (name == "money")
                {
                    if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out money)) return null;
                }
                else if (name == "darkM")
                {
                    if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return null;
                    dark = v.ValueKind == JsonValueKind.True;
                }
                else if (name == "impM")
                {
                    if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return null;
                    imp = v.ValueKind == JsonValueKind.True;
                }
            }
            return (money, dark, imp);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }
}
