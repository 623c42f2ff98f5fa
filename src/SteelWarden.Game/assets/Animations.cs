namespace SteelWarden.Game;

/// <summary>The animation controllers of the level's objects.</summary>
public static class Animations
{
    static Keyframe K(float t, float x, float y, float z) => new(t, new Vector4(x, y, z, 0));

    /// <summary>A door on its hinge: "isDoorOpen" swings the object itself (its pivot is the hinge) by <paramref name="openAngle"/> about y in one second.</summary>
    public static AnimatorController Door(float closedHeading, float openAngle)
    {
        var open = new AnimationClip("open", 1f).Curve("", AnimProperty.LocalEuler, K(0, 0, closedHeading, 0), K(1f, 0, closedHeading + openAngle, 0));
        var close = new AnimationClip("close", 1f).Curve("", AnimProperty.LocalEuler, K(0, 0, closedHeading + openAngle, 0), K(1f, 0, closedHeading, 0));
        return Swinging("door", open, close);
    }

    /// <summary>Shut, opening and closing, driven by "isDoorOpen"; a change mid-swing turns it back.</summary>
    static AnimatorController Swinging(string name, AnimationClip open, AnimationClip close)
        => OpenClose(name, "isDoorOpen", "closed", open, close, turnBack: true);

    /// <summary>Three states driven by the bool <paramref name="parameter"/>: at rest (<paramref name="rest"/>, no clip),
    /// opening and closing; true plays <paramref name="open"/>, false then plays <paramref name="close"/>, and true
    /// again mid-close opens once more. With <paramref name="turnBack"/> a change mid-way plays back from where the clip
    /// is (a door's swing); without it the other clip starts from its beginning.</summary>
    public static AnimatorController OpenClose(string name, string parameter, string rest, AnimationClip open,
        AnimationClip close, bool turnBack = false)
    {
        var c = new AnimatorController(name).Bool(parameter);
        c.State(rest, null);
        c.State("open", open);
        c.State("close", close);
        c.Transition(rest, "open", AnimatorController.If(parameter));
        if (turnBack)
        {
            c.TurnBack("open", "close", AnimatorController.IfNot(parameter));
            c.TurnBack("close", "open", AnimatorController.If(parameter));
        }
        else
        {
            c.Transition("open", "close", AnimatorController.IfNot(parameter));
            c.Transition("close", "open", AnimatorController.If(parameter));
        }
        return c;
    }

    /// <summary>A double-leaf door: "isDoorOpen" swings the children <paramref name="left"/> and <paramref name="right"/> apart.</summary>
    public static AnimatorController DoubleDoor(string left, string right, float angle = 100f)
    {
        var open = new AnimationClip("open", 0.8f)
            .Curve(left, AnimProperty.LocalEuler, K(0, 0, 0, 0), K(0.8f, 0, -angle, 0))
            .Curve(right, AnimProperty.LocalEuler, K(0, 0, 0, 0), K(0.8f, 0, angle, 0));
        var close = new AnimationClip("close", 0.8f)
            .Curve(left, AnimProperty.LocalEuler, K(0, 0, -angle, 0), K(0.8f, 0, 0, 0))
            .Curve(right, AnimProperty.LocalEuler, K(0, 0, angle, 0), K(0.8f, 0, 0, 0));
        return Swinging("doubledoor", open, close);
    }

    /// <summary>The exit: "isOpen" swings the leaf; then the ending's two steps follow as events.</summary>
    public static AnimatorController ExitDoor(string leaf, float openAngle)
    {
        var open = new AnimationClip("open", 2.5f)
            .Curve(leaf, AnimProperty.LocalEuler, K(0, 0, 0, 0), K(1.6f, 0, openAngle, 0))
            .Event(0.6f, "PlaySound")
            .Event(2.5f, "ImageStart");
        var c = new AnimatorController("exit").Bool("isOpen");
        c.State("closed", null);
        c.State("open", open);
        c.Transition("closed", "open", AnimatorController.If("isOpen"));
        return c;
    }

    /// <summary>A chair that rocks a few times when "isAct" is set.</summary>
    public static AnimatorController Chair(string seat)
    {
        var rock = new AnimationClip("rock", 2.4f).Curve(seat, AnimProperty.LocalEuler,
            K(0, 0, 0, 0), K(0.3f, -9, 0, 0), K(0.7f, 7, 0, 0), K(1.1f, -5, 0, 0), K(1.5f, 3, 0, 0), K(1.9f, -1, 0, 0), K(2.4f, 0, 0, 0));
        var c = new AnimatorController("chair").Bool("isAct");
        c.State("still", null);
        c.State("rock", rock);
        c.Transition("still", "rock", AnimatorController.If("isAct"));
        return c;
    }
}
