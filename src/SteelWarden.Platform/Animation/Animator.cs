using System;
using System.Collections.Generic;
using System.Numerics;
using SteelWarden.Platform.Core;
using Debug = SteelWarden.Platform.Core.Debug;

namespace SteelWarden.Platform.Animation;

/// <summary>Plays an <see cref="AnimatorController"/> on its object: named bool and integer parameters,
/// the state machine, the clips' curves on named children, and the clips' events (see <see cref="Fire"/>).</summary>
public sealed class Animator : Behaviour
{
    public AnimatorController? runtimeAnimatorController;
    /// <summary>Playback speed multiplier of the current state.</summary>
    public float speed = 1f;
    readonly Dictionary<string, int> values = new();
    AnimState? current;
    float stateTime;
    AnimatorController? boundFor;
    readonly Dictionary<AnimCurve, object?> targets = new(ReferenceEqualityComparer.Instance);

    public void SetInteger(string name, int value) => values[name] = value;
    public int GetInteger(string name) => Get(name);
    public void SetBool(string name, bool value) => values[name] = value ? 1 : 0;
    public bool GetBool(string name) => Get(name) != 0;

    int Get(string name)
    {
        if (values.TryGetValue(name, out var v)) return v;
        var c = runtimeAnimatorController;
        return c is not null && c.parameters.TryGetValue(name, out var p) ? p.defaultValue : 0;
    }

    /// <summary>The state being played, or null without a controller.</summary>
    public string? currentStateName => current?.name;
    /// <summary>Seconds played in the current state (after speed).</summary>
    public float currentStateTime => stateTime;

    /// <summary>Jumps to a state at once.</summary>
    public void Play(string stateName)
    {
        var s = runtimeAnimatorController?.Find(stateName);
        if (s is null) return;
        Enter(s);
    }

    protected internal override void OnBecameLive() => gameObject.engine.Get<AnimationSystem>().animators.Add(this);
    protected internal override void OnBecameDead() => gameObject.engine.Get<AnimationSystem>().animators.Remove(this);

    void Enter(AnimState s)
    {
        current = s;
        stateTime = 0f;
        Apply(0f);
        FireStartEvents();
    }

    internal void Tick(float scaledDt, float unscaledDt)
    {
        var c = runtimeAnimatorController;
        if (c is null) return;
        if (!ReferenceEquals(boundFor, c)) { boundFor = c; targets.Clear(); current = null; PrepareEvents(c); }
        if (current is null)
        {
            var d = c.Find(c.defaultState);
            if (d is null) return;
            Enter(d);
        }
        // Transitions: any-state ones first, then the current state's.
        for (int guard = 0; guard < 4; guard++)
        {
            var next = Pick(c.anyState, true) ?? Pick(current!.transitions, false);
            if (next is null) break;
            var s = c.Find(next.to);
            if (s is null) break;
            float left = next.turnBack ? LeftOfClip() : 0f;
            Enter(s);
            if (left > 0f && s.clip is { length: > 0f } clip)
            {
                stateTime = left * clip.length;
                Apply(stateTime);
            }
        }
        float dt = (c.unscaledTime ? unscaledDt : scaledDt) * speed * current!.speed;
        if (dt == 0f) return;
        float before = stateTime;
        stateTime += dt;
        Apply(stateTime);
        FireEvents(before, stateTime);
    }

    /// <summary>The fraction of the current clip not yet played (0 once it has played to its end, or without a clip).</summary>
    float LeftOfClip()
    {
        float len = current?.clip?.length ?? 0f;
        return len > 0f ? Math.Clamp(1f - stateTime / len, 0f, 1f) : 0f;
    }

    AnimTransition? Pick(List<AnimTransition> list, bool any)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (any && !t.canTransitionToSelf && current is not null && current.name == t.to) continue;
            if (t.exitTime is float et)
            {
                float len = current?.clip?.length ?? 0f;
                if (len > 0f && stateTime < et * len) continue;
            }
            bool ok = true;
            foreach (var cond in t.conditions)
            {
                int v = Get(cond.parameter);
                ok = cond.mode switch
                {
                    CondMode.If => v != 0,
                    CondMode.IfNot => v == 0,
                    CondMode.Equals => v == cond.threshold,
                    CondMode.NotEqual => v != cond.threshold,
                    CondMode.Greater => v > cond.threshold,
                    CondMode.Less => v < cond.threshold,
                    _ => false,
                };
                if (!ok) break;
            }
            if (ok) return t;
        }
        return null;
    }

    float ClipTime(float t)
    {
        var clip = current!.clip!;
        if (clip.length <= 0f) return 0f;
        if (clip.loop) { t %= clip.length; if (t < 0f) t += clip.length; return t; }
        return Math.Clamp(t, 0f, clip.length);
    }

    void Apply(float t)
    {
        var clip = current?.clip;
        if (clip is null) return;
        float ct = ClipTime(t);
        foreach (var curve in clip.curves)
        {
            if (!targets.TryGetValue(curve, out var target)) targets[curve] = target = Bind(curve);
            if (target is null) continue;
            var v = curve.Sample(ct);
            switch (curve.property)
            {
                case AnimProperty.LocalPosition: ((Transform)target).localPosition = new Vector3(v.X, v.Y, v.Z); break;
                case AnimProperty.LocalEuler: ((Transform)target).localRotation = Rotation.Euler(v.X, v.Y, v.Z); break;
                case AnimProperty.LocalScale: ((Transform)target).localScale = new Vector3(v.X, v.Y, v.Z); break;
                case AnimProperty.AnchoredPosition: AnimTargets.SetAnchored(target, new Vector2(v.X, v.Y)); break;
                case AnimProperty.GraphicColor: AnimTargets.SetColor(target, new Color(v.X, v.Y, v.Z, v.W)); break;
            }
        }
    }

    object? Bind(AnimCurve curve)
    {
        var t = curve.path.Length == 0 ? transform : transform.Find(curve.path) ?? transform.FindDeep(curve.path);
        if (t is null) return null;
        return curve.property switch
        {
            AnimProperty.AnchoredPosition => AnimTargets.FindAnchored(t.gameObject),
            AnimProperty.GraphicColor => AnimTargets.FindColor(t.gameObject),
            _ => t,
        };
    }

    /// <summary>Entering a state: the events at the clip's start.</summary>
    void FireStartEvents()
    {
        var clip = current?.clip;
        if (clip is null) return;
        var owner = current;
        var events = clip.events;
        for (int i = 0; i < events.Count && ReferenceEquals(current, owner); i++)
            if (events[i].time <= 0f) Fire(events[i]);
    }

    /// <summary>Events the play passed from <paramref name="from"/> to <paramref name="to"/> on the clip's timeline, across
    /// loop ends: those in (from, to] playing forwards, and in [to, from) playing backwards (a negative speed), in the
    /// order the play meets them. So an event is met once each time the play passes it, whichever way.</summary>
    void FireEvents(float from, float to)
    {
        var clip = current?.clip;
        if (clip is null || clip.events.Count == 0 || from == to) return;
        var owner = current;
        bool back = to < from;
        float lo = back ? to : from, hi = back ? from : to;
        if (clip.loop && clip.length > 0f)
        {
            int first = (int)MathF.Floor(lo / clip.length), last = (int)MathF.Floor(hi / clip.length);
            for (int k = 0; k <= last - first && ReferenceEquals(current, owner); k++)
                FireIn(clip, (back ? last - k : first + k) * clip.length, lo, hi, back, owner);
            return;
        }
        FireIn(clip, 0f, lo, hi, back, owner);
    }

    void FireIn(AnimationClip clip, float baseT, float lo, float hi, bool back, AnimState? owner)
    {
        var events = clip.events;
        for (int j = 0; j < events.Count; j++)
        {
            if (!ReferenceEquals(current, owner)) return;
            var ev = events[back ? events.Count - 1 - j : j];
            float at = baseT + ev.time;
            if (back ? at >= lo && at < hi : at > lo && at <= hi) Fire(ev);
        }
    }

    /// <summary>Calls the event's method on the animator's object or, when no script there answers it, on its nearest
    /// parent that does (a part that animates itself, like a padlock on a button, tells the script of the whole).</summary>
    void Fire(AnimEvent ev)
    {
        int called = 0;
        for (var t = transform; called == 0 && t is not null; t = t.parent) called = Send(t.gameObject, ev);
        // An event no script answers is a mistake in the clip or the scene: say so once per event.
        if (called == 0 && gameObject.activeInHierarchy && silentEvents.Add(ev))
            Debug.LogWarning($"Animation event '{ev.functionName}' of clip '{current?.clip?.name}' on '{name}' has no receiver");
    }

    /// <summary>The receivers of every event of the controller's clips, on the object and its parents, are found when the
    /// controller is bound, not when the play first meets an event.</summary>
    void PrepareEvents(AnimatorController c)
    {
        foreach (var state in c.states)
        {
            if (state.clip is not { } clip) continue;
            foreach (var ev in clip.events)
                for (var t = transform; t is not null; t = t.parent) Prepare(t.gameObject, ev);
        }
    }

    static void Prepare(GameObject go, AnimEvent ev)
    {
        switch (ev.parameter)
        {
            case null: Messages.Prepare<object?>(go, ev.functionName); break;
            case int: Messages.Prepare<int>(go, ev.functionName); break;
            case float: Messages.Prepare<float>(go, ev.functionName); break;
            case string: Messages.Prepare<string>(go, ev.functionName); break;
            default: Messages.Prepare<object>(go, ev.functionName); break;
        }
    }

    static int Send(GameObject go, AnimEvent ev) => ev.parameter switch
    {
        null => Messages.Send<object?>(go, ev.functionName, null, false),
        int i => Messages.Send(go, ev.functionName, i, true),
        float f => Messages.Send(go, ev.functionName, f, true),
        string s => Messages.Send(go, ev.functionName, s, true),
        _ => Messages.Send(go, ev.functionName, ev.parameter, true),
    };

    readonly HashSet<AnimEvent> silentEvents = new(ReferenceEqualityComparer.Instance);
}
