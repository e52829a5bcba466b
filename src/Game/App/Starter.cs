using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.App;

/// <summary>The start-up script that moves on at once: keeps the screen awake and loads the lobby through the loader.</summary>
public sealed class Starter : Behaviour
{
    public string SceneName = "Menu";

    protected override void Start()
    {
        Sinkhole.Engine.Hosting.Platform.current.SetKeepScreenOn(true);
        SceneLoad();
    }

    /// <summary>Loads <see cref="SceneName"/> through the loader's manager; public for controls.</summary>
    public void SceneLoad() => SceneLoader.Load(SceneName);
}
