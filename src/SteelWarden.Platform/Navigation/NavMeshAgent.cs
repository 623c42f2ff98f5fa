using System;
using System.Collections.Generic;
using System.Numerics;
using SteelWarden.Platform.Core;
using SteelWarden.Platform.Physics;

namespace SteelWarden.Platform.Navigation;

/// <summary>Walks its object over the walk mesh to a destination. It moves the transform itself (no physics), in the animation
/// phase of every frame, on scaled time: with the time scale at 0 nothing moves. The transform's y follows the floor plus
/// <see cref="baseOffset"/>, and the object turns towards where it goes at <see cref="angularSpeed"/>.
/// A disabled agent moves nothing, forgets its path and ignores destinations given to it; enabled again, it starts from
/// wherever its transform is. Before each step it checks its body at the new place against solid colliders that are not part
/// of the walk mesh (door leaves) and does not step further into one: it stops (velocity 0, keeping its destination), looks
/// for a way round what stopped it (an open leaf standing out into a room) and takes it, or, when there is none (a shut
/// door across the doorway), waits there and goes on once the way is free. Colliders of bodies that physics moves (the
/// player, dropped tools) and triggers never stop it.</summary>
public sealed class NavMeshAgent : Behaviour
{
    /// <summary>Top speed, metres per second.</summary>
    public float speed = 3.5f;
    /// <summary>Metres per second squared, speeding up and braking.</summary>
    public float acceleration = 8f;
    /// <summary>Turning speed, degrees per second.</summary>
    public float angularSpeed = 120f;
    /// <summary>The agent stops this far (along its path) before the destination.</summary>
    public float stoppingDistance;
    /// <summary>Slow down ahead of the destination so as to stop on it, instead of arriving at full speed.</summary>
    public bool autoBraking = true;
    public float radius = 0.35f;
    public float height = 2.2f;
    /// <summary>Height of the object's pivot above the floor.</summary>
    public float baseOffset;
    /// <summary>Turn the object towards its movement.</summary>
    public bool updateRotation = true;

    NavMeshSystem? system;
    readonly List<Vector3> corners = new();
    int next;            // index of the corner being walked to
    bool hasPath_, stopped;
    Vector3 requested, plannedTarget, destination_;
    NavMeshPathStatus status = NavMeshPathStatus.PathInvalid;
    float currentSpeed;
    Vector3 velocity_;
    Vector3 lastPosition;
    bool lastPositionKnown;
    int meshVersion;
    // solid things the bake doesn't know that got in the way, and where they stood when last planned round
    readonly List<Collider> blockers = new();
    readonly List<int> blockerVersions = new();
    const int MaxBlockers = 8;

    // ------------------------------------------------------------------ state

    /// <summary>Where the agent is going: the walkable point nearest to what was asked (the agent's position without a path).
    /// Setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 destination
    {
        get => hasPath_ ? destination_ : gameObject.transform.position;
        set => SetDestination(value);
    }

    /// <summary>Held where it is, keeping its path.</summary>
    public bool isStopped
    {
        get => stopped;
        set { stopped = value; if (value) { currentSpeed = 0f; velocity_ = Vector3.Zero; } }
    }

    /// <summary>World velocity of the last step (zero while standing, stopped or blocked).</summary>
    public Vector3 velocity => velocity_;
    public bool hasPath => hasPath_;
    /// <summary>Paths are found at once; never pending.</summary>
    public bool pathPending => false;
    public NavMeshPathStatus pathStatus => hasPath_ ? status : NavMeshPathStatus.PathInvalid;

    /// <summary>Distance left along the path (0 without a path).</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasPath_) return 0f;
            var p = transform.position;
            return Remaining(new Vector2(p.X, p.Z));
        }
    }

    /// <summary>The corner the agent is heading for (its position when it has none).</summary>
    public Vector3 steeringTarget => hasPath_ && next < corners.Count ? corners[next] : transform.position;
    public Vector3 pathEndPosition => hasPath_ && corners.Count > 0 ? corners[^1] : transform.position;
    /// <summary>The corners of the current path: its start, turns and end, on the floor.</summary>
    public IReadOnlyList<Vector3> pathCorners => corners;

    /// <summary>Is the agent enabled, with a walk mesh within reach of where it stands?</summary>
    public bool isOnNavMesh
    {
        get
        {
            if (!isActiveAndEnabled || system is null) return false;
            var g = system.grid;
            var p = transform.position;
            return g.NearestCell(p.X, p.Z, g.Regions(radius), -1, system.snapDistance, out _) >= 0;
        }
    }

    // ------------------------------------------------------------------ orders

    /// <summary>Sends the agent to the walkable point nearest to <paramref name="target"/> (or, when that can't be reached,
    /// as near to it as it can get). False, and nothing changes, while the agent is disabled or stands off the walk mesh.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!isActiveAndEnabled || system is null) return false;
        var g = system.grid;
        if (hasPath_ && meshVersion == system.version)
        {
            if (Vector3.DistanceSquared(target, requested) < 1e-8f) return true;
            // a target that moves a little (a chase sets it every frame): move the end of the path when the last leg
            // still sees it, and search afresh once it has drifted a metre from where the search went
            if (status == NavMeshPathStatus.PathComplete && FlatDistance(target, plannedTarget) < 1f)
            {
                bool lay = RememberedBlockers() > 0;
                if (lay) system.LayTemporary(g, blockers, radius);
                bool moved = g.TryMoveEnd(corners, next, Flat(transform.position), target, radius);
                if (lay) g.ClearTemporary();
                if (moved)
                {
                    requested = target;
                    destination_ = corners[^1];
                    return true;
                }
            }
        }
        return Plan(g, transform.position, target);
    }

    bool Plan(NavGrid g, Vector3 from, Vector3 target)
    {
        var sys = system!;
        var st = NavMeshPathStatus.PathInvalid;
        if (RememberedBlockers() > 0)
        {
            // round what got in the way before, if there is a way round
            sys.LayTemporary(g, blockers, radius);
            st = g.FindPath(from, target, radius, sys.snapDistance, corners);
            g.ClearTemporary();
            for (int i = 0; i < blockers.Count; i++) blockerVersions[i] = blockers[i].transform.version;
        }
        if (st == NavMeshPathStatus.PathInvalid) st = g.FindPath(from, target, radius, sys.snapDistance, corners);
        meshVersion = sys.version;
        if (st == NavMeshPathStatus.PathInvalid)
        {
            ClearPath();
            return false;
        }
        requested = plannedTarget = target;
        destination_ = corners[^1];
        status = st;
        hasPath_ = true;
        next = 1;
        lastPosition = from;
        lastPositionKnown = true;
        return true;
    }

    /// <summary>Forgets the path; the agent comes to a halt.</summary>
    public void ResetPath() => ClearPath();

    void ClearPath()
    {
        hasPath_ = false;
        corners.Clear();
        next = 0;
        currentSpeed = 0f;
        velocity_ = Vector3.Zero;
        status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Puts the agent at the walkable point nearest to <paramref name="position"/> (on the floor, plus the base offset)
    /// and forgets its path. False, and nothing moves, when there is no walk mesh within reach.</summary>
    public bool Warp(Vector3 position)
    {
        if (!isActiveAndEnabled || system is null) return false;
        var g = system.grid;
        if (!g.SamplePosition(position, radius, float.MaxValue, out var hit)) return false;
        if (Vector2.Distance(new Vector2(hit.X, hit.Z), new Vector2(position.X, position.Z)) > system.snapDistance) return false;
        ClearPath();
        transform.position = hit + new Vector3(0f, baseOffset, 0f);
        lastPosition = transform.position;
        lastPositionKnown = true;
        return true;
    }

    // ------------------------------------------------------------------ lifecycle

    protected internal override void OnBecameLive()
    {
        system = gameObject.engine.Get<NavMeshSystem>();
        system.Add(this);
        lastPositionKnown = false;
    }

    protected internal override void OnBecameDead()
    {
        system?.Remove(this);
        ClearPath();
        stopped = false;
    }

    internal void OnMeshChanged()
    {
        // a new bake: the path is found again in the next step
        meshVersion = -1;
    }

    // ------------------------------------------------------------------ walking

    float Remaining(Vector2 p)
    {
        if (next >= corners.Count) return 0f;
        float d = Vector2.Distance(p, Flat(corners[next]));
        for (int i = next + 1; i < corners.Count; i++) d += Vector2.Distance(Flat(corners[i - 1]), Flat(corners[i]));
        return d;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    internal void Step(NavGrid g, float dt)
    {
        if (!hasPath_) { velocity_ = Vector3.Zero; return; }
        var t = transform;
        var pos = t.position;
        // moved by someone else (or the mesh was baked again): find the way from here
        bool moved = lastPositionKnown && Vector2.DistanceSquared(Flat(pos), Flat(lastPosition)) > 0.25f;
        if (moved || meshVersion != system!.version)
        {
            if (!Plan(g, pos, requested)) return;
        }
        lastPosition = pos;
        lastPositionKnown = true;
        if (stopped) { velocity_ = Vector3.Zero; currentSpeed = 0f; return; }

        var p = Flat(pos);
        float allowed = Remaining(p) - stoppingDistance;
        if (allowed <= 1e-4f) { velocity_ = Vector3.Zero; currentSpeed = 0f; return; }

        float wanted = speed;
        if (autoBraking && acceleration > 0f) wanted = MathF.Min(wanted, MathF.Sqrt(2f * acceleration * allowed));
        currentSpeed = acceleration > 0f ? Mathf.MoveTowards(currentSpeed, wanted, acceleration * dt) : wanted;
        float step = MathF.Min(currentSpeed * dt, allowed);
        if (step <= 0f) { velocity_ = Vector3.Zero; return; }

        // skip corners already reached
        while (next < corners.Count - 1 && Vector2.DistanceSquared(p, Flat(corners[next])) < 1e-10f) next++;
        var toCorner = Flat(corners[next]) - p;
        float len = toCorner.Length();
        var dir = len > 1e-6f ? toCorner / len : Vector2.Zero;

        // walk along the corners
        float left = step;
        int reached = next;
        var q = p;
        while (left > 0f && reached < corners.Count)
        {
            var c = Flat(corners[reached]);
            float d = Vector2.Distance(q, c);
            if (d <= left) { q = c; left -= d; if (reached < corners.Count - 1) reached++; else break; }
            else { q += (c - q) * (left / d); left = 0f; }
        }
        var np = new Vector3(q.X, 0f, q.Y);
        np.Y = g.FloorAt(np, pos.Y - baseOffset) + baseOffset;

        if (Blocked(pos, np) is { } blocker)
        {
            velocity_ = Vector3.Zero;
            currentSpeed = 0f;
            // something new in the way, or something that has moved since: look for a way round it (a shut door has none,
            // and then the agent waits in front of it)
            int k = blockers.IndexOf(blocker);
            if (k < 0)
            {
                if (blockers.Count == MaxBlockers) { blockers.RemoveAt(0); blockerVersions.RemoveAt(0); }
                blockers.Add(blocker);
                blockerVersions.Add(int.MinValue);
                k = blockers.Count - 1;
            }
            if (blockerVersions[k] != blocker.transform.version) Plan(g, pos, requested);
            return;
        }

        next = reached;
        t.position = np;
        velocity_ = new Vector3(np.X - pos.X, 0f, np.Z - pos.Z) / dt;
        lastPosition = np;

        if (updateRotation && dir != Vector2.Zero && angularSpeed > 0f)
        {
            var want = Rotation.Euler(0f, MathF.Atan2(dir.X, dir.Y) * Mathf.Rad2Deg, 0f);
            t.rotation = Rotation.RotateTowards(t.rotation, want, angularSpeed * dt);
        }
    }

    /// <summary>Forgets the things that got in the way and are gone since (switched off, destroyed); returns how many are left.</summary>
    int RememberedBlockers()
    {
        for (int i = blockers.Count - 1; i >= 0; i--)
        {
            var c = blockers[i];
            if (c is not null && c.isLive && !c.isTrigger) continue;
            blockers.RemoveAt(i);
            blockerVersions.RemoveAt(i);
        }
        return blockers.Count;
    }

    /// <summary>The solid thing the walk mesh doesn't know about that the agent's body would push further into by stepping
    /// from <paramref name="from"/> to <paramref name="to"/>, if any. Stepping away from something it already touches is allowed.</summary>
    Collider? Blocked(Vector3 from, Vector3 to)
    {
        var sys = system!;
        float floorY = to.Y - baseOffset;
        float lo = floorY + sys.settings.stepHeight + radius, hi = floorY + MathF.Max(sys.settings.stepHeight + radius, MathF.Min(height, sys.settings.agentHeight) - radius);
        var probeHits = sys.probeHits;
        int n = Physics.Physics.OverlapCapsuleNonAlloc(new Vector3(to.X, lo, to.Z), new Vector3(to.X, hi, to.Z), radius, probeHits, Physics.Physics.AllLayers, QueryTriggerInteraction.Ignore);
        Collider? blocker = null;
        float knee = floorY + KneeHeight;
        for (int i = 0; i < n; i++)
        {
            var c = probeHits[i];
            probeHits[i] = null!;
            if (blocker is not null || c.isTrigger || sys.IsBaked(c)) continue;
            if (OnLooseBody(c)) continue;                                // the player, dropped things: pushed aside, not walked round
            if (c.GetComponentInParent<NavMeshAgent>() is not null) continue; // this agent or another
            var a = new Vector3(from.X, knee, from.Z);
            var b = new Vector3(to.X, knee, to.Z);
            if (FlatDistance(c.ClosestPoint(b), b) >= FlatDistance(c.ClosestPoint(a), a) - 1e-5f) continue;
            blocker = c;
        }
        return blocker;
    }

    /// <summary>Does the collider belong to, or hang below, a body that physics moves (a tool carried by the player)?</summary>
    static bool OnLooseBody(Collider c)
    {
        for (Transform? t = c.transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<Rigidbody>() is { isKinematic: false }) return true;
        return false;
    }

    static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(Flat(a), Flat(b));

    const float KneeHeight = 0.5f;
}
