/*
 * Looks up a script type's parameterless hook methods by reflection and caches the result, so the
 * search isn't repeated for each instance. For returns the cached set, and Bind turns one of its
 * methods into a delegate for a particular object.
 */
using System;
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace SteelWarden.Platform.Core;

/// <summary>The hook methods that one script type declares, found once per type.</summary>
internal sealed class HookSet
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    static readonly ConcurrentDictionary<Type, HookSet> cache = new();

    public MethodInfo? Awake, OnEnable, Start, Update, FixedUpdate, LateUpdate, OnDisable, OnDestroy;
    public bool StartIsRoutine;

    public static HookSet For(Type t) => cache.GetOrAdd(t, Build);

    static HookSet Build(Type t)
    {
        var h = new HookSet
        {
            Awake = Find(t, "Awake"), OnEnable = Find(t, "OnEnable"), Start = Find(t, "Start"), Update = Find(t, "Update"),
            FixedUpdate = Find(t, "FixedUpdate"), LateUpdate = Find(t, "LateUpdate"), OnDisable = Find(t, "OnDisable"),
            OnDestroy = Find(t, "OnDestroy"),
        };
        // Bind returns null for such a Start because it isn't void, so callers need this flag to
        // tell a coroutine from a missing hook.
        h.StartIsRoutine = h.Start is not null && typeof(IEnumerator).IsAssignableFrom(h.Start.ReturnType);
        return h;
    }

    static MethodInfo? Find(Type t, string name)
    {
        // Going up one class at a time with DeclaredOnly also finds private hooks in base classes,
        // which a single lookup on the derived type would miss. The most derived declaration wins.
        for (var c = t; c is not null && c != typeof(MonoBehaviour); c = c.BaseType)
        {
            var m = c.GetMethod(name, Flags | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            if (m is not null) return m;
        }
        return null;
    }

    public static Action? Bind(MethodInfo? m, object target)
        => m is null || m.ReturnType != typeof(void) ? null : (Action)Delegate.CreateDelegate(typeof(Action), target, m);
}
