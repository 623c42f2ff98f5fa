/*
 * Pairs a clip with outgoing transitions, tried in list order until one passes.
 */
using System.Collections.Generic;

namespace SteelWarden.Platform.Animation;

public sealed class AnimState
{
    public string name = "";
    public AnimationClip? clip;
    public float speed = 1f;
    public readonly List<AnimTransition> transitions = new();
}
