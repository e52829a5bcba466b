namespace Sinkhole.Engine.Scenes;

/// <summary>A scene load in progress, for loading screens: progress runs to 0.9, then the scene activates.</summary>
public sealed class AsyncOperation
{
    internal int framesLeft;
    internal readonly string sceneName;
    internal readonly LoadSceneMode mode;

    internal AsyncOperation(string sceneName, LoadSceneMode mode, int frames)
    {
        this.sceneName = sceneName;
        this.mode = mode;
        framesLeft = frames;
        totalFrames = Math.Max(1, frames);
    }

    internal readonly int totalFrames;

    public float progress { get; internal set; }
    public bool isDone { get; internal set; }

    /// <summary>While false the load holds at 0.9 and the scene does not replace the current one.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}

public enum LoadSceneMode
{
    Single,
    Additive,
}
