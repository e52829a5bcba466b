using Sinkhole.Engine;

namespace Sinkhole.Game.Content;

/// <summary>Scenes for development: picked on the desktop with --scene, never reached from the game's flow.</summary>
public static class DevScenes
{
    public const string RenderTest = "RenderTest";

    /// <summary>Nothing at all: the window shows its title on the sky.</summary>
    public const string Empty = "Empty";
    public const string NoticesDemo = "NoticesDemo";

    public static SceneRegistry Register(SceneRegistry registry)
    {
        registry.Register(RenderTest, RenderTestScene.Build);
        registry.Register(IconSheetScene.Name, IconSheetScene.Build);
        registry.Register(Empty, static _ => { });
        registry.Register(NoticesDemo, NoticesDemoScene.Build);
        registry.Register(ProgressDemoScene.Name, ProgressDemoScene.Build);
        registry.Register(RenderBenchScene.Full, RenderBenchScene.BuildFull);
        registry.Register(RenderBenchScene.Empty, RenderBenchScene.BuildEmpty);
        return registry;
    }
}
