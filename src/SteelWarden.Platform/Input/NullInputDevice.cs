namespace SteelWarden.Platform.Input;

/// <summary>No keyboard, no mouse, no touches: nothing is ever pressed (headless runs, tests).</summary>
public sealed class NullInputDevice : IInputDevice
{
    public static readonly NullInputDevice Instance = new();
    public void Poll(InputState state) { }
}
