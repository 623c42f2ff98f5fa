using SteelWarden.Game.Playthrough;

namespace SteelWarden.Game.Tests.DeathScreen;

/// <summary>A death in the real house: the player stands in the living room, the robot (seeing, as in play) comes
/// up from a step away and kills them; its vision keeps seeing the player in the kill pose. Save file of its own.</summary>
public sealed class HouseDeath : IDisposable
{
    public readonly GameHost host;
    public readonly SaveFolder save;
    public readonly enemy_R2 robot;
    public readonly Game.Player player;
    public readonly GameObject addLive;
    public readonly List<(LogType type, string text)> logs;

    public HouseDeath(int? money, int seed = 3, bool died = false)
    {
        host = HouseRun.Start(seed, difficulty: 3);
        logs = host.engine.log.capture = new();
        save = new SaveFolder(money);
        SceneSource.isDie = died;
        robot = host.Script<enemy_R2>("Robot1");
        player = host.Script<Game.Player>("Player");
        addLive = robot.AddLive;
        player.transform.position = HousePlan.FallResetPoint;
        var feet = HousePlan.FallResetPoint + new Vector3(1.4f, -HousePlan.FallResetPoint.Y, 0);
        robot.GetComponent<NavMeshAgent>()!.Warp(feet);
        robot.transform.rotation = Platform.Core.Rotation.Euler(0, 270, 0); // facing the player
    }

    public AddLive panel => addLive.GetComponent<AddLive>()!;
    public GameObject Find(string name) => host.Find(name);
    public bool InMenu => GameObject.Find("Robot1") is null && host.engine.scenes.activeScene.buildIndex == GameScenes.MainMenu;

    /// <summary>Steps until the robot attacks (it sees the player and is a step away); false if it has not in 2 s.</summary>
    public bool UntilAttack(float dt = GameHost.FrameTime)
    {
        for (float t = 0; t < 2f; t += dt)
        {
            host.Step(1, dt);
            if (robot.i) return true;
        }
        return false;
    }

    /// <summary>Steps until the extra-life panel is up, the scene has changed, or <paramref name="limit"/> seconds of
    /// frames have passed; returns the number of frames stepped.</summary>
    public int UntilOffer(float dt = GameHost.FrameTime, float limit = 5f)
    {
        int n = 0;
        for (float t = 0; t < limit && !addLive.activeSelf && robot; t += dt, n++) host.Step(1, dt);
        return n;
    }

    public IEnumerable<string> Errors => logs.Where(l => l.type == LogType.Error).Select(l => l.text);

    public void Dispose() => save.Dispose();
}
