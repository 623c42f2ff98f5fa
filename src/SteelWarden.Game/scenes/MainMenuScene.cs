namespace SteelWarden.Game;

/// <summary>The main menu (scene 0): the robot standing in a dark storeroom beside a console with a big red play
/// button. Touching the console shows the menu canvas while the camera moves to the settings view.</summary>
public static class MainMenuScene
{
    public static readonly Vector3 RoomViewPosition = new(0.3f, 1.62f, -2.5f);
    public static readonly Vector3 RoomViewEuler = new(3f, 3f, 0f);
    public static readonly Vector3 SettingsViewPosition = new(0.9f, 1.45f, -1.6f);
    public static readonly Vector3 SettingsViewEuler = new(2f, -2.5f, 0f);
    public const float CameraMoveSeconds = 2.2f;

    static readonly Color TitleColor = new(0.78f, 0.8f, 0.84f, 1f);
    static readonly Color HintColor = new(0.95f, 0.86f, 0.78f, 1f);
    static readonly Color HintBackColor = new(0f, 0f, 0f, 0.6f);

    public static void Build()
    {
        // The fade first: its Start has to see the death flag before the play object's Start clears it.
        var fadeCanvas = UiBuild.Canvas("FadeCanvas", 40);
        var fade = UiBuild.Stretch("Fade", fadeCanvas);
        var fadeImage = UiBuild.Image(fade, null, new Color(0f, 0f, 0f, 0.5f));
        fadeImage.fillCenter = false; // a dark rim on an ordinary start; the whole screen after a death
        fadeImage.frameWidth = 26f;
        fadeImage.raycastTarget = false;
        fade.AddComponent<BeginInMenu>();

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.SetPositionAndRotation(RoomViewPosition, Rotation.Euler(RoomViewEuler));
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 58f;
        camera.backgroundColor = new Color(0.01f, 0.01f, 0.015f);
        // the room stands still and so does the view, but for its move to the settings: the room is drawn once
        camera.reuseStaticPicture = true;
        cam.AddComponent<Animator>().runtimeAnimatorController = MenuAnimations.Camera(
            RoomViewPosition, RoomViewEuler, SettingsViewPosition, SettingsViewEuler, CameraMoveSeconds,
            ("TitleCanvas/Title", TitleColor), ("TitleCanvas/HintBack", HintBackColor), ("TitleCanvas/HintBack/Hint", HintColor));
        var music = cam.AddComponent<AudioSource>();
        music.clip = Sounds.BackgroundMusic; music.loop = true; music.volume = 0.45f; music.spatialBlend = 0f; music.playOnAwake = true;

        // What the room view says; it fades as the camera leaves.
        var title = UiBuild.Canvas("TitleCanvas", 5);
        title.transform.SetParent(cam.transform, false);
        MenuUi.Label("Title", title, new Vector2(0.5f, 1f), new Vector2(0, -86), new Vector2(1600, 130), "STEEL WARDEN", "STEEL WARDEN", "STEEL WARDEN", 96, TitleColor, TextAnchor.MiddleCenter, bold: true);
        var hintBack = UiBuild.Element("HintBack", title, new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(1000, 96));
        UiBuild.Image(hintBack, HudArt.Bar, HintBackColor).raycastTarget = false;
        MenuUi.Fill("Hint", hintBack, 6,
            "Press the red button to begin", "Натисніть червону кнопку, щоб почати", "Нажмите красную кнопку, чтобы начать",
            42, HintColor);

        MenuRoom.BuildShell();
        MenuRoom.BuildRobot();
        var (console, button) = MenuRoom.BuildConsole();
        MenuUi.Key(console, KeyCode.Return, KeyCode.Space).padKey = KeyCode.GamepadSouth; // the red button by keys
        var play = console.AddComponent<Play>();
        play.buttouPlay = button;
        play.cam = cam;
        play.canvas = MenuCanvas.Build(play);
    }
}
