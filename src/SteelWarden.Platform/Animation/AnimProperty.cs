namespace SteelWarden.Platform.Animation;

/// <summary>What an animation curve writes.</summary>
public enum AnimProperty
{
    /// <summary>The target's local position (x, y, z).</summary>
    LocalPosition,
    /// <summary>The target's local rotation as Euler angles in degrees (x, y, z).</summary>
    LocalEuler,
    LocalScale,
    /// <summary>A UI element's anchored position (x, y).</summary>
    AnchoredPosition,
    /// <summary>A UI graphic's colour (r, g, b, a).</summary>
    GraphicColor,
}
