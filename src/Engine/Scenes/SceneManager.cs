using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Scenes;

/// <summary>
/// Loads scenes by name. A single load replaces every scene but the run-wide one; an additive load
/// adds a scene. Loads asked for during a frame happen at its end; a loaded scene reports
/// <see cref="IsLoaded"/> from the next frame on. Objects created while a scene builds belong to it.
/// An asynchronous load builds its scene at the ends of frames, a budget of stages at a time, while the
/// current scenes keep running; the new objects sleep until the scene activates, then wake together.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<Scene> _scenes = new();
    private readonly Scene _runWide;
    private readonly List<(string name, LoadSceneMode mode)> _pendingLoads = new();
    private readonly List<string> _pendingUnloads = new();
    private readonly List<AsyncOperation> _async = new();
    private Scene? _building;
    private Scene? _active;

    public readonly SceneRegistry registry;

    /// <summary>Build stages an asynchronous load may run in one frame; tests set 1 to watch a load move.</summary>
    public int maxBuildStagesPerFrame = int.MaxValue;

    /// <summary>
    /// The host's monotonic clock in seconds. With it, an asynchronous build stops for the frame once
    /// <see cref="buildSecondsPerFrame"/> is spent, so frames keep coming; without it (headless runs stay
    /// deterministic) only <see cref="maxBuildStagesPerFrame"/> limits a frame's share.
    /// </summary>
    public Func<double>? buildClock;

    public double buildSecondsPerFrame = 0.008;

    public event Action<Scene, LoadSceneMode>? sceneLoaded;
    public event Action<Scene>? sceneUnloaded;

    internal SceneManager(World world, SceneRegistry registry)
    {
        _world = world;
        this.registry = registry;
        _runWide = new Scene(world, "DontDestroyOnLoad", runWide: true) { loadedFromFrame = 0 };
    }

    /// <summary>The scene new objects go into: the one being built, else the active one.</summary>
    public Scene activeScene
    {
        get
        {
            if (_building != null) return _building;
            if (_active == null)
            {
                _active = new Scene(_world, "Untitled") { loadedFromFrame = 0 };
                _scenes.Add(_active);
            }
            return _active;
        }
    }

    public Scene runWideScene => _runWide;
    public IReadOnlyList<Scene> loadedScenes => _scenes;

    /// <summary>True while a load has been asked for and its scene is not in yet.</summary>
    public bool isLoading => _async.Count > 0 || _pendingLoads.Count > 0;

    /// <summary>The asynchronous loads not yet done, oldest first (a loading screen follows them).</summary>
    public IReadOnlyList<AsyncOperation> asyncLoads => _async;

    internal IEnumerable<Scene> loadedScenesAndRunWide
    {
        get
        {
            foreach (var s in _scenes.ToArray()) yield return s;
            yield return _runWide;
        }
    }

    public bool SetActiveScene(Scene scene)
    {
        if (!_scenes.Contains(scene)) return false;
        _active = scene;
        return true;
    }

    public Scene? GetSceneByName(string name) => _scenes.FirstOrDefault(s => s.name == name && !s.unloaded);

    public bool IsLoaded(string name)
    {
        // Asked every frame by waits and the window's load timing: a loop, not a query that captures the name.
        foreach (var s in _scenes)
            if (s.name == name && s.isLoaded) return true;
        return false;
    }

    public void LoadScene(string name) => LoadScene(name, LoadSceneMode.Single);

    public void LoadSceneAdditive(string name) => LoadScene(name, LoadSceneMode.Additive);

    public void LoadScene(string name, LoadSceneMode mode)
    {
        RequireBuilder(name);
        if (_world.inFrame) _pendingLoads.Add((name, mode));
        else Execute(name, mode);
    }

    /// <summary>
    /// Starts building a scene at the end of this frame; loads run one after another, in the order asked. One asked
    /// for during a frame that replaces the scenes opens at the end of the next frame at the earliest.
    /// </summary>
    public AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        RequireBuilder(name);
        var op = new AsyncOperation(name, mode)
        {
            earliestActivationFrame = _world.clock.frameCount + (_world.inFrame && mode == LoadSceneMode.Single ? 1 : 0),
        };
        _async.Add(op);
        return op;
    }

    public void UnloadScene(string name)
    {
        if (_world.inFrame) _pendingUnloads.Add(name);
        else Unload(name);
    }

    private void RequireBuilder(string name)
    {
        if (registry.ResolveStaged(name) == null)
            throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
    }

    internal void MoveToRunWide(SceneObject root)
    {
        if (root._scene == _runWide || root._isTemplate) return;
        root._scene?.RemoveRoot(root);
        SetScene(root, _runWide);
        _runWide.AddRoot(root);
    }

    private static void SetScene(SceneObject so, Scene scene)
    {
        so._scene = scene;
        foreach (var c in so.transform._children) SetScene(c.sceneObject, scene);
    }

    /// <summary>End of frame: asynchronous builds within the budget, unloads, then loads, in the order asked.</summary>
    internal void ProcessPending()
    {
        ProcessAsync();
        if (_pendingUnloads.Count > 0)
        {
            var unloads = _pendingUnloads.ToArray();
            _pendingUnloads.Clear();
            foreach (var n in unloads) Unload(n);
        }
        while (_pendingLoads.Count > 0)
        {
            var (name, mode) = _pendingLoads[0];
            _pendingLoads.RemoveAt(0);
            Execute(name, mode);
        }
    }

    private void ProcessAsync()
    {
        if (_async.Count == 0) return;
        double started = buildClock?.Invoke() ?? 0d;
        int stages = 0;
        while (_async.Count > 0)
        {
            var op = _async[0];
            if (!op.built && !BuildSome(op, started, ref stages)) return;
            // A load held before activation keeps the ones asked after it waiting, as they were asked.
            if (!op.allowSceneActivation || _world.clock.frameCount < op.earliestActivationFrame) return;
            _async.RemoveAt(0);
            Activate(op);
            if (OutOfBudget(started, stages)) return;
        }
    }

    private bool OutOfBudget(double started, int stages)
    {
        if (stages >= maxBuildStagesPerFrame) return true;
        return buildClock != null && buildClock() - started >= buildSecondsPerFrame;
    }

    /// <summary>Runs stages of the load's build until it is built (true) or the frame's budget is spent (false).</summary>
    private bool BuildSome(AsyncOperation op, double started, ref int stages)
    {
        var previousBuilding = _building;
        if (op.scene == null) op.scene = new Scene(_world, op.sceneName) { loadedFromFrame = int.MaxValue };
        _building = op.scene;
        _world.ResumeBatch(op.pending);
        try
        {
            while (true)
            {
                bool more;
                try
                {
                    op.stages ??= (registry.ResolveStaged(op.sceneName) ?? throw new ArgumentException($"No scene named '{op.sceneName}' is registered."))(op.scene).GetEnumerator();
                    more = op.stages.MoveNext();
                }
                catch (Exception e)
                {
                    _world.ReportException(e, $"Building scene '{op.sceneName}'");
                    more = false;
                }
                stages++;
                if (!more)
                {
                    op.built = true;
                    op.progress = 0.9f;
                    return true;
                }
                op.progress = Math.Max(op.progress, 0.9f * Math.Clamp(op.stages!.Current, 0f, 1f));
                if (OutOfBudget(started, stages)) return false;
            }
        }
        finally
        {
            _building = previousBuilding;
            op.pending = _world.SuspendBatch();
        }
    }

    private void Activate(AsyncOperation op)
    {
        var scene = op.scene!;
        if (op.mode == LoadSceneMode.Single)
        {
            foreach (var s in _scenes.ToArray()) UnloadNow(s);
            _active = null;
        }
        scene.loadedFromFrame = _world.clock.frameCount + 1;
        _scenes.Add(scene);
        if (op.mode == LoadSceneMode.Single || _active == null) _active = scene;
        // The whole scene wakes at once, every object with its fields set, as a one-go build does.
        _world.ResumeBatch(op.pending);
        _world.EndBatch();
        Log.Info($"Scene '{op.sceneName}' loaded ({op.mode}).");
        sceneLoaded?.Invoke(scene, op.mode);
        op.Complete();
    }

    private void Execute(string name, LoadSceneMode mode)
    {
        var build = registry.ResolveStaged(name) ?? throw new ArgumentException($"No scene named '{name}' is registered.");
        if (mode == LoadSceneMode.Single)
        {
            foreach (var s in _scenes.ToArray()) UnloadNow(s);
            _active = null;
        }
        var scene = new Scene(_world, name) { loadedFromFrame = _world.clock.frameCount + 1 };
        _scenes.Add(scene);
        if (mode == LoadSceneMode.Single || _active == null) _active = scene;
        var previousBuilding = _building;
        _building = scene;
        _world.BeginBatch();
        try
        {
            foreach (var _ in build(scene)) { }
        }
        catch (Exception e)
        {
            _world.ReportException(e, $"Building scene '{name}'");
        }
        finally
        {
            _building = previousBuilding;
            _world.EndBatch();
        }
        Log.Info($"Scene '{name}' loaded ({mode}).");
        sceneLoaded?.Invoke(scene, mode);
    }

    private void Unload(string name)
    {
        var scene = GetSceneByName(name);
        if (scene != null) UnloadNow(scene);
    }

    private void UnloadNow(Scene scene)
    {
        foreach (var root in scene.rootsSnapshot) _world.DestroyNow(root);
        scene.unloaded = true;
        _scenes.Remove(scene);
        if (_active == scene) _active = _scenes.Count > 0 ? _scenes[^1] : null;
        sceneUnloaded?.Invoke(scene);
    }
}
