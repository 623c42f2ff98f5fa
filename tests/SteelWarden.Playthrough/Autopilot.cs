using System.Numerics;
using Object = SteelWarden.Platform.Core.Object;

namespace SteelWarden.Game.Playthrough;

/// <summary>Plays the house to its end through the game's own input, as a player at the keyboard would: W A S D walk,
/// Shift runs, E acts, and the mouse drags the look area to turn and tilt the view. It knows the house from the floor
/// plan and the walk mesh and sees what a player sees (where things are, what the HUD shows, the heartbeat), but calls
/// nothing in the game: each frame it only sets the input state before the frame is stepped.
/// The way out: the wrench to the generator, the fuel can to the generator until it runs, the crowbar to both
/// barricades (opening the freed door on the way), the grey key to the exit. While the robot has the player in its
/// sight it runs to break the line; otherwise it forecasts where the robot will walk and look over the next seconds
/// (<see cref="RobotForecast"/>) and goes on with the work only while that way stays out of its sight, else it waits
/// where the robot won't look, never in a side room the robot is about to walk into.</summary>
public sealed class Autopilot
{
    public enum Outcome { Playing, Escaped, Died, TimedOut }

    readonly GameHost host;
    readonly InputState input;
    readonly Player player;
    readonly Transform body, cam;
    readonly GameObject actionButton;
    readonly Canvas hud;
    readonly float dt;
    readonly List<Goal> goals = new();
    readonly List<Vector3> hideouts = new();
    readonly NavMeshPath navPath = new();
    readonly List<Vector3> path = new();
    readonly List<int> pathDoors = new();
    readonly Action<string>? trace;

    public Outcome outcome { get; private set; }
    /// <summary>Simulated seconds since the start.</summary>
    public float time { get; private set; }
    /// <summary>Where the robot caught the player (the room's name), when it did.</summary>
    public string? deathRoom { get; private set; }
    /// <summary>What the pilot was doing when the run ended.</summary>
    public string phase => outcome == Outcome.Playing || goals.Count == 0 ? Phase : goals[0].name;
    string Phase = "start";
    /// <summary>How often the pilot fled an alert robot.</summary>
    public int flights { get; private set; }
    /// <summary>Keep out of the way of a robot that is not after the player (off: only run when seen).</summary>
    public bool avoid = true;

    public Autopilot(GameHost host, float dt, Action<string>? trace = null)
    {
        this.host = host;
        this.dt = dt;
        this.trace = trace;
        host.engine.Bind();
        input = host.engine.Get<InputState>();
        player = host.Script<Player>("Player");
        body = player.transform;
        cam = player.TransformCam;
        actionButton = player.GetComponentInChildren<actPoint>()!.actionB;
        hud = host.Find("HUD").GetComponent<Canvas>()!;
        BuildGoals();
        for (int col = 1; col < HousePlan.Columns; col += 3)
            for (int row = 1; row < HousePlan.Rows; row += 3)
            {
                var p = HousePlan.CellCenter(col, row);
                if (HousePlan.IsOpenFloor(p, 0.45f) && HousePlan.RoomAt(p) is { } room && room.name is not ("hall" or "hall corridor"))
                    hideouts.Add(p);
            }
    }

    // ------------------------------------------------------------------ the way out

    sealed class Goal
    {
        public string name = "";
        public Func<GameObject?> target = () => null;
        public Func<bool> done = () => false;
        /// <summary>Keep aiming at the target after the press until done (the fuel fills while it is looked at).</summary>
        public bool hold;
        public Vector3? stand;
        /// <summary>Where the target was when the stand point was chosen (a dropped tool moves).</summary>
        public Vector3 standFor;
        public int presses;
        /// <summary>Seconds spent at the stand point; stand points that never worked.</summary>
        public float atStand;
        public readonly List<Vector3> banned = new();
    }

    static GameObject? Tool(wrench.Item kind)
    {
        foreach (var t in Object.FindObjectsOfType<wrench>()) if ((int)t.CurentItem == (int)kind) return t.gameObject;
        return null;
    }

    static GameObject? Barricade(int number)
    {
        foreach (var b in Object.FindObjectsOfType<WoodPlanks>()) if (b.WoodPNumber == number) return b.gameObject;
        return null;
    }

    void BuildGoals()
    {
        var gen = host.Find("Generator");
        var genS = gen.GetComponent<EnergyGenerator>()!;
        var exit = host.Find("ExitDoor");
        var exitS = exit.GetComponent<MaidDoor>()!;
        bool Carries(wrench.Item k) => player.Item == (byte)k;
        void Take(wrench.Item k, Func<bool> needed) => goals.Add(new Goal { name = "take the " + k, target = () => Tool(k), done = () => Carries(k) || !needed() });
        Take(wrench.Item.wrench, () => !genS.engineFix);
        goals.Add(new Goal { name = "repair the generator", target = () => gen, done = () => genS.engineFix });
        Take(wrench.Item.box, () => !LockSource.engineStart);
        goals.Add(new Goal { name = "fuel the generator", target = () => gen, done = () => LockSource.engineStart, hold = true });
        Take(wrench.Item.crowbar, () => !(LockSource.WoodPlank1 && LockSource.WoodPlank2));
        goals.Add(new Goal { name = "clear barricade 1", target = () => Barricade(1), done = () => LockSource.WoodPlank1 || Barricade(1)?.tag != "Lock" });
        goals.Add(new Goal { name = "clear barricade 2", target = () => Barricade(2), done = () => LockSource.WoodPlank2 || Barricade(2)?.tag != "Lock" });
        Take(wrench.Item.grayKey, () => true);
        goals.Add(new Goal { name = "open the exit", target = () => exit, done = () => exitS.anim.GetBool("isOpen") });
    }

    // ------------------------------------------------------------------ one frame

    enum Mode { Work, Flee, Avoid, Door }
    Mode mode = Mode.Work;
    float modeTime, replanAt, stuckCheckAt, pressCooldown, sidestep;
    Vector3 stuckFrom, fleeTo;
    int doorIndex = -1, doorTries;
    bool wasAlert;

    /// <summary>Sets this frame's input, steps the frame, and notes how the run stands.</summary>
    public void Step()
    {
        if (outcome != Outcome.Playing) return;
        host.engine.Bind();
        ClearKeys();
        var robot = GameObject.FindWithTag("Enemy")?.GetComponent<enemy_R2>();
        if (robot is not null && robot.i)
        {
            outcome = Outcome.Died;
            deathRoom = HousePlan.RoomAt(body.position)?.name ?? "a doorway";
            trace?.Invoke($"{time:F0}s caught in the {deathRoom} while: {phase}");
            return;
        }
        while (goals.Count > 0 && goals[0].done())
        {
            trace?.Invoke($"{time:F0}s done: {goals[0].name}");
            goals.RemoveAt(0);
            replanAt = 0;
            progressBest = float.MaxValue;
            progressAt = time;
        }
        if (goals.Count == 0) { outcome = Outcome.Escaped; trace?.Invoke($"{time:F0}s escaped"); return; }

        Think(robot);
        ApplyKeys();
        if (trace is not null && robot is null && ((int)(time / dt)) % 30 == 0)
            trace($"  {time:F1}s {Phase}/{mode}: me {Feet():F1} path {path.Count} {(path.Count > 0 ? path[0] : default):F1} ahead {Ahead()}");
        if (trace is not null && robot is not null && ((int)(time / dt)) % 30 == 0)
            trace($"  {time:F1}s {Phase}/{mode}: me {Feet():F1} robot {robot.transform.position:F1} d {robot.dist:F1} heart {robot.HearthSound.isPlaying} vis {robot.isVisible} to {fleeTo:F1} stam {player.stamina:F0} path {(path.Count > 0 ? path[0] : default):F1} ahead {Ahead()}");
        host.Step(1, dt);
        time += dt;
        modeTime += dt;
    }

    void Think(enemy_R2? robot)
    {
        if (time < 0.5f) return; // the tools go to their places in the first frames
        bool alert = robot is not null && robot.HearthSound.isPlaying; // the heartbeat: the robot is after the player
        if (alert && !wasAlert) { flights++; trace?.Invoke($"{time:F0}s seen in the {HousePlan.RoomAt(body.position)?.name} while {Phase}/{mode}, robot {robot!.dist:F1} m away"); }
        wasAlert = alert;
        robotAlert = alert;
        if (robot is not null)
        {
            // in the robot's sight (it turns to what it has seen): run to break the line
            bool inSight = alert && robot.dist < 31f && Sees(RobotEye(robot.transform.position, Forward(robot)), BodyAt(Feet()));
            if (inSight) lastSeenAt = time;
            if (alert && time - lastSeenAt < 0.6f)
            {
                hideStep = -1;
                bool arrived = path.Count == 0 || Flat(Feet(), fleeTo) < 0.5f;
                if (mode != Mode.Flee || time >= replanAt || arrived || robot.dist < 3.5f && modeTime > 0.5f)
                {
                    ChooseHideout(robot);
                    mode = Mode.Flee;
                    modeTime = 0;
                }
                Phase = "flee";
                Walk(run: true);
                OpenOnTheWay();
                return;
            }
            if (mode == Mode.Flee) { mode = Mode.Work; replanAt = 0; evading = false; }
            if (Evade(robot, alert)) return;
        }
        if (mode == Mode.Avoid) { mode = Mode.Work; replanAt = 0; }
        if (mode == Mode.Flee) { mode = Mode.Work; replanAt = 0; }
        if (mode == Mode.Door) { OpenDoor(); return; }

        var goal = goals[0];
        var target = goal.target();
        if (target is null) return;
        Phase = goal.name;
        if (goal.stand is null || Vector3.Distance(goal.standFor, target.transform.position) > 0.3f)
        {
            goal.stand = StandPoint(target, goal.banned);
            if (goal.stand is null) goal.banned.Clear();
            goal.atStand = 0f;
            goal.standFor = target.transform.position;
            replanAt = 0;
        }
        if (goal.stand is not Vector3 stand) return;
        var feet = Feet();
        if (Flat(feet, stand) > 0.25f)
        {
            if (time >= replanAt) { Plan(stand); replanAt = time + 1f; }
            if (NextDoorClosed()) { mode = Mode.Door; modeTime = 0; doorTries = 0; return; }
            Walk(run: false);
            if (Flat(feet, stand) < 2.5f) Aim(AimPoint(target), 1f);
            // no nearer to the goal for two seconds (rocking against something): step round it
            float left = Flat(feet, stand);
            if (left < progressBest - 0.3f) { progressBest = left; progressAt = time; }
            else if (time - progressAt > 2f) { Unstick(); progressBest = left; progressAt = time; }
            return;
        }
        // at the stand point: aim, press when the action button shows, hold for what fills while looked at
        float err = Aim(AimPoint(target), 1f);
        bool aimed = err < 3f;
        pressCooldown -= dt;
        if (aimed && actionButton.activeSelf && pressCooldown <= 0f && (!goal.hold || goal.presses == 0 || !Filling()))
        {
            Key(KeyCode.E, true);
            goal.presses++;
            pressCooldown = 0.6f;
        }
        if (goal.presses > 6 && !goal.hold) { goal.stand = null; goal.presses = 0; } // try from another side
        // standing there a while and the button never shows: that spot doesn't work, take another
        goal.atStand += dt;
        if (goal.atStand > 4f && !goal.hold && goal.stand is Vector3 bad)
        {
            goal.banned.Add(bad);
            goal.stand = null;
            goal.atStand = 0f;
            goal.presses = 0;
        }
    }

    // ------------------------------------------------------------------ keeping out of the robot's sight

    readonly RobotForecast forecast = new();
    readonly Queue<(float t, Vector3 p)> robotWas = new();
    readonly List<Vector3> probe = new();
    float forecastAt, lastSeenAt = -100f, stoppedSince = -1f;
    bool evading, evadeRun, robotAlert, shutting;
    Vector3? shutAt;
    int clearChecks;

    static Vector3 Forward(enemy_R2 robot)
    {
        var f = robot.transform.forward;
        f.Y = 0;
        return f.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(f);
    }

    static Vector3 RobotEye(Vector3 feet, Vector3 fwd) => new(feet.X + fwd.X * 0.25f, RobotRig.EyeHeight, feet.Z + fwd.Z * 0.25f);

    static Vector3 BodyAt(Vector3 feet) => feet with { Y = 1.0f };

    /// <summary>Half the robot's fan, to its outermost ray, in degrees.</summary>
    static float FanHalf()
    {
        float angle = SceneSource.ImposibleMode ? 110f : SceneSource.difficulty == 1 ? 56f : SceneSource.difficulty == 2 ? 70f : 90f;
        return angle * 7f / 8f;
    }

    /// <summary>A robot standing at <paramref name="at"/> facing <paramref name="fwd"/> would see a player standing at
    /// <paramref name="p"/> (or is close enough to walk into them).</summary>
    static bool SeenFrom(Vector3 at, Vector3 fwd, Vector3 p, float margin)
    {
        float dx = p.X - at.X, dz = p.Z - at.Z;
        float d = MathF.Sqrt(dx * dx + dz * dz);
        if (d < 3f) return true;
        if (d > 31f) return false;
        float half = FanHalf() + margin + MathF.Atan(0.45f / d) / Mathf.Deg2Rad;
        if ((dx * fwd.X + dz * fwd.Z) / d < MathF.Cos(MathF.Min(180f, half) * Mathf.Deg2Rad)) return false;
        // the middle of the body, or either side of it past the edge of a doorway
        var eye = RobotEye(at, fwd);
        if (Sees(eye, BodyAt(p))) return true;
        var side = new Vector3(-dz / d, 0f, dx / d) * 0.28f;
        return Sees(eye, BodyAt(p + side), 0.02f) || Sees(eye, BodyAt(p - side), 0.02f);
    }

    /// <summary>Seconds until the robot of the forecast first sees a player who walks the way at that speed and then
    /// stands at its end (<see cref="float.MaxValue"/>: not within the forecast).</summary>
    float FirstThreat(List<Vector3> way, float speed, float margin)
    {
        float first = float.MaxValue;
        foreach (var b in forecast.branches)
            for (int k = 0; k < b.pos.Length; k++)
            {
                float t = k * RobotForecast.Step;
                if (t >= first) break;
                if (SeenFrom(b.pos[k], b.fwd[k], Along(way, t * speed), margin)) { first = t; break; }
            }
        return first;
    }

    static Vector3 Along(List<Vector3> way, float metres)
    {
        if (way.Count == 0) return default;
        for (int i = 1; i < way.Count; i++)
        {
            float seg = Flat(way[i - 1], way[i]);
            if (metres <= seg) return seg < 1e-4f ? way[i] : way[i - 1] + (way[i] - way[i - 1]) * (metres / seg);
            metres -= seg;
        }
        return way[^1];
    }

    /// <summary>Not being watched: go on with the work while its way and its place stay out of the robot's sight for the
    /// seconds ahead; else stand where it won't look, or walk to the nearest such place. True while it keeps away.</summary>
    bool Evade(enemy_R2 robot, bool alert)
    {
        bool due = time >= forecastAt;
        if (!due && hideStep >= 0) return Hide(robot, false);
        if (!due) return shutting ? ShutBathroom() || KeepAway() : KeepAway();
        forecastAt = time + 0.25f;
        // standing: gone less than 0.3 m in the last half second
        var rp = robot.transform.position;
        robotWas.Enqueue((time, rp));
        while (robotWas.Count > 1 && robotWas.Peek().t < time - 0.5f) robotWas.Dequeue();
        bool stopped = Flat(robotWas.Peek().p, rp) < 0.3f && time - robotWas.Peek().t > 0.4f;
        if (!stopped) stoppedSince = -1f;
        else if (stoppedSince < 0f) stoppedSince = time;
        float stand = alert ? 6f : 8f;
        forecast.Update(robot, stopped ? MathF.Max(0f, stoppedSince + stand - time) : stand, stopped);

        if (hideStep >= 0) return Hide(robot, true);
        var feet = Feet();
        float margin = evading ? 16f : 10f; // once keeping away, go back to work only with room to spare
        bool clear = WorkWay(out var way) && FirstThreat(way, WorkPace(way), margin) == float.MaxValue && !Cornered(way[^1], 7f);
        clearChecks = clear ? clearChecks + 1 : 0;
        // back to work once the way has stayed clear for two checks running
        if (clear && (!evading || clearChecks >= 2 && modeTime > 1f))
        {
            if (evading) { evading = false; mode = Mode.Work; replanAt = 0; trace?.Invoke($"{time:F0}s back to work"); }
            return false;
        }
        if (!evading) { evading = true; mode = Mode.Avoid; modeTime = 0; fleeTo = feet; path.Clear(); trace?.Invoke($"{time:F0}s keep away in the {HousePlan.RoomAt(feet)?.name}, robot {robot.dist:F1} m"); }
        // in the bathroom: shut the robot out
        if (ShutBathroom()) { shutting = true; return true; }
        shutting = false;
        // where it is going still does: keep on
        if (path.Count > 0)
        {
            probe.Clear();
            probe.Add(feet);
            probe.AddRange(path);
            if (FirstThreat(probe, evadeRun ? 4.5f : 2.2f, 6f) == float.MaxValue && !Cornered(fleeTo)) return KeepAway();
        }
        probe.Clear();
        probe.Add(feet);
        if (FirstThreat(probe, 1f, 6f) == float.MaxValue && !Cornered(feet)) { path.Clear(); fleeTo = feet; return KeepAway(); }
        // nowhere to wait out of its sight: into the wardrobe of this room, if there is one and time to get in
        if (!ChooseSpot(robot) && !robotAlert && WardrobeHere() is { } w && TimeToHide(w) is float need
            && FirstThreat(probe, 1f, 6f) > need)
        {
            hideIn = w;
            hideStep = 0;
            modeTime = 0;
            trace?.Invoke($"{time:F0}s into wardrobe {w.number}");
            return Hide(robot, true);
        }
        return KeepAway();
    }

    // ------------------------------------------------------------------ hiding in a wardrobe

    int hideStep = -1;
    WardrobeSpot? hideIn;

    WardrobeSpot? WardrobeHere()
    {
        var room = HousePlan.RoomAt(Feet())?.index;
        foreach (var w in HousePlan.Wardrobes)
            if (w.room == room && Flat(Feet(), w.hidePoint) < 7f) return w;
        return null;
    }

    /// <summary>Seconds to get shut in the wardrobe from here; the way there left in <see cref="probe"/>, its end the
    /// hiding point (so that the robot's sight is checked along it and at the doors).</summary>
    float? TimeToHide(WardrobeSpot w)
    {
        var front = (w.doorCenter + w.front * 1.1f) with { Y = 0f };
        if (!NavMesh.CalculatePath(Feet(), front, NavMesh.AllAreas, navPath) || navPath.status != NavMeshPathStatus.PathComplete) return null;
        probe.Clear();
        foreach (var c in navPath.corners) probe.Add(c with { Y = 0f });
        float len = PathLength(navPath.corners);
        return len / 2.2f + 4f;
    }

    static DoorW? WardrobeDoor(WardrobeSpot w)
    {
        foreach (var d in Object.FindObjectsOfType<DoorW>()) if (d.number == w.number) return d;
        return null;
    }

    /// <summary>Opens the wardrobe, steps in, shuts its doors, waits until the robot is gone and the way to work is out of
    /// its sight again, then comes out. The robot that doesn't know the player is in there passes by.</summary>
    bool Hide(enemy_R2 robot, bool due)
    {
        if (hideIn is not { } w || WardrobeDoor(w) is not { } door) { hideStep = -1; return false; }
        Phase = "hide in a wardrobe";
        var front = (w.doorCenter + w.front * 1.1f) with { Y = 0f };
        var inside = w.hidePoint with { Y = 0f };
        var leaves = w.doorCenter with { Y = cam.position.Y - 0.1f };
        pressCooldown -= dt;
        path.Clear();
        void Press(float err)
        {
            if (err < 4f && actionButton.activeSelf && pressCooldown <= 0f) { Key(KeyCode.E, true); pressCooldown = 1.2f; }
        }
        switch (hideStep)
        {
            case 0: // before the doors
                if (Flat(Feet(), front) > 0.3f) { path.Add(front); Walk(run: false); if (modeTime > 8f) hideStep = -1; return true; }
                hideStep = 1; modeTime = 0; return true;
            case 1: // open them
                if (door.isOpen) { if (modeTime > 1.1f) { hideStep = 2; modeTime = 0; } return true; }
                Press(Aim(leaves, 1f));
                if (modeTime > 5f) hideStep = -1;
                return true;
            case 2: // in
                if (Flat(Feet(), inside) > 0.15f && modeTime < 3f) { path.Add(inside); Walk(run: false); return true; }
                hideStep = 3; modeTime = 0; return true;
            case 3: // shut them
                if (!door.isOpen) { hideStep = 4; modeTime = 0; trace?.Invoke($"{time:F0}s shut in wardrobe {w.number}"); return true; }
                // the open leaves stand out at the front corners: take hold of one
                Press(Aim(door.box1.bounds.center with { Y = cam.position.Y - 0.1f }, 1f));
                if (modeTime > 5f) hideStep = -1;
                return true;
            case 4: // wait until it has gone
                Aim(leaves, 1f);
                if (!due || robotAlert || modeTime < 3f) return true;
                if (HousePlan.RoomAt(robot.transform.position)?.index == w.room || Cornered(Feet(), 7f)) return true;
                if (!WorkWay(out var way) || FirstThreat(way, WorkPace(way) * 0.8f, 16f) < float.MaxValue) return true;
                hideStep = 5; modeTime = 0; return true;
            case 5: // open and step out
                if (!door.isOpen) { Press(Aim(leaves, 1f)); return true; }
                if (Flat(Feet(), front) > 0.3f && modeTime < 4f) { path.Add(front); Walk(run: false); return true; }
                hideStep = -1;
                evading = false;
                mode = Mode.Work;
                replanAt = 0;
                trace?.Invoke($"{time:F0}s out of wardrobe {w.number}");
                return false;
        }
        hideStep = -1;
        return false;
    }

    /// <summary>A place in a room with one way in (the corridor's side rooms, the garage) that the robot may walk into
    /// within seconds: once it comes in, the only way out runs past it.</summary>
    bool Cornered(Vector3 p, float within = RobotForecast.Horizon)
    {
        if (HousePlan.RoomAt(p) is not { } room || WaysIn(room.index) >= 2) return false;
        if (room.name == "bathroom" && !robotAlert) return false; // its door shuts the robot out
        foreach (var b in forecast.branches)
            for (int k = 0; k * RobotForecast.Step <= within && k < b.pos.Length; k++)
                if (HousePlan.RoomAt(b.pos[k])?.index == room.index) return true;
        return false;
    }

    bool KeepAway()
    {
        if (!evading) return false;
        Phase = "keep away";
        Walk(run: evadeRun);
        OpenOnTheWay();
        return true;
    }

    /// <summary>Waiting in the bathroom while the robot doesn't know it: shut its door (the one the robot never opens)
    /// from a step inside.</summary>
    bool ShutBathroom()
    {
        if (robotAlert || RefugeDoor is not Doorway d || HousePlan.RoomAt(Feet())?.name != "bathroom" || DoorShut(d)) return false;
        var leaf = Object.FindObjectOfType<DoorBathRoom>();
        if (leaf is null) return false;
        if (!shutting)
        {
            // out of the line of the doorway, on the side away from the open leaf, if the robot won't see that;
            // else straight in from the door
            var (inside, _) = RefugePoints(d);
            float side = MathF.Sign(Vector3.Dot(inside - d.center, d.normal));
            float leafSide = MathF.Sign(Vector3.Dot(AimPoint(leaf.gameObject) - d.center, d.along));
            var aside = d.center + d.normal * (side * 1.0f) - d.along * ((leafSide == 0f ? 1f : leafSide) * 0.8f);
            shutAt = null;
            float spare = 1f;
            foreach (var p in new[] { aside, inside })
            {
                if (!HousePlan.IsOpenFloor(p, 0.3f)) continue;
                probe.Clear();
                probe.Add(Feet());
                probe.Add(p);
                // the seconds to spare once there; the spot out of the doorway's line when it leaves three
                float left = MathF.Min(FirstThreat(probe, 2.2f, 6f), 60f) - Flat(Feet(), p) / 2.2f;
                if (left >= 3f) { shutAt = p; break; }
                if (left > spare) { spare = left; shutAt = p; }
            }
            if (shutAt is null) return false;
        }
        var at = shutAt ?? Feet();
        pressCooldown -= dt;
        Phase = "shut the bathroom";
        path.Clear();
        if (Flat(Feet(), at) > 0.3f)
        {
            path.Add(at);
            Walk(run: false);
            return true;
        }
        float err = Aim(AimPoint(leaf.gameObject), 1f);
        if (err < 4f && actionButton.activeSelf && pressCooldown <= 0f) { Key(KeyCode.E, true); pressCooldown = 1.3f; }
        return true;
    }

    /// <summary>Metres a second along the way to work, a shut door on it costing the seconds to open it.</summary>
    float WorkPace(List<Vector3> way)
    {
        float len = 0f;
        for (int i = 1; i < way.Count; i++) len += Flat(way[i - 1], way[i]);
        int doors = 0;
        foreach (var d in HousePlan.Doorways)
        {
            if (d.kind == DoorKind.Open) continue;
            for (int i = 1; i < way.Count; i++)
                if (Crosses(way[i - 1], way[i], d)) { if (DoorShut(d)) doors++; break; }
        }
        return len < 0.5f ? 2.2f : len / (len / 2.2f + 3f * doors);
    }

    /// <summary>The way from here to where the current goal is done.</summary>
    bool WorkWay(out List<Vector3> way)
    {
        way = probe;
        probe.Clear();
        if (goals.Count == 0) return false;
        var goal = goals[0];
        var target = goal.target();
        if (target is null) return false;
        var to = goal.stand ?? target.transform.position with { Y = 0f };
        probe.Add(Feet());
        if (Flat(Feet(), to) > 0.3f)
        {
            if (!NavMesh.CalculatePath(Feet(), to, NavMesh.AllAreas, navPath)) return false;
            var c = navPath.corners;
            for (int i = 1; i < c.Length; i++) probe.Add(c[i] with { Y = 0f });
            probe.Add(to);
        }
        return true;
    }

    /// <summary>The place nearby the player reaches, and stays at, without coming into the robot's sight over the seconds
    /// of the forecast; walking if that will do, else running. None: the one it sees latest.</summary>
    bool ChooseSpot(enemy_R2 robot)
    {
        var feet = Feet();
        float best = float.MaxValue, latest = -1f;
        Vector3[]? bestWay = null, lateWay = null;
        bool bestRun = false;
        foreach (var h in hideouts)
        {
            if (Flat(h, feet) > 20f) continue;
            if (!NavMesh.CalculatePath(feet, h, NavMesh.AllAreas, navPath) || navPath.status != NavMeshPathStatus.PathComplete) continue;
            var corners = navPath.corners;
            float len = PathLength(corners);
            if (len > 28f) continue;
            probe.Clear();
            foreach (var c in corners) probe.Add(c with { Y = 0f });
            float walk = FirstThreat(probe, 2.2f, 6f);
            bool run = false;
            float threat = walk;
            if (walk < float.MaxValue && player.stamina > 30f)
            {
                float fast = FirstThreat(probe, 4.5f, 6f);
                if (fast > walk) { threat = fast; run = true; }
            }
            // off the robot's ways, so that it stays safe past the forecast too
            float near = float.MaxValue;
            foreach (var b in forecast.branches)
                for (int k = 0; k < b.pos.Length; k += 2) near = MathF.Min(near, Flat(b.pos[k], h));
            float cost = len / (run ? 4.5f : 2.2f) + (run ? 3f : 0f) + MathF.Max(0f, 10f - near) * 0.6f + (Cornered(h) ? 12f : 0f);
            if (threat == float.MaxValue)
            {
                if (cost < best) { best = cost; bestWay = corners; bestRun = run; }
            }
            else
            {
                float late = threat - 0.05f * cost - (Cornered(h) ? 6f : 0f);
                if (late > latest) { latest = late; lateWay = corners; }
            }
        }
        var pick = bestWay ?? lateWay;
        evadeRun = bestWay is not null ? bestRun : player.stamina > 20f;
        path.Clear();
        if (pick is null) return false;
        path.AddRange(pick);
        fleeTo = pick[^1];
        ThroughDoorsStraight(path);
        trace?.Invoke($"{time:F0}s keep away at {fleeTo:F1} ({HousePlan.RoomAt(fleeTo)?.name}){(bestWay is null ? $", seen in {latest:F1} s" : "")}{(evadeRun ? ", running" : "")}");
        return bestWay is not null;
    }

    bool Filling() => host.Find("LevelHUD").transform.Find("FuelBar")?.gameObject.activeSelf ?? false;

    /// <summary>The point can be seen from where the robot will walk in the next 10 m (whichever way it looks).</summary>
    static bool SeenFromItsWay(enemy_R2 robot, Vector3 point)
    {
        var corners = robot.GetComponent<NavMeshAgent>()!.pathCorners;
        var from = robot.transform.position;
        var target = point + new Vector3(0, 1.5f, 0);
        if (Sees(from + new Vector3(0, 1.6f, 0), target)) return true;
        float ahead = 10f;
        for (int i = 0; i < corners.Count && ahead > 0f; i++)
        {
            var b = corners[i];
            float seg = Flat(from, b);
            for (float t = 2f; t <= seg && t <= ahead; t += 2f)
                if (Sees(from + (b - from) * (t / seg) + new Vector3(0, 1.6f, 0), target)) return true;
            ahead -= seg;
            from = b;
        }
        return false;
    }

    /// <summary>A point within the robot's fan of sight (a little wider, to be safe) with nothing in between.</summary>
    bool InView(enemy_R2 robot, Vector3 point, float margin)
    {
        var r = robot.transform.position;
        var to = new Vector3(point.X - r.X, 0, point.Z - r.Z);
        float d = to.Length();
        if (d > 30f) return false;
        var fwd = robot.transform.forward;
        fwd.Y = 0;
        float half = (SceneSource.ImposibleMode ? 96f : SceneSource.difficulty == 1 ? 49f : SceneSource.difficulty == 2 ? 61f : 79f) + 35f + margin * 10f;
        if (Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(fwd)) < MathF.Cos(half * Mathf.Deg2Rad)) return false;
        return Sees(r + new Vector3(0, 1.6f, 0), point);
    }

    string Ahead()
    {
        if (path.Count == 0) return "-";
        var dir = path[0] - Feet();
        dir.Y = 0;
        if (dir.LengthSquared() < 1e-4f) return "here";
        return Physics.Raycast(body.position, Vector3.Normalize(dir), out var hit, 1f) ? hit.collider.gameObject.name + " " + hit.distance.ToString("F2") : "clear";
    }

    /// <summary>Nothing solid between the two points but the robot's and the player's own bodies.</summary>
    static bool Sees(Vector3 from, Vector3 to, float slack = 0.4f)
    {
        var dir = to - from;
        float len = dir.Length();
        if (len < 1e-3f) return true;
        int n = Physics.RaycastNonAlloc(from, dir / len, sightHits, len, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            var go = sightHits[i].collider.attachedRigidbody?.gameObject ?? sightHits[i].collider.gameObject;
            if (go.CompareTag("Player") || go.CompareTag("Enemy") || sightHits[i].collider.gameObject.CompareTag("Enemy")) continue;
            if (sightHits[i].collider.transform.root.CompareTag("Enemy")) continue;
            if (sightHits[i].distance < len - slack) return false;
        }
        return true;
    }

    static readonly RaycastHit[] sightHits = new RaycastHit[32];

    Doorway? RefugeDoor => HousePlan.DoorwayOfKind(DoorKind.Bathroom);

    /// <summary>Inside the bathroom, a step past its door, and the far corner to wait in.</summary>
    (Vector3 inside, Vector3 corner) RefugePoints(Doorway d)
    {
        float side = HousePlan.RoomAt(d.center + d.normal)?.name == "bathroom" ? 1f : -1f;
        var inside = d.center + d.normal * (side * 1.3f);
        var room = HousePlan.RoomNamed("bathroom")!;
        // the free cell of the room farthest from the door
        Vector3 best = inside;
        float far = 0f;
        for (int col = 0; col < HousePlan.Columns; col++)
            for (int row = 0; row < HousePlan.Rows; row++)
            {
                var p = HousePlan.CellCenter(col, row);
                if (HousePlan.RoomAt(p)?.index != room.index || !HousePlan.IsOpenFloor(p, 0.4f)) continue;
                if (!NavMesh.CalculatePath(inside, p, NavMesh.AllAreas, navPath) || navPath.status != NavMeshPathStatus.PathComplete) continue;
                float f = Flat(p, d.center);
                if (f > far) { far = f; best = p; }
            }
        return (inside, best);
    }

    /// <summary>Picks the hideout out of the robot's sight that the player reaches well before the robot, on a way that
    /// does not pass it.</summary>
    void ChooseHideout(enemy_R2 robot)
    {
        if (ChooseFlight(robot)) return;
        var r = robot.transform.position;
        var feet = Feet();
        var eye = r + new Vector3(0, 1.6f, 0);
        float robotSpeed = MathF.Max(1f, robot.GetComponent<NavMeshAgent>()!.speed);
        float best = float.NegativeInfinity;
        Vector3 choice = feet;
        List<Vector3>? bestPath = null;
        foreach (var h in hideouts)
        {
            float dr = Flat(h, r), dp = Flat(h, feet);
            if (dp > 26f || dp < 4.5f || dr < 4f) continue;
            if (!NavMesh.CalculatePath(feet, h, NavMesh.AllAreas, navPath) || navPath.status != NavMeshPathStatus.PathComplete) continue;
            var corners = navPath.corners;
            float len = PathLength(corners), closest = float.MaxValue;
            for (int i = 1; i < corners.Length; i++) closest = MathF.Min(closest, SegmentDistance(r, corners[i - 1], corners[i]));
            if (!NavMesh.CalculatePath(r, h, NavMesh.AllAreas, navPath)) continue;
            float robotLen = PathLength(navPath.corners);
            float lead = robotLen / robotSpeed - len / 3.2f; // seconds ahead of the robot there
            // hidden also from where it walks next: it follows the player, and a room it walks into is no cover
            bool hidden = !Sees(eye, h + new Vector3(0, 1.5f, 0)) && !SeenFromItsWay(robot, h);
            int doors = ClosedDoorsOn(corners);
            // the lead over the robot on the way there, out of its sight, not brushing past it, no door to stop at
            var room = HousePlan.RoomAt(h)?.index ?? -1;
            bool elsewhere = room != (HousePlan.RoomAt(r)?.index ?? -2) && room != (HousePlan.RoomAt(feet)?.index ?? -2);
            float score = 2f * MathF.Min(lead, 8f) + (hidden ? 10f : 0f) + 2f * MathF.Min(closest, 4f) - 4f * doors - 0.1f * len
                + (elsewhere ? 6f : 0f)
                - (closest < 2.2f ? 30f : 0f) - (lead < 1f ? 20f : 0f) + MathF.Min(dr, 15f) * 0.5f;
            if (score > best) { best = score; choice = h; bestPath = new List<Vector3>(corners); }
        }
        fleeTo = choice;
        path.Clear();
        if (bestPath is not null) { path.AddRange(bestPath); ThroughDoorsStraight(path); }
        pathDoors.Clear();
        replanAt = time + 4f;
    }

    /// <summary>The place to run to that keeps the player ahead of the robot all the way: every step of the way is
    /// reached well before the robot could walk there, so the way never runs past it or into its arms. Among those,
    /// the one farthest from the robot by its own walk, out of its sight, not far to go.</summary>
    bool ChooseFlight(enemy_R2 robot)
    {
        var r = robot.transform.position;
        var feet = Feet();
        float vr = MathF.Max(1f, robot.GetComponent<NavMeshAgent>()!.speed), stamina = player.stamina;
        var fromRobot = new WalkField(r, d => d.kind != DoorKind.Bathroom || !DoorShut(d), _ => 0f);
        var eye = r + new Vector3(0, 1.6f, 0);
        var picks = new List<(float score, Vector3 h)>();
        int robotRoom = HousePlan.RoomAt(r)?.index ?? -1;
        foreach (var h in hideouts)
        {
            float dp = Flat(h, feet);
            if (dp < 3f || dp > 30f) continue;
            float dr = fromRobot.To(h);
            // behind the shut bathroom door: a robot that saw the player go in waits outside for ever
            if (dr >= WalkField.Far) continue;
            // out of its sight and out of the room it is in: a room it can see into is no cover, and only lost sight
            // ends the chase
            bool hidden = !Sees(eye, h + new Vector3(0, 1.5f, 0)) && HousePlan.RoomAt(h)?.index != robotRoom;
            // a room with one way in is a trap once the robot follows
            bool deadEnd = HousePlan.RoomAt(h) is { } room && WaysIn(room.index) < 2;
            picks.Add((MathF.Min(dr, 30f) + (hidden ? 20f : 0f) - 0.35f * dp - (deadEnd ? 40f : 0f), h));
        }
        picks.Sort((a, b) => b.score.CompareTo(a.score));
        int tries = 0;
        float best = float.NegativeInfinity;
        Vector3[]? bestWay = null;
        Vector3 bestH = default;
        foreach (var (score, h) in picks)
        {
            if (++tries > 24) break;
            if (!NavMesh.CalculatePath(feet, h, NavMesh.AllAreas, navPath) || navPath.status != NavMeshPathStatus.PathComplete) continue;
            var corners = navPath.corners;
            if (!AheadAllTheWay(corners, fromRobot, vr, stamina)) continue;
            // the robot follows the way to where the player was a second after it lost sight: a place that can be
            // seen from the way behind is found again
            float total = score + (SeenFromTheWay(corners, h) ? 0f : 25f);
            if (total > best) { best = total; bestWay = corners; bestH = h; }
        }
        if (bestWay is null) return false;
        fleeTo = bestH;
        path.Clear();
        path.AddRange(bestWay);
        ThroughDoorsStraight(path);
        pathDoors.Clear();
        replanAt = time + 2.5f;
        trace?.Invoke($"{time:F0}s flee to {bestH:F1} ({HousePlan.RoomAt(bestH)?.name}), robot {fromRobot.To(bestH):F0} m from it, score {best:F0}");
        return true;
    }

    /// <summary>The end of the way can be seen from the way itself, short of its last 3 m.</summary>
    static bool SeenFromTheWay(Vector3[] corners, Vector3 end)
    {
        float len = PathLength(corners), walked = 0f;
        var target = end + new Vector3(0, 1.5f, 0);
        for (int i = 1; i < corners.Length; i++)
        {
            var a = corners[i - 1];
            var b = corners[i];
            float seg = Flat(a, b);
            for (float t = 0f; t < seg; t += 1f)
            {
                float at = walked + t;
                if (at < 1.5f || at > len - 3f) continue;
                if (Sees(a + (b - a) * (t / seg) + new Vector3(0, 1.6f, 0), target)) return true;
            }
            walked += seg;
        }
        return false;
    }

    /// <summary>Seconds to cover <paramref name="metres"/> running while the stamina lasts (it drains 30 a second at 5
    /// m/s), walking at 2.5 m/s after, with a little lost in the turns.</summary>
    static float RunTime(float metres, float stamina)
    {
        float onTheRun = MathF.Max(0f, stamina - 5f) / 6f;
        float t = metres <= onTheRun ? metres / 5f : onTheRun / 5f + (metres - onTheRun) / 2.5f;
        return t * 1.15f;
    }

    /// <summary>The ways into a room, doorways side by side (within 6 m) counted as one: the robot coming in by one
    /// of them sees the other.</summary>
    static int WaysIn(int room)
    {
        var seen = new List<Vector3>();
        foreach (var d in HousePlan.Doorways)
            if (d.kind != DoorKind.Exit && (d.roomA == room || d.roomB == room) && !seen.Exists(o => Flat(o, d.center) < 6f))
                seen.Add(d.center);
        return seen.Count;
    }

    /// <summary>Along the way, every point is reached a second and more before the robot could get there.</summary>
    static bool AheadAllTheWay(Vector3[] corners, WalkField fromRobot, float vr, float stamina)
    {
        float walked = 0f;
        for (int i = 1; i < corners.Length; i++)
        {
            var a = corners[i - 1];
            var b = corners[i];
            float seg = Flat(a, b);
            for (float t = 0f; t < seg; t += 0.5f)
            {
                var p = a + (b - a) * (t / seg);
                float dr = fromRobot.To(p);
                if (dr >= WalkField.Far) continue;
                float s = walked + t;
                if (dr < 3f || dr / vr - RunTime(s, stamina) < 1f) return false;
            }
            walked += seg;
        }
        return true;
    }

    static float PathLength(Vector3[] corners)
    {
        float len = 0;
        for (int i = 1; i < corners.Length; i++) len += Flat(corners[i - 1], corners[i]);
        return len;
    }

    // ------------------------------------------------------------------ walking

    Vector3 Feet() => new(body.position.X, 0f, body.position.Z);

    void Plan(Vector3 to)
    {
        path.Clear();
        pathDoors.Clear();
        if (!NavMesh.CalculatePath(Feet(), to, NavMesh.AllAreas, navPath)) { path.Add(to); return; }
        path.AddRange(navPath.corners);
        ThroughDoorsStraight(path);
        MarkDoors();
    }

    /// <summary>Goes through each doorway with a door straight across its middle, so an open leaf standing beside it
    /// (the walk mesh doesn't know the leaves) is not walked into.</summary>
    static void ThroughDoorsStraight(List<Vector3> corners)
    {
        for (int i = 1; i < corners.Count; i++)
        {
            var a = corners[i - 1];
            var b = corners[i];
            foreach (var d in HousePlan.Doorways)
            {
                if (d.kind == DoorKind.Open || !Crosses(a, b, d)) continue;
                float sa = MathF.Sign(Vector3.Dot(a - d.center, d.normal));
                // a leaf swung open reaches a door's width into the room: come to the middle from beyond it
                var before = d.center + d.normal * (sa * 1.45f);
                var after = d.center - d.normal * (sa * 1.45f);
                if (!HousePlan.IsOpenFloor(before, 0.3f)) before = d.center + d.normal * (sa * 0.75f);
                if (!HousePlan.IsOpenFloor(after, 0.3f)) after = d.center - d.normal * (sa * 0.75f);
                // the corners close to the doorway lead past the leaves: go by the two points instead
                int first = i, last = i - 1;
                while (first - 1 > 0 && Flat(corners[first - 1], d.center) < 1.5f) first--;
                while (last + 1 < corners.Count - 1 && Flat(corners[last + 1], d.center) < 1.5f) last++;
                if (last >= first) corners.RemoveRange(first, last - first + 1);
                corners.Insert(first, after);
                corners.Insert(first, before);
                i = first + 2;
                break;
            }
        }
    }

    /// <summary>The doorways the path crosses, in order.</summary>
    void MarkDoors()
    {
        for (int i = 1; i < path.Count; i++)
            foreach (var d in HousePlan.Doorways)
            {
                if (d.kind == DoorKind.Open || pathDoors.Contains(d.index)) continue;
                if (Crosses(path[i - 1], path[i], d)) pathDoors.Add(d.index);
            }
    }

    static bool Crosses(Vector3 a, Vector3 b, Doorway d)
    {
        float sa = Vector3.Dot(a - d.center, d.normal), sb = Vector3.Dot(b - d.center, d.normal);
        if (sa * sb > 0f || sa == sb) return false;
        var x = a + (b - a) * (sa / (sa - sb));
        return MathF.Abs(Vector3.Dot(x - d.center, d.along)) < d.width;
    }

    int ClosedDoorsOn(Vector3[] corners)
    {
        int n = 0;
        foreach (var d in HousePlan.Doorways)
        {
            if (d.kind == DoorKind.Open) continue;
            for (int i = 1; i < corners.Length; i++)
                if (Crosses(corners[i - 1], corners[i], d)) { if (DoorShut(d)) n++; break; }
        }
        return n;
    }

    static readonly RaycastHit[] hits = new RaycastHit[16];

    /// <summary>A shut leaf (or a barricade) stands in the doorway: the first thing a ray straight through it meets,
    /// the player's own body aside.</summary>
    static bool DoorShut(Doorway d)
    {
        var from = d.center - d.normal * 0.7f + new Vector3(0, 1f, 0);
        int n = Physics.RaycastNonAlloc(from, d.normal, hits, 1.4f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        int nearest = -1;
        for (int i = 0; i < n; i++)
        {
            var go = hits[i].collider.gameObject;
            if (go.CompareTag("Player") || hits[i].collider.attachedRigidbody?.gameObject.CompareTag("Player") == true) continue;
            if (nearest < 0 || hits[i].distance < hits[nearest].distance) nearest = i;
        }
        if (nearest < 0) return false;
        var hit = hits[nearest].collider.gameObject;
        return hit.CompareTag("Door") || hit.CompareTag("Lock");
    }

    /// <summary>The way ahead passes a doorway close by whose door is shut.</summary>
    bool NextDoorClosed()
    {
        var a = Feet();
        float left = 2f;
        for (int i = 0; i < path.Count && left > 0f; i++)
        {
            var b = path[i];
            foreach (var d in HousePlan.Doorways)
            {
                if (d.kind == DoorKind.Open || Flat(Feet(), d.center) > 1.8f || !Crosses(a, b, d) || !DoorShut(d)) continue;
                doorIndex = d.index;
                return true;
            }
            left -= Flat(a, b);
            a = b;
        }
        return false;
    }

    /// <summary>While running: a shut door close ahead is opened on the move.</summary>
    void OpenOnTheWay()
    {
        pressCooldown -= dt;
        if (!NextDoorClosed()) return;
        var d = HousePlan.Doorways[doorIndex];
        // at eye height: close to the leaf a point low on it would tilt the view (and the probe) to the floor
        if (Aim(d.center with { Y = cam.position.Y - 0.15f }, 1f) < 8f && actionButton.activeSelf && pressCooldown <= 0f)
        {
            Key(KeyCode.E, true);
            pressCooldown = 1.2f;
        }
    }

    void OpenDoor()
    {
        var d = HousePlan.Doorways[doorIndex];
        Phase = "open a door";
        var side = MathF.Sign(Vector3.Dot(Feet() - d.center, d.normal));
        if (side == 0) side = -1;
        var before = d.center + d.normal * (side * 1.0f);
        if (Flat(Feet(), before) > 0.35f && modeTime < 4f)
        {
            path.Clear(); path.Add(before);
            Walk(run: false);
            Aim(d.center + new Vector3(0, 1.3f, 0), 1f);
            return;
        }
        float derr = Aim(d.center + new Vector3(0, 1.3f, 0), 1f);
        bool aimed = derr < 3f;
        pressCooldown -= dt;
        if (!DoorShut(d) && pressCooldown < -0.6f) { mode = Mode.Work; replanAt = 0; return; }
        if (aimed && actionButton.activeSelf && pressCooldown <= 0f)
        {
            Key(KeyCode.E, true);
            pressCooldown = 1.3f; // the leaf takes a second to swing
            if (++doorTries > 5) { mode = Mode.Work; replanAt = 0; }
        }
        if (modeTime > 12f) { mode = Mode.Work; replanAt = 0; }
    }

    void Walk(bool run)
    {
        var feet = Feet();
        while (path.Count > 1 && Flat(feet, path[0]) < 0.3f) path.RemoveAt(0);
        if (path.Count == 0) return;
        if (path.Count == 1 && Flat(feet, path[0]) < 0.2f) { path.Clear(); return; }
        var to = path[0];
        var dir = new Vector3(to.X - feet.X, 0, to.Z - feet.Z);
        if (dir.LengthSquared() < 1e-6f) return;
        dir = Vector3.Normalize(dir);
        float yawErr = Aim(body.position + dir * 5f + new Vector3(0, PlayerRig.EyeAbovePivot, 0), 0f, levelOnly: true);

        // steer with the keys in the body's frame, so a turn still under way doesn't stop the walk
        var local = Vector3.Transform(dir, Quaternion.Inverse(body.rotation));
        if (sidestep > 0f) { sidestep -= dt; local = new Vector3(MathF.Sign(local.X + 0.01f), 0, -0.3f); }
        Key(KeyCode.W, local.Z > 0.38f);
        Key(KeyCode.S, local.Z < -0.38f);
        Key(KeyCode.D, local.X > 0.38f);
        Key(KeyCode.A, local.X < -0.38f);
        Key(KeyCode.LeftShift, run && MathF.Abs(yawErr) < 30f && player.stamina > 4f);

        if (time >= stuckCheckAt)
        {
            if (Flat(stuckFrom, feet) < 0.25f && stuckCheckAt > 0f) Unstick();
            stuckFrom = feet;
            stuckCheckAt = time + 1.5f;
        }
    }

    /// <summary>Held against something the walk mesh doesn't know (an open leaf, a fallen barricade): step to the free
    /// spot nearby that leads best towards the next corner, and go on from there.</summary>
    void Unstick()
    {
        var feet = Feet();
        var goal = path.Count > 1 ? path[1] : path.Count > 0 ? path[0] : feet;
        if (stuckCount % 3 == 2 && path.Count > 0) goal = path[^1]; // now and then aim past the corner that holds it
        var eye = body.position;
        float best = float.MaxValue;
        Vector3? pick = null;
        for (int a = 0; a < 360; a += 30)
            for (float r = 0.7f; r <= 1.6f; r += 0.3f)
            {
                var dir = new Vector3(MathF.Sin(a * Mathf.Deg2Rad), 0, MathF.Cos(a * Mathf.Deg2Rad));
                var at = feet + dir * r;
                if (!HousePlan.IsOpenFloor(at, 0.32f)) continue;
                if (!Clear(eye, dir, r + 0.35f)) continue;
                float cost = Flat(at, goal) + (stuckCount % 2 == 1 ? a / 360f : 0f);
                if (cost < best) { best = cost; pick = at; }
            }
        stuckCount++;
        if (pick is Vector3 p) { path.Insert(0, p); replanAt = time + 2.5f; }
        else sidestep = 0.5f;
    }

    int stuckCount;
    float progressBest = float.MaxValue, progressAt;

    /// <summary>Nothing but the player's own body along the ray at waist and knee height.</summary>
    static bool Clear(Vector3 from, Vector3 dir, float len)
    {
        foreach (float dy in new[] { -0.2f, -0.8f })
        {
            int n = Physics.RaycastNonAlloc(from + new Vector3(0, dy, 0), dir, hits, len, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
            for (int i = 0; i < n; i++)
            {
                var go = hits[i].collider.attachedRigidbody?.gameObject ?? hits[i].collider.gameObject;
                if (!go.CompareTag("Player")) return false;
            }
        }
        return true;
    }

    // ------------------------------------------------------------------ looking

    bool pointerDown;
    Vector2 pointer;

    /// <summary>Drags the look area towards <paramref name="at"/>; returns the remaining angle in degrees.</summary>
    float Aim(Vector3 at, float gainScale, bool levelOnly = false)
    {
        var eye = cam.position;
        var to = at - eye;
        float wantYaw = MathF.Atan2(to.X, to.Z) / Mathf.Deg2Rad;
        float wantPitch = levelOnly ? 0f : MathF.Atan2(-to.Y, new Vector2(to.X, to.Z).Length()) / Mathf.Deg2Rad;
        float yaw = body.eulerAngles.Y;
        float pitch = cam.eulerAngles.X;
        if (pitch > 180f) pitch -= 360f;
        float ey = Wrap(wantYaw - yaw), ep = wantPitch - pitch;

        // degrees of turn per pixel of drag: the look area's value is pixels / (scale x 500), its look input that x 1000
        float perPixel = 2f * player.lookSpeed / MathF.Max(0.1f, hud.scaleFactor);
        float g = 0.55f;
        var move = new Vector2(Math.Clamp(ey * g / perPixel, -40f, 40f), Math.Clamp(ep * g / perPixel, -40f, 40f));
        Drag(move);
        return MathF.Max(MathF.Abs(ey), MathF.Abs(ep));
    }

    void Drag(Vector2 move)
    {
        var world = host.engine.Get<RenderWorld>();
        float w = world.screenWidth, h = world.screenHeight;
        var home = new Vector2(w * 0.66f, h * 0.5f);
        if (!pointerDown)
        {
            pointer = home;
            input.SetPointer(0, pointer, true);
            pointerDown = true;
            return;
        }
        var next = pointer + move;
        if (next.X < w * 0.45f || next.X > w * 0.82f || next.Y < h * 0.28f || next.Y > h * 0.75f)
        {
            input.SetPointer(0, pointer, false); // lift and come back to the middle of the area next frame
            pointerDown = false;
            return;
        }
        pointer = next;
        input.SetPointer(0, pointer, true);
    }

    // Each key is set once a frame, to what this frame wants: the input keeps a release and a press between two
    // frames in order, so letting go and pressing again within one frame would hold the key only every other frame.
    readonly bool[] wanted = new bool[Keys.Length];

    void ClearKeys() => Array.Clear(wanted);

    void Key(KeyCode key, bool held)
    {
        int i = Array.IndexOf(Keys, key);
        if (i >= 0) wanted[i] = held;
    }

    void ApplyKeys()
    {
        for (int i = 0; i < Keys.Length; i++) input.SetKey(Keys[i], wanted[i]);
    }

    static readonly KeyCode[] Keys = { KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.E, KeyCode.LeftShift };

    /// <summary>A place on free floor near <paramref name="target"/> from which the eye sees it first and is close
    /// enough for the action button, nearest to the player first.</summary>
    Vector3? StandPoint(GameObject target, List<Vector3> banned)
    {
        var aim = AimPoint(target);
        var feet = Feet();
        Vector3? best = null;
        float bestDist = float.MaxValue;
        foreach (float dist in new[] { 0.75f, 0.95f, 1.15f, 1.35f })
            for (int a = 0; a < 360; a += 20)
            {
                var dir = new Vector3(MathF.Sin(a * Mathf.Deg2Rad), 0, MathF.Cos(a * Mathf.Deg2Rad));
                var at = new Vector3(aim.X, 0, aim.Z) - dir * dist;
                // the walk mesh, not the plan: a fallen barricade's cells are floor again
                if (!NavMesh.SamplePosition(at, out var hit, 0.12f)) continue;
                if (banned.Exists(b => Flat(b, hit.position) < 0.3f)) continue;
                var eye = new Vector3(at.X, PlayerRig.PivotHeight + PlayerRig.EyeAbovePivot, at.Z);
                if (Vector3.Distance(eye, target.transform.position) >= 1.85f) continue;
                var to = aim - eye;
                if (!Physics.Raycast(eye, Vector3.Normalize(to), out var ray, to.Length() + 0.3f) || ray.collider.gameObject != target) continue;
                float d = Flat(feet, at) + (dist - 0.75f) * 2f;
                if (d < bestDist) { bestDist = d; best = hit.position with { Y = 0f }; }
            }
        return best;
    }

    static Vector3 AimPoint(GameObject go)
    {
        var c = go.GetComponent<Collider>();
        return c is not null ? c.bounds.center : go.transform.position;
    }

    static float Wrap(float a)
    {
        a %= 360f;
        if (a > 180f) a -= 360f;
        if (a < -180f) a += 360f;
        return a;
    }

    static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    static float SegmentDistance(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        float t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(ap, ab) / ab.LengthSquared(), 0f, 1f);
        return (ap - ab * t).Length();
    }
}
