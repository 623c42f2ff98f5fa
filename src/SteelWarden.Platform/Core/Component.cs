namespace SteelWarden.Platform;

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

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    [SerializeField] bool enabled_ = true;
    public bool enabled
    {
        get => enabled_;
        set
        {
            if (enabled_ == value) return;
            enabled_ = value;
            if (gameObject.awakened || this is not MonoBehaviour) gameObject.engine.OnBehaviourEnabledChanged(this);
        }
    }
    public override bool isLive => base.isLive && enabled_;
    public bool isActiveAndEnabled => isLive;
}

/// <summary>Base of every game script. Hooks (Awake, OnEnable, Start, Update, FixedUpdate, LateUpdate, OnDisable,
/// OnDestroy, OnTriggerEnter/Stay/Exit) are found once per type by name.</summary>
public abstract class MonoBehaviour : Behaviour
{
    internal HookSet? hooks;
    internal bool awoken, started, startQueued, inUpdateList;
    internal int coroutineEpoch;
    internal Action? awakeHook, startHook, updateHook, fixedHook, lateHook, enableHook, disableHook, destroyHook;
    internal Action<Collider>? triggerEnterHook, triggerStayHook, triggerExitHook;

    internal void BindHooks()
    {
        var h = hooks!;
        awakeHook = HookSet.Bind(h.Awake, this);
        startHook = h.StartIsRoutine ? null : HookSet.Bind(h.Start, this);
        updateHook = HookSet.Bind(h.Update, this);
        fixedHook = HookSet.Bind(h.FixedUpdate, this);
        lateHook = HookSet.Bind(h.LateUpdate, this);
        enableHook = HookSet.Bind(h.OnEnable, this);
        disableHook = HookSet.Bind(h.OnDisable, this);
        destroyHook = HookSet.Bind(h.OnDestroy, this);
        triggerEnterHook = HookSet.BindCollider(h.OnTriggerEnter, this);
        triggerStayHook = HookSet.BindCollider(h.OnTriggerStay, this);
        triggerExitHook = HookSet.BindCollider(h.OnTriggerExit, this);
    }

    protected internal override void OnBecameLive()
    {
        var e = gameObject.engine;
        e.BehaviourLive(this);
        if (enableHook is null) return;
        try { enableHook(); } catch (Exception ex) { e.log.Write(LogType.Error, $"Exception in {GetType().Name}.OnEnable on '{name}': {ex}"); }
    }

    protected internal override void OnBecameDead()
    {
        if (disableHook is null) return;
        try { disableHook(); } catch (Exception ex) { gameObject.engine.log.Write(LogType.Error, $"Exception in {GetType().Name}.OnDisable on '{name}': {ex}"); }
    }

    /// <summary>Trigger reports from the physics step reach the script's OnTrigger hooks here.</summary>
    internal void SendTrigger(int kind, Collider other)
    {
        var a = kind == 0 ? triggerEnterHook : kind == 1 ? triggerStayHook : triggerExitHook;
        if (a is null || !registeredLive) return;
        try { a(other); } catch (Exception ex) { gameObject.engine.log.Write(LogType.Error, $"Exception in {GetType().Name} trigger hook on '{name}': {ex}"); }
    }

    public Coroutine StartCoroutine(IEnumerator routine) => gameObject.engine.Coroutines.Start(this, routine);
    /// <summary>Ends every coroutine this behaviour started.</summary>
    public void StopAllCoroutines() => coroutineEpoch++;
    public void Invoke(string methodName, float delay) => StartCoroutine(InvokeLater(methodName, delay));
    IEnumerator InvokeLater(string methodName, float delay)
    {
        yield return new WaitForSeconds(delay);
        Messages.InvokeOn(this, methodName);
    }

    public static void print(object? message) => Debug.Log(message);
}
