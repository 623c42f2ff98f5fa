namespace SteelWarden.Game;

/// <summary>The animation controllers of the main menu: the camera's move to the settings view, the money display's
/// info panel, the gain popup and the mode locks.</summary>
public static class MenuAnimations
{
    static Keyframe K(float t, Vector3 v) => new(t, new Vector4(v, 0f));
    static Keyframe K(float t, Vector2 v) => new(t, new Vector4(v, 0f, 0f));
    static Keyframe C(float t, Color c) => new(t, new Vector4(c.r, c.g, c.b, c.a));

    /// <summary>"setings" moves the camera (the animator's own object) from the room view to the settings view, easing
    /// in and out, and fades the room view's texts (named descendants of the camera) away.</summary>
    public static AnimatorController Camera(Vector3 fromPos, Vector3 fromEuler, Vector3 toPos, Vector3 toEuler, float seconds, params (string path, Color color)[] fadeOut)
    {
        var clip = new AnimationClip("to settings", seconds);
        const int steps = 12;
        var pos = new Keyframe[steps + 1];
        var rot = new Keyframe[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float u = i / (float)steps;
            float e = u * u * (3f - 2f * u);
            pos[i] = K(u * seconds, Vector3.Lerp(fromPos, toPos, e));
            rot[i] = K(u * seconds, Vector3.Lerp(fromEuler, toEuler, e));
        }
        clip.Curve("", AnimProperty.LocalPosition, pos);
        clip.Curve("", AnimProperty.LocalEuler, rot);
        foreach (var (path, color) in fadeOut)
            clip.Curve(path, AnimProperty.GraphicColor, C(0f, color), C(0.45f, new Color(color.r, color.g, color.b, 0f)));
        var c = new AnimatorController("menu camera").Bool("setings");
        c.State("room", null);
        c.State("settings", clip);
        c.Transition("room", "settings", AnimatorController.If("setings"));
        return c;
    }

    /// <summary>"action" slides the child <paramref name="panel"/> out from <paramref name="hidden"/> to <paramref name="shown"/>, and back.</summary>
    public static AnimatorController SlideOut(string name, string parameter, string panel, Vector2 hidden, Vector2 shown, float seconds = 0.3f)
    {
        var open = new AnimationClip("open", seconds).Curve(panel, AnimProperty.AnchoredPosition, K(0f, hidden), K(seconds, shown));
        var close = new AnimationClip("close", seconds).Curve(panel, AnimProperty.AnchoredPosition, K(0f, shown), K(seconds, hidden));
        return Animations.OpenClose(name, parameter, "hidden", open, close);
    }

    /// <summary>"isOpen" drops the popup (the animator's own object) in from above, holds it for <paramref name="hold"/>
    /// seconds and then closes it by itself (the event "MessageExit"); false plays it back out.</summary>
    public static AnimatorController Popup(Vector2 hidden, Vector2 shown, float hold)
    {
        var open = new AnimationClip("open", 0.4f + hold)
            .Curve("", AnimProperty.AnchoredPosition, K(0f, hidden), K(0.3f, shown + new Vector2(0, -14)), K(0.4f, shown), K(0.4f + hold, shown))
            .Event(0.4f + hold, "MessageExit");
        var close = new AnimationClip("close", 0.3f).Curve("", AnimProperty.AnchoredPosition, K(0f, shown), K(0.3f, hidden));
        return Animations.OpenClose("gain popup", "isOpen", "hidden", open, close);
    }

    /// <summary>"isOpen" opens the padlock: the shackle (child <paramref name="shackle"/>) lifts and the lock (with its child
    /// <paramref name="body"/>) fades away; at the end of the fade the entry's "DestrLock" takes it off.</summary>
    public static AnimatorController Lock(string shackle, string body, Vector2 shackleAt, Color bodyColor, Color shackleColor)
    {
        var clear = new Color(1, 1, 1, 0);
        var open = new AnimationClip("open", 1f)
            .Curve(shackle, AnimProperty.AnchoredPosition, K(0f, shackleAt), K(0.35f, shackleAt + new Vector2(0, 22)))
            .Curve(body, AnimProperty.GraphicColor, C(0f, bodyColor), C(0.45f, bodyColor), C(1f, bodyColor * clear))
            .Curve(shackle, AnimProperty.GraphicColor, C(0f, shackleColor), C(0.45f, shackleColor), C(1f, shackleColor * clear))
            .Event(1f, "DestrLock"); // answered by the mode entry the lock sits on
        var c = new AnimatorController("lock").Bool("isOpen");
        c.State("locked", null);
        c.State("open", open);
        c.Transition("locked", "open", AnimatorController.If("isOpen"));
        return c;
    }
}
