/*
 * Records a scripted walk inside the test process, then starts the program as a child process to
 * replay the file and compares the digests of the two runs. Walker supplies the input,
 * InputSession records it frame by frame, and RunGame starts the child with data and cache folders
 * under the test's temp folder. The second test writes small recordings by hand and checks the
 * exit code and message when the program refuses them. The recording test resets static game state
 * first, so it must not run beside other tests.
 */
using System.Diagnostics;
using System.Numerics;

namespace SteelWarden.Desktop.Tests;

/// <summary>
/// The name ties this definition to the Collection attribute on the test class. With parallel
/// running off, no other test can change the static holders while a walk is being recorded.
/// </summary>
[CollectionDefinition(nameof(ReplayTests), DisableParallelization = true)]
public sealed class ReplayCollection;

/// <summary>A run recorded with the game's own recorder and played back by the real program.</summary>
[Collection(nameof(ReplayTests))]
public sealed class ReplayTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("steelwarden-replay-test-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>Walks forward, looks right with a drag on the look area and taps the crouch key.</summary>
    sealed class Walker : IInputDevice
    {
        /// <summary>
        /// Counts polls, not time, so the script stays the same as long as the device is polled
        /// once per frame.
        /// </summary>
        int frame;
        public void Poll(InputState s)
        {
            int f = frame++;
            s.SetKey(KeyCode.W, f is >= 30 and < 150);
            s.SetKey(KeyCode.D, f is >= 90 and < 120);
            // Down and up within one poll: the key is already released when the poll ends, so the
            // recording has to keep both changes and their order, not just the final state.
            if (f == 160) { s.SetKey(KeyCode.C, true); s.SetKey(KeyCode.C, false); }
            // Moves 7 pixels a poll from x 1000 to 1203, which stays inside the 1280-wide screen
            // set by the test.
            if (f is >= 170 and < 200) s.SetPointer(1, new Vector2(1000 + (f - 170) * 7, 360), true);
            if (f == 200) s.ReleasePointer(1);
        }
    }

    static (int code, string output) RunGame(string data, params string[] args)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SteelWarden.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The child gets its own data and cache location, so it can't touch the real player's
        // files.
        psi.Environment["XDG_DATA_HOME"] = data;
        psi.Environment["XDG_CACHE_HOME"] = data;
        using var p = Process.Start(psi)!;
        // Both pipes must be drained together: if stderr were read only after stdout ended, a
        // child blocked on a full stderr pipe would never finish.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output + err.Result);
    }

    [Fact]
    public void A_recorded_walk_through_the_house_plays_back_the_same_in_the_program_and_leaves_the_players_save_alone()
    {
        // recorded here, with the program's recorder over a device of the test's own, from the holders' first values
        // as a new start of the program has them
        SteelWarden.Game.SceneSource.ResetForTests();
        SteelWarden.Game.LockSource.ResetForTests();
        SteelWarden.Game.HideSource.ResetForTests();
        SteelWarden.Game.FirstHint.ResetForTests();
        var engine = new Engine();
        engine.Bind();
        var app = engine.Get<AppServices>();
        app.persistentDataPath = Path.Join(dir, "recorder");
        File.WriteAllText(Path.Join(app.persistentDataPath, "Save.json"), "{\"money\":-28372,\"darkM\":false,\"impM\":false}");
        SteelWarden.Game.GameScenes.Register(engine);
        var world = engine.Get<RenderWorld>();
        (world.screenWidth, world.screenHeight) = (1280, 720);
        string path = Path.Join(dir, "walk.swr");
        var o = new Options { scene = 1, seed = 77, dt = 1f / 60f, headless = true };
        string recorded;
        using (var session = InputSession.StartRecording(engine, o, path))
        {
            engine.Get<InputState>().device = new Walker();
            session.Install();
            engine.scenes.LoadNow(1);
            for (int i = 0; i < 240; i++)
            {
                // Passed by ref, so the session may change the step; Tick must use the value it
                // leaves.
                float dt = 1f / 60f;
                Assert.True(session.BeforeFrame(ref dt));
                engine.Tick(dt);
            }
            // Taken after the last frame but before the session is disposed. Leaving the block
            // then ends the recording before the child opens the file.
            recorded = InputSession.Digest(engine);
        }

        string data = Path.Join(dir, "player");
        Directory.CreateDirectory(Path.Join(data, "SteelWarden"));
        // Differs from the save the recording started with and is not even JSON, so a matching
        // digest can't come from reading it. The last assert checks that playback did not
        // overwrite it.
        File.WriteAllText(Path.Join(data, "SteelWarden", "Save.json"), "players own");
        var (code, output) = RunGame(data, "--headless", "--replay", path);
        // The child's output serves as the failure message, since its exit code alone would say
        // little.
        Assert.True(code == 0, output);
        Assert.True(output.Contains($"replay: 240 frames played, scene 1, digest {recorded}"), output);
        Assert.Equal("players own", File.ReadAllText(Path.Join(data, "SteelWarden", "Save.json")));
    }

    [Fact]
    public void The_program_refuses_a_replay_of_another_version_or_a_damaged_one_with_a_clear_message()
    {
        string old = Path.Join(dir, "old.swr");
        // One frame without input is enough, as only the version text is meant to stop this
        // replay.
        var rec = new InputRecording { gameVersion = "0.9 game 000000000000 platform 000000000000", scene = 1 };
        rec.AddFrame(0.02f, 1280, 720, ReadOnlySpan<InputChange>.Empty);
        rec.Save(old);
        var (code, output) = RunGame(dir, "--headless", "--replay", old);
        Assert.Equal(1, code);
        Assert.Contains("was recorded by another version of the game (0.9 game 000000000000", output);

        string cut = Path.Join(dir, "cut.swr");
        // The first 40 bytes of the other version's recording: the message must now speak of
        // damage.
        File.WriteAllBytes(cut, File.ReadAllBytes(old)[..40]);
        (code, output) = RunGame(dir, "--headless", "--replay", cut);
        Assert.Equal(1, code);
        Assert.Contains("is damaged", output);
        Assert.DoesNotContain("frames=", output);
    }
}
