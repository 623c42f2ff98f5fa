using SteelWarden.Platform.Core;

namespace SteelWarden.Architecture.Tests;

/// <summary>The platform is layers: each facility uses only the facilities below it; the platform knows neither the
/// game nor Raylib, and only the desktop program knows Raylib.</summary>
public class LayerTests
{
    /// <summary>The platform's facilities from the bottom up; a facility may use the ones on lower rows only.</summary>
    public static readonly string[][] Layers =
    [
        ["Core"],
        ["Rendering"],
        ["Physics"],
        ["Navigation"],
        ["Animation", "Audio", "Input"],
        ["UI", "App", "Ads"],
    ];

    const string Platform = "SteelWarden.Platform";
    const string Raylib = "Raylib-cs";

    static readonly string PlatformDll = typeof(Engine).Assembly.Location;
    static readonly string GameDll = typeof(SteelWarden.Game.GameScenes).Assembly.Location;

    static int LayerOf(string facility)
    {
        for (int i = 0; i < Layers.Length; i++)
            if (Array.IndexOf(Layers[i], facility) >= 0) return i;
        return -1;
    }

    /// <summary>The facility a namespace of the platform belongs to ("Physics" for SteelWarden.Platform.Physics), or
    /// null for a namespace outside the platform.</summary>
    static string? FacilityOf(string ns)
    {
        if (ns == Platform) return "";
        if (!ns.StartsWith(Platform + ".", StringComparison.Ordinal)) return null;
        var rest = ns[(Platform.Length + 1)..];
        int dot = rest.IndexOf('.');
        return dot < 0 ? rest : rest[..dot];
    }

    static void NoneOf(IEnumerable<TypeUse> offending, string rule)
    {
        var lines = offending
            .GroupBy(u => (u.user, u.ns, u.name))
            .Select(g => g.First().ToString())
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(lines.Count == 0, rule + ":\n" + string.Join("\n", lines));
    }

    [Fact]
    public void The_platform_references_neither_Raylib_nor_the_game()
    {
        NoneOf(TypeReferences.Of(PlatformDll).Where(u => u.assembly is Raylib or "SteelWarden.Game" or "SteelWarden"),
            "the platform must know neither Raylib nor the game");
    }

    [Fact]
    public void The_game_references_no_Raylib()
    {
        NoneOf(TypeReferences.Of(GameDll).Where(u => u.assembly is Raylib or "SteelWarden"),
            "only the desktop program may use Raylib");
    }

    [Fact]
    public void Every_platform_type_lives_in_a_facility_namespace()
    {
        NoneOf(TypeReferences.Of(PlatformDll)
                .Where(u => FacilityOf(u.userNamespace) is { } f && LayerOf(f) < 0)
                .Select(u => u with { ns = u.userNamespace, name = "", where = "its namespace" }),
            "a platform type outside the facilities " + string.Join(", ", Layers.SelectMany(l => l)));
    }

    [Fact]
    public void Each_platform_facility_uses_only_the_layers_below_it()
    {
        NoneOf(TypeReferences.Of(PlatformDll).Where(u =>
            {
                var from = FacilityOf(u.userNamespace);
                var to = u.assembly == "SteelWarden.Platform" ? FacilityOf(u.ns) : null;
                if (from is null || to is null || from == to) return false;
                return LayerOf(to) >= LayerOf(from);
            }),
            "a facility uses one on its own layer or above (layers, bottom up: "
            + string.Join(" | ", Layers.Select(l => string.Join(" ", l))) + ")");
    }

    /// <summary>Uses <see cref="System.Text.StringBuilder"/> and <see cref="System.Net.IPAddress"/> only inside a
    /// method body, and <see cref="System.Globalization.CultureInfo"/> only as a generic argument there.</summary>
    static class BodyOnly
    {
        public static int Run()
        {
            var n = new System.Text.StringBuilder().Append('x').Length;
            n += System.Net.IPAddress.Loopback.GetAddressBytes().Length;
            return n + new List<System.Globalization.CultureInfo>().Count;
        }
    }

    [Fact]
    public void The_reader_sees_types_used_only_inside_method_bodies()
    {
        var seen = TypeReferences.Of(typeof(LayerTests).Assembly.Location)
            .Where(u => u.user == typeof(LayerTests).FullName && u.where.StartsWith("method BodyOnly.Run"))
            .Select(u => u.ns + "." + u.name)
            .ToHashSet();
        Assert.Contains("System.Text.StringBuilder", seen);
        Assert.Contains("System.Net.IPAddress", seen);
        Assert.Contains("System.Globalization.CultureInfo", seen);
        _ = BodyOnly.Run();
    }
}
