/*
 * Gives static access to the PhysicsWorld of the engine current on the calling thread. The world
 * property finds that world and remembers it per thread; the other members pass their arguments on
 * to it, so argument checks, normalising and the search itself happen there. RaycastAll adds a
 * temporary buffer and a sort, and Linecast turns two points into a direction and a length. Rays,
 * casts and checks leave out layer 2 by default, while overlaps take in all layers.
 */
using System;
using System.Numerics;
using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.Physics;

/// <summary>Ray casts, shape queries and settings of the physics of the engine running on this thread.</summary>
public static class Physics
{
    /// <summary>Index of the layer that ray casts skip by default ("Ignore Raycast"). A layer index, not a mask.</summary>
    public const int IgnoreRaycastLayer = 2;
    /// <summary>Every layer except <see cref="IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);
    /// <summary>
    /// All 32 bits set, which as an int is -1. Overlap queries default to it, so unlike rays they
    /// also find colliders on layer 2.
    /// </summary>
    public const int AllLayers = ~0;

    /// <summary>
    /// Each thread has its own slot, which starts as null; an initialiser here would run for one
    /// thread only.
    /// </summary>
    [ThreadStatic] static PhysicsWorld? boundWorld;

    /// <summary>The physics of the engine on this thread.</summary>
    public static PhysicsWorld world
    {
        get
        {
            var e = Engine.Current;
            var w = boundWorld;
            // Looks the world up again only on a thread's first use or when the current engine is
            // no longer the one the remembered world belongs to.
            if (w is null || !ReferenceEquals(w.engine, e)) boundWorld = w = e.Get<PhysicsWorld>();
            return w;
        }
    }

    /// <summary>
    /// Read and written on the current engine's world, so a change doesn't reach the world of
    /// another engine.
    /// </summary>
    public static Vector3 gravity { get => world.gravity; set => world.gravity = value; }
    /// <summary>Whether queries hit triggers when they do not say (off: rays pass through trigger volumes).</summary>
    public static bool queriesHitTriggers { get => world.queriesHitTriggers; set => world.queriesHitTriggers = value; }

    // ---- rays

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => world.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Only drops the hit: the world still looks for the nearest collider, so this costs the same
    /// as the overload above.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => world.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// ray.direction may have any length above 1e-12, as the world normalises it and measures
    /// maxDistance in world units; a zero direction hits nothing.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => world.Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => world.Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Whether anything lies on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => world.Raycast(start, end - start, out hitInfo, (end - start).Length(), layerMask, queryTriggerInteraction);

    /// <summary>
    /// The length of the segment serves as the maximum distance: from (0,0,0) to (0,0,5) the ray
    /// goes along z for 5. Equal points give length 0, which the world answers with false.
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => world.Raycast(start, end - start, out _, (end - start).Length(), layerMask, queryTriggerInteraction);

    /// <summary>Every hit along the ray, unsorted, into <paramref name="results"/>; returns how many.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => world.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every hit along the ray, nearest first (allocates).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // RaycastNonAlloc stops at the end of its buffer, so there is one slot for each entry in
        // Colliders and at least 16; a collider adds at most one hit.
        var buf = new RaycastHit[Math.Max(16, world.Colliders.Count)];
        int n = world.RaycastNonAlloc(origin, direction, buf, maxDistance, layerMask, queryTriggerInteraction);
        // Trimmed before sorting, so the unused default entries, with distance 0, can't sort to
        // the front. No hits gives an empty array, not null.
        var r = new RaycastHit[n];
        Array.Copy(buf, r, n);
        // Array.Sort isn't stable, so hits at equal distance come in no fixed order.
        Array.Sort(r, static (a, b) => a.distance.CompareTo(b.distance));
        return r;
    }

    // ---- shape casts

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => world.SphereCast(origin, radius, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Pieces of a collider that the shape overlaps at the start are skipped in all three casts,
    /// and an infinite maxDistance is swept as 100000 units.
    /// </summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => world.CapsuleCast(point1, point2, radius, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The signs of halfExtents are dropped, so (-1,2,3) means the same box as (1,2,3). Orientation
    /// has no default and must be given, Quaternion.Identity for an unrotated box.
    /// </summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hitInfo, Quaternion orientation, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => world.BoxCast(center, halfExtents, direction, out hitInfo, orientation, maxDistance, layerMask, queryTriggerInteraction);

    // ---- overlaps

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => world.CheckSphere(position, radius, layerMask, queryTriggerInteraction);

    public static bool CheckCapsule(Vector3 start, Vector3 end, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => world.CheckCapsule(start, end, radius, layerMask, queryTriggerInteraction);

    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => world.CheckBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction);
    /// <summary>
    /// Leaves mask and trigger handling to the defaults of the world's method: all layers but 2,
    /// and triggers by queriesHitTriggers.
    /// </summary>
    public static bool CheckBox(Vector3 center, Vector3 halfExtents)
        => world.CheckBox(center, halfExtents, Quaternion.Identity);

    /// <summary>Colliders overlapping the sphere (allocates a new array).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => world.OverlapSphere(position, radius, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Fills results from index 0 and leaves entries past the returned count as they were. A count
    /// equal to results.Length can mean that more colliders overlap.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => world.OverlapSphereNonAlloc(position, radius, results, layerMask, queryTriggerInteraction);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => world.OverlapBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction);

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => world.OverlapBoxNonAlloc(center, halfExtents, results, orientation, layerMask, queryTriggerInteraction);

    public static int OverlapCapsuleNonAlloc(Vector3 point0, Vector3 point1, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => world.OverlapCapsuleNonAlloc(point0, point1, radius, results, layerMask, queryTriggerInteraction);
}
