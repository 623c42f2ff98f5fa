using System;

namespace SteelWarden.Platform.Animation;

public sealed class AnimTransition
{
    public string to = "";
    public AnimCondition[] conditions = Array.Empty<AnimCondition>();
    /// <summary>When set, the transition waits until the state has played this fraction of its clip.</summary>
    public float? exitTime;
    /// <summary>An any-state transition does not fire again into the state it already is in.</summary>
    public bool canTransitionToSelf;
    /// <summary>The next state starts as far into its clip as the current state has left of its own, so a clip and its
    /// reverse (a door's opening and closing) turn back from where the play is instead of jumping to their start.</summary>
    public bool turnBack;
}
