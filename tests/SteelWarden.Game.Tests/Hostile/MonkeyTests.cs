/*
 * Plays the game with seeded random input and judges it by the run's own checks. A test steps a
 * MonkeyRun until Step returns false or a frame limit is reached, then reads its failure text.
 * Further tests play a recorded run back and compare the end states, and plant a fault to show
 * that the checks do report one.
 */
using SteelWarden.Playthrough;

namespace SteelWarden.Game.Tests.Hostile;

/// <summary>Random input from a seeded monkey through the input state the desktop fills, in all three scenes.</summary>
public sealed class MonkeyTests
{
    [Theory]
    [InlineData(GameScenes.MainMenu, 11)]
    [InlineData(GameScenes.House, 12)]
    [InlineData(GameScenes.Information, 13)]
    public void The_monkey_logs_no_error_never_sticks_in_a_scene_and_moves_money_only_by_the_games_rules(int scene, int seed)
    {
        using var run = new MonkeyRun(seed, scene);
        for (int i = 0; i < 1000 && run.Step(); i++) { }
        Assert.Null(run.failure);
        // Keeps the test from passing on a monkey that hardly acted: the 1000 frames must bring
        // more than one and a half inputs each on average.
        Assert.True(run.monkey.inputs > 1500, $"only {run.monkey.inputs} inputs");
    }

    [Fact]
    public void A_monkeys_recorded_run_plays_back_the_same_through_scene_loads()
    {
        InputRecording recording;
        string digest;
        int loads;
        // The first run is disposed before the replay starts, since the game's holders are static;
        // the digest has to be taken while its engine is still alive.
        using (var run = new MonkeyRun(5, GameScenes.MainMenu))
        {
            for (int i = 0; i < 2000 && run.Step(); i++) { }
            Assert.Null(run.failure);
            (recording, digest, loads) = (run.recording, GameBuild.Digest(run.engine), run.sceneLoads);
        }
        Assert.True(loads >= 2, $"{loads} scene loads");

        // The recording passes through a file on its way, so what Save or Read loses shows up as a
        // different replay.
        using var replay = MonkeyRun.Replay(InputRecording.Read(Save(recording)));
        while (replay.Step()) { }
        Assert.Equal(2000, replay.frames);
        Assert.Equal(digest, GameBuild.Digest(replay.engine));
        Assert.Equal(loads, replay.sceneLoads);
    }

    static byte[] Save(InputRecording r)
    {
        string p = Path.GetTempFileName();
        try { r.Save(p); return File.ReadAllBytes(p); }
        finally { File.Delete(p); }
    }

    [Theory]
    [InlineData("error")]
    [InlineData("money")]
    public void The_monkeys_checks_catch_an_error_and_money_out_of_nowhere(string fault)
    {
        using var run = new MonkeyRun(3, GameScenes.MainMenu);
        // Thirty good steps first, so the failing step below can be put down to the planted fault.
        for (int i = 0; i < 30; i++) Assert.True(run.Step());
        if (fault == "error") new GameObject("Faulty").AddComponent<Faulty>();
        else
        {
            SceneSource.path = SaveToJson.DefaultPath();
            var r = GetFromJson.getObj();
            Assert.NotNull(r);
            r.money += 5;
            SaveToJson.Save(r);
        }
        Assert.False(run.Step());
        Assert.Contains(fault == "money" ? "no rule of the game" : "error logged", run.failure);
    }

    sealed class Faulty : MonoBehaviour
    {
        /// <summary>
        /// Nothing is thrown here, so the check has to react to the log entry itself.
        /// </summary>
        void Update() => Debug.LogError("NullReferenceException in Update");
    }
}
