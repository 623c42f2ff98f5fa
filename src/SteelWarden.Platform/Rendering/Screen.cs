/*
 * Forwards to the current engine's RenderWorld on every access, so nothing is cached here and a
 * resize shows at once.
 */
using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.Rendering;

/// <summary>The window's size for the scripts.</summary>
public static class Screen
{
    static RenderWorld W => Engine.Current.Get<RenderWorld>();
    public static int width => W.screenWidth;
    public static int height => W.screenHeight;
    public static bool fullScreen { get => W.fullScreen; set => W.fullScreen = value; }
}
