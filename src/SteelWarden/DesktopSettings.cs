using System.Text;
using System.Text.Json;

namespace SteelWarden.Desktop;

/// <summary>What the desktop keeps between runs: captions on or off, and the window (full screen or not, and its size
/// when windowed).</summary>
public readonly record struct DesktopChoices(bool captions, bool fullScreen, int width, int height)
{
    public static DesktopChoices Defaults => new(false, false, DesktopHost.DefaultWidth, DesktopHost.DefaultHeight);
}

/// <summary>The desktop's own small settings file, "Desktop.json" beside the save file (never in it): one JSON
/// object with "version", "captions", "fullScreen", "width" and "height". A missing, damaged or newer file gives the
/// defaults and one log line, never a failure; a newer one is also left as it is, for the newer game that wrote it.</summary>
public sealed class DesktopSettings
{
    public const string FileName = "Desktop.json";
    public const int Version = 1;
    public const int MinSize = 320, MaxSize = 16384;

    readonly string path;
    readonly Action<string> say;
    bool leaveAlone, failedOnce;

    public DesktopSettings(string folder, Action<string> say)
    {
        path = Path.Join(folder, FileName);
        this.say = say;
    }

    /// <summary>The choices kept last time, or the defaults.</summary>
    public DesktopChoices Load()
    {
        string text;
        try
        {
            if (!File.Exists(path)) { say($"settings: no {FileName} yet, the defaults"); return DesktopChoices.Defaults; }
            var info = new FileInfo(path);
            if (info.Length > 64 * 1024) return Damaged("too large");
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            say($"settings: {FileName} could not be read ({ex.Message}), the defaults");
            leaveAlone = true;
            return DesktopChoices.Defaults;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Damaged("not an object");
            if (!root.TryGetProperty("version", out var v) || !Int(v, out int version) || version < 1)
                return Damaged("no version");
            if (version > Version)
            {
                say($"settings: {FileName} is from a newer version ({version}), the defaults; the file is left as it is");
                leaveAlone = true;
                return DesktopChoices.Defaults;
            }
            var d = DesktopChoices.Defaults;
            bool captions = Bool(root, "captions", d.captions), fullScreen = Bool(root, "fullScreen", d.fullScreen);
            int width = Size(root, "width", d.width), height = Size(root, "height", d.height);
            return new DesktopChoices(captions, fullScreen, width, height);
        }
        catch (JsonException) { return Damaged("not JSON"); }
    }

    DesktopChoices Damaged(string why)
    {
        say($"settings: {FileName} is damaged ({why}), the defaults");
        return DesktopChoices.Defaults;
    }

    static bool Bool(JsonElement root, string name, bool otherwise)
        => root.TryGetProperty(name, out var e) && e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : otherwise;

    static bool Int(JsonElement e, out int n)
    {
        n = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out n);
    }

    static int Size(JsonElement root, string name, int otherwise)
        => root.TryGetProperty(name, out var e) && Int(e, out int n) && n >= MinSize && n <= MaxSize ? n : otherwise;

    /// <summary>Keeps <paramref name="c"/> (whole or not at all). A write that fails says so once and the game goes on.</summary>
    public void Save(DesktopChoices c)
    {
        if (leaveAlone) return;
        string json = $"{{\"version\":{Version},\"captions\":{(c.captions ? "true" : "false")},"
            + $"\"fullScreen\":{(c.fullScreen ? "true" : "false")},\"width\":{c.width},\"height\":{c.height}}}";
        try { FileStore.ReplaceAtomically(path, Encoding.UTF8.GetBytes(json)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!failedOnce) say($"settings: {FileName} could not be written ({ex.Message})");
            failedOnce = true;
        }
    }
}
