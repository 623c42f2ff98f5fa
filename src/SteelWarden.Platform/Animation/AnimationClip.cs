/*
 * Holds the curves and events an Animator plays, built by chained calls that each return the clip.
 * A looping clip wraps its time and others clamp: at 2.5 s, a 1 s clip samples 0.5 or 1.
 */
using System.Collections.Generic;

namespace SteelWarden.Platform.Animation;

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
        // Add events in time order, because the Animator walks this list without sorting it.
        events.Add(new AnimEvent(time, function, parameter));
        return this;
    }
}
