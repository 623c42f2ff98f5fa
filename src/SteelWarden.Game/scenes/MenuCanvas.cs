/*
 * Builds the menu's whole canvas in code and wires it up. Build creates each control, adds the
 * component that drives it and hands that component the labels, sliders and panels it needs, so
 * the components hold references instead of searching by name. Creation order matters twice: later
 * siblings are drawn over earlier ones, and an object needed by an earlier control is assigned to
 * it only once it exists. The sliders are shared, the difficulty one by its note and both mode
 * entries, the quality one by its label and the start button. Mode builds one purchasable entry,
 * and Build returns the canvas switched off.
 */
namespace SteelWarden.Game;

/// <summary>The main menu's canvas, shown once the play object is touched: the money display with its gain button and
/// popup, the rewarded-video button, the settings panel (difficulty, graphics quality, look sensitivity, the Darkness
/// and Impossible entries), the start, information and privacy-policy buttons, and the loading image.</summary>
public static class MenuCanvas
{
    /// <summary>The difficulty the slider shows each time the menu opens.</summary>
    public const int SceneDifficulty = 2;
    /// <summary>
    /// The ends of the sensitivity slider. Its starting value comes from SceneSource.lookSpeed,
    /// which has to lie between them for the handle to show the true setting.
    /// </summary>
    public const float LookSpeedMin = 0.02f, LookSpeedMax = 0.3f;

    /// <summary>
    /// Anchors as fractions of the parent, with (0, 0) at the bottom left and (1, 1) at the top
    /// right. An offset from a top anchor therefore needs a negative y to go down into the parent.
    /// </summary>
    static readonly Vector2 TopLeft = new(0f, 1f), Top = new(0.5f, 1f), BottomLeft = new(0f, 0f), Centre = new(0.5f, 0.5f);

    /// <summary>
    /// The three quality colours are handed to the Quality component. QualityHigh is also the
    /// label's first colour, matching the slider's starting value of 3.
    /// </summary>
    public static readonly Color QualityLow = new(0.92f, 0.36f, 0.28f);
    public static readonly Color QualityMedium = new(0.96f, 0.78f, 0.3f);
    public static readonly Color QualityHigh = new(0.45f, 0.9f, 0.45f);
    /// <summary>
    /// Handed to DarknessMod as color1 and color2. An entry's label is built in ModeOff, so it
    /// looks switched off until the component recolours it.
    /// </summary>
    public static readonly Color ModeOn = new(1f, 0.84f, 0.38f);
    public static readonly Color ModeOff = new(0.62f, 0.62f, 0.6f);

    /// <summary>Builds the canvas, inactive until <paramref name="play"/> shows it; the information button calls <see cref="Play.goToInform"/>.</summary>
    public static GameObject Build(Play play)
    {
        var canvas = UiBuild.Canvas("MenuCanvas", 10);

        // ---- money, in the top left corner; its Start creates the save file, so it comes first
        var money = UiBuild.Element("MoneyHotBar", canvas, TopLeft, new Vector2(250, -80), new Vector2(400, 104));
        UiBuild.Image(money, MenuArt.ButtonFace, new Color(0.12f, 0.12f, 0.14f, 0.92f));
        MenuUi.Picture("Coin", money, new Vector2(0f, 0.5f), new Vector2(62, 0), new Vector2(78, 78), MenuArt.Coin, Color.white);
        var moneyText = MenuUi.Plain("MoneyText", money, new Vector2(0f, 0.5f), new Vector2(250, 0), new Vector2(250, 90), "0", 58, MenuUi.Gold, TextAnchor.MiddleLeft, bold: true);
        // clicking the display slides out how money is earned
        var hiddenInfo = new Vector2(-760, -150);
        var shownInfo = new Vector2(100, -150);
        // Made a child of the money display because the slide animation looks it up by the path
        // "MoneyInfo" below the object with the Animator. Renaming or reparenting it would leave
        // the clip without a target.
        var info = UiBuild.Element("MoneyInfo", money, new Vector2(0f, 0.5f), hiddenInfo, new Vector2(560, 200));
        // With the pivot in the upper left corner, the positions above place that corner. Hidden,
        // the panel's right edge is at -760 + 560 = -200, left of the money display's own left
        // edge; shown, its left edge is at +100.
        info.GetComponent<RectTransform>()!.pivot = new Vector2(0f, 1f);
        UiBuild.Image(info, MenuArt.Panel, Color.white);
        MenuUi.Fill("Text", info, 22,
            "Escape from the house to earn money: 25 on easy, 50 on normal, 100 on hard, 200 in Impossible mode. A video pays 25.",
            "Втечіть з дому, щоб заробити гроші: 25 на легкому, 50 на нормальному, 100 на складному, 200 у неможливому режимі. Відео приносить 25.",
            "Сбегите из дома, чтобы заработать деньги: 25 на лёгком, 50 на нормальном, 100 на сложном, 200 в невозможном режиме. Видео приносит 25.",
            27, MenuUi.TextColor, TextAnchor.MiddleLeft);
        // The clip gets the same hiddenInfo the panel was placed with, so the resting position and
        // the closed state agree and the first opening starts without a jump.
        money.AddComponent<Animator>().runtimeAnimatorController = MenuAnimations.SlideOut("money info", "action", "MoneyInfo", hiddenInfo, shownInfo);
        var hotBar = money.AddComponent<MoneyHotBar>();
        hotBar.text = moneyText;
        money.AddComponent<Button>().onClick.AddListener(hotBar.Play);

        // ---- the gain button beside it (hidden until money comes in)
        var gain = UiBuild.Element("GainButton", canvas, TopLeft, new Vector2(520, -80), new Vector2(112, 112));
        UiBuild.Image(gain, MenuArt.GainBadge, Color.white);
        var chime = gain.AddComponent<AudioSource>();
        // A spatialBlend of 0 plays the chime as flat 2D sound, so its loudness doesn't depend on
        // where the camera stands.
        chime.clip = MenuArt.CoinChime; chime.spatialBlend = 0f; chime.volume = 0.7f;
        // Its message field stays empty here and is filled near the end of Build, because the
        // popup must be created late to be drawn over the other controls.
        var messageB = gain.AddComponent<MessageB>();
        gain.AddComponent<Button>().onClick.AddListener(messageB.Click);

        // ---- the rewarded video under the money
        var video = MenuUi.Button("AdVideo", canvas, TopLeft, new Vector2(260, -205), new Vector2(420, 96), MenuUi.VideoBlue);
        MenuUi.Picture("Icon", video.gameObject, new Vector2(0f, 0.5f), new Vector2(56, 0), new Vector2(72, 72), MenuArt.VideoIcon, Color.white);
        MenuUi.Label("Label", video.gameObject, new Vector2(0f, 0.5f), new Vector2(254, 0), new Vector2(320, 84),
            "Watch a video: +25", "Дивитися відео: +25", "Смотреть видео: +25", 26, Color.white, TextAnchor.MiddleLeft, bold: true);
        var adVideo = video.gameObject.AddComponent<AdVideo>();
        video.onClick.AddListener(adVideo.StartAd);
        // The button starts disabled, so a click can't reach StartAd until interactable is set to
        // true.
        video.interactable = false;

        // ---- settings, on the right
        var panel = UiBuild.Element("SettingsPanel", canvas, new Vector2(1f, 0.5f), new Vector2(-490, 0), new Vector2(880, 1000));
        UiBuild.Image(panel, MenuArt.Panel, Color.white);
        MenuUi.Label("SettingsTitle", panel, Top, new Vector2(0, -62), new Vector2(800, 70),
            "Settings", "Налаштування", "Настройки", 52, MenuUi.TextColor, TextAnchor.MiddleCenter, bold: true);

        // A shared nudge for the three sliders: (0, -212) + left puts the first one at (-10,
        // -212).
        var left = new Vector2(-10, 0);
        MenuUi.Label("DifficultyTitle", panel, Top, new Vector2(-190, -150), new Vector2(420, 56),
            "Difficulty", "Складність", "Сложность", 38, MenuUi.DimText);
        var difficultyName = MenuUi.Plain("DifficultyName", panel, Top, new Vector2(200, -150), new Vector2(380, 56), "", 40, MenuUi.Gold, TextAnchor.MiddleRight, bold: true);
        // Runs from 1 to 3 and starts at SceneDifficulty, the middle value. The description note
        // and both mode entries receive this same slider, so a change of its range or meaning
        // affects all of them.
        var difficulty = MenuUi.Slider("DifficultySlider", panel, Top, new Vector2(0, -212) + left, new Vector2(780, 48), 1, 3, SceneDifficulty, true, new Color(0.8f, 0.26f, 0.18f));
        var note = MenuUi.Plain("DifficultyNote", panel, Top, new Vector2(0, -300), new Vector2(790, 110), "", 29, MenuUi.TextColor, TextAnchor.UpperLeft);
        // The component sits on the note's own label and is given the slider to read and the
        // separate label for the difficulty's name. Both labels are built empty and have no text
        // until it fills them.
        var dn = note.gameObject.AddComponent<descriptionNote>();
        dn.difficulty = difficulty;
        dn.description = difficultyName;

        MenuUi.Label("QualityTitle", panel, Top, new Vector2(-190, -400), new Vector2(420, 56),
            "Graphics", "Графіка", "Графика", 38, MenuUi.DimText);
        var qualityLabel = MenuUi.Plain("QualityLabel", panel, Top, new Vector2(200, -400), new Vector2(380, 56), "", 40, QualityHigh, TextAnchor.MiddleRight, bold: true);
        // Starts at 3, the top of its range. The start button gets this slider too, so it must
        // exist before that button is built.
        var quality = MenuUi.Slider("QualitySlider", panel, Top, new Vector2(0, -462) + left, new Vector2(780, 48), 1, 3, 3, true, new Color(0.3f, 0.55f, 0.85f));
        var q = qualityLabel.gameObject.AddComponent<Quality>();
        q.quality = quality;
        q.low = QualityLow; q.medium = QualityMedium; q.high = QualityHigh;

        MenuUi.Label("SensitivityTitle", panel, Top, new Vector2(-20, -552), new Vector2(760, 56),
            "Look sensitivity", "Чутливість огляду", "Чувствительность обзора", 38, MenuUi.DimText);
        // SceneSource.lookSpeed is read once, while the canvas is being built, so a value meant to
        // appear here must be set before Build is called.
        var look = MenuUi.Slider("SensitivitySlider", panel, Top, new Vector2(0, -614) + left, new Vector2(780, 48), LookSpeedMin, LookSpeedMax, SceneSource.lookSpeed, false, new Color(0.55f, 0.58f, 0.62f));
        look.gameObject.AddComponent<sensitivity>();

        MenuUi.Label("ModesTitle", panel, Top, new Vector2(-20, -706), new Vector2(760, 56),
            "Modes", "Режими", "Режимы", 38, MenuUi.DimText);
        // The two entries are 410 apart and 380 wide, which leaves a gap of 30 between them. The
        // price argument only makes the text on the tag; DarknessMod is told the mode's type, not
        // the price.
        Mode("DarknessMode", panel, new Vector2(-205, -832), DarknessMod.Type.Dark, difficulty,
            "Darkness", "Темрява", "Темнота", DarknessMod.PRICE_DarknesM);
        Mode("ImpossibleMode", panel, new Vector2(205, -832), DarknessMod.Type.Impos, difficulty,
            "Impossible", "Неможливий", "Невозможный", DarknessMod.PRICE_ImposibleM);

        // ---- start, information and privacy policy, bottom left
        var start = MenuUi.Face("StartButton", canvas, BottomLeft, new Vector2(250, 330), new Vector2(400, 124), MenuUi.StartRed);
        MenuUi.Fill("Label", start, 8, "Start", "Почати", "Начать", 54, Color.white, bold: true);
        start.AddComponent<Selectable>();
        var sb = start.AddComponent<startButton>();
        sb.Quality = quality;
        MenuUi.Key(start, KeyCode.Return);

        // captions of the warning sounds, off until chosen (T in the house too)
        var captions = MenuUi.Button("CaptionsButton", canvas, BottomLeft, new Vector2(250, 450), new Vector2(400, 76), MenuUi.ButtonGrey);
        var switchGo = captions.gameObject.AddComponent<CaptionSwitch>();
        switchGo.label = MenuUi.Fill("Label", captions.gameObject, 8, "Captions: off", "Субтитри: вимк.", "Субтитры: выкл.", 30, Color.white);
        captions.onClick.AddListener(switchGo.Switch);

        // The only use of play in this method. Build doesn't hand the canvas to it, so the caller
        // has to pass on the returned object for the menu to be shown.
        var inform = MenuUi.Button("InfoButton", canvas, BottomLeft, new Vector2(250, 200), new Vector2(400, 96), MenuUi.ButtonGrey, play.goToInform);
        MenuUi.Picture("Icon", inform.gameObject, new Vector2(0f, 0.5f), new Vector2(52, 0), new Vector2(58, 58), MenuArt.InfoIcon, Color.white);
        MenuUi.Label("Label", inform.gameObject, new Vector2(0f, 0.5f), new Vector2(244, 0), new Vector2(290, 84),
            "How to play", "Як грати", "Как играть", 36, Color.white, TextAnchor.MiddleLeft, bold: true);

        var privacyGo = MenuUi.Button("PrivacyButton", canvas, BottomLeft, new Vector2(250, 86), new Vector2(400, 76), new Color(0.22f, 0.22f, 0.25f));
        MenuUi.Fill("Label", privacyGo.gameObject, 8, "Privacy policy", "Політика конфіденційності", "Политика конфиденциальности", 23, MenuUi.DimText);
        var notice = UiBuild.Element("PrivacyNotice", canvas, BottomLeft, new Vector2(800, 100), new Vector2(620, 130));
        // Not a raycast target, so the panel's background doesn't catch clicks meant for something
        // behind it. The address panel below is set up the same way.
        UiBuild.Image(notice, MenuArt.Panel, Color.white).raycastTarget = false;
        MenuUi.Fill("Text", notice, 18,
            "The game keeps your money and modes only on this computer. Press the button again to read the privacy policy in your browser.",
            "Гра зберігає ваші гроші та режими лише на цьому комп'ютері. Натисніть кнопку ще раз, щоб прочитати політику конфіденційності в браузері.",
            "Игра хранит ваши деньги и режимы только на этом компьютере. Нажмите кнопку ещё раз, чтобы прочитать политику конфиденциальности в браузере.",
            24, MenuUi.TextColor, TextAnchor.MiddleLeft);
        notice.SetActive(false);
        // shown over the notice when no browser could be started, so that the address can be typed elsewhere
        string url = Settings.PrivacyPolicyUrl;
        var address = UiBuild.Element("PrivacyAddress", canvas, BottomLeft, new Vector2(800, 240), new Vector2(620, 110));
        UiBuild.Image(address, MenuArt.Panel, Color.white).raycastTarget = false;
        // The address is joined into all three texts at this point, so a later change of the url
        // wouldn't appear in the panel.
        MenuUi.Fill("Text", address, 18,
            "No browser could be opened. The privacy policy is at:\n" + url,
            "Не вдалося відкрити браузер. Політика конфіденційності за адресою:\n" + url,
            "Не удалось открыть браузер. Политика конфиденциальности по адресу:\n" + url,
            24, MenuUi.TextColor, TextAnchor.MiddleLeft);
        address.SetActive(false);
        // Takes both panels by reference, as they are already inactive and their first showing is
        // left to this component.
        var privacy = privacyGo.gameObject.AddComponent<PrivacyP>();
        privacy.text = notice;
        privacy.address = address;
        privacyGo.onClick.AddListener(privacy.OpenURL);

        // ---- the gain popup, over the rest, resting above the top edge until it is opened
        var hiddenPopup = new Vector2(-300, 190);
        var shownPopup = new Vector2(-300, -470);
        // The popup starts exactly where its clip's first key is. It moves down 660, from y 190 to
        // -470, and overshoots to -484 before settling.
        var popup = UiBuild.Element("GainPopup", canvas, Top, hiddenPopup, new Vector2(620, 250));
        UiBuild.Image(popup, MenuArt.Panel, Color.white);
        MenuUi.Label("Title", popup, Top, new Vector2(0, -48), new Vector2(580, 56), "New money!", "Нові гроші!", "Новые деньги!", 38, MenuUi.TextColor, TextAnchor.MiddleCenter, bold: true);
        MenuUi.Picture("Coin", popup, Centre, new Vector2(-120, -10), new Vector2(84, 84), MenuArt.Coin, Color.white);
        MenuUi.Label("Plus", popup, Centre, new Vector2(-46, -10), new Vector2(60, 90), "+", "+", "+", 64, MenuUi.Gold, TextAnchor.MiddleCenter, bold: true);
        var amount = MenuUi.Plain("Amount", popup, Centre, new Vector2(90, -10), new Vector2(200, 90), "0", 64, MenuUi.Gold, TextAnchor.MiddleLeft, bold: true);
        var message = popup.AddComponent<Message>();
        message.text = amount;
        // With a hold of 4 the opening clip lasts 4.4 seconds and raises "MessageExit" at its end.
        // Message therefore sits on the same object as the Animator, and the OK button calls the
        // same method, so closing by hand and by time take one path.
        popup.AddComponent<Animator>().runtimeAnimatorController = MenuAnimations.Popup(hiddenPopup, shownPopup, 4f);
        var ok = MenuUi.Button("OkButton", popup, new Vector2(0.5f, 0f), new Vector2(0, 46), new Vector2(200, 64), MenuUi.ButtonGrey, message.MessageExit);
        MenuUi.Fill("Label", ok.gameObject, 4, "OK", "OK", "OK", 30, Color.white, bold: true);
        messageB.message = popup;

        // ---- the loading image, over everything (it lets presses through to the start button)
        var startImage = UiBuild.Stretch("StartImage", canvas);
        UiBuild.Image(startImage, null, new Color(0f, 0f, 0f, 0.82f)).raycastTarget = false;
        MenuUi.Fill("Text", startImage, 0, "Loading...", "Завантаження...", "Загрузка...", 60, MenuUi.TextColor, bold: true);
        startImage.SetActive(false);
        sb.StartI = startImage;

        // Switched off only after all the fields are assigned. Start methods wait until an object
        // is active, so those of the components here first run when the canvas is shown, with
        // their references in place.
        canvas.SetActive(false);
        return canvas;
    }

    /// <summary>
    /// Builds one entry and gives its parts to a DarknessMod, which handles the clicks. The entry
    /// is laid out as not yet bought: price tag visible, status hidden, lock in place, label dim.
    /// </summary>
    static void Mode(string name, GameObject panel, Vector2 at, DarknessMod.Type type, Slider difficulty, string eng, string ua, string ru, int price)
    {
        var entry = MenuUi.Button(name, panel, Top, at, new Vector2(380, 150), new Color(0.16f, 0.16f, 0.19f));
        var label = MenuUi.Label("Label", entry.gameObject, new Vector2(0.5f, 0.5f), new Vector2(-24, 26), new Vector2(300, 60), eng, ua, ru, 36, ModeOff, TextAnchor.MiddleCenter, bold: true);
        // the price with its coin until the mode is bought; then, in its place, that it is owned and on or off
        var priceTag = UiBuild.Element("PriceTag", entry.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, -32), new Vector2(340, 50));
        MenuUi.Picture("Coin", priceTag, new Vector2(0.5f, 0.5f), new Vector2(-46, 0), new Vector2(44, 44), MenuArt.Coin, Color.white);
        // One string serves all three languages, formatted without regard to the system's culture.
        string priceText = price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        MenuUi.Label("Price", priceTag, new Vector2(0.5f, 0.5f), new Vector2(30, 0), new Vector2(110, 50), priceText, priceText, priceText, 32, MenuUi.Gold, TextAnchor.MiddleLeft, bold: true);
        var status = MenuUi.Plain("Status", entry.gameObject, new Vector2(0.5f, 0.5f), new Vector2(-24, -32), new Vector2(300, 50), "", 30, MenuUi.Gold, TextAnchor.MiddleCenter, bold: true);
        status.gameObject.SetActive(false);
        // the shackle first, so that the body is drawn over its legs
        var lockGo = UiBuild.Element("Lock", entry.gameObject, new Vector2(1f, 1f), new Vector2(-30, -30), new Vector2(76, 76));
        // Used for both the picture and the clip, so the shackle starts its lift where it rests:
        // from (0, 0) to (0, 22) in 0.35 seconds.
        var shackleAt = Vector2.Zero;
        MenuUi.Picture("Shackle", lockGo, new Vector2(0.5f, 0.5f), shackleAt, new Vector2(76, 76), MenuArt.LockShackle, Color.white);
        MenuUi.Picture("Body", lockGo, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(76, 76), MenuArt.LockBody, Color.white);
        // "Shackle" and "Body" must match the names of the two pictures above, since the clip
        // finds its targets by them. The two colours must match the pictures' tints, or the lock
        // would change colour as the clip starts.
        lockGo.AddComponent<Animator>().runtimeAnimatorController = MenuAnimations.Lock("Shackle", "Body", shackleAt, Color.white, Color.white);
        var mod = entry.gameObject.AddComponent<DarknessMod>();
        mod.type = type;
        mod.lock1 = lockGo;
        mod.slider = difficulty;
        mod.text = label;
        mod.priceTag = priceTag;
        mod.status = status;
        mod.color1 = ModeOn;
        mod.color2 = ModeOff;
        entry.onClick.AddListener(mod.Click);
    }
}
