using System.Reflection;

namespace SteelWarden.Game;

/// <summary>Which build of the game this is, as a recorded run names it: the product version and the builds of the
/// game's and the platform's code (the compiler gives a build a new identity whenever its code changes). A run
/// recorded by any other build would not play the same.</summary>
public static class GameBuild
{
    public static readonly string version = Describe();

    static string Describe()
    {
        var game = typeof(GameBuild).Assembly;
        var platform = typeof(Engine).Assembly;
        string product = game.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
        int plus = product.IndexOf('+');
        if (plus >= 0) product = product[..plus];
        return $"{product} game {Id(game)} platform {Id(platform)}";
    }

    /// <summary>A digest of where a run stands: the scene, the frame and every active object's place. A replay that
    /// ends with its recording's digest played the same.</summary>
    public static string Digest(Engine engine)
    {
        engine.Bind();
        ulong h = 14695981039346656037UL;
        void Mix(ulong v) { h ^= v; h *= 1099511628211UL; }
        Mix((ulong)engine.scenes.activeScene.buildIndex);
        Mix((ulong)engine.frameNumber);
        foreach (var t in Object.FindObjectsOfType<Transform>())
        {
            var p = t.position;
            Mix(BitConverter.SingleToUInt32Bits(p.X));
            Mix(BitConverter.SingleToUInt32Bits(p.Y));
            Mix(BitConverter.SingleToUInt32Bits(p.Z));
        }
        return h.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    static string Id(Assembly a) => a.ManifestModule.ModuleVersionId.ToString("N")[..12];
}
