using System;
using System.Collections.Generic;

namespace SteelWarden.Platform.Input;

/// <summary>An input device that passes on what another device reports and writes it down, frame by frame: every
/// change the inner device makes to the <see cref="InputState"/>, with the frame's real delta and the screen size.
/// Whatever the inner device reports through the state's setters is recorded, so a new kind of input needs no
/// change here.</summary>
public sealed class RecordingInputDevice : IInputDevice
{
    readonly IInputDevice inner;
    readonly Func<(int width, int height)> screen;
    readonly List<InputChange> frame = new();
    readonly Action<InputChange> add;

    /// <summary>Where each frame goes: a file as the run goes, or a recording in memory (or both).</summary>
    public InputRecordingWriter? writer;
    public InputRecording? memory;

    public RecordingInputDevice(IInputDevice inner, Func<(int width, int height)> screen)
    {
        this.inner = inner;
        this.screen = screen;
        add = frame.Add;
    }

    public void Poll(InputState state)
    {
        frame.Clear();
        var before = state.listener;
        state.listener = add;
        try { inner.Poll(state); }
        finally { state.listener = before; }
        var (w, h) = screen();
        float dt = state.engine.time.unscaledDeltaTime;
        var changes = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(frame);
        writer?.WriteFrame(dt, w, h, changes);
        memory?.AddFrame(dt, w, h, changes);
    }
}
