using Sinkhole.Engine.Scenes;
using Sinkhole.Game.Content.Data;
using Sinkhole.Game.Content.Scenes;

namespace Sinkhole.Game.Content;

/// <summary>Every scene the game itself reaches, registered by name: the lobby, the gameplay scene and the level scenes.</summary>
public static class GameScenes
{
    public static SceneRegistry Register(SceneRegistry registry)
    {
        registry.Register(MenuScene.Name, MenuScene.Build);
        registry.Register(GameScene.Name, GameScene.Build);
        LevelScenes.Register(registry, GameContent.Shipped);
        return registry;
    }
}
