/*
 * Moves the bodies one after another through a fixed time step, using swept contacts. StepBody
 * turns forces and script requests into a wanted displacement, loads the body's solid pieces into
 * bodyPieces and the obstacles near it into candidates, and has Slide, MoveWithStep and
 * Depenetrate turn that wish into an allowed offset. These helpers read the two shared lists, so
 * both must be filled first. Offsets count from the body's position at the start of its step; the
 * position is written once, when the offset is final.
 */
using System;
using System.Numerics;

namespace SteelWarden.Platform.Physics;

/// <summary>The fixed step: bodies fall, slide along what they meet, step over low obstacles and are pushed out of overlaps.</summary>
public sealed partial class PhysicsWorld
{
    protected internal override void PhysicsStep(float dt)
    {
        // Membership and bounds must be current before the loop, because the obstacle queries rely
        // on the static tree and the dynamics array.
        Validate();
        RefreshDynamics();
        for (int i = 0; i < bodies.Count; i++) StepBody(bodies[i], dt);
    }

    static Vector3 FreezeAxes(Vector3 v, RigidbodyConstraints c, RigidbodyConstraints x, RigidbodyConstraints y, RigidbodyConstraints z)
        => new((c & x) != 0 ? 0f : v.X, (c & y) != 0 ? 0f : v.Y, (c & z) != 0 ? 0f : v.Z);
    static Vector3 FreezePos(Vector3 v, RigidbodyConstraints c)
        => c == 0 ? v : FreezeAxes(v, c, RigidbodyConstraints.FreezePositionX, RigidbodyConstraints.FreezePositionY, RigidbodyConstraints.FreezePositionZ);
    static Vector3 FreezeRot(Vector3 v, RigidbodyConstraints c)
        => c == 0 ? v : FreezeAxes(v, c, RigidbodyConstraints.FreezeRotationX, RigidbodyConstraints.FreezeRotationY, RigidbodyConstraints.FreezeRotationZ);

    void StepBody(Rigidbody b, float dt)
    {
        var t = b.transform;
        // A sleeping body without a pending script move drops its gathered forces here, so they do
        // not pile up until it wakes.
        if (b.IsSleeping() && !b.hasMove && !b.hasRotate) { b.ClearAccumulators(); return; }
        bool dyn = !b.isKinematic;
        var cons = b.constraints;
        Vector3 v = b.velocity, w = b.angularVelocity;
        Vector3 disp = Vector3.Zero;
        if (dyn)
        {
            // A mass of 1e-6 or less counts as 1, which avoids a division by zero. With mass 2,
            // force 10 and dt 0.02 the speed grows by 10 * 0.5 * 0.02 = 0.1.
            float invMass = b.mass > 1e-6f ? 1f / b.mass : 1f;
            if (b.useGravity) v += gravity * dt;
            v += (b.force * invMass + b.acceleration) * dt + b.deltaV;
            // Dividing by 1 + drag * dt can slow the body but not reverse it, however large the
            // drag: drag 5 at dt 0.02 keeps 1 / 1.1, about 91 percent.
            if (b.drag > 0f) v *= 1f / (1f + b.drag * dt);
            v = FreezePos(v, cons);
            w += b.torque * dt + b.deltaW;
            if (b.angularDrag > 0f) w *= 1f / (1f + b.angularDrag * dt);
            w = FreezeRot(w, cons);
            // Displacement uses the velocity already updated above, so this step's gravity and
            // forces act at once.
            disp = v * dt;
        }
        b.ClearAccumulators();

        // A requested rotation wins over spin. Rotation is applied without a sweep and before the
        // pieces are collected, so that EnsureShape sees the new pose; Depenetrate later handles
        // overlaps that turning a dynamic body causes.
        if (b.hasRotate) t.rotation = b.rotateTarget;
        else if (dyn && w.LengthSquared() > 1e-12f)
        {
            // The spin is multiplied on the left, so w is a world-space axis. The length test
            // above keeps Normalize away from a zero vector.
            float angle = w.Length() * dt;
            t.rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(w), angle) * t.rotation);
        }
        Vector3 move = Vector3.Zero;
        if (b.hasMove)
        {
            move = b.moveTarget - t.position;
            if (dyn) move = FreezePos(move, cons);
        }
        // Move and rotate requests last for one step only.
        b.hasMove = b.hasRotate = false;

        // the body's solid pieces
        bodyPieces.Clear();
        var cols = b.colliders;
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            if (c.isTrigger || !c.registeredLive) continue;
            c.EnsureShape();
            bodyPieces.Add(c.prim, c);
        }
        Vector3 total = disp + move;
        // A dynamic body goes on even with no displacement, since it may still need pushing out of
        // an overlap.
        if (!dyn && total == Vector3.Zero) return;
        if (bodyPieces.count == 0 || !b.detectCollisions)
        {
            if (total != Vector3.Zero) t.position += total;
            b.SetVelocityFromStep(v, w);
            return;
        }

        Vector3 bmin = bodyPieces.mins[0], bmax = bodyPieces.maxs[0];
        for (int i = 1; i < bodyPieces.count; i++) { bmin = Vector3.Min(bmin, bodyPieces.mins[i]); bmax = Vector3.Max(bmax, bodyPieces.maxs[i]); }
        // Candidates are gathered once for all sweeps of this body, so the box must cover the
        // travel, the climb and the contact gaps. Travel 0.2, step 0.3 and gap 0.01 give a reach
        // of 0.52.
        float reach = total.Length() + (b.stepOffset > 0f ? b.stepOffset : 0f) + 2f * contactOffset;
        GatherObstacles(b, bmin - new Vector3(reach), bmax + new Vector3(reach));

        bool grounded = false;
        float groundPush = 0f;
        Vector3 offset;
        // Needs a scripted move: ordinary velocity alone does not climb steps.
        if (dyn && b.stepOffset > 0f && move.LengthSquared() > 1e-12f)
        {
            // the body's own fall and the script's move apart, so a blocked move may climb a low step
            offset = Slide(Vector3.Zero, disp, ref v, dyn, ref grounded, ref groundPush);
            offset = MoveWithStep(offset, move, b.stepOffset, ref v, ref grounded, ref groundPush);
        }
        else offset = Slide(Vector3.Zero, total, ref v, dyn, ref grounded, ref groundPush);
        // Kinematic bodies slide too, but are not pushed out of overlaps.
        if (dyn) offset = Depenetrate(offset, cons, ref v, ref grounded);

        if (dyn && grounded)
        {
            // sliding friction of the resting contact, and rolling comes to a stop
            var vt = new Vector3(v.X, 0f, v.Z);
            float speed = vt.Length();
            // groundPush is the downward speed that ground contacts cancelled in Slide. At rest
            // with gravity 9.81 and dt 0.02 it is about 0.196, so friction 0.6 brakes 0.118 a
            // step: a sideways speed of 0.1 stops, a speed of 1 drops to 0.882. The displacement
            // is already settled, so the braking shows from the next step on.
            float brake = friction * groundPush;
            if (speed <= brake) { v.X = 0f; v.Z = 0f; }
            else v -= vt * (brake / speed);
            w *= 0.8f;
            if (w.LengthSquared() < 1e-6f) w = Vector3.Zero;
        }
        if (offset != Vector3.Zero) t.position += offset;
        b.SetVelocityFromStep(v, w);
    }

    /// <summary>Solid pieces of everything near the moving body that it may meet, into <see cref="candidates"/>.</summary>
    void GatherObstacles(Rigidbody self, Vector3 min, Vector3 max)
    {
        candidates.Clear();
        QueryStatics(min, max);
        for (int k = 0; k < staticHitCount; k++)
        {
            var c = statics[staticHits[k]];
            if (!c.isTrigger) c.AddPieces(min, max, candidates);
        }
        for (int i = 0; i < dynamicCount; i++)
        {
            var c = dynamics[i];
            // Skips the body's own colliders, triggers and bodies with collisions off.
            if (c.body == self || c.isTrigger || c.body is { detectCollisions: false }) continue;
            // Bodies earlier in the loop may have moved during this step, so the shape is
            // refreshed before its bounds are read.
            c.EnsureShape();
            if (BoxesOverlap(min, max, c.boundsMin, c.boundsMax)) c.AddPieces(min, max, candidates);
        }
    }

    /// <summary>Earliest contact of the body's pieces (placed at <paramref name="offset"/>) moving by <paramref name="move"/>.</summary>
    bool FirstContact(Vector3 offset, Vector3 move, out float toi, out Vector3 normal)
    {
        // toi is the fraction of the move that is free, and stays 1 when nothing is hit.
        toi = 1f; normal = default;
        bool hit = false;
        for (int i = 0; i < bodyPieces.count; i++)
        {
            // Prim is a struct, so Translate changes this local copy and leaves the stored piece
            // at its starting place.
            var p = bodyPieces.items[i];
            p.Translate(offset);
            Vector3 pmin = bodyPieces.mins[i] + offset, pmax = bodyPieces.maxs[i] + offset;
            Vector3 smin = Vector3.Min(pmin, pmin + move) - new Vector3(contactOffset), smax = Vector3.Max(pmax, pmax + move) + new Vector3(contactOffset);
            for (int k = 0; k < candidates.count; k++)
            {
                if (!BoxesOverlap(smin, smax, candidates.mins[k], candidates.maxs[k])) continue;
                if (!Geometry.Sweep(p, move, candidates.items[k], contactOffset, out float t, out var n, out _, out _)) continue;
                // The !hit test lets a first contact at exactly t = 1 count, which t < toi alone
                // would refuse.
                if (t < toi || !hit) { toi = t; normal = n; hit = true; }
            }
        }
        return hit;
    }

    /// <summary>Collide and slide: moves as far as the way is free, then along the surfaces met. Returns the new offset.</summary>
    Vector3 Slide(Vector3 offset, Vector3 remaining, ref Vector3 v, bool dyn, ref bool grounded, ref float groundPush)
    {
        Vector3 lastN = default;
        bool hadPlane = false;
        // At most six contacts are resolved; whatever movement is left after that is dropped.
        for (int iter = 0; iter < 6 && remaining.LengthSquared() > 1e-14f; iter++)
        {
            if (!FirstContact(offset, remaining, out float toi, out var n)) { offset += remaining; break; }
            offset += remaining * toi;
            remaining *= 1f - toi;
            float into = Vector3.Dot(remaining, n);
            // Removes the part heading into the surface: (1, -1, 0) against a floor normal (0, 1,
            // 0) becomes (1, 0, 0).
            if (into < 0f) remaining -= n * into;
            if (hadPlane && Vector3.Dot(remaining, lastN) < -1e-7f)
            {
                // wedged between two surfaces: go along their crease
                var crease = Vector3.Cross(lastN, n);
                remaining = crease.LengthSquared() > 1e-12f ? Vector3.Normalize(crease) * Vector3.Dot(remaining, Vector3.Normalize(crease)) : Vector3.Zero;
            }
            lastN = n; hadPlane = true;
            // A normal with Y above 0.5 is less than 60 degrees from upright and counts as ground.
            if (n.Y > 0.5f) grounded = true;
            if (dyn)
            {
                float vn = Vector3.Dot(v, n);
                if (vn < 0f)
                {
                    // Once the inward speed is gone, a second hit on the same plane adds nothing
                    // to groundPush.
                    v -= n * vn;
                    if (n.Y > 0.5f) groundPush += -vn;
                }
            }
        }
        return offset;
    }

    /// <summary>A scripted move of a dynamic body: slide; when a low obstacle cut it short, try stepping over it.</summary>
    Vector3 MoveWithStep(Vector3 offset, Vector3 move, float step, ref Vector3 v, ref bool grounded, ref float groundPush)
    {
        // Values from before the flat attempt, needed for the ground test and for undoing its
        // effects if the step is taken.
        bool g0 = grounded; float gp0 = groundPush; Vector3 v0 = v;
        Vector3 flat = Slide(offset, move, ref v, true, ref grounded, ref groundPush);
        var horiz = new Vector3(move.X, 0f, move.Z);
        float want = horiz.Length();
        // Climbing requires that the body's own fall already touched ground, so a body in the air
        // cannot step up.
        if (want < 1e-6f || !g0) return flat;
        var got = flat - offset;
        float made = Vector3.Dot(new Vector3(got.X, 0f, got.Z), horiz / want);
        // Progress is measured along the wanted direction. For a move of 0.1, reaching 0.095 is
        // good enough, while 0.03 leads to a step attempt.
        if (made >= want * 0.9f) return flat;

        // up, across, down
        bool g1 = false; float gp1 = 0f; Vector3 v1 = v0;
        // Passing dyn as false keeps these trial slides from altering velocity or ground push.
        Vector3 up = Slide(offset, new Vector3(0f, step, 0f), ref v1, false, ref g1, ref gp1);
        Vector3 across = Slide(up, horiz, ref v1, false, ref g1, ref gp1);
        bool landed = false; float gp2 = 0f;
        // Goes down by the height really gained, which a ceiling may have cut, plus the contact
        // gap.
        Vector3 down = Slide(across, new Vector3(0f, -(up.Y - offset.Y) - contactOffset, 0f), ref v1, false, ref landed, ref gp2);
        var stepGot = down - offset;
        float stepMade = Vector3.Dot(new Vector3(stepGot.X, 0f, stepGot.Z), horiz / want);
        // The step counts only if it lands on ground, gets further than the flat slide and ends at
        // least 1 mm higher.
        if (!landed || stepMade <= made + 1e-4f || stepGot.Y < 1e-3f) return flat;
        // Takes back the speed and push changes of the flat slide, so the obstacle just climbed
        // does not slow the body.
        grounded = true; groundPush = gp0; v = v0;
        if (v.Y < 0f) v.Y = 0f;
        return down;
    }

    /// <summary>Pushes the body out of anything it overlaps, at most <see cref="maxDepenetration"/> a step.</summary>
    Vector3 Depenetrate(Vector3 offset, RigidbodyConstraints cons, ref Vector3 v, ref bool grounded)
    {
        float budget = maxDepenetration;
        // Leaving one obstacle can press the body into another, hence up to three passes over one
        // shared budget.
        for (int pass = 0; pass < 3 && budget > 0f; pass++)
        {
            bool any = false;
            for (int i = 0; i < bodyPieces.count; i++)
            {
                Vector3 pmin = bodyPieces.mins[i] + offset, pmax = bodyPieces.maxs[i] + offset;
                for (int k = 0; k < candidates.count; k++)
                {
                    if (!BoxesOverlap(pmin, pmax, candidates.mins[k], candidates.maxs[k])) continue;
                    var p = bodyPieces.items[i];
                    p.Translate(offset);
                    float sep = Geometry.Contact(p, candidates.items[k], out var n, out _);
                    // Overlaps of up to 1 mm are tolerated.
                    if (sep >= -1e-3f) continue;
                    // Aims for half the contact gap: an overlap of 0.05 gives a push of 0.055. One
                    // of 0.5 is capped at 0.2 by default, and later steps do the rest.
                    float push = MathF.Min(-sep + contactOffset * 0.5f, budget);
                    var d = FreezePos(n * push, cons);
                    // A push wholly along frozen axes moves nothing and uses no budget.
                    if (d == Vector3.Zero) continue;
                    offset += d;
                    budget -= push;
                    pmin += d; pmax += d;
                    any = true;
                    if (n.Y > 0.5f) grounded = true;
                    float vn = Vector3.Dot(v, n);
                    if (vn < 0f) v -= n * vn;
                    if (budget <= 0f) return offset;
                }
            }
            if (!any) break;
        }
        return offset;
    }
}
