using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;

namespace Sinkhole.Game.App;

/// <summary>
/// The scene loader with its loading screen. Every change of the main scene goes through it: it starts the
/// asynchronous load, puts a loading screen over everything while the next scene builds, and takes the screen
/// away in the first frame in which the scene and the loads it started at once (the gameplay scene's level)
/// are in. A main-scene load started elsewhere is picked up too, so no change of scene goes without the screen.
/// Run-wide: the first one created lives for the whole run.
/// </summary>
public sealed class SceneLoader : Behaviour
{
    public static SceneLoader? Instance;

    /// <summary>Builds the screen for one load under the given parent; the loader destroys it when the load is over.</summary>
    public Func<Transform, LoadingScreen>? screenFactory;

    /// <summary>
    /// Share of the bar kept for the loads that a scene starts in its first frame, by scene name (the gameplay
    /// scene loads its level on top); scene data.
    /// </summary>
    public Dictionary<string, float> followUpShares = new(StringComparer.Ordinal);

    private readonly List<AsyncOperation> _followUps = new();
    private AsyncOperation? _main;
    private float _mainShare = 1f;
    private LoadingScreen? _screen;

    /// <summary>The share of the current load done, 0 to 1; it never goes back and is 1 when the screen goes.</summary>
    public float progress { get; private set; }

    /// <summary>True from the request until the screen is taken away.</summary>
    public bool isLoading => _main != null;

    /// <summary>The screen of the load in progress, or null.</summary>
    public LoadingScreen? screen => _screen;

    /// <summary>Raised when a load starts, with the scene's name (hosts time loads from here).</summary>
    public event Action<string>? loadStarted;

    /// <summary>Raised once a load is over and its screen gone, with the scene's name.</summary>
    public event Action<string>? loadFinished;

    protected override void Awake() => RunWide.Claim(ref Instance, this);

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Loads a scene by name through the loader's manager (a plain load when there is no loader).</summary>
    public static void Load(string sceneName)
    {
        if (Instance != null) Instance.LoadScene(sceneName);
        else if (World.Current.scenes.registry.Contains(sceneName)) World.Current.scenes.LoadSceneAsync(sceneName);
        else Log.Error($"No scene named '{sceneName}' exists; the game stays in the scene it is in.");
    }

    /// <summary>Loads a scene by name through this loader, replacing the current one; ignored while another load runs.</summary>
    public void LoadScene(string sceneName)
    {
        if (_main != null)
        {
            Log.Warning($"'{sceneName}' was asked for while '{_main.name}' is still loading; the second request is ignored.");
            return;
        }
        if (!world.scenes.registry.Contains(sceneName))
        {
            Log.Error($"No scene named '{sceneName}' exists; the game stays in the scene it is in.");
            return;
        }
        Begin(world.scenes.LoadSceneAsync(sceneName));
    }

    private void Begin(AsyncOperation op)
    {
        _main = op;
        _followUps.Clear();
        progress = 0f;
        _mainShare = 1f - (followUpShares.TryGetValue(op.name, out var share) ? Math.Clamp(share, 0f, 0.95f) : 0f);
        _screen = screenFactory?.Invoke(transform);
        Report(0f);
        loadStarted?.Invoke(op.name);
    }

    // After every Update, so a load that the new scene's first frame asks for is seen before the frame is drawn.
    protected override void LateUpdate()
    {
        var scenes = world.scenes;
        if (_main == null)
        {
            foreach (var op in scenes.asyncLoads)
                if (op.loadMode == LoadSceneMode.Single && !op.isDone)
                {
                    Begin(op);
                    break;
                }
            if (_main == null) return;
        }
        if (!_main.isDone)
        {
            Report(_mainShare * _main.progress);
            return;
        }
        foreach (var op in scenes.asyncLoads)
            if (!_followUps.Contains(op)) _followUps.Add(op);
        if (scenes.isLoading)
        {
            float sum = 0f;
            foreach (var op in _followUps) sum += op.progress;
            float followUp = _followUps.Count > 0 ? sum / _followUps.Count : 0f;
            Report(_mainShare + (1f - _mainShare) * followUp);
            return;
        }
        Report(1f);
        Finish();
    }

    private void Report(float value)
    {
        progress = Math.Max(progress, Math.Clamp(value, 0f, 1f));
        if (_screen != null) _screen.SetProgress(progress);
    }

    private void Finish()
    {
        string name = _main!.name;
        _main = null;
        _followUps.Clear();
        if (_screen != null) Destroy(_screen.sceneObject);
        _screen = null;
        loadFinished?.Invoke(name);
    }
}
