using System;
using System.Collections.Concurrent;
using System.Reflection;
using SteelWarden.Platform.Core;

namespace SteelWarden.Platform.Physics;

/// <summary>The OnTriggerEnter, OnTriggerStay and OnTriggerExit(Collider) hooks of one script: the methods are found
/// once per script type, and bound to a script the first time a trigger report reaches it.</summary>
internal sealed class TriggerHooks
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    static readonly ConcurrentDictionary<Type, MethodInfo?[]> methods = new();
    static readonly Type[] ColliderArg = [typeof(Collider)];

    readonly Action<Collider>? enter, stay, exit;

    TriggerHooks(MethodInfo?[] m, MonoBehaviour target)
    {
        enter = Bind(m[0], target);
        stay = Bind(m[1], target);
        exit = Bind(m[2], target);
    }

    /// <summary>Reports a trigger to the script: 0 enter, 1 stay, 2 exit.</summary>
    public static void Send(MonoBehaviour mb, int kind, Collider other)
    {
        if (mb.triggerHooks is not TriggerHooks h)
            mb.triggerHooks = h = new TriggerHooks(methods.GetOrAdd(mb.GetType(), Find), mb);
        var a = kind == 0 ? h.enter : kind == 1 ? h.stay : h.exit;
        if (a is null || !mb.registeredLive) return;
        try { a(other); }
        catch (Exception ex)
        {
            mb.gameObject.engine.log.Write(LogType.Error, $"Exception in {mb.GetType().Name} trigger hook on '{mb.name}': {ex}");
        }
    }

    static MethodInfo?[] Find(Type t) => [Find(t, "OnTriggerEnter"), Find(t, "OnTriggerStay"), Find(t, "OnTriggerExit")];

    static MethodInfo? Find(Type t, string name)
    {
        for (var c = t; c is not null && c != typeof(MonoBehaviour); c = c.BaseType)
        {
            var m = c.GetMethod(name, Flags | BindingFlags.DeclaredOnly, null, ColliderArg, null);
            if (m is not null) return m;
        }
        return null;
    }

    static Action<Collider>? Bind(MethodInfo? m, object target)
        => m is null ? null : (Action<Collider>)Delegate.CreateDelegate(typeof(Action<Collider>), target, m);
}
