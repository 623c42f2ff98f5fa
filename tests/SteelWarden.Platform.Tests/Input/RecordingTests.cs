/*
 * Checks that recorded input plays back exactly as it was seen live, and that a file from another
 * version, damaged or cut short is refused. Run ticks a new engine with a given device and keeps
 * one line of text per frame from Seen. The round trip calls it once with a recorder wrapped
 * around the script and once with a player, then compares the two lists. The refusal tests save a
 * small recording, alter its content or bytes, and expect an InputRecordingException.
 */
namespace SteelWarden.Platform.Tests.Input;

public sealed class RecordingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each has its own directory,
    /// which Dispose deletes with the files in it.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("steelwarden-rec-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>A device that makes, each frame, the calls a test gives it for that frame.</summary>
    sealed class ScriptedDevice(List<Action<InputState>[]> frames) : IInputDevice
    {
        int frame;
        public void Poll(InputState state)
        {
            // Polls past the end of the list make no calls, so a run may be longer than its
            // script.
            if (frame < frames.Count) foreach (var a in frames[frame]) a(state);
            frame++;
        }
    }

    /// <summary>
    /// One entry per frame, eight in all, to match the default frame count of Run; the test below
    /// also checks single frames by index. The entries act only on the state passed to them, so the
    /// list can be shared between runs.
    /// </summary>
    static readonly List<Action<InputState>[]> Script = new()
    {
        new Action<InputState>[] { s => s.SetKey(KeyCode.W, true), s => s.SetPointer(0, new(10, 20), false) },
        new Action<InputState>[] { s => s.SetKey(KeyCode.W, true), s => s.SetPointer(0, new(10, 20), false) }, // no change
        new Action<InputState>[] { s => s.SetKey(KeyCode.E, true), s => s.SetKey(KeyCode.E, false), s => s.SetKey(KeyCode.E, true) }, // a tap, and a press kept for the next frame
        new Action<InputState>[] { s => s.SetPointer(3, new(500, 400), true), s => s.SetAxis("Horizontal", 0.5f), s => s.SetKey(KeyCode.E, false),
                                   s => s.AddLook(new(3, -4)), s => s.AddLook(new(1, 1)), s => s.SetSticks(true, new(0.9f, 0), new(0, -0.8f)) },
        new Action<InputState>[] { s => s.SetPointer(3, new(520, 380), true), s => s.SetKey(KeyCode.W, false) },
        new Action<InputState>[] { s => s.ReleasePointer(3), s => s.ClearAxisOverrides(), s => s.SetSticks(false, default, default) },
        new Action<InputState>[] { s => s.SetPointer(3, new(1, 1), true), s => s.ReleasePointer(3) },          // a touch within the frame
        Array.Empty<Action<InputState>>(),
    };

    /// <summary>What the frame's input looks like from the scripts' side.</summary>
    static string Seen(InputState s)
    {
        var parts = new List<string>();
        foreach (KeyCode k in new[] { KeyCode.W, KeyCode.E })
            parts.Add($"{k}:{(s.GetKeyDown(k) ? "d" : "")}{(s.GetKey(k) ? "h" : "")}{(s.GetKeyUp(k) ? "u" : "")}");
        // Pointers are listed in the order the state holds them, so a replay that gave the same
        // pointers in another order would fail as well.
        for (int i = 0; i < s.pointerCount; i++)
        {
            var p = s.GetPointer(i);
            parts.Add($"p{p.id}@{p.position}/{p.delta} {(p.pressed ? "P" : "")}{(p.began ? "B" : "")}{(p.ended ? "E" : "")}");
        }
        parts.Add($"h={s.GetAxisRaw(InputState.Horizontal)} v={s.GetAxisRaw(InputState.Vertical)}");
        parts.Add($"look={s.lookDelta} pad={s.gamepadConnected} {s.leftStick} {s.rightStick}");
        return string.Join(" ", parts);
    }

    static List<string> Run(IInputDevice device, Func<float>? dtOf = null, int frames = 8)
    {
        var e = new Engine();
        var state = e.Get<InputState>();
        state.device = device;
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            // Without dtOf each frame gets a length of its own, 0.020, 0.021 and so on, so a
            // mixed-up frame time would show. With it, the call comes before the tick, which lets
            // a replay move to its next frame before the engine polls the device.
            e.Tick(dtOf?.Invoke() ?? 0.02f + i * 0.001f);
            seen.Add(Seen(state));
        }
        return seen;
    }

    [Fact]
    public void A_run_recorded_to_a_file_plays_back_with_the_same_input_every_frame_edges_included()
    {
        string path = Path.Join(dir, "run.swr");
        var header = new InputRecording { gameVersion = "test 1", seed = 42, scene = 1, language = "Ukrainian", date = new DateTime(2025, 12, 24), adMode = "Fill", width = 1280, height = 720 };
        header.files.Add(("Save.json", "{\"money\":-28572}"u8.ToArray()));
        var recorder = new RecordingInputDevice(new ScriptedDevice(Script), () => (1280, 720));
        List<string> live;
        // The using closes the writer when the run is over, and the file is loaded only after
        // that.
        using (recorder.writer = new InputRecordingWriter(path, header)) live = Run(recorder);

        var rec = InputRecording.Load(path, "test 1");
        Assert.Equal((42, 1, "Ukrainian", new DateTime(2025, 12, 24)), (rec.seed, rec.scene, rec.language, rec.date));
        Assert.Equal("{\"money\":-28572}"u8.ToArray(), Assert.Single(rec.files).content);
        Assert.Equal(8, rec.frames.Count);
        // Frame index 3 was ticked with 0.023 s, and the comparison is exact: the time must
        // survive the file without rounding.
        Assert.Equal(0.02f + 3 * 0.001f, rec.frames[3].dt);
        Assert.Equal(0, rec.frames[1].count);  // calls that change nothing are not kept

        var player = new ReplayInputDevice(rec);
        // The player supplies the frame time as well as the input. Running out of frames early
        // throws, so a short recording cannot pass unnoticed.
        var replayed = Run(player, () => player.TryNextFrame(out var f) ? f.dt : throw new InvalidOperationException());
        Assert.True(live.SequenceEqual(replayed), string.Join("\n", live.Zip(replayed, (a, b) => a + " | " + b)));
        Assert.True(player.finished);
        Assert.True(live[2].Contains("E:du"), string.Join("\n", live));      // the tap shows as it did live
        // The touch began and ended within one frame: both edges show, but no P, as it is no
        // longer pressed.
        Assert.Contains("p3@<1, 1>/<0, 0> BE", live[6]);
    }

    [Theory]
    [InlineData("another version", "recorded by another version of the game")]
    [InlineData("not a replay", "is not a replay of this game")]
    [InlineData("format 2", "is not a replay of this game: its format is version 2")]
    [InlineData("a byte flipped", "is damaged: the block at byte")]
    [InlineData("cut off", "is damaged")]
    [InlineData("no closing block", "without its closing block")]
    [InlineData("unknown input kind", "is damaged: frame 2 holds an input of unknown kind 99")]
    public void A_replay_from_another_version_or_a_damaged_file_is_refused_with_a_clear_message(string what, string message)
    {
        string path = Path.Join(dir, "run.swr");
        // For this case the file itself is intact, and only its game version differs from the
        // "test 1" asked for below.
        var rec = new InputRecording { gameVersion = what == "another version" ? "old build" : "test 1", seed = 1 };
        rec.AddFrame(0.02f, 1280, 720, new[] { new InputChange(InputChangeKind.Key, (int)KeyCode.W, default, true) });
        rec.AddFrame(0.02f, 1280, 720, new[] { new InputChange(InputChangeKind.Axis, 0, new(0.5f, 0), false, "Vertical") });
        // Saved in the normal way, so the blocks are sound and the error has to come from reading
        // the input itself. The message counts frames from 0, which makes this third one frame 2.
        if (what == "unknown input kind") rec.AddFrame(0.02f, 1, 1, new[] { new InputChange((InputChangeKind)99, 0, default, false) });
        rec.Save(path);
        var bytes = File.ReadAllBytes(path);
        switch (what)
        {
            case "not a replay": bytes = "{\"money\":-28572}"u8.ToArray(); break;
            // Byte 8 holds the format version. The expected message names the version, not damage,
            // although the byte was changed after saving.
            case "format 2": bytes[8] = 2; break;
            // XOR with a non-zero value changes the byte whatever it held.
            case "a byte flipped": bytes[bytes.Length / 2] ^= 0x10; break;
            case "cut off": bytes = bytes[..(bytes.Length - 7)]; break;
            // Takes the closing block off the end, which has a message of its own; the case above
            // removes only 7 bytes and counts as damage.
            case "no closing block": bytes = bytes[..(bytes.Length - 17)]; break;
        }
        File.WriteAllBytes(path, bytes);
        var ex = Assert.Throws<InputRecordingException>(() => InputRecording.Load(path, "test 1"));
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void A_recording_cut_at_any_byte_is_refused_never_played_in_part_or_thrown_out_of()
    {
        var rec = new InputRecording { gameVersion = "v" };
        for (int i = 0; i < 3; i++) rec.AddFrame(0.02f, 10, 10, new[] { new InputChange(InputChangeKind.Pointer, 0, new(i, i), i % 2 == 0) });
        string path = Path.Join(dir, "a.swr");
        rec.Save(path);
        var bytes = File.ReadAllBytes(path);
        // Starts at 0, the empty file, and stops one byte short of the full length. Assert.Throws
        // accepts only this exact type, so an end-of-stream or index error escaping from the
        // reader would fail the test.
        for (int cut = 0; cut < bytes.Length; cut++)
            Assert.Throws<InputRecordingException>(() => InputRecording.Read(bytes[..cut]));
        // The uncut bytes load with all three frames, which shows that the refusals above were due
        // to the cuts.
        Assert.Equal(3, InputRecording.Read(bytes).frames.Count);
    }
}
