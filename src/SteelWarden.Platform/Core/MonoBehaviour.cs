using System;
using System.Collections;

namespace SteelWarden.Platform.Core;

/// <summary>Base of every game script. Hooks (Awake, OnEnable, Start, Update, FixedUpdate, LateUpdate, OnDisable,
/// OnDestroy) are found once per type by name; the physics step finds OnTriggerEnter/Stay/Exit the same way.</summary>
public abstract class MonoBehaviour : Behaviour
{
    internal HookSet? hooks;
    internal bool awoken, started, startQueued, inUpdateList;
    internal int coroutineEpoch;
    internal Action? awakeHook, startHook, updateHook, fixedHook, lateHook, enableHook, disableHook, destroyHook;
    /// <summary>The physics step's own binding of the trigger hooks, made on the first report to this script.</summary>
    internal object? triggerHooks;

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
