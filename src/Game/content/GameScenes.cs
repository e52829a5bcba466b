using Sinkhole.Engine;

namespace Sinkhole.Game.Content;

/// <summary>Every scene of the game, registered by name: the lobby, the gameplay scene, the level scenes and the development scenes.</summary>
public static class GameScenes
{
    public static SceneRegistry Register(SceneRegistry registry)
    {
        registry.Register(MenuScene.Name, MenuScene.Build);
        registry.Register(GameScene.Name, GameScene.Build);
        registry.Register(GameScene.AutopilotName, GameScene.BuildWithAutopilot);
        registry.Register(GameScene.ShortClockName, GameScene.BuildWithShortClock);
        LevelScenes.Register(registry, GameContent.Shipped);
        DevScenes.Register(registry);
        return registry;
    }
}
