using Sinkhole.Engine.Scenes;
using Sinkhole.Game.Content.Data;
using Sinkhole.Game.Content.Scenes;

namespace Sinkhole.Game.Content;

/// <summary>Every scene the game itself reaches, registered by name: start-up, the lobby, the gameplay scene and the level scenes.</summary>
public static class GameScenes
{
    public static SceneRegistry Register(SceneRegistry registry)
    {
        registry.Register(BootScene.Name, BootScene.Build);
        registry.Register(MenuScene.Name, scene =>
        {
            // The level Play opens next is laid out while the player looks at the lobby.
            BootScene.WarmSelectedLevel();
            MenuScene.Build(scene);
        });
        registry.RegisterStaged(GameScene.Name, GameScene.BuildInStages);
        LevelScenes.Register(registry, GameContent.Shipped);
        return registry;
    }
}
