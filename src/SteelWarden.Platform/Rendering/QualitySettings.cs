/*
 * Gets and sets the quality level stored in the current engine's RenderWorld.
 */
using System;
using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.Rendering;

/// <summary>The graphics quality level: 1 Low, 2 Medium, 3 High.</summary>
public static class QualitySettings
{
    /// <summary>
    /// Indexed by level; slot 0 repeats High because RenderWorld.Profile treats 0 as High.
    /// </summary>
    public static readonly string[] names = { "High", "Low", "Medium", "High" };
    public static int GetQualityLevel() => Engine.Current.Get<RenderWorld>().qualityLevel;
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
        => Engine.Current.Get<RenderWorld>().qualityLevel = Math.Clamp(index, 0, 3);
}
