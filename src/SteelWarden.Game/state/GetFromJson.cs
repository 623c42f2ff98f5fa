using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace SteelWarden.Game;

/// <summary>Reads the save file at <see cref="SceneSource.path"/>, anew on every call (the menu does so every
/// frame, so this is one small read and one pass over a few dozen bytes). A file that is not a save record is
/// reported in the log and left as it is; the caller gets no record and must not go on with it.</summary>
public static class GetFromJson
{
    /// <summary>The offset of the stored balance, the same as the writer's.</summary>
    public const int Sek = SaveToJson.Sek;

    /// <summary>The writer's record is a few dozen bytes and is read without allocating; a record someone padded
    /// (blanks, members of their own) is still read, up to this many bytes. Anything longer is not a save record.</summary>
    internal const int MaxFileBytes = 1 << 20;
    const int SmallBytes = 4096;

    // the same complaint about the same file is logged once, not on every frame that reads it
    [ThreadStatic] static string? lastWarning;

    /// <summary>The record in the save file with its plain balance (the penalty balance when the stored value fails
    /// the test), or null when there is no path yet, no file, or the file is not a save record or can't be read.</summary>
    public static Saves? getObj()
    {
        Read(out var record);
        return record;
    }

    /// <summary>Reads the save file: <paramref name="record"/> is the record with its plain balance when the result is
    /// <see cref="SaveFileState.Record"/>, else null. Why a file gives no record goes to the log (once while it stays
    /// the same). Never throws.</summary>
    public static SaveFileState Read(out Saves? record)
    {
        record = null;
        var path = SceneSource.path;
        if (string.IsNullOrEmpty(path)) { lastWarning = null; return SaveFileState.Missing; }
        Span<byte> small = stackalloc byte[SmallBytes];
        var r = FileStore.ReadSmall(path, small, out int n, out long size, out string? error);
        if (r == SmallRead.TooLarge && size <= MaxFileBytes)
        {
            byte[] big = ArrayPool<byte>.Shared.Rent((int)size);
            try
            {
                r = FileStore.ReadSmall(path, big.AsSpan(0, MaxFileBytes < big.Length ? MaxFileBytes : big.Length),
                    out n, out size, out error);
                if (r == SmallRead.Read) return Parsed(path, big.AsSpan(0, n), out record);
            }
            finally { ArrayPool<byte>.Shared.Return(big); }
        }
        switch (r)
        {
            case SmallRead.Read: return Parsed(path, small[..n], out record);
            case SmallRead.Missing: lastWarning = null; return SaveFileState.Missing;
            case SmallRead.TooLarge:
                Warn(path, $"it is larger than {MaxFileBytes} bytes");
                return SaveFileState.NotARecord;
            case SmallRead.NotRegular:
                Warn(path, "it is not a plain file (a named pipe, a device, a folder or a link is there)");
                return SaveFileState.NotARecord;
            default:
                WarnUnreadable(path, error ?? "unknown error");
                return SaveFileState.Unreadable;
        }
    }

    static SaveFileState Parsed(string path, ReadOnlySpan<byte> bytes, out Saves? record)
    {
        record = null;
        var obj = new Saves();
        var why = Parse(bytes, obj);
        if (why is not null) { Warn(path, why); return SaveFileState.NotARecord; }
        lastWarning = null;
        obj.money = nn(obj);
        record = obj;
        return SaveFileState.Record;
    }

    /// <summary>The plain balance of <paramref name="obj"/>, which holds a stored balance:
    /// Sek + stored / 2^ScaleShift (rounding toward zero), or the penalty balance when that is not a multiple of
    /// the modulus.</summary>
    public static int nn(Saves obj)
    {
        int decoded = Sek + obj.money / (1 << SaveToJson.ScaleShift);
        return decoded % SaveToJson.Modulus != 0 ? SaveToJson.Penalty : decoded;
    }

    /// <summary>Fills <paramref name="into"/> from a JSON object with the members "money" (a 32-bit integer),
    /// "darkM" and "impM" (true or false), in any order; a missing member keeps its field, other members are
    /// skipped. Gives null on success, else why the text is not a save record.</summary>
    internal static string? Parse(ReadOnlySpan<byte> json, Saves into)
    {
        if (json.StartsWith("\uFEFF"u8)) json = json[3..]; // an editor may have added a byte-order mark
        if (json.IsEmpty) return "it is empty";
        if (!Utf8.IsValid(json)) return "it is not UTF-8 text";
        try
        {
            var r = new Utf8JsonReader(json);
            if (!r.Read()) return "it holds only blanks";
            if (r.TokenType != JsonTokenType.StartObject) return $"it is not a JSON object but {Describe(r.TokenType)}";
            while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
            {
                if (r.ValueIsEscaped && !EscapesAreText(ref r)) return "a member's name holds an escape that is not text (a lone surrogate)";
                if (r.ValueTextEquals("money"u8))
                {
                    r.Read();
                    if (r.TokenType != JsonTokenType.Number || !r.TryGetInt32(out into.money))
                        return $"\"money\" is {Shown(ref r)}, not a whole number in the 32-bit range";
                }
                else if (r.ValueTextEquals("darkM"u8))
                {
                    if (!ReadBool(ref r, out into.darkM)) return $"\"darkM\" is {Shown(ref r)}, not true or false";
                }
                else if (r.ValueTextEquals("impM"u8))
                {
                    if (!ReadBool(ref r, out into.impM)) return $"\"impM\" is {Shown(ref r)}, not true or false";
                }
                else
                {
                    r.Read();
                    r.Skip();
                }
            }
            // the reader throws on text that is cut short or has more after the object
            while (r.Read()) { }
        }
        catch (Exception ex)
        {
            // any failure of the reader (a lone surrogate escaped in a name throws InvalidOperationException
            // where a value is compared) means the text is not a save record
            return $"it is not valid JSON ({LogText.Outside(ex.Message)})";
        }
        return null;
    }

    /// <summary>Whether an escaped name stands for text: a lone surrogate (<c>\uD800</c>) does not. Whether the
    /// reader notices one depends on what it compares the name with, so every name is checked, the same way.</summary>
    static bool EscapesAreText(ref Utf8JsonReader r)
    {
        int n = r.HasValueSequence ? (int)r.ValueSequence.Length : r.ValueSpan.Length;
        Span<char> into = n <= 256 ? stackalloc char[n] : new char[n];
        r.CopyString(into); // throws InvalidOperationException on a lone surrogate
        return true;
    }

    static bool ReadBool(ref Utf8JsonReader r, out bool value)
    {
        r.Read();
        value = r.TokenType == JsonTokenType.True;
        return r.TokenType is JsonTokenType.True or JsonTokenType.False;
    }

    static string Shown(ref Utf8JsonReader r) => r.TokenType switch
    {
        JsonTokenType.Number or JsonTokenType.True or JsonTokenType.False or JsonTokenType.Null => LogText.Outside(Encoding.UTF8.GetString(r.ValueSpan)),
        _ => Describe(r.TokenType),
    };

    static string Describe(JsonTokenType t) => t switch
    {
        JsonTokenType.StartArray => "an array",
        JsonTokenType.StartObject => "an object",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a bool",
        JsonTokenType.Null => "null",
        _ => t.ToString(),
    };

    static void WarnUnreadable(string path, string why)
    {
        string text = $"The save file '{LogText.Outside(path)}' cannot be read ({LogText.Outside(why)}). It is left as it is, "
            + "nothing is read from it and no new save is started.";
        if (text == lastWarning) return;
        lastWarning = text;
        Debug.LogWarning(text);
    }

    static void Warn(string path, string why)
    {
        string text = $"The save file '{LogText.Outside(path)}' is not a save record: {why}. It is left as it is and nothing is read from it.";
        if (text == lastWarning) return;
        lastWarning = text;
        Debug.LogWarning(text);
    }
}
