namespace SteelWarden.Game.Tests.Player;

/// <summary>A small room: a floor, four walls and a low shelf, with the real player rig standing in it.</summary>
public sealed class PlayerFixture
{
    public readonly Engine engine;
    public Game.Player player = null!;
    public Rigidbody body = null!;
    public GameObject low = null!;

    /// <param name="darkness">Darkness mode for the visit; the room's fog starts the other way, so the player must set it</param>
    public PlayerFixture(Vector3? start = null, bool withShelf = false, bool? darkness = null)
    {
        SceneSource.ResetForTests();
        if (darkness is bool dark) SceneSource.isDarkness = dark;
        engine = new Engine();
        engine.log.echo = false;
        engine.scenes.Register(1, "room", () =>
        {
            Box("Floor", new Vector3(5, -0.25f, 5), new Vector3(12, 0.5f, 12));
            Box("WallN", new Vector3(5, 1.4f, 10.5f), new Vector3(12, 2.8f, 0.2f));
            Box("WallS", new Vector3(5, 1.4f, -0.5f), new Vector3(12, 2.8f, 0.2f));
            Box("WallE", new Vector3(10.5f, 1.4f, 5), new Vector3(0.2f, 2.8f, 12));
            Box("WallW", new Vector3(-0.5f, 1.4f, 5), new Vector3(0.2f, 2.8f, 12));
            if (darkness is bool d) RenderSettings.fog = !d;
            if (withShelf) low = Box("Shelf", new Vector3(2, 1.45f, 8), new Vector3(2, 0.1f, 2)); // a table top at head height
            PlayerRig.Build(start ?? new Vector3(5, PlayerRig.PivotHeight, 5), 0f);
        });
        engine.scenes.LoadNow(1);
        player = GameObject.Find("Player")!.GetComponent<Game.Player>()!;
        body = player.GetComponent<Rigidbody>()!;
        Step(2);
    }

    static GameObject Box(string name, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = centre;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    public InputState input => engine.Get<InputState>();
    public void Step(int frames = 1, float dt = 1f / 60f) { engine.Bind(); for (int i = 0; i < frames; i++) engine.Tick(dt); }
    public void Seconds(float s, float dt = 1f / 60f) => Step((int)MathF.Round(s / dt), dt);
    public void Press(string name) { engine.Get<EventSystem>().Click(GameObject.Find(name)!); Step(); }
}
