using System.Numerics;

namespace SteelWarden.Platform.Input;

/// <summary>One change that an input device made to the <see cref="InputState"/> while it was polled: which setter,
/// and its arguments. Applied in the same order to a fresh state, the changes of a frame give that frame's input
/// exactly, edges included (a key down and up within one frame).</summary>
public readonly struct InputChange
{
    public readonly InputChangeKind kind;
    /// <summary>The key code or the pointer id.</summary>
    public readonly int id;
    /// <summary>A pointer's position, or an axis value in X.</summary>
    public readonly Vector2 value;
    /// <summary>A key held, a pointer pressed.</summary>
    public readonly bool down;
    /// <summary>An axis name; null for the other kinds.</summary>
    public readonly string? name;
    /// <summary>A second vector (the right stick); zero for most kinds.</summary>
    public readonly Vector2 value2;

    public InputChange(InputChangeKind kind, int id, Vector2 value, bool down, string? name = null, Vector2 value2 = default)
    {
        this.kind = kind; this.id = id; this.value = value; this.down = down; this.name = name; this.value2 = value2;
    }

    public override string ToString() => $"{kind} {id} {value} {down} {name} {value2}";
}
