namespace Sinkhole.Engine.Scenes;

/// <summary>Named scene builders: the code that plays the role of scene files.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<Func<string, Action<Scene>?>> _patterns = new();

    public SceneRegistry Register(string name, Action<Scene> build)
    {
        _builders[name] = build;
        return this;
    }

    /// <summary>A family of scenes resolved by name ("Level 7"); return null for names it does not build.</summary>
    public SceneRegistry RegisterPattern(Func<string, Action<Scene>?> resolve)
    {
        _patterns.Add(resolve);
        return this;
    }

    public bool Contains(string name) => Resolve(name) != null;

    public IEnumerable<string> names => _builders.Keys;

    public Action<Scene>? Resolve(string name)
    {
        if (_builders.TryGetValue(name, out var b)) return b;
        foreach (var p in _patterns)
        {
            var r = p(name);
            if (r != null) return r;
        }
        return null;
    }
}
