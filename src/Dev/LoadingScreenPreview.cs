using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Game.App;

namespace Sinkhole.Dev;

/// <summary>The loading screen held at 40 %, for looking at it (a real load is over in a fraction of a second).</summary>
public static class LoadingScreenPreview
{
    public const string Name = "LoadingScreen";

    public static void Build(Scene scene)
    {
        var root = new SceneObject("LoadingScreenPreview");
        var screen = LoadingScreenView.Build(root.transform);
        screen.SetProgress(0.4f);
    }
}
