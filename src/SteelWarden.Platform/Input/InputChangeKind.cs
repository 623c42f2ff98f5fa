namespace SteelWarden.Platform.Input;

/// <summary>Which of the <see cref="InputState"/> setters an <see cref="InputChange"/> stands for. A new kind of
/// input the device reports (a gamepad axis, a mouse movement) gets a kind here, a line in
/// <see cref="InputState.Apply"/> and a call of <see cref="InputState.listener"/> in its setter; recordings carry it
/// with no other change. The numbers are stored in recordings: never reuse or renumber one.</summary>
public enum InputChangeKind : byte
{
    /// <summary><see cref="InputState.SetKey"/>: <see cref="InputChange.id"/> is the key, <see cref="InputChange.down"/> held.</summary>
    Key = 1,
    /// <summary><see cref="InputState.SetPointer"/>: id, position (x, y) and pressed.</summary>
    Pointer = 2,
    /// <summary><see cref="InputState.ReleasePointer"/>: id.</summary>
    ReleasePointer = 3,
    /// <summary><see cref="InputState.SetAxis"/>: <see cref="InputChange.name"/> and the value in x.</summary>
    Axis = 4,
    /// <summary><see cref="InputState.ClearAxisOverrides"/>.</summary>
    ClearAxes = 5,
    /// <summary><see cref="InputState.AddLook"/>: the movement in value.</summary>
    Look = 6,
    /// <summary><see cref="InputState.SetSticks"/>: connected in down, the left stick in value, the right in value2.</summary>
    Sticks = 7,
}
