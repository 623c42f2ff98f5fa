using System;
using System.Collections;
using SteelWarden.Platform.Physics;

namespace SteelWarden.Platform.Core;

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
