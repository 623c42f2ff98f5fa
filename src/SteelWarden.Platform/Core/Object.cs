using System.Numerics;

namespace SteelWarden.Platform.Core;

/// <summary>Base of everything that lives in a scene. A destroyed object compares equal to null.</summary>
public abstract class Object
{
    internal bool destroyed;
    public virtual string name { get; set; } = "";

    public static bool operator ==(Object? a, Object? b)
    {
        bool an = a is null || a.destroyed, bn = b is null || b.destroyed;
        if (an || bn) return an && bn;
        return ReferenceEquals(a, b);
    }
    public static bool operator !=(Object? a, Object? b) => !(a == b);
    public static implicit operator bool(Object? o) => o is not null && !o.destroyed;
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    public override string ToString() => name;

    /// <summary>Destroys a game object (with its children) or a component at the end of this frame, or after <paramref name="t"/> seconds of scaled time.</summary>
    public static void Destroy(Object? obj, float t = 0f)
    {
        if (obj is null || obj.destroyed) return;
        Engine.Current.Destroy(obj, t);
    }

    public static T Instantiate<T>(T original) where T : Object => Cloner.Instantiate(original, null, null);
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : Object
        => Cloner.Instantiate(original, position, rotation);

    public static T? FindObjectOfType<T>() where T : Component => Engine.Current.FindObjectOfType<T>();
    public static T[] FindObjectsOfType<T>() where T : Component => Engine.Current.FindObjectsOfType<T>();
}
