using System.Numerics;

namespace SteelWarden.Platform.Input;

/// <summary>A stick whose value (-1..1 per axis, x right, y up = forward) adds to the axes "Horizontal" and
/// "Vertical" while it is registered with <see cref="InputState"/>; the UI's on-screen joystick is one.</summary>
public interface IAxisStick
{
    Vector2 value { get; }
}
