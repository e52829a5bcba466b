using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Scenes;

/// <summary>
/// A scene load in progress, for loading screens: progress runs to 0.9 while the scene builds (in stages, over
/// as many frames as the build budget asks), holds there until activation is allowed, and is 1 once the scene
/// has replaced or joined the loaded ones.
/// </summary>
public sealed class AsyncOperation
{
    internal readonly string sceneName;
    internal readonly LoadSceneMode mode;

    // The scene being built, its remaining stages and the objects made so far (asleep until activation).
    internal Scene? scene;
    internal IEnumerator<float>? stages;
    internal List<Component> pending = new();
    internal bool built;

    // A single load asked for during a frame opens at the earliest at the end of the next, so the frame in between is
    // drawn (with the loading screen) and a second tap lands on that screen rather than on the old scene.
    internal int earliestActivationFrame;

    internal AsyncOperation(string sceneName, LoadSceneMode mode)
    {
        this.sceneName = sceneName;
        this.mode = mode;
    }

    public string name => sceneName;

    public LoadSceneMode loadMode => mode;

    public float progress { get; internal set; }
    public bool isDone { get; internal set; }

    /// <summary>While false the load holds at 0.9 and the scene does not replace the current one.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        stages?.Dispose();
        stages = null;
        pending = new();
        completed?.Invoke(this);
    }
}

public enum LoadSceneMode
{
    Single,
    Additive,
}
