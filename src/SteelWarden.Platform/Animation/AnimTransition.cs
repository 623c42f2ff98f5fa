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
}
