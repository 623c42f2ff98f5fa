using System;
using System.Collections;
using System.Collections.Generic;

namespace SteelWarden.Platform.Core;

/// <summary>The engine's coroutine scheduler: next frame, scaled seconds and end-of-frame waits.</summary>
internal sealed class CoroutineScheduler
{
    readonly Engine engine;
    List<Coroutine> frameWaiters = new(), frameScratch = new();
    List<Coroutine> endWaiters = new(), endScratch = new();

    public CoroutineScheduler(Engine e) => engine = e;
    public int Count => frameWaiters.Count + endWaiters.Count;

    public Coroutine Start(MonoBehaviour owner, IEnumerator routine)
    {
        var c = new Coroutine { routine = routine, owner = owner, epoch = owner.coroutineEpoch };
        if (!owner.gameObject.activeInHierarchy || owner.destroyed)
        {
            Debug.LogWarning($"Coroutine couldn't be started because the game object '{owner.name}' is inactive");
            c.finished = true;
            return c;
        }
        Step(c);
        return c;
    }

    bool Alive(Coroutine c) => !c.owner.destroyed && c.owner.coroutineEpoch == c.epoch && c.owner.gameObject.activeInHierarchy;

    void Step(Coroutine c)
    {
        if (!Alive(c)) { c.finished = true; return; }
        bool more;
        try { more = c.routine.MoveNext(); }
        catch (Exception ex)
        {
            Debug.LogError($"Exception in coroutine of {c.owner.GetType().Name} on '{c.owner.name}': {ex}");
            more = false;
        }
        if (!more) { Finish(c); return; }
        object? y = c.routine.Current;
        // Between frames (tests, scene building) a wait counts from the frame that just ended.
        c.yieldFrame = engine.time.inFrame ? engine.time.frameCount : engine.time.frameCount - 1;
        switch (y)
        {
            case null:
                c.resumeAt = double.NegativeInfinity; frameWaiters.Add(c); break;
            case WaitForSeconds w:
                c.resumeAt = engine.time.timeAsDouble + w.seconds; frameWaiters.Add(c); break;
            case WaitForEndOfFrame:
                endWaiters.Add(c); break;
            case Coroutine other:
                if (other.finished) { c.resumeAt = double.NegativeInfinity; frameWaiters.Add(c); }
                else other.waiter = c;
                break;
            case IEnumerator nested:
                var child = Start(c.owner, nested);
                if (child.finished) { c.resumeAt = double.NegativeInfinity; frameWaiters.Add(c); }
                else child.waiter = c;
                break;
            default:
                c.resumeAt = double.NegativeInfinity; frameWaiters.Add(c); break;
        }
    }

    void Finish(Coroutine c)
    {
        c.finished = true;
        var w = c.waiter;
        c.waiter = null;
        if (w is not null) Step(w);
    }

    /// <summary>Frame step 7: coroutines waiting for the next frame, or whose seconds are over.</summary>
    public void RunFrameWaiters()
    {
        (frameWaiters, frameScratch) = (frameScratch, frameWaiters);
        frameWaiters.Clear();
        int frame = engine.time.frameCount;
        double now = engine.time.timeAsDouble;
        for (int i = 0; i < frameScratch.Count; i++)
        {
            var c = frameScratch[i];
            if (!Alive(c)) { c.finished = true; continue; }
            if (c.yieldFrame >= frame || now < c.resumeAt) { frameWaiters.Add(c); continue; }
            // A wait on game time doesn't resume while the clock stands still, even one that came due in this frame
            // along with a coroutine that has just stopped the clock (the first of several to finish decides).
            if (engine.time.timeScale == 0f && !double.IsNegativeInfinity(c.resumeAt)) { frameWaiters.Add(c); continue; }
            Step(c);
        }
        frameScratch.Clear();
    }

    /// <summary>Frame step 11: coroutines that wait for the end of this frame.</summary>
    public void RunEndOfFrame()
    {
        (endWaiters, endScratch) = (endScratch, endWaiters);
        endWaiters.Clear();
        for (int i = 0; i < endScratch.Count; i++)
        {
            var c = endScratch[i];
            if (!Alive(c)) { c.finished = true; continue; }
            Step(c);
        }
        endScratch.Clear();
    }

    public void Clear() { frameWaiters.Clear(); endWaiters.Clear(); }
}
