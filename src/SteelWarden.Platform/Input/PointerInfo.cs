using System.Numerics;

namespace SteelWarden.Platform.Input;

/// <summary>One pointer as the frame sees it: the mouse (id 0, left button) or a finger (ids from 1).
/// Positions are window pixels with the origin at the top-left corner and y growing downwards.</summary>
public readonly struct PointerInfo
{
    public readonly int id;
    public readonly Vector2 position;
    /// <summary>Movement since the previous frame, pixels.</summary>
    public readonly Vector2 delta;
    /// <summary>Where the current (or last) press began.</summary>
    public readonly Vector2 pressPosition;
    public readonly bool pressed;
    /// <summary>The press began this frame.</summary>
    public readonly bool began;
    /// <summary>The press ended this frame (a tap shorter than a frame has both <see cref="began"/> and <see cref="ended"/>).</summary>
    public readonly bool ended;

    public PointerInfo(int id, Vector2 position, Vector2 delta, Vector2 pressPosition, bool pressed, bool began, bool ended)
    {
        this.id = id; this.position = position; this.delta = delta; this.pressPosition = pressPosition;
        this.pressed = pressed; this.began = began; this.ended = ended;
    }
}
