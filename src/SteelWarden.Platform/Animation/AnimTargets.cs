using System;
using System.Numerics;
using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.Animation;

/// <summary>How animation curves reach UI elements; the UI registers its setters here so the
/// animation code doesn't depend on the widget types.</summary>
public static class AnimTargets
{
    public static Func<GameObject, object?> FindAnchored = _ => null;
    public static Action<object, Vector2> SetAnchored = (_, _) => { };
    public static Func<GameObject, object?> FindColor = _ => null;
    public static Action<object, Color> SetColor = (_, _) => { };
}
