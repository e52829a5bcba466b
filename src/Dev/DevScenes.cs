using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Game.Content;
using Sinkhole.Game.Match;

namespace Sinkhole.Dev;

/// <summary>Scenes for development: picked on the desktop with --scene, never reached from the game's flow.</summary>
public static class DevScenes
{
    public const string RenderTest = "RenderTest";

    /// <summary>Nothing at all: the window shows its title on the sky.</summary>
    public const string Empty = "Empty";
    public const string NoticesDemo = "NoticesDemo";

    /// <summary>A gameplay scene whose hole drives itself (demos, screenshots, benchmarks).</summary>
    public const string GameAutopilot = "Game Autopilot";

    /// <summary>A driven match held on its opening overview: the heaviest view of a level, for measuring.</summary>
    public const string GameOverview = "Game Overview";

    /// <summary>A driven match whose clock runs out in seconds: for checking the revive offer and the fail board.</summary>
    public const string GameShortClock = "Game Short Clock";

    /// <summary>A match that takes a map item and presses a power-up slot by itself: for looking at the power-ups.</summary>
    public const string GamePowerUps = "Game PowerUps";
    /// <summary>A match brought to one of its end screens in seconds: "Stage Break", "Stage FinalRanking", ...</summary>
    public static string StageSceneName(MatchStage stage) => "Stage " + stage;

    /// <summary>The game's own scenes followed by the development scenes: what the desktop offers with a scene name.</summary>
    public static SceneRegistry RegisterAll(SceneRegistry registry) => Register(GameScenes.Register(registry));

    public static SceneRegistry Register(SceneRegistry registry)
    {
        registry.Register(GameAutopilot, BuildGameWithAutopilot);
        registry.Register(GameShortClock, BuildGameWithShortClock);
        registry.Register(GameOverview, static scene =>
        {
            GameScene.Build(scene);
            Autopilot.Attach();
            OverviewHold.Attach();
        });
        registry.Register(GamePowerUps, static scene =>
        {
            GameScene.Build(scene);
            new SceneObject("PowerUpTour").AddComponent<PowerUpTour>();
        });
        foreach (var stage in Enum.GetValues<MatchStage>())
            registry.Register(StageSceneName(stage), _ =>
            {
                GameScene.Build(_);
                MatchStager.Attach(stage);
            });
        registry.Register(RenderTest, RenderTestScene.Build);
        registry.Register(LoadingScreenPreview.Name, LoadingScreenPreview.Build);
        registry.Register(PlayBenchScene.Name, PlayBenchScene.Build);
        registry.Register(IconSheetScene.Name, IconSheetScene.Build);
        registry.Register(Empty, static _ => { });
        registry.Register(NoticesDemo, NoticesDemoScene.Build);
        registry.Register(ProgressDemoScene.Name, ProgressDemoScene.Build);
        registry.Register(RenderBenchScene.Full, RenderBenchScene.BuildFull);
        registry.Register(RenderBenchScene.Empty, RenderBenchScene.BuildEmpty);
        AdsDemoScene.Register(registry);
        ShopsDemoScene.Register(registry);
        LobbyTour.Register(registry);
        return registry;
    }

    private static void BuildGameWithAutopilot(Scene scene)
    {
        GameScene.Build(scene);
        Autopilot.Attach();
    }

    private static void BuildGameWithShortClock(Scene scene)
    {
        GameScene.Build(scene);
        Autopilot.Attach();
        var timers = EngineObject.FindObjectOfType<TimersManager>(includeInactive: true);
        if (timers == null) return;
        timers.gameTime = 8;
        timers.levelSetsClock = false;
    }
}
