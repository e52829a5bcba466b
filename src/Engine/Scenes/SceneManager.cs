using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Scenes;

/// <summary>
/// Loads scenes by name. A single load replaces every scene but the run-wide one; an additive load
/// adds a scene. Loads asked for during a frame happen at its end; a loaded scene reports
/// <see cref="IsLoaded"/> from the next frame on. Objects created while a scene builds belong to it.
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

    /// <summary>How many frames an asynchronous load takes to reach 0.9 (a loading bar needs a few).</summary>
    public int asyncLoadFrames = 6;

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

    public bool IsLoaded(string name) => _scenes.Any(s => s.name == name && s.isLoaded);

    public void LoadScene(string name) => LoadScene(name, LoadSceneMode.Single);

    public void LoadSceneAdditive(string name) => LoadScene(name, LoadSceneMode.Additive);

    public void LoadScene(string name, LoadSceneMode mode)
    {
        RequireBuilder(name);
        if (_world.inFrame) _pendingLoads.Add((name, mode));
        else Execute(name, mode);
    }

    public AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        RequireBuilder(name);
        var op = new AsyncOperation(name, mode, asyncLoadFrames);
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
        if (registry.Resolve(name) == null)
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

    /// <summary>End of frame: asynchronous progress, unloads, then loads, in the order asked.</summary>
    internal void ProcessPending()
    {
        for (int i = 0; i < _async.Count; i++)
        {
            var op = _async[i];
            if (op.framesLeft > 0)
            {
                op.framesLeft--;
                op.progress = 0.9f * (op.totalFrames - op.framesLeft) / op.totalFrames;
                continue;
            }
            if (!op.allowSceneActivation) continue;
            _async.RemoveAt(i--);
            Execute(op.sceneName, op.mode);
            op.Complete();
        }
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

    private void Execute(string name, LoadSceneMode mode)
    {
        var build = registry.Resolve(name) ?? throw new ArgumentException($"No scene named '{name}' is registered.");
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
            build(scene);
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
