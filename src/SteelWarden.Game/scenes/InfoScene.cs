namespace SteelWarden.Game;

/// <summary>The information screen (scene 2): four illustrated pages of how to play and a next button that ends on
/// "Exit" and returns to the main menu.</summary>
public static class InfoScene
{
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

        var frame = UiBuild.Element("PictureFrame", canvas, new Vector2(0.5f, 0.5f), new Vector2(-400, -10), new Vector2(1000, 650));
        UiBuild.Image(frame, MenuArt.Panel, Color.white).raycastTarget = false;
        var pictureGo = UiBuild.Element("Picture", frame, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(952, 595));
        var picture = UiBuild.Image(pictureGo, null, Color.white);
        picture.preserveAspect = true;
        picture.raycastTarget = false;

        var pagePanel = UiBuild.Element("PagePanel", canvas, new Vector2(0.5f, 0.5f), new Vector2(510, -10), new Vector2(720, 650));
        UiBuild.Image(pagePanel, MenuArt.Panel, Color.white).raycastTarget = false;
        var pageText = MenuUi.Plain("PageText", pagePanel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 580), "", 36, MenuUi.TextColor, TextAnchor.MiddleLeft);
        pageText.lineSpacing = 1.08f;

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
