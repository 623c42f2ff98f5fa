namespace SteelWarden.Game;

/// <summary>Shorthands for laying out UI in scene builders, in the 1920x1080 reference layout.</summary>
public static class UiBuild
{
    public static GameObject Canvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero; rt.anchorMax = Vector2.One; rt.sizeDelta = Vector2.Zero;
        return go;
    }

    /// <summary>A UI object anchored at <paramref name="anchor"/> (0..1 of the parent, y up), placed by its centre.</summary>
    public static GameObject Element(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchor; rt.anchorMax = anchor; rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position; rt.sizeDelta = size;
        return go;
    }

    /// <summary>A UI object that fills its parent, less <paramref name="inset"/> on every side.</summary>
    public static GameObject Stretch(string name, GameObject parent, float inset = 0f)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero; rt.anchorMax = Vector2.One;
        rt.anchoredPosition = Vector2.Zero; rt.sizeDelta = new Vector2(-2 * inset, -2 * inset);
        return go;
    }

    public static Image Image(GameObject go, Sprite? sprite, Color color)
    {
        var img = go.AddComponent<Image>();
        img.sprite = sprite; img.color = color;
        return img;
    }

    public static Text Text(GameObject go, string text, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = go.AddComponent<Text>();
        t.text = text; t.fontSize = fontSize; t.color = color; t.alignment = alignment;
        return t;
    }

    /// <summary>A horizontal bar slider with a background and a fill image; returns the slider and its fill.</summary>
    public static (Slider slider, Image fill) Bar(GameObject go, Color back, Color fillColor, float min, float max, float value)
    {
        Image(go, HudArt.Bar, back);
        var area = Stretch("Fill Area", go, 6f);
        var fillGo = Stretch("Fill", area);
        var fill = Image(fillGo, HudArt.Bar, fillColor);
        var s = go.AddComponent<Slider>();
        s.fillRect = fillGo.GetComponent<RectTransform>();
        s.minValue = min; s.maxValue = max; s.value = value;
        s.interactable = false;
        return (s, fill);
    }
}
