/*
 * Passes scaled and real frame time to each live animator, whose controller picks one.
 */
using System.Collections.Generic;
using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.Animation;

/// <summary>Advances every live animator (frame step 8).</summary>
public sealed class AnimationSystem : EngineSystem
{
    internal readonly List<Animator> animators = new();
    protected internal override int Order => 0;
    protected internal override void Animate(float dt)
    {
        float real = engine.time.unscaledDeltaTime;
        // Indexed because events fired in Tick may change this list, which would break a foreach.
        for (int i = 0; i < animators.Count; i++) animators[i].Tick(dt, real);
    }
}
