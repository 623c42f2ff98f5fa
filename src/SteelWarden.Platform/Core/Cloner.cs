/*
 * Duplicates a game object with its children and components in two passes inside one engine build.
 * The first pass creates the tree and records each source with its copy in a map; the second
 * copies fields and uses that map to redirect references, so it can start only when the map is
 * complete. Awake of the copies waits until the build ends and therefore sees the copied fields.
 */
using System;
using System.Collections;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Numerics;
using System.Reflection;

namespace SteelWarden.Platform.Core;

/// <summary>Copies a hierarchy: public and [SerializeField] fields are carried over, private state starts at its
/// default, and references into the copied hierarchy point at the copies.</summary>
internal static class Cloner
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static T Instantiate<T>(T original, Vector3? position, Quaternion? rotation) where T : Object
    {
        if (original is null || original.destroyed) throw new ArgumentException("The object to copy is null or destroyed.");
        var engine = Engine.Current;
        GameObject root = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"{original.GetType().Name} can't be copied"),
        };
        var map = new Dictionary<Object, Object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to)>();
        GameObject copy = null!;
        engine.Build(() =>
        {
            copy = CopyTree(root, null, map, pairs);
            copy.name = root.name + "(Clone)";
            foreach (var (from, to) in pairs) CopyFields(from, to, map);
            foreach (var (_, to) in pairs) to.OnCloned();
            if (position is not null) copy.transform.position = position.Value;
            if (rotation is not null) copy.transform.rotation = rotation.Value;
            // The copy has no parent, so it takes the source's world pose: a root at local x 1
            // under an unrotated, unscaled parent at x 10 lands at x 11.
            if (position is null && rotation is null) copy.transform.SetPositionAndRotation(root.transform.position, root.transform.rotation);
        });
        // A component passed in yields its own counterpart, not the new root.
        return (T)map[original];
    }

    static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<Object, Object> map, List<(Component, Component)> pairs)
    {
        var go = new GameObject(src.name) { tag = src.tag, layer = src.layer };
        map[src] = go;
        map[src.transform] = go.transform;
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.CopyLocalFrom(src.transform);
        if (!src.activeSelf) go.SetActive(false);
        foreach (var c in src.components)
        {
            // The new object already has its transform; a destroyed component gets no map entry,
            // so copied references to it keep pointing at the original.
            if (c is Transform || c.destroyed) continue;
            var n = (Component)Activator.CreateInstance(c.GetType())!;
            go.AddComponentInstance(n);
            map[c] = n;
            pairs.Add((c, n));
        }
        for (int i = 0; i < src.transform.childCount; i++)
            CopyTree(src.transform.GetChild(i).gameObject, go.transform, map, pairs);
        return go;
    }

    static FieldInfo[] Fields(Type t) => fieldCache.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        // Reflection on a derived type does not return the private fields of its base classes, so
        // each level is read separately. Stopping at Component leaves the owner and the live
        // registration uncopied.
        for (var c = type; c is not null && c != typeof(Component) && c != typeof(object); c = c.BaseType)
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))) && !f.IsDefined(typeof(NonSerializedAttribute)))
                    list.Add(f);
        return list.ToArray();
    });

    static void CopyFields(Component from, Component to, Dictionary<Object, Object> map)
    {
        foreach (var f in Fields(from.GetType())) f.SetValue(to, Remap(f.GetValue(from), map));
    }

    /// <summary>
    /// Objects outside the copied tree, and other reference types not handled here, stay shared
    /// with the source. Arrays and lists are rebuilt, so adding or replacing elements in the copy
    /// leaves the source's collection alone.
    /// </summary>
    static object? Remap(object? v, Dictionary<Object, Object> map)
    {
        switch (v)
        {
            case null: return null;
            case Object o: return map.TryGetValue(o, out var m) ? m : o;
            case Array a when a.GetType().GetElementType() is { IsValueType: false } || a.GetType().GetElementType()!.IsValueType:
                var copy = (Array)a.Clone();
                // Clone has already copied value elements; references held inside such structs are
                // not remapped.
                if (!a.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), map), i);
                return copy;
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var nl = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var item in list) nl.Add(Remap(item, map));
                return nl;
            default: return v;
        }
    }
}
