using System.Collections.Concurrent;
using System.Reflection;
using Sinkhole.Engine.Scenes;

namespace Sinkhole.Engine.Runtime;

/// <summary>
/// One running game: its objects, scenes, clock, random source, sequences and systems.
/// Each thread has at most one current world, so tests can run worlds side by side.
/// </summary>
public sealed class World
{
    [ThreadStatic] private static World? t_current;

    public static World Current => t_current ?? throw new InvalidOperationException("No world is current on this thread; create a host first.");
    public static World? CurrentOrNull => t_current;
    public static void MakeCurrent(World? world) => t_current = world;

    public readonly TimeState clock = new();
    public readonly Rng random;
    public readonly SceneManager scenes;
    // Sized for a few matches of the lines play writes (a few dozen each), so logging in play grows nothing.
    public readonly MemoryLogSink logBuffer = new(initialCapacity: 1024);

    /// <summary>The per-user data folder (saves, logs, analytics files).</summary>
    public readonly string dataPath;

    internal int _componentsEpoch;  // bumps whenever any object's component list changes: caches of who listens check it
    internal int _hierarchyEpoch;   // bumps whenever any transform changes parent
    internal readonly CoroutineScheduler coroutines;
    internal readonly TimerQueue timers;

    private readonly List<Behaviour> _all = new(1024);
    private readonly List<Behaviour> _updates = new(1024);
    private readonly List<Behaviour> _fixedUpdates = new(256);
    private readonly List<Behaviour> _lateUpdates = new(256);
    private List<Behaviour> _pendingStart = new(256);
    private List<Behaviour> _spareStarts = new(256);
    private bool _runningStarts;
    private readonly List<Component> _batchPending = new();
    // Room for a frame's destroys from the start: props are destroyed all through a match.
    private readonly List<EngineObject> _pendingDestroy = new(64);
    private readonly List<WorldSystem> _systems = new();
    private readonly List<Exception> _exceptions = new();
    private int _batchDepth;
    private long _sequence;
    private bool _compactNeeded;
    internal bool inFrame;

    private static readonly ConcurrentDictionary<Type, BehaviourHooks> s_hooks = new();

    public World(int seed = 1, string? dataPath = null, SceneRegistry? registry = null)
    {
        random = new Rng(seed);
        this.dataPath = dataPath ?? DataFolders.Default();
        coroutines = new CoroutineScheduler(this);
        timers = new TimerQueue(this);
        scenes = new SceneManager(this, registry ?? new SceneRegistry());
    }

    /// <summary>Exceptions thrown by game callbacks; logged and collected, the frame goes on.</summary>
    public IReadOnlyList<Exception> unhandledExceptions => _exceptions;

    public void ClearExceptions() => _exceptions.Clear();

    internal void ReportException(Exception e, string context)
    {
        _exceptions.Add(e);
        Log.Exception(e, context);
    }

    public int runningSequences => coroutines.runningCount;

    // ---- systems ----

    public T GetSystem<T>() where T : WorldSystem, new()
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        var created = new T { world = this };
        int i = 0;
        while (i < _systems.Count && _systems[i].order <= created.order) i++;
        _systems.Insert(i, created);
        return created;
    }

    public T? FindSystem<T>() where T : WorldSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    internal IReadOnlyList<WorldSystem> systems => _systems;

    // ---- creation and batches ----

    /// <summary>Defers waking until the batch ends, so a built tree wakes with its fields set.</summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (_batchDepth == 0) throw new InvalidOperationException("EndBatch without BeginBatch.");
        if (--_batchDepth > 0) return;
        // Waking may create more components; those are woken at once (no batch is open).
        for (int i = 0; i < _batchPending.Count; i++)
        {
            var c = _batchPending[i];
            c._pendingBatch = false;
            if (c._destroyed) continue;
            Register(c);
        }
        var pending = _batchPending.ToArray();
        _batchPending.Clear();
        foreach (var c in pending)
            if (!c._destroyed && c.sceneObject._activeInHierarchy) Wake(c);
    }

    /// <summary>Runs <paramref name="build"/> as one batch.</summary>
    /// <summary>
    /// Closes the outermost batch without waking it, handing back what it holds: a scene that builds over
    /// several frames keeps its objects asleep between its stages while the rest of the world runs.
    /// </summary>
    internal List<Component> SuspendBatch()
    {
        if (_batchDepth != 1) throw new InvalidOperationException("Only an outermost batch can be set aside.");
        var taken = new List<Component>(_batchPending);
        _batchPending.Clear();
        _batchDepth = 0;
        return taken;
    }

    /// <summary>Reopens a batch set aside by <see cref="SuspendBatch"/>; <see cref="EndBatch"/> then wakes all of it.</summary>
    internal void ResumeBatch(List<Component> pending)
    {
        if (_batchDepth != 0) throw new InvalidOperationException("A set-aside batch can only be reopened outside any other batch.");
        _batchDepth = 1;
        _batchPending.AddRange(pending);
    }

    public void Batch(Action build)
    {
        BeginBatch();
        try { build(); }
        finally { EndBatch(); }
    }

    internal void OnObjectCreated(SceneObject so) => so._activeInHierarchy = so.ComputeActiveInHierarchy();

    internal void OnComponentAdded(Component c)
    {
        c._sequence = ++_sequence;
        if (_batchDepth > 0 || c.sceneObject._isTemplate)
        {
            if (!c.sceneObject._isTemplate)
            {
                c._pendingBatch = true;
                _batchPending.Add(c);
            }
            return;
        }
        Register(c);
        if (c.sceneObject._activeInHierarchy) Wake(c);
    }

    private void Register(Component c)
    {
        if (c._registered || c is not Behaviour b) { c._registered = true; return; }
        c._registered = true;
        var hooks = s_hooks.GetOrAdd(b.GetType(), HooksOf);
        b._hooks = hooks;
        _all.Add(b);
        if ((hooks & BehaviourHooks.Update) != 0) _updates.Add(b);
        if ((hooks & BehaviourHooks.FixedUpdate) != 0) _fixedUpdates.Add(b);
        if ((hooks & BehaviourHooks.LateUpdate) != 0) _lateUpdates.Add(b);
    }

    private static BehaviourHooks HooksOf(Type t)
    {
        var h = BehaviourHooks.None;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        bool Overrides(string name) => t.GetMethod(name, flags, Type.EmptyTypes)?.DeclaringType is { } d && d != typeof(Behaviour);
        if (Overrides(nameof(Behaviour.Update))) h |= BehaviourHooks.Update;
        if (Overrides(nameof(Behaviour.FixedUpdate))) h |= BehaviourHooks.FixedUpdate;
        if (Overrides(nameof(Behaviour.LateUpdate))) h |= BehaviourHooks.LateUpdate;
        if (Overrides(nameof(Behaviour.Start))) h |= BehaviourHooks.Start;
        return h;
    }

    private void Wake(Component c)
    {
        if (!c._awakened)
        {
            c._awakened = true;
            try { c.Awake(); }
            catch (Exception e) { ReportException(e, $"Awake of {c.GetType().Name} on '{c.name}'"); }
        }
        if (!c._destroyed && c.sceneObject._activeInHierarchy && c.enabledSelf) DoEnable(c);
    }

    private void DoEnable(Component c)
    {
        if (c._enabledCallbackDone || !c._awakened) return;
        c._enabledCallbackDone = true;
        try { c.OnEnable(); }
        catch (Exception e) { ReportException(e, $"OnEnable of {c.GetType().Name} on '{c.name}'"); }
        if (c is Behaviour b && !b._started && !b._startQueued)
        {
            b._startQueued = true;
            _pendingStart.Add(b);
        }
    }

    private void DoDisable(Component c)
    {
        if (!c._enabledCallbackDone) return;
        c._enabledCallbackDone = false;
        try { c.OnDisable(); }
        catch (Exception e) { ReportException(e, $"OnDisable of {c.GetType().Name} on '{c.name}'"); }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b._registered || b._pendingBatch) return;
        if (!b.sceneObject._activeInHierarchy) return;
        if (b.enabled) { if (!b._awakened) Wake(b); else DoEnable(b); }
        else DoDisable(b);
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="so"/> and makes the transitions' callbacks.</summary>
    internal void RefreshActivation(SceneObject so)
    {
        bool now = so.ComputeActiveInHierarchy();
        bool was = so._activeInHierarchy;
        so._activeInHierarchy = now;
        if (now != was)
        {
            var comps = so._components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c._registered || c._pendingBatch || c._destroyed) continue;
                if (now)
                {
                    if (!c._awakened) Wake(c);
                    else if (c.enabledSelf) DoEnable(c);
                }
                else
                {
                    DoDisable(c);
                    if (c is Behaviour b)
                    {
                        coroutines.StopAll(b);
                        timers.Cancel(b, null);
                    }
                }
            }
        }
        var children = so.transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].sceneObject;
            if (child._activeInHierarchy != child.ComputeActiveInHierarchy()) RefreshActivation(child);
        }
    }

    /// <summary>Only the flags (inside a batch, for a fresh copy whose components have not woken).</summary>
    internal void RefreshActivationFlags(SceneObject so)
    {
        so._activeInHierarchy = so.ComputeActiveInHierarchy();
        foreach (var child in so.transform._children) RefreshActivationFlags(child.sceneObject);
    }

    internal void NotifyLayerChanged(SceneObject so)
    {
        foreach (var s in _systems) s.LayerChanged(so);
    }

    // ---- destruction ----

    internal void RequestDestroy(EngineObject obj)
    {
        if (obj._destroyRequested) return;
        if (obj is Transform)
        {
            Log.Error("A transform cannot be destroyed; destroy its object instead.");
            return;
        }
        obj._destroyRequested = true;
        _pendingDestroy.Add(obj);
    }

    internal void ScheduleDestroy(EngineObject obj, float delay) => timers.ScheduleDestroy(obj, delay);

    internal void ProcessDestroys()
    {
        for (int i = 0; i < _pendingDestroy.Count; i++)
        {
            switch (_pendingDestroy[i])
            {
                case SceneObject so: DestroyNow(so); break;
                case Component c: DestroyComponentNow(c); break;
            }
        }
        _pendingDestroy.Clear();
    }

    internal void DestroyNow(SceneObject root)
    {
        if (root._destroyed) return;
        // Lists taken from a small pool: props are destroyed all through a match, and a callback below may
        // destroy another object at once.
        // Each with room for a big prop, so that one with more parts than any before does not grow it in play.
        var objects = _destroyObjectLists.Count > 0 ? _destroyObjectLists.Pop() : new List<SceneObject>(64);
        var components = _destroyComponentLists.Count > 0 ? _destroyComponentLists.Pop() : new List<Component>(32);
        Collect(root, objects);
        foreach (var so in objects)
        {
            // A snapshot: disabling may add or remove components.
            components.AddRange(so._components);
            foreach (var c in components)
            {
                DoDisable(c);
                if (c is Behaviour b)
                {
                    coroutines.StopAll(b);
                    timers.Cancel(b, null);
                }
            }
            components.Clear();
        }
        foreach (var so in objects)
        {
            components.AddRange(so._components);
            foreach (var c in components)
            {
                if (c._awakened && !c._destroyed)
                {
                    try { c.OnDestroy(); }
                    catch (Exception e) { ReportException(e, $"OnDestroy of {c.GetType().Name} on '{c.name}'"); }
                }
            }
            components.Clear();
        }
        foreach (var so in objects)
        {
            foreach (var c in so._components) c._destroyed = true;
            so._destroyed = true;
            so._activeInHierarchy = false;
        }
        var parent = root.transform.parent;
        if (parent != null) parent._children.Remove(root.transform);
        else root._scene?.RemoveRoot(root);
        _compactNeeded = true;
        objects.Clear();
        _destroyObjectLists.Push(objects);
        _destroyComponentLists.Push(components);
    }

    // Two ready: a callback of a destroy in play may destroy another object at once.
    private readonly Stack<List<SceneObject>> _destroyObjectLists = new([new List<SceneObject>(64), new List<SceneObject>(64)]);
    private readonly Stack<List<Component>> _destroyComponentLists = new([new List<Component>(32), new List<Component>(32)]);

    private static void Collect(SceneObject so, List<SceneObject> into)
    {
        into.Add(so);
        foreach (var child in so.transform._children) Collect(child.sceneObject, into);
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c._destroyed || c is Transform) return;
        DoDisable(c);
        if (c is Behaviour b)
        {
            coroutines.StopAll(b);
            timers.Cancel(b, null);
        }
        if (c._awakened)
        {
            try { c.OnDestroy(); }
            catch (Exception e) { ReportException(e, $"OnDestroy of {c.GetType().Name} on '{c.name}'"); }
        }
        c._destroyed = true;
        c.sceneObject.RemoveComponent(c);
        _compactNeeded = true;
    }

    // ---- frame phases (driven by the GameLoop) ----

    internal void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        // Two lists take turns instead of a copy a frame: starts queued while this batch runs go to the other,
        // for the next call. A call from inside a Start (none today) gets a list of its own.
        bool outer = !_runningStarts;
        var batch = _pendingStart;
        _pendingStart = outer ? _spareStarts : new List<Behaviour>();
        _runningStarts = true;
        try
        {
            foreach (var b in batch)
            {
                b._startQueued = false;
                if (b._destroyed || b._started) continue;
                if (!b.isActiveAndEnabled) continue; // queued again when next enabled
                b._started = true;
                if ((b._hooks & BehaviourHooks.Start) == 0) continue;
                try { b.Start(); }
                catch (Exception e) { ReportException(e, $"Start of {b.GetType().Name} on '{b.name}'"); }
            }
        }
        finally
        {
            if (outer)
            {
                _runningStarts = false;
                batch.Clear();
                _spareStarts = batch;
            }
        }
    }

    internal void RunFixedUpdate() => RunList(_fixedUpdates, 1);
    internal void RunUpdate() => RunList(_updates, 0);
    internal void RunLateUpdate() => RunList(_lateUpdates, 2);

    private void RunList(List<Behaviour> list, int which)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (!b._started || !b._enabledCallbackDone || b._destroyed) continue;
            try
            {
                switch (which)
                {
                    case 0: b.Update(); break;
                    case 1: b.FixedUpdate(); break;
                    default: b.LateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                ReportException(e, $"{(which == 0 ? "Update" : which == 1 ? "FixedUpdate" : "LateUpdate")} of {b.GetType().Name} on '{b.name}'");
            }
        }
    }

    internal void Compact()
    {
        coroutines.Compact();
        if (!_compactNeeded) return;
        _compactNeeded = false;
        _all.RemoveAll(static b => b._destroyed);
        _updates.RemoveAll(static b => b._destroyed);
        _fixedUpdates.RemoveAll(static b => b._destroyed);
        _lateUpdates.RemoveAll(static b => b._destroyed);
    }

    /// <summary>Tells every behaviour of an active object that the application paused or resumed.</summary>
    public void SendApplicationPause(bool paused)
    {
        Broadcast(b => b.OnApplicationPause(paused));
        foreach (var s in _systems.ToArray()) s.ApplicationPause(paused);
    }

    public void SendApplicationFocus(bool focused) => Broadcast(b => b.OnApplicationFocus(focused));

    /// <summary>Behaviours first, then systems, so what the game writes on quit is still saved.</summary>
    public void SendApplicationQuit()
    {
        Broadcast(static b => b.OnApplicationQuit());
        foreach (var s in _systems.ToArray()) s.ApplicationQuit();
    }

    private void Broadcast(Action<Behaviour> call)
    {
        foreach (var b in _all.ToArray())
        {
            if (b._destroyed || !b._awakened || !b.sceneObject._activeInHierarchy) continue;
            try { call(b); }
            catch (Exception e) { ReportException(e, $"Application callback of {b.GetType().Name} on '{b.name}'"); }
        }
    }

    // ---- finding ----

    internal IEnumerable<SceneObject> AllObjects(bool includeInactive)
    {
        foreach (var scene in scenes.loadedScenesAndRunWide)
            foreach (var root in scene.rootsSnapshot)
                foreach (var so in Walk(root, includeInactive))
                    yield return so;
    }

    private static IEnumerable<SceneObject> Walk(SceneObject so, bool includeInactive)
    {
        if (so._destroyed || (!includeInactive && !so._activeInHierarchy)) yield break;
        yield return so;
        foreach (var child in so.transform._children.ToArray())
            foreach (var d in Walk(child.sceneObject, includeInactive))
                yield return d;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var so in AllObjects(includeInactive))
        {
            var c = so.GetComponent<T>();
            if (c != null && (includeInactive || c is not Behaviour b || b.enabled)) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        FindObjectsOfType(result, includeInactive);
        return result;
    }

    /// <summary>Appends the components of type <typeparamref name="T"/> to <paramref name="results"/>, in hierarchy order, allocating nothing else.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // Walked eagerly: no caller code runs mid-walk, so the hierarchy needs no snapshot.
        var loaded = scenes.loadedScenes;
        for (int s = 0; s < loaded.Count; s++) CollectComponents(loaded[s], results, includeInactive);
        CollectComponents(scenes.runWideScene, results, includeInactive);
    }

    private static void CollectComponents<T>(Scene scene, List<T> results, bool includeInactive) where T : class
    {
        var roots = scene.roots;
        for (int i = 0; i < roots.Count; i++) CollectComponents(roots[i], results, includeInactive);
    }

    private static void CollectComponents<T>(SceneObject so, List<T> results, bool includeInactive) where T : class
    {
        if (so._destroyed || (!includeInactive && !so._activeInHierarchy)) return;
        var components = so._components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T t && !c._destroyed && (includeInactive || c is not Behaviour b || b.enabled)) results.Add(t);
        }
        var children = so.transform._children;
        for (int i = 0; i < children.Count; i++) CollectComponents(children[i].sceneObject, results, includeInactive);
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var so in AllObjects(false))
            if (so.tag == tag) return so;
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag) => AllObjects(false).Where(so => so.tag == tag).ToList();

    /// <summary>Finds an active object by path from a root ("Canvas/Shop/Buy"), or by name when the path has no slash.</summary>
    public SceneObject? Find(string path, bool includeInactive = false)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        if (parts.Length == 1)
            return AllObjects(includeInactive).FirstOrDefault(so => so.name == parts[0]);
        foreach (var scene in scenes.loadedScenesAndRunWide)
        {
            foreach (var root in scene.rootsSnapshot)
            {
                if (root.name != parts[0] || root._destroyed || (!includeInactive && !root._activeInHierarchy)) continue;
                var t = root.transform;
                for (int i = 1; i < parts.Length && t != null; i++)
                {
                    Transform? next = null;
                    foreach (var c in t._children)
                    {
                        var cso = c.sceneObject;
                        if (cso.name == parts[i] && !cso._destroyed && (includeInactive || cso._activeInHierarchy)) { next = c; break; }
                    }
                    t = next;
                }
                if (t != null) return t.sceneObject;
            }
        }
        return null;
    }
}
