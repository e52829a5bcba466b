using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Scenes;

/// <summary>A loaded scene: its root objects in order. Objects know the scene they belong to.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly World _world;
    internal int loadedFromFrame;
    internal bool unloaded;

    internal Scene(World world, string name, bool runWide = false)
    {
        _world = world;
        this.name = name;
        isRunWide = runWide;
    }

    public string name { get; }

    /// <summary>The scene that holds run-wide objects; it is never unloaded.</summary>
    public bool isRunWide { get; }

    /// <summary>True from the frame after the scene was built, until it is unloaded.</summary>
    public bool isLoaded => !unloaded && _world.clock.frameCount >= loadedFromFrame;

    public int rootCount => _roots.Count;
    public IReadOnlyList<SceneObject> roots => _roots;
    internal SceneObject[] rootsSnapshot => _roots.ToArray();

    internal void AddRoot(SceneObject so)
    {
        if (!_roots.Contains(so)) _roots.Add(so);
    }

    internal void RemoveRoot(SceneObject so) => _roots.Remove(so);
    internal int RootIndexOf(SceneObject so) => _roots.IndexOf(so);

    internal void SetRootIndex(SceneObject so, int index)
    {
        _roots.Remove(so);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), so);
    }

    public override string ToString() => name;
}
