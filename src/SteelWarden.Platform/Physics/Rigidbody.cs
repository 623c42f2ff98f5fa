using System.Collections.Generic;
using System.Numerics;
using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.Physics;

/// <summary>A physics body. The colliders on its object and on descendants without a body of their own move with it.
/// A dynamic body (not kinematic) falls under gravity, is stopped and pushed out by other colliders and comes to rest;
/// a kinematic body moves only by <see cref="MovePosition"/>, <see cref="MoveRotation"/> or its transform.
/// Moves queued with MovePosition are carried out in the next physics step, swept so that the body slides along what
/// it meets instead of passing it. The transform is the body's placement: setting it directly teleports the body.</summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    /// <summary>Linear damping per second.</summary>
    public float drag;
    /// <summary>Angular damping per second.</summary>
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    /// <summary>Off: the body passes through everything (it is neither stopped nor pushed out).</summary>
    public bool detectCollisions = true;
    /// <summary>Highest step (in metres) that a MovePosition of a dynamic body climbs when it runs into one; 0 switches climbing off.</summary>
    public float stepOffset = 0.25f;

    [SerializeField] bool isKinematic_;
    [SerializeField] RigidbodyConstraints constraints_;
    Vector3 velocity_, angularVelocity_;
    bool sleeping;

    // accumulated since the last step
    internal Vector3 force, acceleration, deltaV, torque, deltaW;
    internal bool hasMove, hasRotate;
    internal Vector3 moveTarget;
    internal Quaternion rotateTarget = Quaternion.Identity;

    internal PhysicsWorld? world;
    internal int worldIndex = -1;
    /// <summary>The live colliders attached to this body (filled by the world's membership pass).</summary>
    internal readonly List<Collider> colliders = new();

    public bool isKinematic
    {
        get => isKinematic_;
        set
        {
            if (isKinematic_ == value) return;
            isKinematic_ = value;
            velocity_ = angularVelocity_ = Vector3.Zero;
            sleeping = false;
        }
    }

    /// <summary>The whole set of frozen axes; assigning replaces it (the rotation freeze included).</summary>
    public RigidbodyConstraints constraints { get => constraints_; set { constraints_ = value; sleeping = false; } }

    /// <summary>True when rotation is frozen about all three axes. Setting it adds or removes exactly those three flags.</summary>
    public bool freezeRotation
    {
        get => (constraints_ & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? constraints_ | RigidbodyConstraints.FreezeRotation : constraints_ & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Metres per second.</summary>
    public Vector3 velocity { get => velocity_; set { velocity_ = value; sleeping = false; } }
    public Vector3 linearVelocity { get => velocity; set => velocity = value; }
    /// <summary>Radians per second about the world axes.</summary>
    public Vector3 angularVelocity { get => angularVelocity_; set { angularVelocity_ = value; sleeping = false; } }

    public Vector3 position { get => transform.position; set => transform.position = value; }
    /// <summary>The body's rotation; while a MoveRotation waits for the physics step, the rotation it will have, so that
    /// turns asked for in several frames between two steps add up instead of the last one replacing the others.</summary>
    public Quaternion rotation { get => hasRotate ? rotateTarget : transform.rotation; set { transform.rotation = value; hasRotate = false; } }

    /// <summary>Moves the body to <paramref name="target"/> in the next physics step, as a physics move: what stands in
    /// the way stops it, and it slides along walls. Frozen position axes of a dynamic body do not move.</summary>
    public void MovePosition(Vector3 target) { moveTarget = target; hasMove = true; sleeping = false; }

    /// <summary>Turns the body to <paramref name="target"/> in the next physics step (also when its rotation is frozen).</summary>
    public void MoveRotation(Quaternion target) { rotateTarget = Quaternion.Normalize(target); hasRotate = true; sleeping = false; }

    public void AddForce(Vector3 f, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: force += f; break;
            case ForceMode.Acceleration: acceleration += f; break;
            case ForceMode.Impulse: deltaV += f / MassOrOne; break;
            default: deltaV += f; break;
        }
        sleeping = false;
    }
    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);
    /// <summary>A force along the body's own axes.</summary>
    public void AddRelativeForce(Vector3 f, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(f, transform.rotation), mode);

    /// <summary>A turning push about the world axes (the body's inertia is taken as its mass).</summary>
    public void AddTorque(Vector3 t, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: torque += t / MassOrOne; break;
            case ForceMode.Acceleration: torque += t; break;
            case ForceMode.Impulse: deltaW += t / MassOrOne; break;
            default: deltaW += t; break;
        }
        sleeping = false;
    }

    /// <summary>A sleeping body is left alone by the simulation until something moves or pushes it.</summary>
    public bool IsSleeping() => sleeping;
    public void Sleep() { sleeping = true; velocity_ = angularVelocity_ = Vector3.Zero; }
    public void WakeUp() => sleeping = false;

    float MassOrOne => mass > 1e-6f ? mass : 1f;

    internal void SetVelocityFromStep(Vector3 v, Vector3 w) { velocity_ = v; angularVelocity_ = w; }
    internal void ClearAccumulators() { force = acceleration = deltaV = torque = deltaW = Vector3.Zero; }

    protected internal override void OnBecameLive() => gameObject.engine.Get<PhysicsWorld>().AddBody(this);
    protected internal override void OnBecameDead() => world?.RemoveBody(this);
}
