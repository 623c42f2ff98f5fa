using SteelWarden.Platform;

namespace SteelWarden.Game;

/// <summary>Until the main menu exists: a dark room that opens the house.</summary>
public static class MenuPlaceholder
{
    public static void Build()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        new GameObject("MenuOpener").AddComponent<OpenHouse>();
    }
}

/// <summary>Opens the house on the first frame.</summary>
public sealed class OpenHouse : MonoBehaviour
{
    void Start() => SceneSource.language = Application.systemLanguage;
    void Update() => SceneManager.LoadScene(GameScenes.House);
}
