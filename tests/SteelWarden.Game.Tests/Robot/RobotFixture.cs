/*
 * Builds the scene that the robot tests share and steps it frame by frame. The constructor resets
 * the static holders, seeds the random numbers, registers a menu scene and the hall, and loads the
 * hall at once, which fills the fields with the player, robot and panels. It then runs two frames,
 * so a test starts with a robot already on patrol. Tests move things with Place, let time pass
 * with Step or Seconds, and compare floor positions with Flat.
 */
namespace SteelWarden.Game.Tests.Robot;

/// <summary>An open hall (20 x 20 m) with six patrol points, the real player rig and the real robot rig.</summary>
public sealed class RobotFixture
{
    public readonly Engine engine;
    public enemy_R2 robot = null!;
    public EnemyVision vision = null!;
    public Game.Player player = null!;
    public Transform[] patrol = null!;
    public GameObject deathScreen = null!, addLive = null!, music = null!;
    public readonly List<(LogType type, string text)> logs;
    public static readonly Vector3 RobotStart = new(10, 0, 4);
    public static readonly Vector3 PlayerStart = new(10, PlayerRig.PivotHeight, 16);

    public RobotFixture(Action? build = null, Vector3? playerAt = null, int seed = 1, bool blind = false)
    {
        GameHost.ResetHolders();
        engine = new Engine();
        engine.Get<AdNetwork>().manualClock = true;
        engine.log.echo = false;
        logs = engine.log.capture = new();
        // Seeded before the hall is loaded, so that draws made while it is built and started
        // follow the seed too.
        Random.InitState(seed);
        engine.scenes.Register(0, "menu", () => new GameObject("MenuMarker"));
        engine.scenes.Register(1, "hall", () =>
        {
            var floor = new GameObject("Floor");
            // Half a metre thick and centred at -0.25, so its top is at height 0, where the
            // robot's feet stand.
            floor.transform.position = new Vector3(10, -0.25f, 10);
            floor.AddComponent<BoxCollider>().size = new Vector3(20, 0.5f, 20);
            var pts = new Transform[6];
            for (int k = 0; k < 6; k++)
            {
                var p = new GameObject("Patrol" + k);
                // The points zigzag from x = 3 to x = 16 between z = 3 and z = 7, neighbours about
                // 4.8 apart, and hang 1.5 above the floor.
                p.transform.position = new Vector3(3 + 2.6f * k, 1.5f, 3 + (k % 2) * 4);
                pts[k] = p.transform;
            }
            patrol = pts;
            var p0 = PlayerRig.Build(playerAt ?? PlayerStart, 180f);
            player = p0.GetComponent<Game.Player>()!;
            music = new GameObject("music");
            music.AddComponent<AudioSource>().clip = Sounds.BackgroundMusic;
            var standard = new GameObject("StandartMusik");
            standard.AddComponent<AudioSource>().clip = Sounds.BackgroundMusic;
            deathScreen = new GameObject("DeathScreen");
            deathScreen.SetActive(false);
            addLive = new GameObject("AddLive");
            addLive.AddComponent<Animator>();
            addLive.SetActive(false);
            robot = RobotRig.Build(RobotStart, 0f, pts, p0, player.TransformCam.gameObject, music, deathScreen, addLive);
            // Added while addLive is inactive, so its Awake waits until the panel is first shown,
            // when both references are set.
            var panel = addLive.AddComponent<AddLive>();
            panel.enemyS = robot;
            panel.DeathScreen = deathScreen;
            addLive.AddComponent<AdSource>();
            // Runs last, with the rigs in place, but still inside the constructor: the caller's
            // own fixture variable is not assigned yet.
            build?.Invoke();
        });
        engine.scenes.LoadNow(1);
        vision = robot.GetComponentInChildren<EnemyVision>()!;
        if (blind) vision.rays = 0; // the test raises the sighting flags itself
        Step(2);
    }

    public NavMeshAgent agent => robot.GetComponent<NavMeshAgent>()!;
    /// <summary>
    /// A test can hold several fixtures, so each call binds this one's engine before ticking it.
    /// </summary>
    public void Step(int frames = 1, float dt = 1f / 60f) { engine.Bind(); for (int i = 0; i < frames; i++) engine.Tick(dt); }
    /// <summary>
    /// Rounds to whole frames, since a quotient that falls just short of a whole number would
    /// otherwise lose one: 0.95 s is 57 frames.
    /// </summary>
    public void Seconds(float s, float dt = 1f / 60f) => Step((int)MathF.Round(s / dt), dt);

    /// <summary>Puts the robot (feet) at a point and the player at a point, keeping the robot's agent where it was asked to be.</summary>
    public void Place(Vector3 robotFeet, Vector3 playerPivot)
    {
        // The warp drops the agent's destination; a test that needs one has to set it again
        // afterwards.
        agent.Warp(robotFeet);
        robot.transform.position = robotFeet;
        player.transform.position = playerPivot;
    }

    /// <summary>
    /// Leaves height out, so that a patrol point 1.5 above the floor can be compared with a
    /// destination on it.
    /// </summary>
    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
