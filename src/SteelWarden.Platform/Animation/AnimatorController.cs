/*
 * Describes a state machine as data, built by chained calls and played by Animator. Add states
 * before the transitions that leave them. The Animator keeps the parameter values and play time
 * itself, reading defaults from here, and each tick it tries the any-state transitions before
 * those of the current state.
 */
using System.Collections.Generic;

namespace SteelWarden.Platform.Animation;

public enum ParamType { Bool, Int }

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
        // The first state added becomes the default unless one was already named.
        if (defaultState.Length == 0) defaultState = stateName;
        return s;
    }

    public AnimatorController Transition(string from, string to, params AnimCondition[] when)
    {
        // The from state must exist or this throws; the target is looked up by name only when the
        // transition is taken, so it may be added later.
        Find(from)!.transitions.Add(new AnimTransition { to = to, conditions = when });
        return this;
    }
    /// <summary>A transition into the reverse of the current clip: it starts where the current one is, played back
    /// (see <see cref="AnimTransition.turnBack"/>).</summary>
    public AnimatorController TurnBack(string from, string to, params AnimCondition[] when)
    {
        // Left 0.5 s into a 2 s clip, 0.75 remains, so a 2 s reverse starts at 1.5 s.
        Find(from)!.transitions.Add(new AnimTransition { to = to, conditions = when, turnBack = true });
        return this;
    }
    public AnimatorController TransitionAfter(string from, string to, float exitTime, params AnimCondition[] when)
    {
        // An exitTime of 0.5 on a 2 s clip holds the transition back until 1 s, even if its
        // conditions already pass.
        Find(from)!.transitions.Add(new AnimTransition { to = to, conditions = when, exitTime = exitTime });
        return this;
    }
    public AnimatorController AnyTransition(string to, params AnimCondition[] when)
    {
        // canTransitionToSelf stays false, so a condition that remains true doesn't restart the
        // state every tick.
        anyState.Add(new AnimTransition { to = to, conditions = when });
        return this;
    }

    public AnimState? Find(string stateName)
    {
        // With duplicate names the earliest added state wins.
        foreach (var s in states) if (s.name == stateName) return s;
        return null;
    }

    public static AnimCondition If(string p) => new(p, CondMode.If);
    public static AnimCondition IfNot(string p) => new(p, CondMode.IfNot);
    public static AnimCondition Eq(string p, int v) => new(p, CondMode.Equals, v);
    public static AnimCondition NotEq(string p, int v) => new(p, CondMode.NotEqual, v);
}
