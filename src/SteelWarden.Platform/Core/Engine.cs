using System;
using System.Collections;
using System.Collections.Concurrent;
using System.Collections.Generic;

namespace SteelWarden.Platform.Core;

/// <summary>One running game: its objects, clock, scenes, coroutines and systems. Scripts reach the engine
/// that runs on their thread through the static facades (GameObject.Find, Time, SceneManager, Physics...).</summary>
public sealed class Engine
{
    [ThreadStatic] static Engine? current;
    public static Engine Current => current ?? throw new InvalidOperationException("no engine runs on this thread; create an Engine first");
    public static Engine? CurrentOrNull => current;

    internal readonly List<GameObject> objects = new(512);
    readonly List<MonoBehaviour> updates = new(), fixedUpdates = new(), lateUpdates = new(), startQueue = new(), startScratch = new();
    readonly List<(Object obj, double at)> delayedDestroys = new();
    readonly List<Object> destroyQueue = new();
    readonly List<EngineSystem> systems = new();
    readonly Dictionary<Type, EngineSystem> systemByType = new();
    readonly ConcurrentQueue<Action> dispatched = new();
    List<Component>? buildPending;
    int buildDepth;
    bool listsDirty;

    public readonly TimeState time = new();
    public readonly SceneRegistry scenes;
    internal readonly CoroutineScheduler Coroutines;
    public readonly DebugLog log = new();
    public System.Random random = new();
    public int targetFrameRate = -1;
    /// <summary>Most fixed steps in one frame; the rest of the backlog is dropped.</summary>
    public int maxFixedStepsPerFrame = 8;
    /// <summary>The desktop program draws here (frame step 10).</summary>
    public Action? render;
    public long frameNumber => time.frameCount;

    public Engine()
    {
        scenes = new SceneRegistry(this);
        Coroutines = new CoroutineScheduler(this);
        Bind();
    }

    /// <summary>Makes this the engine that the static facades use on the calling thread.</summary>
    public void Bind() => current = this;

    public T Get<T>() where T : EngineSystem, new()
    {
        if (systemByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var n = new T { engine = this };
        systemByType[typeof(T)] = n;
        int i = 0;
        while (i < systems.Count && systems[i].Order <= n.Order) i++;
        systems.Insert(i, n);
        return n;
    }
    public T? Find<T>() where T : EngineSystem => systemByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Queues work from any thread to run on the main thread at the start of the next frame.</summary>
    public void Post(Action a) => dispatched.Enqueue(a);

    // ---------------------------------------------------------------- the frame

    /// <summary>One frame: <paramref name="realDelta"/> seconds of real time have passed since the last.</summary>
    public void Tick(float realDelta)
    {
        Bind();
        time.BeginFrame(realDelta);
        // 1. a scene load asked for in the previous frame
        scenes.ApplyPending();
        // 2. work queued by other threads
        while (dispatched.TryDequeue(out var a)) Safe(a, "main-thread callback");

        // 3. input
        for (int i = 0; i < systems.Count; i++) systems[i].PollInput();

        // 4. fixed steps
        if (time.timeScale > 0f)
        {
            time.fixedAccumulator += time.deltaTime;
            int steps = 0;
            float fdt = time.fixedDeltaTime;
            while (time.fixedAccumulator >= fdt - 1e-6f)
            {
                if (steps == maxFixedStepsPerFrame) { time.fixedAccumulator = 0f; break; }
                time.fixedAccumulator -= fdt;
                steps++;
                time.inFixedStep = true;
                time.fixedTime += fdt;
                RunList(fixedUpdates, 1);
                for (int i = 0; i < systems.Count; i++) systems[i].PhysicsStep(fdt);
                for (int i = 0; i < systems.Count; i++) systems[i].AfterPhysicsStep(fdt);
                time.inFixedStep = false;
            }
            time.fixedStepsThisFrame = steps;
        }
        else time.fixedStepsThisFrame = 0;

        // 5. UI events; first the Start of behaviours that became live since the last frame's Starts (shown by a
        // coroutine, a late update or a scene load), so that a press in a widget's first frame finds it set up
        RunStarts();
        for (int i = 0; i < systems.Count; i++) systems[i].UiEvents();

        // 6. Start (of what the UI events brought to life), then Update
        RunStarts();
        RunList(updates, 0);

        // 7. coroutines: next frame and seconds
        Coroutines.RunFrameWaiters();

        // 8. animators, navigation agents
        for (int i = 0; i < systems.Count; i++) systems[i].Animate(time.deltaTime);

        // 9. LateUpdate; drag areas report here
        RunList(lateUpdates, 2);
        for (int i = 0; i < systems.Count; i++) systems[i].LateUpdate();

        // 10. render
        if (render is not null) Safe(render, "render");

        // 11. end-of-frame coroutines
        Coroutines.RunEndOfFrame();

        // 12. destruction
        ProcessDestroys();
        time.EndFrame();
    }

    /// <summary>Runs frames of a fixed simulated delta (tests and benchmarks).</summary>
    public void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Tick(dt);
    }

    /// <summary>Runs the Start of behaviours that have become live and not started yet: the UI events call it before
    /// each pointer and key, so that no event reaches a script before its Start.</summary>
    internal void RunPendingStarts() => RunStarts();

    void RunStarts()
    {
        if (startQueue.Count == 0) return;
        startScratch.AddRange(startQueue);
        startQueue.Clear();
        foreach (var b in startScratch)
        {
            b.startQueued = false;
            if (b.started || b.destroyed) continue;
            if (!b.registeredLive) continue; // re-queued when it becomes live again
            b.started = true;
            var h = b.hooks!;
            if (h.Start is null) continue;
            if (h.StartIsRoutine)
            {
                try { b.StartCoroutine((IEnumerator)h.Start.Invoke(b, null)!); }
                catch (Exception ex) { LogScriptException(b, "Start", ex); }
            }
            else Safe(b, b.startHook, "Start");
        }
        startScratch.Clear();
    }

    void RunList(List<MonoBehaviour> list, int which)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.started || !b.registeredLive) continue;
            var a = which == 0 ? b.updateHook : which == 1 ? b.fixedHook : b.lateHook;
            if (a is null) continue;
            try { a(); }
            catch (Exception ex) { LogScriptException(b, which == 0 ? "Update" : which == 1 ? "FixedUpdate" : "LateUpdate", ex); }
        }
        if (listsDirty) CompactLists();
    }

    void CompactLists()
    {
        listsDirty = false;
        updates.RemoveAll(static b => b.destroyed);
        fixedUpdates.RemoveAll(static b => b.destroyed);
        lateUpdates.RemoveAll(static b => b.destroyed);
    }

    void Safe(Action a, string what)
    {
        try { a(); } catch (Exception ex) { log.Write(LogType.Error, $"Exception in {what}: {ex}"); }
    }
    void Safe(MonoBehaviour b, Action? a, string what)
    {
        if (a is null) return;
        try { a(); } catch (Exception ex) { LogScriptException(b, what, ex); }
    }
    void LogScriptException(MonoBehaviour b, string hook, Exception ex)
        => log.Write(LogType.Error, $"Exception in {b.GetType().Name}.{hook} on '{b.name}': {ex}");

    // ---------------------------------------------------------------- objects and lifecycle

    internal void Register(GameObject go)
    {
        go.scene = scenes.activeScene;
        objects.Add(go);
    }

    /// <summary>Creates objects as a scene editor would: Awake and OnEnable of everything built run after <paramref name="build"/> returns,
    /// so the fields it sets are in place.</summary>
    public void Build(Action build)
    {
        buildDepth++;
        buildPending ??= new List<Component>();
        try { build(); }
        finally
        {
            buildDepth--;
            if (buildDepth == 0)
            {
                var pending = buildPending;
                buildPending = null;
                foreach (var c in pending) if (!c.destroyed) Activate(c);
            }
        }
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is MonoBehaviour mb)
        {
            mb.hooks = HookSet.For(mb.GetType());
            mb.BindHooks();
        }
        if (buildDepth > 0) { buildPending!.Add(c); return; }
        Activate(c);
    }

    void Activate(Component c)
    {
        var go = c.gameObject;
        if (!go.activeInHierarchy_) return;
        go.awakened = true;
        if (c is MonoBehaviour mb && !mb.awoken)
        {
            mb.awoken = true;
            Safe(mb, mb.awakeHook, "Awake");
            if (mb.destroyed || !go.activeInHierarchy_) return;
        }
        c.UpdateLive();
    }

    internal void OnObjectActivated(GameObject go)
    {
        if (buildDepth > 0) return; // handled when the build ends
        go.awakened = true;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++) Activate(comps[i]);
    }

    internal void OnObjectDeactivated(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is MonoBehaviour mb) mb.coroutineEpoch++;
            c.UpdateLive();
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (buildDepth > 0 && b is MonoBehaviour) return;
        if (b is MonoBehaviour mb && !mb.awoken) { Activate(mb); return; }
        b.UpdateLive();
    }

    internal void BehaviourLive(MonoBehaviour b)
    {
        if (!b.inUpdateList)
        {
            b.inUpdateList = true;
            if (b.updateHook is not null) updates.Add(b);
            if (b.fixedHook is not null) fixedUpdates.Add(b);
            if (b.lateHook is not null) lateUpdates.Add(b);
        }
        if (!b.started && !b.startQueued) { b.startQueued = true; startQueue.Add(b); }
    }

    internal void Destroy(Object obj, float t)
    {
        if (t > 0f) delayedDestroys.Add((obj, time.timeAsDouble + t));
        else
        {
            destroyQueue.Add(obj);
            EndCoroutines(obj);
        }
    }

    /// <summary>The object stays (findable, drawn) until the end of the frame, but its coroutines end with the Destroy
    /// call: a wait that comes due later in the frame must not resume on an object that is going.</summary>
    static void EndCoroutines(Object obj)
    {
        if (obj is MonoBehaviour mb) { mb.coroutineEpoch++; return; }
        if (obj is not GameObject go) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is MonoBehaviour b) b.coroutineEpoch++;
        var children = go.transform.ChildList;
        for (int i = 0; i < children.Count; i++) EndCoroutines(children[i].gameObject);
    }

    /// <summary>Destroys at once (scene unloads, tests).</summary>
    public void DestroyImmediate(Object obj)
    {
        if (obj is GameObject go) DestroyObject(go);
        else if (obj is Component c) DestroyComponent(c);
    }

    void ProcessDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            double now = time.timeAsDouble;
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
                if (delayedDestroys[i].at <= now) { destroyQueue.Add(delayedDestroys[i].obj); delayedDestroys.RemoveAt(i); }
        }
        for (int i = 0; i < destroyQueue.Count; i++) DestroyImmediate(destroyQueue[i]);
        destroyQueue.Clear();
    }

    void DestroyObject(GameObject go)
    {
        if (go.destroyed) return;
        var children = go.transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--) DestroyObject(children[i].gameObject);
        var comps = go.components;
        for (int i = comps.Count - 1; i >= 0; i--) DestroyComponent(comps[i], true);
        go.destroyed = true;
        go.transform.parent?.DetachChildForDestroy(go.transform);
        objects.Remove(go);
    }

    void DestroyComponent(Component c, bool withObject = false)
    {
        if (c.destroyed) return;
        if (c is Transform && !withObject) return; // a transform goes only with its object
        bool wasLive = c.registeredLive;
        if (c is MonoBehaviour mb)
        {
            mb.coroutineEpoch++;
            if (wasLive) { c.registeredLive = false; c.OnBecameDead(); }
            if (mb.awoken) Safe(mb, mb.destroyHook, "OnDestroy");
            listsDirty = true;
        }
        else if (wasLive) { c.registeredLive = false; c.OnBecameDead(); }
        c.destroyed = true;
        if (!withObject) c.gameObject.components.Remove(c);
    }

    /// <summary>Ends every object of the current scene (a scene load).</summary>
    internal void ClearScene()
    {
        for (int i = 0; i < systems.Count; i++) systems[i].SceneUnloading();
        for (int i = objects.Count - 1; i >= 0; i--)
            if (i < objects.Count && objects[i].transform.parent is null) DestroyObject(objects[i]);
        objects.Clear();
        delayedDestroys.Clear();
        destroyQueue.Clear();
        startQueue.Clear();
        Coroutines.Clear();
        CompactLists();
    }

    internal void NotifySceneLoaded()
    {
        for (int i = 0; i < systems.Count; i++) systems[i].SceneLoaded();
    }

    // ---------------------------------------------------------------- finding

    public IReadOnlyList<GameObject> AllObjects => objects;

    internal GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            var parts = name.TrimStart('/').Split('/', 2);
            var root = Find(parts[0]);
            var t = root?.transform.Find(parts[1]);
            return t is not null && t.gameObject.activeInHierarchy ? t.gameObject : null;
        }
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.activeInHierarchy_ && !o.destroyed && o.name == name) return o;
        }
        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.activeInHierarchy_ && !o.destroyed && o.tag == tag) return o;
        }
        return null;
    }

    internal GameObject[] FindAllWithTag(string tag)
    {
        int n = 0;
        for (int i = 0; i < objects.Count; i++) if (objects[i].activeInHierarchy_ && !objects[i].destroyed && objects[i].tag == tag) n++;
        var r = new GameObject[n];
        n = 0;
        for (int i = 0; i < objects.Count; i++) if (objects[i].activeInHierarchy_ && !objects[i].destroyed && objects[i].tag == tag) r[n++] = objects[i];
        return r;
    }

    /// <summary>Every active object with the tag, written into <paramref name="buffer"/>; a new array only when the
    /// number of such objects changes, so a per-frame lookup of a set that stays put allocates nothing.</summary>
    internal void FillWithTag(string tag, ref GameObject[] buffer)
    {
        int n = 0;
        for (int i = 0; i < objects.Count; i++) if (objects[i].activeInHierarchy_ && !objects[i].destroyed && objects[i].tag == tag) n++;
        if (buffer.Length != n) buffer = new GameObject[n];
        n = 0;
        for (int i = 0; i < objects.Count; i++) if (objects[i].activeInHierarchy_ && !objects[i].destroyed && objects[i].tag == tag) buffer[n++] = objects[i];
    }

    internal T? FindObjectOfType<T>() where T : Component
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.activeInHierarchy_ || o.destroyed) continue;
            foreach (var c in o.components)
                if (c is T t && !c.destroyed && (c is not Behaviour b || b.enabled)) return t;
        }
        return null;
    }

    internal T[] FindObjectsOfType<T>() where T : Component
    {
        var r = new List<T>();
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.activeInHierarchy_ || o.destroyed) continue;
            foreach (var c in o.components)
                if (c is T t && !c.destroyed && (c is not Behaviour b || b.enabled)) r.Add(t);
        }
        return r.ToArray();
    }
}
