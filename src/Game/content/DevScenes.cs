using Sinkhole.Engine;

namespace Sinkhole.Game.Content;

/// <summary>Scenes for development: picked on the desktop with --scene, never reached from the game's flow.</summary>
public static class DevScenes
{
    public const string RenderTest = "RenderTest";

    public static SceneRegistry Register(SceneRegistry registry)
    {
        registry.Register(RenderTest, RenderTestScene.Build);
        return registry;
    }
}
