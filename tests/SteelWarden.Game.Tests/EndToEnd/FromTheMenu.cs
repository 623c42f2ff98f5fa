namespace SteelWarden.Game.Tests.EndToEnd;

/// <summary>The whole game through the headless host, starting in the main menu as the app does, in English, with a
/// data folder of the test's own and a browser that opens nothing.</summary>
public abstract class FromTheMenu : IDisposable
{
    readonly string dir;
    protected readonly GameHost host;

    protected FromTheMenu(string folderPrefix)
    {
        dir = Path.Combine(Path.GetTempPath(), folderPrefix + Guid.NewGuid().ToString("N"));
        GameHost.ResetHolders();
        Directory.CreateDirectory(dir);
        host = new GameHost(seed: 7);
        host.engine.log.echo = false;
        var app = host.engine.Get<AppServices>();
        app.persistentDataPath = dir;
        app.systemLanguage = SystemLanguage.English;
        app.urlLauncher = _ => { };
        host.Load(GameScenes.MainMenu);
    }

    public void Dispose()
    {
        AdNetwork.current.Reset();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    protected int Scene => host.engine.scenes.activeScene.buildIndex;
}
