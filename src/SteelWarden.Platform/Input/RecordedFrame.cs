namespace SteelWarden.Platform.Input;

/// <summary>One frame of an <see cref="InputRecording"/>: its real delta, the screen size, and where its input
/// changes lie in <see cref="InputRecording.changes"/>.</summary>
public readonly struct RecordedFrame
{
    public readonly float dt;
    public readonly int width, height;
    public readonly int first, count;

    public RecordedFrame(float dt, int width, int height, int first, int count)
    {
        this.dt = dt; this.width = width; this.height = height; this.first = first; this.count = count;
    }
}
