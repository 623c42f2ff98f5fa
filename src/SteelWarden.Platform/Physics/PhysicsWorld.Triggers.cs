/*
 * Finds which colliders overlap a trigger after the bodies have moved, and tells scripts when an
 * overlap starts, lasts and ends. AfterPhysicsStep collects the pairs through CollidersOverlap,
 * compares them with the previous step's by PairKey, queues the differences and only then calls
 * scripts through Report and SendTo. The pair dictionaries carry over between steps, while the
 * piece lists are scratch shared with the rest of the class.
 */
using System.Collections.Generic;
using System.Numerics;
using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.Physics;

/// <summary>Trigger pairs diffed between steps and reported to the scripts of both sides.</summary>
public sealed partial class PhysicsWorld
{
    // trigger pairs of the last step and of this one
    Dictionary<long, (Collider a, Collider b)> pairsBefore = new(), pairsNow = new();
    /// <summary>
    /// kind is 0 for a pair that began, 1 for one overlapping now and 2 for one that ended.
    /// </summary>
    readonly List<(Collider a, Collider b, int kind)> triggerEvents = new();

    /// <summary>
    /// The smaller id goes in the upper half, so both orders give one key: ids 7 and 3 make (3
    /// &lt;&lt; 32) | 7.
    /// </summary>
    static long PairKey(Collider a, Collider b) => a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    bool CollidersOverlap(Collider a, Collider b)
    {
        if (!BoxesOverlap(a.boundsMin, a.boundsMax, b.boundsMin, b.boundsMax)) return false;
        // Overwrites bodyPieces, so this must not run while StepBody is using it.
        bodyPieces.Clear();
        // Only pieces near the region common to both bounds can meet, which spares testing the
        // rest of a large collider.
        Vector3 omin = Vector3.Max(a.boundsMin, b.boundsMin) - new Vector3(OverlapEps), omax = Vector3.Min(a.boundsMax, b.boundsMax) + new Vector3(OverlapEps);
        a.AddPieces(omin, omax, bodyPieces);
        queryPieces.Clear();
        b.AddPieces(omin, omax, queryPieces);
        for (int i = 0; i < bodyPieces.count; i++)
        {
            var p = bodyPieces.items[i];
            // Contact must be deeper than OverlapEps, so surfaces that merely touch make no pair.
            for (int k = 0; k < queryPieces.count; k++)
                if (Geometry.Contact(p, queryPieces.items[k], out _, out _) < -OverlapEps) return true;
        }
        return false;
    }

    protected internal override void AfterPhysicsStep(float dt)
    {
        Validate();
        RefreshDynamics();
        (pairsBefore, pairsNow) = (pairsNow, pairsBefore);
        // After the swap this is the older set, emptied for reuse.
        pairsNow.Clear();
        for (int i = 0; i < dynamicCount; i++)
        {
            var d = dynamics[i];
            QueryStatics(d.boundsMin, d.boundsMax);
            for (int k = 0; k < staticHitCount; k++)
            {
                var s = statics[staticHits[k]];
                if ((d.isTrigger || s.isTrigger) && CollidersOverlap(d, s)) pairsNow[PairKey(d, s)] = (d, s);
            }
            // Starting at i + 1 tests each attached pair once.
            for (int j = i + 1; j < dynamicCount; j++)
            {
                var e = dynamics[j];
                if (e.body == d.body || !(d.isTrigger || e.isTrigger)) continue;
                if (CollidersOverlap(d, e)) pairsNow[PairKey(d, e)] = (d, e);
            }
        }
        if (pairsNow.Count == 0 && pairsBefore.Count == 0) return;

        triggerEvents.Clear();
        foreach (var kv in pairsNow)
        {
            // A new pair gets kind 0 and then kind 1 in the same step.
            if (!pairsBefore.ContainsKey(kv.Key)) triggerEvents.Add((kv.Value.a, kv.Value.b, 0));
            triggerEvents.Add((kv.Value.a, kv.Value.b, 1));
        }
        foreach (var kv in pairsBefore)
            if (!pairsNow.ContainsKey(kv.Key)) triggerEvents.Add((kv.Value.a, kv.Value.b, 2));

        for (int i = 0; i < triggerEvents.Count; i++)
        {
            var (a, b, kind) = triggerEvents[i];
            // An earlier callback may have unregistered a collider. Ends are still sent, so
            // scripts learn that the overlap is over.
            if (kind != 2 && (!a.registeredLive || !b.registeredLive)) continue;
            Report(a, b, kind);
            Report(b, a, kind);
        }
        triggerEvents.Clear();
    }

    /// <summary>Tells the scripts of <paramref name="self"/>'s object, and of its body's object, about <paramref name="other"/>.</summary>
    static void Report(Collider self, Collider other, int kind)
    {
        var go = self.gameObject;
        SendTo(go, kind, other);
        var rb = self.body;
        // Without the reference test, a collider on the body's own object would notify its scripts
        // twice.
        if (rb is not null && !rb.destroyed && !ReferenceEquals(rb.gameObject, go)) SendTo(rb.gameObject, kind, other);
    }

    static void SendTo(GameObject go, int kind, Collider other)
    {
        if (go.destroyed) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is MonoBehaviour mb) TriggerHooks.Send(mb, kind, other);
    }

    protected internal override void SceneUnloading()
    {
        // Forgetting both sets means that no ends are reported for pairs of the unloaded scene.
        pairsBefore.Clear();
        pairsNow.Clear();
    }
}
