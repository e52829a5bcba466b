namespace Sinkhole.Engine.Scenes;

/// <summary>
/// Named scene builders: the code that plays the role of scene files. A plain builder makes its scene in one
/// go; a staged builder yields between parts of the work (each yield gives the share done so far, 0 to 1), so an
/// asynchronous load can spread a large scene over several frames while a loading screen keeps drawing.
/// </summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Func<Scene, IEnumerable<float>>> _builders = new(StringComparer.Ordinal);
    private readonly List<Func<string, Func<Scene, IEnumerable<float>>?>> _patterns = new();

    public SceneRegistry Register(string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        _builders[name] = scene => OneStep(build, scene);
        return this;
    }

    /// <summary>A builder that yields between its parts; loads made with <see cref="SceneManager.LoadSceneAsync"/> may pause at each yield.</summary>
    public SceneRegistry RegisterStaged(string name, Func<Scene, IEnumerable<float>> build)
    {
        _builders[name] = build ?? throw new ArgumentNullException(nameof(build));
        return this;
    }

    /// <summary>A family of scenes resolved by name ("Level 7"); return null for names it does not build.</summary>
    public SceneRegistry RegisterPattern(Func<string, Action<Scene>?> resolve)
    {
        ArgumentNullException.ThrowIfNull(resolve);
        _patterns.Add(name => resolve(name) is { } build ? scene => OneStep(build, scene) : null);
        return this;
    }

    /// <summary>A family of staged builders resolved by name; return null for names it does not build.</summary>
    public SceneRegistry RegisterStagedPattern(Func<string, Func<Scene, IEnumerable<float>>?> resolve)
    {
        _patterns.Add(resolve ?? throw new ArgumentNullException(nameof(resolve)));
        return this;
    }

    public bool Contains(string name) => ResolveStaged(name) != null;

    public IEnumerable<string> names => _builders.Keys;

    /// <summary>The builder of a scene as one call that runs every stage; null for an unknown name.</summary>
    public Action<Scene>? Resolve(string name)
    {
        var staged = ResolveStaged(name);
        if (staged == null) return null;
        return scene =>
        {
            foreach (var _ in staged(scene)) { }
        };
    }

    public Func<Scene, IEnumerable<float>>? ResolveStaged(string name)
    {
        if (_builders.TryGetValue(name, out var b)) return b;
        foreach (var p in _patterns)
        {
            var r = p(name);
            if (r != null) return r;
        }
        return null;
    }

    private static IEnumerable<float> OneStep(Action<Scene> build, Scene scene)
    {
        build(scene);
        yield break;
    }
}
