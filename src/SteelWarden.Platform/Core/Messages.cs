using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Linq.Expressions;
using System.Reflection;

namespace SteelWarden.Platform.Core;

/// <summary>Named messages: every method of a name with none or one parameter, through delegates built once per type.</summary>
internal static class Messages
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // Per (script type, method name, argument type): the compiled callers, or an empty array.
    static class Table<TArg>
    {
        public static readonly ConcurrentDictionary<(Type, string), Action<object, TArg>[]> Callers = new();
    }

    /// <summary>Returns how many methods were called.</summary>
    public static int Send<TArg>(GameObject go, string method, TArg arg, bool hasArg)
    {
        if (!go.activeInHierarchy) return 0;
        int called = 0;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not MonoBehaviour mb || !mb.enabled || mb.destroyed) continue;
            var callers = Table<TArg>.Callers.GetOrAdd((mb.GetType(), method), static k => Build<TArg>(k.Item1, k.Item2));
            for (int j = 0; j < callers.Length; j++) callers[j](mb, arg);
            called += callers.Length;
        }
        return called;
    }

    /// <summary>Builds the callers of a method on the object's scripts ahead of the first <see cref="Send"/>, which would
    /// otherwise compile them in a frame of play.</summary>
    public static void Prepare<TArg>(GameObject go, string method)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is MonoBehaviour mb)
                Table<TArg>.Callers.GetOrAdd((mb.GetType(), method), static k => Build<TArg>(k.Item1, k.Item2));
    }

    /// <summary>Calls a method without arguments by name on one behaviour (Invoke, animation events).</summary>
    public static void InvokeOn(MonoBehaviour mb, string method)
    {
        var callers = Table<object?>.Callers.GetOrAdd((mb.GetType(), method), static k => Build<object?>(k.Item1, k.Item2));
        for (int j = 0; j < callers.Length; j++) callers[j](mb, null);
    }

    static Action<object, TArg>[] Build<TArg>(Type type, string name)
    {
        var list = new List<Action<object, TArg>>();
        var seen = new HashSet<string>();
        for (var c = type; c is not null && c != typeof(object); c = c.BaseType)
        {
            foreach (var m in c.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length > 1) continue;
                string sig = ps.Length == 0 ? "" : ps[0].ParameterType.FullName ?? "?";
                if (!seen.Add(sig)) continue; // the most derived declaration wins
                var target = Expression.Parameter(typeof(object), "t");
                var argP = Expression.Parameter(typeof(TArg), "a");
                Expression call;
                var self = Expression.Convert(target, c);
                if (ps.Length == 0) call = Expression.Call(self, m);
                else
                {
                    var pt = ps[0].ParameterType;
                    if (typeof(TArg) == pt) call = Expression.Call(self, m, argP);
                    else if (pt.IsAssignableFrom(typeof(TArg))) call = Expression.Call(self, m, Expression.Convert(argP, pt));
                    else if (typeof(TArg) == typeof(object) || !typeof(TArg).IsValueType)
                    {
                        // An untyped argument: pass it when it fits, skip the method otherwise (or when there is none).
                        var boxed = Expression.Convert(argP, typeof(object));
                        var fits = Expression.TypeIs(boxed, pt);
                        Expression pass = Expression.Call(self, m, Expression.Convert(boxed, pt));
                        Expression fallback = pt.IsValueType ? Expression.Call(self, m, Expression.Default(pt)) : Expression.Call(self, m, Expression.Constant(null, pt));
                        call = Expression.Condition(fits, pass, fallback, typeof(void));
                    }
                    else continue;
                }
                list.Add(Expression.Lambda<Action<object, TArg>>(Expression.Block(typeof(void), call), target, argP).Compile());
            }
        }
        return list.ToArray();
    }
}
