namespace SteelWarden.Game.Tests.Level;

/// <summary>A room with the real player rig (probe and action button included), the level HUD, and whatever a test adds.</summary>
public sealed class LevelFixture
{
    public readonly Engine engine;
    public Game.Player player = null!;
    public actPoint act = null!;
    public actVision vision = null!;
    public InformStrings notice = null!;
    public FuelBar fuel = null!;
    public readonly List<(LogType type, string text)> logs;

    /// <param name="build">adds the test's objects while the scene is built</param>
    public LevelFixture(Action<LevelFixture>? build = null, SystemLanguage language = SystemLanguage.English)
    {
        GameHost.ResetHolders();
        SceneSource.language = language;
        engine = new Engine();
        engine.log.echo = false;
        logs = engine.log.capture = new();
        engine.scenes.Register(1, "room", () =>
        {
            Box("Floor", new Vector3(5, -0.25f, 5), new Vector3(12, 0.5f, 12));
            PlayerRig.Build(new Vector3(5, PlayerRig.PivotHeight, 2), 0f);
            (notice, fuel) = LevelHud.Build();
            player = GameObject.Find("Player")!.GetComponent<Game.Player>()!;
            build?.Invoke(this);
        });
        engine.scenes.LoadNow(1);
        act = GameObject.Find("actPoint")!.GetComponent<actPoint>()!;
        vision = act.GetComponent<actVision>()!;
        Step(2);
    }

    public static GameObject Box(string name, Vector3 centre, Vector3 size, string tag = "Untagged")
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = centre;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>Something at eye height straight ahead of the player's start, <paramref name="ahead"/> metres away.</summary>
    public static Vector3 Ahead(float ahead, float side = 0f) => new(5 + side, PlayerRig.PivotHeight + PlayerRig.EyeAbovePivot, 2 + ahead);

    public void Step(int frames = 1, float dt = 1f / 60f) { engine.Bind(); for (int i = 0; i < frames; i++) engine.Tick(dt); }
    public void Seconds(float s, float dt = 1f / 60f) => Step((int)MathF.Round(s / dt), dt);
    public void PressAction() { engine.Get<EventSystem>().Click(GameObject.Find("ActionButton")!); Step(); }
    public GameObject ActionButton => act.actionB;
    public string? LastNotice => notice.messageEnd ? null : notice.Text.text;
    /// <summary>Lets a shown notice finish so the line takes the next one.</summary>
    public void FreeNoticeLine() => notice.EndOfAnim();
}

/// <summary>A stand-in for a lock-like object: counts the actions it receives.</summary>
public sealed class ActionCounter : MonoBehaviour
{
    public int actions, gets, opens;
    void Action() => actions++;
    void Get() => gets++;
    void Open() { opens++; GameObject.Find("actPoint")?.SendMessage("DisAction"); }
}
