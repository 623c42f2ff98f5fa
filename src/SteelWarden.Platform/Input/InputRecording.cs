using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using System.Text;

namespace SteelWarden.Platform.Input;

/// <summary>The input of a run, frame by frame, with what else the run depended on: the game's version, the random
/// seed, the fixed delta (0 for real time), the first scene, the language, the date, the ad network's mode, the
/// quality, the screen size, and the files of the data folder at the start (the save). Played back through a
/// <see cref="ReplayInputDevice"/> with the same frame deltas, it gives the same run.
///
/// The file: the 8 bytes "SWREPLAY", the format version (u16), then blocks, each a tag byte, a u32 length, the
/// payload and a u32 FNV-1a checksum of tag, length and payload: one header block 'H', one 'F' block per frame and a
/// closing 'E' block with the number of frames. Numbers are little-endian; a text is a u16 byte count and UTF-8.
/// A frame's payload is its delta (f32), the screen size (2 x u16), the number of changes (u16) and the changes:
/// kind (u8), flags (u8: 1 down, 2 has a name, 4 has a second vector), id (i32), x, y (f32), the name when there is
/// one and the second vector (2 x f32) when there is one.</summary>
public sealed class InputRecording
{
    public const ushort FormatVersion = 1;
    static ReadOnlySpan<byte> Magic => "SWREPLAY"u8;
    const int MaxBlock = 16 << 20;

    public string gameVersion = "";
    public int seed;
    /// <summary>Seconds per frame the run stepped, or 0 when it ran on real time (the deltas are in the frames).</summary>
    public float fixedDt;
    public int scene;
    /// <summary>The language code the run used.</summary>
    public string language = "";
    /// <summary>The local date and time the run saw (the game reads the date, never the time of day, in play).</summary>
    public DateTime date;
    public string adMode = "";
    public int quality;
    public int width, height;
    /// <summary>Files of the data folder as they were when the run started (name, content).</summary>
    public readonly List<(string name, byte[] content)> files = new();

    public readonly List<RecordedFrame> frames = new();
    public readonly List<InputChange> changes = new();

    /// <summary>Adds a frame (a recording built in memory, as the monkey does).</summary>
    public void AddFrame(float dt, int w, int h, ReadOnlySpan<InputChange> frameChanges)
    {
        frames.Add(new RecordedFrame(dt, w, h, changes.Count, frameChanges.Length));
        foreach (var c in frameChanges) changes.Add(c);
    }

    public int inputCount => changes.Count;

    // ---------------------------------------------------------------- writing

    public void Save(string path)
    {
        using var w = new InputRecordingWriter(path, this);
        for (int i = 0; i < frames.Count; i++)
        {
            var f = frames[i];
            w.WriteFrame(f.dt, f.width, f.height, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(changes).Slice(f.first, f.count));
        }
    }

    internal static void WriteHeader(Block b, InputRecording h)
    {
        b.Text(h.gameVersion);
        b.I32(h.seed);
        b.F32(h.fixedDt);
        b.I32(h.scene);
        b.Text(h.language);
        b.I64(h.date.Ticks);
        b.Text(h.adMode);
        b.I32(h.quality);
        b.I32(h.width);
        b.I32(h.height);
        b.U16((ushort)h.files.Count);
        foreach (var (name, content) in h.files)
        {
            b.Text(name);
            b.I32(content.Length);
            b.Bytes(content);
        }
    }

    internal static void WriteFrame(Block b, float dt, int w, int h, ReadOnlySpan<InputChange> frameChanges)
    {
        if (frameChanges.Length > ushort.MaxValue) throw new ArgumentException("too many input changes in one frame");
        b.F32(dt);
        b.U16((ushort)Math.Clamp(w, 0, ushort.MaxValue));
        b.U16((ushort)Math.Clamp(h, 0, ushort.MaxValue));
        b.U16((ushort)frameChanges.Length);
        foreach (var c in frameChanges)
        {
            b.U8((byte)c.kind);
            bool second = c.value2 != Vector2.Zero;
            b.U8((byte)((c.down ? 1 : 0) | (c.name is not null ? 2 : 0) | (second ? 4 : 0)));
            b.I32(c.id);
            b.F32(c.value.X);
            b.F32(c.value.Y);
            if (c.name is not null) b.Text(c.name);
            if (second) { b.F32(c.value2.X); b.F32(c.value2.Y); }
        }
    }

    internal static void WriteStart(Stream s)
    {
        s.Write(Magic);
        Span<byte> v = stackalloc byte[2];
        v[0] = (byte)FormatVersion;
        v[1] = (byte)(FormatVersion >> 8);
        s.Write(v);
    }

    // ---------------------------------------------------------------- reading

    /// <summary>Reads the recording at <paramref name="path"/> and checks that <paramref name="expectedGameVersion"/>
    /// made it. Throws <see cref="InputRecordingException"/>, with a message for the player, when it can't be played.</summary>
    public static InputRecording Load(string path, string expectedGameVersion)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InputRecordingException($"cannot read the replay '{path}': {ex.Message}");
        }
        var r = Read(bytes, path);
        if (r.gameVersion != expectedGameVersion)
            throw new InputRecordingException($"the replay '{path}' was recorded by another version of the game " +
                $"({Core.LogText.Outside(r.gameVersion, 80)}); this is {expectedGameVersion}, and it would not play the same");
        return r;
    }

    public static InputRecording Read(byte[] bytes, string what = "the replay")
    {
        try { return Parse(bytes); }
        catch (DamagedException ex) { throw new InputRecordingException($"{what} is damaged: {ex.Message}"); }
        catch (NotARecording ex) { throw new InputRecordingException($"{what} is not a replay of this game: {ex.Message}"); }
    }

    sealed class DamagedException(string m) : Exception(m);
    sealed class NotARecording(string m) : Exception(m);

    static InputRecording Parse(byte[] bytes)
    {
        if (bytes.Length < Magic.Length + 2 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new NotARecording("it does not start as one");
        int version = bytes[8] | (bytes[9] << 8);
        if (version != FormatVersion)
            throw new NotARecording($"its format is version {version}, this game reads version {FormatVersion}");
        var rec = new InputRecording();
        int at = 10;
        bool header = false, ended = false;
        long frameCount = -1;
        while (at < bytes.Length)
        {
            if (ended) throw new DamagedException("there is more after its end");
            if (bytes.Length - at < 5) throw new DamagedException($"it is cut off at byte {at}");
            byte tag = bytes[at];
            int length = BitConverter.ToInt32(bytes, at + 1);
            if (length < 0 || length > MaxBlock || bytes.Length - at - 5 < (long)length + 4)
                throw new DamagedException($"it is cut off in the block at byte {at}");
            uint sum = BitConverter.ToUInt32(bytes, at + 5 + length);
            if (Fnv(bytes.AsSpan(at, 5 + length)) != sum) throw new DamagedException($"the block at byte {at} does not match its checksum");
            var p = new Reader(bytes, at + 5, length);
            switch (tag)
            {
                case (byte)'H' when !header:
                    ReadHeader(ref p, rec);
                    header = true;
                    break;
                case (byte)'F' when header:
                    ReadFrame(ref p, rec);
                    break;
                case (byte)'E' when header:
                    frameCount = p.I64();
                    ended = true;
                    break;
                default: throw new DamagedException($"an unexpected block '{(char)tag}' at byte {at}");
            }
            if (!p.AtEnd) throw new DamagedException($"the block at byte {at} is longer than what it holds");
            at += 5 + length + 4;
        }
        if (!header) throw new DamagedException("it has no header");
        if (!ended) throw new DamagedException($"it ends after {rec.frames.Count} frames without its closing block (the recording was cut off)");
        if (frameCount != rec.frames.Count) throw new DamagedException($"it says {frameCount} frames but holds {rec.frames.Count}");
        return rec;
    }

    static void ReadHeader(ref Reader p, InputRecording h)
    {
        h.gameVersion = p.Text();
        h.seed = p.I32();
        h.fixedDt = p.F32();
        h.scene = p.I32();
        h.language = p.Text();
        long ticks = p.I64();
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) throw new DamagedException("its date is out of range");
        h.date = new DateTime(ticks);
        h.adMode = p.Text();
        h.quality = p.I32();
        h.width = p.I32();
        h.height = p.I32();
        int n = p.U16();
        for (int i = 0; i < n; i++)
        {
            string name = p.Text();
            int len = p.I32();
            h.files.Add((name, p.Bytes(len)));
        }
        if (!(h.fixedDt >= 0f && h.fixedDt <= 1f)) throw new DamagedException("its frame time is out of range");
    }

    static void ReadFrame(ref Reader p, InputRecording rec)
    {
        float dt = p.F32();
        if (!(dt >= 0f && dt <= 10f)) throw new DamagedException($"frame {rec.frames.Count} has a delta of {dt} s");
        int w = p.U16(), h = p.U16(), n = p.U16();
        int first = rec.changes.Count;
        for (int i = 0; i < n; i++)
        {
            var kind = (InputChangeKind)p.U8();
            if (!Enum.IsDefined(kind)) throw new DamagedException($"frame {rec.frames.Count} holds an input of unknown kind {(int)kind}");
            int flags = p.U8();
            int id = p.I32();
            float x = p.F32(), y = p.F32();
            if (!float.IsFinite(x) || !float.IsFinite(y)) throw new DamagedException($"frame {rec.frames.Count} holds a position that is not a number");
            string? name = (flags & 2) != 0 ? p.Text() : null;
            var second = (flags & 4) != 0 ? new Vector2(p.F32(), p.F32()) : Vector2.Zero;
            if (!float.IsFinite(second.X) || !float.IsFinite(second.Y)) throw new DamagedException($"frame {rec.frames.Count} holds a position that is not a number");
            rec.changes.Add(new InputChange(kind, id, new Vector2(x, y), (flags & 1) != 0, name, second));
        }
        rec.frames.Add(new RecordedFrame(dt, w, h, first, n));
    }

    internal static uint Fnv(ReadOnlySpan<byte> data)
    {
        uint h = 2166136261;
        foreach (byte b in data) { h ^= b; h *= 16777619; }
        return h;
    }

    ref struct Reader
    {
        readonly byte[] bytes;
        int at;
        readonly int end;
        public Reader(byte[] bytes, int at, int length) { this.bytes = bytes; this.at = at; end = at + length; }
        public bool AtEnd => at == end;
        void Need(int n) { if (end - at < n) throw new DamagedException("a block holds less than it says"); }
        public byte U8() { Need(1); return bytes[at++]; }
        public int U16() { Need(2); int v = bytes[at] | (bytes[at + 1] << 8); at += 2; return v; }
        public int I32() { Need(4); int v = BitConverter.ToInt32(bytes, at); at += 4; return v; }
        public long I64() { Need(8); long v = BitConverter.ToInt64(bytes, at); at += 8; return v; }
        public float F32() { Need(4); float v = BitConverter.ToSingle(bytes, at); at += 4; return v; }
        public byte[] Bytes(int n)
        {
            if (n < 0) throw new DamagedException("a negative length");
            Need(n);
            var b = bytes.AsSpan(at, n).ToArray();
            at += n;
            return b;
        }
        public string Text()
        {
            int n = U16();
            Need(n);
            try { return new UTF8Encoding(false, true).GetString(bytes, at, n); }
            catch (DecoderFallbackException) { throw new DamagedException("a text that is not UTF-8"); }
            finally { at += n; }
        }
    }

    /// <summary>A block being written: its payload grows in a buffer that is reused.</summary>
    internal sealed class Block
    {
        readonly MemoryStream payload = new();
        public void Reset() => payload.SetLength(0);
        public void U8(byte v) => payload.WriteByte(v);
        public void U16(ushort v) { payload.WriteByte((byte)v); payload.WriteByte((byte)(v >> 8)); }
        public void I32(int v) { Span<byte> b = stackalloc byte[4]; BitConverter.TryWriteBytes(b, v); payload.Write(b); }
        public void I64(long v) { Span<byte> b = stackalloc byte[8]; BitConverter.TryWriteBytes(b, v); payload.Write(b); }
        public void F32(float v) { Span<byte> b = stackalloc byte[4]; BitConverter.TryWriteBytes(b, v); payload.Write(b); }
        public void Bytes(ReadOnlySpan<byte> v) => payload.Write(v);
        public void Text(string v)
        {
            var b = Encoding.UTF8.GetBytes(v);
            if (b.Length > ushort.MaxValue) throw new ArgumentException("a text too long for a recording");
            U16((ushort)b.Length);
            payload.Write(b);
        }

        /// <summary>Writes the block out: tag, length, payload, checksum.</summary>
        public void WriteTo(Stream s, byte tag)
        {
            int n = (int)payload.Length;
            var buf = new byte[5 + n + 4];
            buf[0] = tag;
            BitConverter.TryWriteBytes(buf.AsSpan(1), n);
            payload.GetBuffer().AsSpan(0, n).CopyTo(buf.AsSpan(5));
            BitConverter.TryWriteBytes(buf.AsSpan(5 + n), Fnv(buf.AsSpan(0, 5 + n)));
            s.Write(buf);
        }
    }
}
