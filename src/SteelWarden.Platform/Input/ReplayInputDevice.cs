namespace SteelWarden.Platform.Input;

/// <summary>Plays an <see cref="InputRecording"/> back: before each frame the host takes the frame's delta and screen
/// size from <see cref="TryNextFrame"/> and steps the engine with them; the poll of that frame then makes the
/// recorded changes to the input state, in their order. Nothing else reaches the state.</summary>
public sealed class ReplayInputDevice : IInputDevice
{
    readonly InputRecording recording;
    int next, current = -1;

    public ReplayInputDevice(InputRecording recording) => this.recording = recording;

    /// <summary>Frames played so far.</summary>
    public int framesPlayed => next;
    public bool finished => next >= recording.frames.Count;

    /// <summary>The next frame's delta and screen size; false when the recording is over.</summary>
    public bool TryNextFrame(out RecordedFrame frame)
    {
        if (finished) { frame = default; current = -1; return false; }
        current = next++;
        frame = recording.frames[current];
        return true;
    }

    public void Poll(InputState state)
    {
        if (current < 0) return;
        var f = recording.frames[current];
        current = -1;
        for (int i = 0; i < f.count; i++) state.Apply(recording.changes[f.first + i]);
    }
}
