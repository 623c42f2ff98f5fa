namespace SteelWarden.Platform;

/// <summary>What an animation curve writes.</summary>
public enum AnimProperty
{
    /// <summary>The target's local position (x, y, z).</summary>
    LocalPosition,
    /// <summary>The target's local rotation as Euler angles in degrees (x, y, z).</summary>
    LocalEuler,
    LocalScale,
    /// <summary>A UI element's anchored position (x, y).</summary>
    AnchoredPosition,
    /// <summary>A UI graphic's colour (r, g, b, a).</summary>
    GraphicColor,
}

public readonly record struct Keyframe(float time, Vector4 value);

/// <summary>Keys one property of one object: the animator's own (path "") or a named descendant ("Hinge" or "Body/Arm").</summary>
public sealed class AnimCurve
{
    public string path = "";
    public AnimProperty property;
    public Keyframe[] keys = Array.Empty<Keyframe>();

    public AnimCurve() { }
    public AnimCurve(string path, AnimProperty property, params Keyframe[] keys) { this.path = path; this.property = property; this.keys = keys; }

    /// <summary>Linear interpolation between the keys; held at the ends.</summary>
    public Vector4 Sample(float t)
    {
        var k = keys;
        if (k.Length == 0) return Vector4.Zero;
        if (t <= k[0].time) return k[0].value;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].time) continue;
            float span = k[i].time - k[i - 1].time;
            float f = span <= 0f ? 1f : (t - k[i - 1].time) / span;
            return Vector4.Lerp(k[i - 1].value, k[i].value, f);
        }
        return k[^1].value;
    }
}

/// <summary>Calls a method by name on the animator's object when the clip passes its time.</summary>
public sealed class AnimEvent
{
    public float time;
    public string functionName = "";
    /// <summary>Optional argument: an int, a float or a string.</summary>
    public object? parameter;
    public AnimEvent() { }
    public AnimEvent(float time, string functionName, object? parameter = null) { this.time = time; this.functionName = functionName; this.parameter = parameter; }
}

/// <summary>A clip: curves and events over <see cref="length"/> seconds.</summary>
public sealed class AnimationClip
{
    public string name = "";
    public float length = 1f;
    public bool loop;
    public readonly List<AnimCurve> curves = new();
    public readonly List<AnimEvent> events = new();

    public AnimationClip(string name, float length, bool loop = false) { this.name = name; this.length = length; this.loop = loop; }

    public AnimationClip Curve(string path, AnimProperty property, params Keyframe[] keys)
    {
        curves.Add(new AnimCurve(path, property, keys));
        return this;
    }
    public AnimationClip Event(float time, string function, object? parameter = null)
    {
        events.Add(new AnimEvent(time, function, parameter));
        return this;
    }
}

public enum ParamType { Bool, Int }
public enum CondMode { If, IfNot, Equals, NotEqual, Greater, Less }

public readonly record struct AnimCondition(string parameter, CondMode mode, int threshold = 0);

public sealed class AnimTransition
{
    public string to = "";
    public AnimCondition[] conditions = Array.Empty<AnimCondition>();
    /// <summary>When set, the transition waits until the state has played this fraction of its clip.</summary>
    public float? exitTime;
    /// <summary>An any-state transition does not fire again into the state it already is in.</summary>
    public bool canTransitionToSelf;
}

public sealed class AnimState
{
    public string name = "";
    public AnimationClip? clip;
    public float speed = 1f;
    public readonly List<AnimTransition> transitions = new();
}

/// <summary>An animation controller asset: parameters, states with clips, and transitions on parameter conditions.</summary>
public sealed class AnimatorController
{
    public string name = "";
    public readonly Dictionary<string, (ParamType type, int defaultValue)> parameters = new();
    public readonly List<AnimState> states = new();
    public readonly List<AnimTransition> anyState = new();
    public string defaultState = "";
    /// <summary>Runs on real time (for panels shown while the game's clock stands still).</summary>
    public bool unscaledTime;

    public AnimatorController(string name) => this.name = name;

    public AnimatorController Bool(string p, bool initial = false) { parameters[p] = (ParamType.Bool, initial ? 1 : 0); return this; }
    public AnimatorController Int(string p, int initial = 0) { parameters[p] = (ParamType.Int, initial); return this; }

    public AnimState State(string stateName, AnimationClip? clip, float speed = 1f)
    {
        var s = new AnimState { name = stateName, clip = clip, speed = speed };
        states.Add(s);
        if (defaultState.Length == 0) defaultState = stateName;
        return s;
    }

    public AnimatorController Transition(string from, string to, params AnimCondition[] when)
    {
        Find(from)!.transitions.Add(new AnimTransition { to = to, conditions = when });
        return this;
    }
    public AnimatorController TransitionAfter(string from, string to, float exitTime, params AnimCondition[] when)
    {
        Find(from)!.transitions.Add(new AnimTransition { to = to, conditions = when, exitTime = exitTime });
        return this;
    }
    public AnimatorController AnyTransition(string to, params AnimCondition[] when)
    {
        anyState.Add(new AnimTransition { to = to, conditions = when });
        return this;
    }

    public AnimState? Find(string stateName)
    {
        foreach (var s in states) if (s.name == stateName) return s;
        return null;
    }

    public static AnimCondition If(string p) => new(p, CondMode.If);
    public static AnimCondition IfNot(string p) => new(p, CondMode.IfNot);
    public static AnimCondition Eq(string p, int v) => new(p, CondMode.Equals, v);
    public static AnimCondition NotEq(string p, int v) => new(p, CondMode.NotEqual, v);
}
