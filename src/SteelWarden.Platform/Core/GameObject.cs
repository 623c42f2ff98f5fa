/*
 * Keeps a scene object's components in one list, together with a cached flag that says whether the
 * object and its ancestors are active. Construction attaches a transform and registers the object
 * with the engine, and added components are attached, listed and then reported to it. SetActive
 * changes only the object's own flag; RefreshActive then works out the cached flag, notifies the
 * engine and carries the change down to the children. The component queries scan the list and skip
 * destroyed entries.
 */
using System;
using System.Collections.Generic;

namespace SteelWarden.Platform.Core;

/// <summary>A scene object: name, tag, layer, active flag, a transform and components.</summary>
public sealed class GameObject : Object
{
    public string tag = "Untagged";
    public int layer;
    public Transform transform { get; }
    internal readonly List<Component> components = new(4);
    internal readonly Engine engine;
    internal Scene? scene;
    bool activeSelf_ = true;
    /// <summary>
    /// Own flag combined with the parent's cached flag. It ignores destruction, which the public
    /// activeInHierarchy property adds.
    /// </summary>
    internal bool activeInHierarchy_;
    internal bool awakened;

    public GameObject(string name = "GameObject") : this(name, Engine.Current) { }

    internal GameObject(string name, Engine engine)
    {
        this.name = name;
        this.engine = engine;
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        activeInHierarchy_ = true;
        // Registered last, so the engine receives an object whose transform and flags are already
        // set.
        engine.Register(this);
    }

    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    public bool activeSelf => activeSelf_;
    public bool activeInHierarchy => activeInHierarchy_ && !destroyed;
    public GameObject gameObject => this;

    /// <summary>
    /// Under an inactive parent only the own flag changes: RefreshActive finds the combined result
    /// still false and makes no engine call. The stored value takes effect once the parent becomes
    /// active.
    /// </summary>
    public void SetActive(bool value)
    {
        if (destroyed || activeSelf_ == value) return;
        activeSelf_ = value;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        var p = transform.parent;
        bool now = activeSelf_ && (p is null || p.gameObject.activeInHierarchy_);
        // An unchanged result ends the walk here, since the children depend on this object only
        // through this flag.
        if (now == activeInHierarchy_) return;
        // Must be stored before the recursion, because each child reads its parent's cached flag.
        activeInHierarchy_ = now;
        if (now) engine.OnObjectActivated(this); else engine.OnObjectDeactivated(this);
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.RefreshActive();
    }

    public bool CompareTag(string t) => tag == t;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponentInstance(c);
        return c;
    }

    public Component AddComponent(Type t)
    {
        // A type that isn't a Component fails at this cast, before the object is changed.
        var c = (Component)Activator.CreateInstance(t)!;
        AddComponentInstance(c);
        return c;
    }

    internal void AddComponentInstance(Component c)
    {
        // Attach and list first, notify last: code the engine runs in response can already find
        // the component through GetComponent.
        c.Attach(this);
        components.Add(c);
        engine.OnComponentAdded(c);
    }

    /// <summary>
    /// Returns the first match in the order of adding. T may be an interface, since the constraint
    /// only asks for a reference type.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components) if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var r = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) r.Add(t);
        return r.ToArray();
    }

    /// <summary>
    /// Searches depth first, this object before its children, and stops at the first match.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy_)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        for (int i = 0; i < transform.childCount; i++)
        {
            var f = transform.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (f is not null) return f;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var r = new List<T>();
        CollectInChildren(r, includeInactive);
        return r.ToArray();
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        // Skips the entire subtree, because a child of an inactive object is inactive too.
        if (!includeInactive && !activeInHierarchy_) return;
        foreach (var c in components) if (c is T t && !c.destroyed) into.Add(t);
        for (int i = 0; i < transform.childCount; i++)
            transform.GetChild(i).gameObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>
    /// Starts at this object and climbs to the root, without checking whether the objects are
    /// active.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Calls, at once, every method of this name with no or one parameter on this object's enabled behaviours.</summary>
    public void SendMessage(string methodName) => Messages.Send<object?>(this, methodName, null, false);
    /// <summary>
    /// The compile-time type T decides which methods match: an int argument reaches overloads
    /// taking int, object or nothing, but not one taking float.
    /// </summary>
    public void SendMessage<T>(string methodName, T value) => Messages.Send(this, methodName, value, true);

    public static GameObject? Find(string name) => Engine.Current.Find(name);
    public static GameObject? FindWithTag(string tag) => Engine.Current.FindWithTag(tag);
    public static GameObject? FindGameObjectWithTag(string tag) => Engine.Current.FindWithTag(tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => Engine.Current.FindAllWithTag(tag);
    /// <summary>As <see cref="FindGameObjectsWithTag(string)"/>, refilling <paramref name="buffer"/> (reallocated only when the count changes).</summary>
    public static void FindGameObjectsWithTag(string tag, ref GameObject[] buffer) => Engine.Current.FillWithTag(tag, ref buffer);
}
