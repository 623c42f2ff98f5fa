namespace SteelWarden.Game;

/// <summary>Writes the save file at <see cref="SceneSource.path"/>: one compact JSON object,
/// <c>{"money":N,"darkM":false,"impM":true}</c>, UTF-8 without a byte-order mark, with the balance stored as
/// (balance - <see cref="Sek"/>) shifted left by <see cref="ScaleShift"/>. <see cref="GetFromJson"/> reads it back
/// and tests that the balance is a multiple of <see cref="Modulus"/>.</summary>
public static class SaveToJson
{
    /// <summary>The file name of the save inside the per-user data directory.</summary>
    public const string FileName = "Save.json";

    /// <summary>Offset taken off the balance before it is stored.</summary>
    public const int Sek = 7243;
    /// <summary>The stored value is the offset balance times 2^ScaleShift (a left shift), so times 4.</summary>
    public const int ScaleShift = 2;
    /// <summary>Every amount the game pays or charges (25, 40, 50, 100, 200, 250, 350), the starting 100 and the
    /// penalty 1000 are multiples of 5; a decoded balance that is not is taken as tampered with.</summary>
    public const int Modulus = 5;
    /// <summary>The balance that a tampered or damaged stored value reads as.</summary>
    public const int Penalty = -1000;

    /// <summary>The largest balance that is saved and read back unchanged: 536878150. (balance - Sek) * 4 must stay
    /// within the 32-bit range; above this a balance that the modulus divides reads back as the penalty,
    /// never as some other amount.</summary>
    public const int LargestBalance = Sek + (int.MaxValue >> ScaleShift) - (Sek + (int.MaxValue >> ScaleShift)) % Modulus;
    /// <summary>The smallest balance that is saved and read back unchanged: -536863665.</summary>
    public const int SmallestBalance = Sek + (int.MinValue >> ScaleShift) - (Sek + (int.MinValue >> ScaleShift)) % Modulus;

    /// <summary>Longest text the writer produces: both flags false and an 11-character number.</summary>
    internal const int MaxBytes = 48;

    /// <summary>Writes <paramref name="obj"/> (holding a plain balance) to the save file, replacing it whole.
    /// Afterwards <paramref name="obj"/> holds the stored form of the balance; read the file again before
    /// using the balance once more.</summary>
    public static void Save(Saves obj) => Save(obj, null);

    /// <param name="beforeRename">Runs when the new text is on the disk under its temporary name, before it takes
    /// the old file's place (tests throw here to stand for a crash at that moment).</param>
    internal static void Save(Saves obj, Action<string>? beforeRename)
    {
        obj.money = Jump(obj);
        var path = SceneSource.path;
        if (string.IsNullOrEmpty(path))
        {
            Debug.LogWarning("The game was not saved: the save file's path is not set yet");
            return;
        }
        Span<byte> text = stackalloc byte[MaxBytes];
        int n = Format(obj, text);
        try
        {
            FileStore.ReplaceAtomically(path, text[..n], beforeRename);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The game was not saved: cannot write '{LogText.Outside(path)}' ({LogText.Outside(ex.Message)}); the old save file is kept");
        }
    }

    /// <summary>The stored form of the plain balance of <paramref name="obj"/>: (balance - Sek) &lt;&lt; ScaleShift,
    /// as a 32-bit signed integer.</summary>
    public static int Jump(Saves obj) => unchecked((obj.money - Sek) << ScaleShift);

    /// <summary>The save file's path in the per-user data directory, the value the main menu gives
    /// <see cref="SceneSource.path"/>.</summary>
    public static string DefaultPath() => FileStore.Join(AppInfo.persistentDataPath, FileName);

    /// <summary>The compact JSON text of <paramref name="obj"/> as it stands (no encoding applied here).</summary>
    internal static int Format(Saves obj, Span<byte> into)
    {
        int n = Put(into, 0, "{\"money\":"u8);
        obj.money.TryFormat(into[n..], out int digits, default, System.Globalization.CultureInfo.InvariantCulture);
        n += digits;
        n = Put(into, n, ",\"darkM\":"u8);
        n = Put(into, n, obj.darkM ? "true"u8 : "false"u8);
        n = Put(into, n, ",\"impM\":"u8);
        n = Put(into, n, obj.impM ? "true"u8 : "false"u8);
        return Put(into, n, "}"u8);
    }

    static int Put(Span<byte> into, int at, ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(into[at..]);
        return at + bytes.Length;
    }
}
