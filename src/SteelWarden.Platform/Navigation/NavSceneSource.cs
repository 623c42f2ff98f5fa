/*
 * Turns the colliders of active objects into world-space NavShape pieces for the walk-mesh bake.
 * Gather filters the colliders, has AddShapes append each one's pieces, marks those pieces as
 * carving or not, and records the collider in the set behind NavMeshSystem.IsBaked. A carving
 * object without colliders gives the triangles of its drawn mesh instead. NavMeshSystem also calls
 * AddShapes alone, to lay an agent's remembered blockers over a finished grid, so AddShapes must
 * append without clearing and apply no filter.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using SteelWarden.Platform.Core;
using SteelWarden.Platform.Physics;
using SteelWarden.Platform.Rendering;

namespace SteelWarden.Platform.Navigation;

/// <summary>Turns the scene's colliders into the pieces the walk mesh is baked from.</summary>
internal static class NavSceneSource
{
    /// <summary>Collects the static geometry of the engine's scene: solid colliders without a body on active objects,
    /// minus those a modifier leaves out, plus everything a modifier carves. <paramref name="baked"/> gets the colliders used.</summary>
    public static void Gather(Engine engine, List<NavShape> shapes, HashSet<Collider> baked)
    {
        shapes.Clear();
        baked.Clear();
        var objects = engine.AllObjects;
        for (int o = 0; o < objects.Count; o++)
        {
            var go = objects[o];
            if (!go.activeInHierarchy) continue;
            NavMeshModifier? mod = null;
            // Both lookups climb the parent chain, so they wait for the first live collider and
            // their results serve the object's other colliders.
            bool modLooked = false, agentLooked = false, onAgent = false, hasCollider = false;
            var comps = go.components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is NavMeshModifier nm) nm.HideRenderers();
                if (comps[k] is not Collider c || c.destroyed) continue;
                // Set before the filters below, so an object whose colliders are all skipped still
                // never falls back to its drawn mesh.
                hasCollider = true;
                if (!agentLooked) { agentLooked = true; onAgent = go.GetComponentInParent<NavMeshAgent>() is not null; }
                if (onAgent) continue; // an agent never walks round itself
                if (!modLooked) { modLooked = true; mod = NavMeshModifier.For(go); }
                bool carve = mod is not null && mod.carve;
                if (!carve)
                {
                    if (mod is not null && mod.ignoreFromBuild) continue;
                    // A collider skipped here stays out of the baked set, so NavMeshAgent.Blocked
                    // still tests it if its overlap query finds it.
                    if (!c.enabled || c.isTrigger || c.attachedRigidbody is not null) continue;
                }
                int before = shapes.Count;
                AddShapes(c, shapes);
                // Marks only what this collider appended, which for a mesh collider can be many
                // pieces.
                for (int i = before; i < shapes.Count; i++) { var s = shapes[i]; s.carve = carve; shapes[i] = s; }
                baked.Add(c);
            }
            if (hasCollider) continue;
            // carving geometry that has no collider shapes the mesh by what it draws
            if (!modLooked) mod = NavMeshModifier.For(go);
            if (mod is null || !mod.carve) continue;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is MeshRenderer { mesh: { } mesh } && !comps[k].destroyed)
                {
                    int before = shapes.Count;
                    AddTriangles(go.transform.localToWorldMatrix, mesh.vertices, mesh.triangles, shapes);
                    for (int i = before; i < shapes.Count; i++) { var s = shapes[i]; s.carve = true; shapes[i] = s; }
                }
        }
    }

    /// <summary>The collider's shape in world space (a mesh collider: one piece per triangle).</summary>
    public static void AddShapes(Collider c, List<NavShape> into)
    {
        var t = c.transform;
        switch (c)
        {
            case BoxCollider b:
                into.Add(NavShape.Box(Vector3.Transform(b.center, t.localToWorldMatrix), t.rotation, b.size * t.lossyScale));
                break;
            case SphereCollider s:
            {
                var sc = Vector3.Abs(t.lossyScale);
                // A sphere stays round under uneven scale by taking the largest axis: radius 0.5
                // at scale (1, 2, 3) gives 1.5.
                into.Add(NavShape.Sphere(Vector3.Transform(s.center, t.localToWorldMatrix), MathF.Abs(s.radius) * MathF.Max(sc.X, MathF.Max(sc.Y, sc.Z))));
                break;
            }
            case CapsuleCollider cap:
            {
                var sc = Vector3.Abs(t.lossyScale);
                Vector3 axisLocal; float along, across;
                switch (cap.direction)
                {
                    case 0: axisLocal = Vector3.UnitX; along = sc.X; across = MathF.Max(sc.Y, sc.Z); break;
                    case 2: axisLocal = Vector3.UnitZ; along = sc.Z; across = MathF.Max(sc.X, sc.Y); break;
                    default: axisLocal = Vector3.UnitY; along = sc.Y; across = MathF.Max(sc.X, sc.Z); break;
                }
                float r = MathF.Abs(cap.radius) * across;
                // Half the distance between the cap centres. Height 2 and radius 0.5 at scale 1
                // give 0.5; height 0.8 would give -0.1, so it is held at 0 and both ends meet.
                float halfCore = MathF.Max(0f, MathF.Abs(cap.height) * along * 0.5f - r);
                var centre = Vector3.Transform(cap.center, t.localToWorldMatrix);
                // Rotated only, so it keeps length 1; halfCore already carries the scale.
                var axis = Vector3.Transform(axisLocal, t.rotation);
                into.Add(NavShape.Capsule(centre - axis * halfCore, centre + axis * halfCore, r));
                break;
            }
            case MeshCollider m:
                AddTriangles(t.localToWorldMatrix, m.vertices, m.triangles, into);
                break;
        }
    }

    static void AddTriangles(Matrix4x4 toWorld, Vector3[] v, int[] tris, List<NavShape> into)
    {
        // One or two leftover indices at the end are ignored.
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            // As uint a negative index becomes huge, so one comparison rejects both ends of the
            // range and only that triangle is dropped.
            if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)c >= (uint)v.Length) continue;
            into.Add(NavShape.Triangle(Vector3.Transform(v[a], toWorld), Vector3.Transform(v[b], toWorld), Vector3.Transform(v[c], toWorld)));
        }
    }
}
