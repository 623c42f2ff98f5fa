namespace SteelWarden.Game;

/// <summary>Layout shorthands of the main menu, the information screen and the pause panel, in the 1920x1080
/// reference layout: labels with their three wordings, buttons, sliders with a knob.</summary>
public static class MenuUi
{
    public static readonly Color TextColor = new(0.9f, 0.88f, 0.82f);
    public static readonly Color DimText = new(0.66f, 0.65f, 0.62f);
    public static readonly Color Gold = new(1f, 0.82f, 0.36f);
    public static readonly Color StartRed = new(0.78f, 0.16f, 0.12f);
    public static readonly Color ButtonGrey = new(0.32f, 0.33f, 0.36f);
    public static readonly Color VideoBlue = new(0.26f, 0.42f, 0.7f);

    /// <summary>A text that takes its wording in the player's language when it starts (English in the scene).</summary>
    public static Text Label(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size,
        string eng, string ua, string ru, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleLeft, bool bold = false)
    {
        var t = Plain(name, parent, anchor, position, size, eng, fontSize, color, alignment, bold);
        var ls = t.gameObject.AddComponent<LanguageSource>();
        ls.eng = eng; ls.ua = ua; ls.ru = ru;
        return t;
    }

    /// <summary>A text that a script fills in (or that reads the same in every language).</summary>
    public static Text Plain(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size,
        string text, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleLeft, bool bold = false)
    {
        var go = UiBuild.Element(name, parent, anchor, position, size);
        var t = UiBuild.Text(go, text, fontSize, color, alignment);
        if (bold) t.fontStyle = FontStyle.Bold;
        return t;
    }

    /// <summary>A text filling its parent, less <paramref name="inset"/>.</summary>
    public static Text Fill(string name, GameObject parent, float inset, string eng, string ua, string ru, int fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var go = UiBuild.Stretch(name, parent, inset);
        var t = UiBuild.Text(go, eng, fontSize, color, alignment);
        if (bold) t.fontStyle = FontStyle.Bold;
        var ls = go.AddComponent<LanguageSource>();
        ls.eng = eng; ls.ua = ua; ls.ru = ru;
        return t;
    }

    /// <summary>A rounded button face in <paramref name="color"/> (no click handler yet).</summary>
    public static GameObject Face(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var go = UiBuild.Element(name, parent, anchor, position, size);
        UiBuild.Image(go, MenuArt.ButtonFace, color);
        return go;
    }

    /// <summary>A rounded push button whose click calls <paramref name="onClick"/>.</summary>
    public static Button Button(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, Action? onClick = null)
    {
        var go = Face(name, parent, anchor, position, size, color);
        var b = go.AddComponent<Button>();
        if (onClick is not null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A picture that takes no pointers.</summary>
    public static Image Picture(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size, Sprite? sprite, Color color)
    {
        var go = UiBuild.Element(name, parent, anchor, position, size);
        var img = UiBuild.Image(go, sprite, color);
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A slider a pointer can drag: a dark track, a coloured fill up to the value and a knob at the value.</summary>
    public static Slider Slider(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size,
        float min, float max, float value, bool wholeNumbers, Color fillColor)
    {
        var go = UiBuild.Element(name, parent, anchor, position, size);
        // a clear image over the whole height takes the pointer; the visible track is thinner
        UiBuild.Image(go, null, new Color(0, 0, 0, 0));
        var track = UiBuild.Element("Track", go, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size.X, 16));
        track.GetComponent<RectTransform>()!.anchorMin = new Vector2(0f, 0.5f);
        track.GetComponent<RectTransform>()!.anchorMax = new Vector2(1f, 0.5f);
        track.GetComponent<RectTransform>()!.sizeDelta = new Vector2(0f, 16f);
        UiBuild.Image(track, HudArt.Bar, new Color(0.02f, 0.02f, 0.025f, 0.9f)).raycastTarget = false;
        var fillGo = UiBuild.Stretch("Fill", track, 3f);
        UiBuild.Image(fillGo, HudArt.Bar, fillColor).raycastTarget = false;
        var area = UiBuild.Stretch("Handle Slide Area", go);
        var handle = UiBuild.Element("Handle", area, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(size.Y, size.Y));
        var knob = UiBuild.Image(handle, MenuArt.Knob, Color.white);
        knob.raycastTarget = false;
        var s = go.AddComponent<Slider>();
        s.fillRect = fillGo.GetComponent<RectTransform>();
        s.handleRect = handle.GetComponent<RectTransform>();
        s.targetGraphic = knob;
        s.minValue = min; s.maxValue = max; s.wholeNumbers = wholeNumbers; s.value = value;
        return s;
    }

    /// <summary>Binds a key to a widget, pressing it as a tap would.</summary>
    public static KeyBinding Key(GameObject widget, KeyCode key, KeyCode alt = KeyCode.None)
    {
        var k = widget.AddComponent<KeyBinding>();
        k.key = key; k.altKey = alt; k.mode = KeyBinding.Mode.Press;
        return k;
    }
}
