using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.Rendering;

/// <summary>Scene-wide rendering settings for the scripts.</summary>
public static class RenderSettings
{
    static RenderWorld W => Engine.Current.Get<RenderWorld>();
    public static bool fog { get => W.fog; set => W.fog = value; }
    public static Color fogColor { get => W.fogColor; set => W.fogColor = value; }
    public static float fogDensity { get => W.fogDensity; set => W.fogDensity = value; }
    public static Color ambientLight { get => W.ambientLight; set => W.ambientLight = value; }
    /// <summary>The scene's rooms and doorways, for the renderer's culling.</summary>
    public static RenderZones zones => W.zones;
}
