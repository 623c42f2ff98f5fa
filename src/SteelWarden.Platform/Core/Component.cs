using System;

namespace SteelWarden.Platform.Core;

/// <summary>A part of a game object.</summary>
public abstract class Component : Object
{
    GameObject? owner;
    public GameObject gameObject => owner ?? throw new InvalidOperationException("component is not attached");
    public Transform transform => gameObject.transform;
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public override string name { get => owner?.name ?? ""; set { if (owner is not null) owner.name = value; } }

    internal virtual void Attach(GameObject go) => owner = go;

    /// <summary>True while the component takes part in the world: its object is active (and, for a behaviour, it is enabled).</summary>
    public virtual bool isLive => owner is not null && !destroyed && owner.activeInHierarchy_;

    /// <summary>Called by the engine when the component starts or stops taking part (activation, enabling, destruction).
    /// Platform systems (colliders, lights, renderers, audio) register and unregister here.</summary>
    internal bool registeredLive;
    protected internal virtual void OnBecameLive() { }
    protected internal virtual void OnBecameDead() { }

    internal void UpdateLive()
    {
        bool live = isLive;
        if (live == registeredLive) return;
        registeredLive = live;
        if (live) OnBecameLive(); else OnBecameDead();
    }

    /// <summary>After a copy made by Instantiate: platform components fix up derived state here.</summary>
    protected internal virtual void OnCloned() { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type t) => gameObject.GetComponent(t);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool TryGetComponent<T>(out T? c) where T : class => gameObject.TryGetComponent(out c);
    public bool CompareTag(string t) => gameObject.tag == t;
    public void SendMessage(string methodName) => gameObject.SendMessage(methodName);
    public void SendMessage<T>(string methodName, T value) => gameObject.SendMessage(methodName, value);
}
