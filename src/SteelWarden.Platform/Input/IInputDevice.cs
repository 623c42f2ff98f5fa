namespace SteelWarden.Platform.Input;

/// <summary>What reads the real keyboard, mouse and touch screen. Called once per frame, at the start of the frame,
/// to write the current state into <see cref="InputState"/> through its Set* methods.</summary>
public interface IInputDevice
{
    void Poll(InputState state);
}
