using System;
using System.IO;

namespace SteelWarden.Platform.Input;

/// <summary>Writes an <see cref="InputRecording"/> to a file as the run goes, a frame at a time; the closing block
/// goes on <see cref="Dispose"/>. A file without it (the program killed) is refused as cut off.</summary>
public sealed class InputRecordingWriter : IDisposable
{
    readonly FileStream file;
    readonly BufferedStream output;
    readonly InputRecording.Block block = new();
    long frames;
    bool closed;

    public string path { get; }

    /// <summary>Creates (or replaces) <paramref name="path"/> and writes the header of <paramref name="header"/>
    /// (its frames, if any, are not written).</summary>
    public InputRecordingWriter(string path, InputRecording header)
    {
        this.path = path;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        output = new BufferedStream(file, 1 << 16);
        InputRecording.WriteStart(output);
        InputRecording.WriteHeader(block, header);
        block.WriteTo(output, (byte)'H');
    }

    public void WriteFrame(float dt, int width, int height, ReadOnlySpan<InputChange> changes)
    {
        if (closed) return;
        block.Reset();
        InputRecording.WriteFrame(block, dt, width, height, changes);
        block.WriteTo(output, (byte)'F');
        frames++;
    }

    public long frameCount => frames;

    public void Flush()
    {
        if (!closed) output.Flush();
    }

    /// <summary>Writes the closing block and closes the file.</summary>
    public void Dispose()
    {
        if (closed) return;
        closed = true;
        block.Reset();
        block.I64(frames);
        block.WriteTo(output, (byte)'E');
        output.Flush();
        file.Flush(flushToDisk: true);
        output.Dispose();
    }
}
