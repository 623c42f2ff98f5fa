namespace SteelWarden.Game;

/// <summary>Builds the robot into the level: its body, eye, head point, agent, sounds, death overlay hook-ups.</summary>
public static class RobotRig
{
    /// <summary>The height of the robot's sight above its feet. The fan is horizontal, so it sees what stands at this
    /// height: below the crouched player's 1.1 m, so a standing and a crouched player are seen alike.</summary>
    public const float EyeHeight = 1.0f;
    public const float Radius = 0.35f;

    public static enemy_R2 Build(Vector3 feet, float heading, Transform[] patrol, GameObject player, GameObject playerCam,
        GameObject music, GameObject deathScreen, GameObject addLive)
    {
        var robot = new GameObject("Robot1") { tag = "Enemy" };
        robot.transform.SetPositionAndRotation(feet, Platform.Core.Rotation.Euler(0, heading, 0));

        // The first audio source on the robot is its footsteps.
        var steps = robot.AddComponent<AudioSource>();
        steps.clip = Sounds.RobotStep; steps.volume = 0.9f; steps.maxDistance = 18f;
        SoundCaption.On(steps, "[Heavy footsteps]", "[Важкі кроки]", "[Тяжёлые шаги]", nearerThan: 9f);

        var body = robot.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var capsule = robot.AddComponent<CapsuleCollider>();
        capsule.radius = Radius; capsule.height = RobotModel.Height; capsule.center = new Vector3(0, RobotModel.Height / 2, 0);

        var agent = robot.AddComponent<NavMeshAgent>();
        agent.radius = Radius;
        agent.height = RobotModel.Height;
        agent.acceleration = 10f;
        agent.angularSpeed = 240f;
        // No stopping short: where furniture keeps the robot off a player's spot, the nearest point it can walk to
        // is already close to the edge of its reach (the attack needs the player's pivot within 1.5 of its feet,
        // about 0.95 across the floor), and any stopping distance on top left spots where it could never kill.
        agent.stoppingDistance = 0f;

        RobotModel.Build(robot.transform);
        robot.AddComponent<Animator>().runtimeAnimatorController = RobotModel.Controller();

        var eye = new GameObject("Eye");
        eye.transform.SetParent(robot.transform, false);
        eye.transform.localPosition = new Vector3(0, EyeHeight, 0.25f);
        var vision = eye.AddComponent<EnemyVision>();
        vision.Enemy = robot;

        var headPos = new GameObject("HeadPos");
        headPos.transform.SetParent(robot.transform, false);
        headPos.transform.localPosition = new Vector3(0, 2.2f, 0.1f);

        var r = robot.AddComponent<enemy_R2>();
        r.WalkPositions = patrol;
        r.headPos = headPos.transform;
        r.player = player;
        r.playerCam = playerCam;
        r.music = music;
        r.DeathScreen = deathScreen;
        r.AddLive = addLive;
        r.HearthSound = Child(robot, "Heartbeat", Sounds.Heartbeat, 0.8f, loop: true, flat: true);
        r.ScreamerSound = Child(robot, "Scream", Sounds.Scream, 1f, loop: false, flat: true);
        r.Damege = Child(robot, "Blow", Sounds.Blow, 1f, loop: false, flat: true);
        SoundCaption.On(r.HearthSound, "[Heartbeat]", "[Серцебиття]", "[Сердцебиение]", placeless: true);
        SoundCaption.On(r.ScreamerSound, "[The robot screams]", "[Робот кричить]", "[Робот кричит]");
        robot.AddComponent<AdSource>();
        return r;
    }

    static AudioSource Child(GameObject robot, string name, AudioClip clip, float volume, bool loop, bool flat)
    {
        var go = new GameObject(name);
        go.transform.SetParent(robot.transform, false);
        go.transform.localPosition = new Vector3(0, 2f, 0);
        var a = go.AddComponent<AudioSource>();
        a.clip = clip; a.volume = volume; a.loop = loop; a.spatialBlend = flat ? 0f : 1f;
        return a;
    }
}
