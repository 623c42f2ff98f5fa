namespace SteelWarden.Game;

/// <summary>The information screen (scene 2): four illustrated pages of how to play and a next button that ends on
/// "Exit" and returns to the main menu.</summary>
public static class InfoScene
{
    /// <summary>The page text's box in reference pixels, its font size and line spacing (the tests check the texts fit).</summary>
    public static readonly Vector2 PageTextSize = new(980, 700);
    public const int PageFontSize = 36;
    public const float PageLineSpacing = 1.04f;

    public static void Build()
    {
        RenderSettings.ambientLight = new Color(0.02f, 0.02f, 0.03f);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().backgroundColor = new Color(0.02f, 0.02f, 0.03f);

        var canvas = UiBuild.Canvas("InfoCanvas", 10);
        var back = UiBuild.Stretch("Background", canvas);
        UiBuild.Image(back, null, new Color(0.035f, 0.035f, 0.045f)).raycastTarget = false;
        MenuUi.Picture("Glow", canvas, new Vector2(0.3f, 0.5f), Vector2.Zero, new Vector2(1700, 1300), MenuArt.Glow, new Color(0.5f, 0.12f, 0.08f, 0.35f));

        MenuUi.Label("Title", canvas, new Vector2(0.5f, 1f), new Vector2(0, -84), new Vector2(1400, 90),
            "How to play", "Як грати", "Как играть", 64, MenuUi.TextColor, TextAnchor.MiddleCenter, bold: true);

        var frame = UiBuild.Element("PictureFrame", canvas, new Vector2(0.5f, 0.5f), new Vector2(-530, 60), new Vector2(800, 520));
        UiBuild.Image(frame, MenuArt.Panel, Color.white).raycastTarget = false;
        var pictureGo = UiBuild.Element("Picture", frame, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 475));
        var picture = UiBuild.Image(pictureGo, null, Color.white);
        picture.preserveAspect = true;
        picture.raycastTarget = false;

        // the page text: what to do and which keys do it, large enough to read from the sofa
        var pagePanel = UiBuild.Element("PagePanel", canvas, new Vector2(0.5f, 0.5f), new Vector2(395, 15), new Vector2(1060, 770));
        UiBuild.Image(pagePanel, MenuArt.Panel, Color.white).raycastTarget = false;
        var pageText = MenuUi.Plain("PageText", pagePanel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PageTextSize.X, PageTextSize.Y), "", PageFontSize, MenuUi.TextColor, TextAnchor.MiddleLeft);
        pageText.lineSpacing = PageLineSpacing;

        var next = MenuUi.Button("NextButton", canvas, new Vector2(1f, 0f), new Vector2(-330, 110), new Vector2(420, 110), MenuUi.StartRed);
        var label = MenuUi.Fill("ButtonText", next.gameObject, 8, "Next", "Далі", "Далее", 48, Color.white, bold: true);
        MenuUi.Key(next.gameObject, KeyCode.Return, KeyCode.RightArrow);

        var img = pictureGo.AddComponent<Img>();
        img.buttonText = label;
        img.sprites = MenuArt.TutorialPictures;
        img.text = InfoPages.English;
        img.textUa = InfoPages.Ukrainian;
        img.textRu = InfoPages.Russian;
        img.txt = pageText;
        next.onClick.AddListener(img.Next);
    }
}
