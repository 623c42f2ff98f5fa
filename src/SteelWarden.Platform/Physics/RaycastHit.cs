using System.Numerics;
using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.Physics;

/// <summary>What a ray or a shape cast hit. Only meaningful when the cast returned true.</summary>
public struct RaycastHit
{
    internal Collider? collider_;
    public Vector3 point;
    /// <summary>Surface normal at the hit point, facing the ray.</summary>
    public Vector3 normal;
    /// <summary>Distance from the ray origin to the hit point.</summary>
    public float distance;

    /// <summary>The collider that was hit.</summary>
    public readonly Collider collider => collider_!;
    /// <summary>The hit collider's own transform.</summary>
    public readonly Transform transform => collider_!.transform;
    /// <summary>The hit collider's own object (whose tag the interaction probe reads).</summary>
    public readonly GameObject gameObject => collider_!.gameObject;
    /// <summary>The body the hit collider is attached to (on its object or an ancestor), if any.</summary>
    public readonly Rigidbody? rigidbody => collider_?.attachedRigidbody;
    /// <summary>The hit's owner: the object of the body the collider is attached to, or the collider's own object when it has no body.</summary>
    public readonly GameObject owner => collider_!.attachedRigidbody is { } rb ? rb.gameObject : collider_.gameObject;
}
