/*
 * Checks which enter, stay and exit reports the physics gives for trigger colliders, and to which
 * objects. A test creates an Engine, places volumes and bodies through the Build helpers, puts a
 * TriggerLog on the objects it watches and advances time with Step(frames, seconds per frame). The
 * expected counts are per fixed physics step, not per frame, and rest on a fixed step of 0.02
 * seconds. The logs keep growing during a test, so a test that cares only about later reports
 * clears them first.
 */
namespace SteelWarden.Platform.Tests.PhysicsTests;

public class TriggerTests
{
    /// <summary>
    /// The volume has no Rigidbody of its own, so a report needs the other side to bring one. With
    /// the default size it reaches 1 unit from its centre along each axis.
    /// </summary>
    static BoxCollider Volume(Vector3 at, float size = 2f)
    {
        var v = Build.Box(at, Vector3.One * size, "volume");
        v.isTrigger = true;
        return v;
    }

    /// <summary>
    /// Being kinematic, the ball neither falls nor gets pushed, so the overlap changes only when a
    /// test moves it.
    /// </summary>
    static Rigidbody HeldBall(Vector3 at)
    {
        var rb = Build.Ball(at, 0.3f);
        rb.isKinematic = true;
        return rb;
    }

    [Theory]
    [InlineData(0.02f, 1f, 10)]
    [InlineData(0.01f, 1f, 5)]    // a fixed step every other frame
    [InlineData(0.04f, 1f, 20)]   // two fixed steps a frame
    [InlineData(0.02f, 0f, 0)]    // time stopped: no fixed steps, no reports
    public void Stay_is_reported_on_both_sides_once_per_fixed_step(float dt, float timeScale, int steps)
    {
        var e = new Engine();
        var volume = Volume(Vector3.Zero);
        var ball = HeldBall(new Vector3(0.5f, 0, 0));
        var volumeLog = volume.gameObject.AddComponent<TriggerLog>();
        var ballLog = ball.gameObject.AddComponent<TriggerLog>();
        e.time.timeScale = timeScale;
        // Ten frames of 0.01 s make 0.1 s, which holds 5 fixed steps of 0.02 s; ten of 0.04 s make
        // 0.4 s, hence 20.
        e.Step(10, dt);

        Assert.Equal(steps, volumeLog.Count("stay"));
        Assert.Equal(steps, ballLog.Count("stay"));
        Assert.Equal(steps > 0 ? 1 : 0, volumeLog.Count("enter"));
        Assert.All(volumeLog.events, ev => Assert.Same(ball.GetComponent<SphereCollider>(), ev.other));
        Assert.All(ballLog.events, ev => Assert.Same(volume, ev.other));
    }

    [Fact]
    public void Enter_and_exit_come_once_around_the_stays()
    {
        var e = new Engine();
        var volume = Volume(Vector3.Zero);
        var log = volume.gameObject.AddComponent<TriggerLog>();
        var ball = HeldBall(new Vector3(5, 0, 0));
        e.Step(3, 0.02f);
        // The ball's radius is 0.3, so at 0.8 it spans 0.5 to 1.1 and straddles the volume's face
        // at 1; partial overlap is enough.
        ball.MovePosition(new Vector3(0.8f, 0, 0));
        e.Step(5, 0.02f);
        ball.MovePosition(new Vector3(5, 0, 0));
        e.Step(3, 0.02f);

        var kinds = log.events.Select(ev => ev.kind).ToArray();
        // Five steps inside give five stays, so the entering step reports a stay as well, while
        // the leaving step reports only the exit.
        Assert.Equal(new[] { "enter", "stay", "stay", "stay", "stay", "stay", "exit" }, kinds);

        // back in, then the volume is switched off while the ball is inside: one exit, then silence
        ball.MovePosition(Vector3.Zero);
        e.Step(2, 0.02f);
        // Drops the enter and stays of the second visit, leaving only what switching the volume
        // off causes.
        log.events.Clear();
        volume.enabled = false;
        e.Step(3, 0.02f);
        Assert.Equal(new[] { "exit" }, log.events.Select(ev => ev.kind).ToArray());
    }

    [Fact]
    public void Nothing_is_reported_unless_one_side_has_a_body()
    {
        var e = new Engine();
        var volume = Volume(Vector3.Zero);
        var log = volume.gameObject.AddComponent<TriggerLog>();
        var crate = Build.Box(new Vector3(0.5f, 0, 0), Vector3.One, "crate");
        var crateLog = crate.gameObject.AddComponent<TriggerLog>();
        // two solid bodies pressed together are not a trigger pair either
        var a = HeldBall(new Vector3(10, 0, 0));
        // Centres 0.2 apart with radii of 0.3 overlap deeply, and x = 10 keeps both balls clear of
        // the volume.
        var b = HeldBall(new Vector3(10.2f, 0, 0));
        var aLog = a.gameObject.AddComponent<TriggerLog>();
        e.Step(10, 0.02f);
        Assert.Empty(log.events);
        Assert.Empty(crateLog.events);
        Assert.Empty(aLog.events);
        _ = b;
    }

    [Fact]
    public void A_probe_on_a_child_of_the_body_reports_to_itself_and_to_the_body_but_not_about_its_own_body()
    {
        // the head-room probe: a trigger above the player's head, on a child of the player's body
        var e = new Engine();
        Build.Floor();
        var table = Build.Box(new Vector3(0, 1.5f, 0), new Vector3(2, 0.1f, 2), "table");
        var tableLog = table.gameObject.AddComponent<TriggerLog>();
        var w = Build.Walker(new Vector3(0, 0.01f, 0), 0.3f, 1.2f);
        var playerLog = w.gameObject.AddComponent<TriggerLog>();
        var probeObj = new GameObject("probe");
        probeObj.transform.SetParent(w.transform, false);
        probeObj.transform.localPosition = new Vector3(0, 1.1f, 0);
        var probe = probeObj.AddComponent<BoxCollider>();
        probe.isTrigger = true;
        probe.size = new Vector3(0.5f, 0.2f, 0.5f); // overlaps the player's own capsule, not the table
        var probeLog = probeObj.AddComponent<TriggerLog>();
        e.Step(5, 0.02f);
        Assert.Empty(probeLog.events);
        Assert.Empty(playerLog.events);

        // The probe's top is now at about 0.01 + 1.1 + 0.4 = 1.51, past the table's underside at
        // 1.45; before, it ended at 1.21.
        probe.size = new Vector3(0.5f, 0.8f, 0.5f); // now it reaches the table top
        e.Step(5, 0.02f);
        Assert.Equal(5, probeLog.Count("stay"));
        Assert.Equal(5, playerLog.Count("stay"));
        Assert.Equal(5, tableLog.Count("stay"));
        Assert.All(probeLog.events, ev => Assert.Same(table, ev.other));
        Assert.All(tableLog.events, ev => Assert.Same(probe, ev.other));

        // walking out from under the table ends the reports
        w.velocity = new Vector3(2.5f, 0, 0);
        // Forty steps last 0.8 s, up to 2 units at this speed, and 1.25 is enough to clear the
        // table. The exit falls within these steps and is cleared below.
        e.Step(40, 0.02f);
        probeLog.events.Clear();
        e.Step(5, 0.02f);
        Assert.Empty(probeLog.events);
    }

    [Fact]
    public void A_trigger_stops_no_body()
    {
        var e = new Engine();
        Build.Floor();
        Volume(new Vector3(0, 1.5f, 0), 1f);
        var ball = Build.Ball(new Vector3(0, 3, 0), 0.3f);
        var log = ball.gameObject.AddComponent<TriggerLog>();
        e.Step(100, 0.02f);
        // Resting on the floor puts the centre one radius up; a ball stopped by the volume, whose
        // top is at 2, would stay near 2.3.
        Assert.InRange(ball.position.Y, 0.3f, 0.32f);
        Assert.Equal(1, log.Count("enter"));
        Assert.Equal(1, log.Count("exit"));
        // How many steps the ball spends inside depends on its falling speed, so only a minimum is
        // checked.
        Assert.True(log.Count("stay") >= 1);
    }
}
