/*
 * Starts the game without a window and follows it from scene load to a moving hole. GameScene.Name
 * is loaded first, the host then runs until "Level 0" is in, and a tap starts the match. Only
 * after that does the test read the static instances of PlayersManager and LevelBehaviour, which
 * it expects to be set by then.
 */
using System.Numerics;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Content;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Progress;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Content;

[Collection(GameCollection.Name)]
public sealed class GameSceneTests
{
    [Fact]
    public void GameScene_LoadsLevelZero_PlacesTheHoles_AndTheStickDrivesThePlayer()
    {
        using var host = new HeadlessHost(seed: 3, scenes: GameScenes.Register(new SceneRegistry()));
        host.scenes.LoadScene(GameScene.Name);
        // The level is not awaited by LoadScene, so frames must run until it appears, for at most
        // 2 seconds.
        Assert.True(host.RunUntil(() => host.scenes.IsLoaded("Level 0"), 2f));
        MatchStart.TapToStart(host);
        var roster = PlayersManager.instance!;
        var player = (PlayerController)roster.player!;
        var start = LevelBehaviour.instance!.startPosBehaviour!.position;
        Assert.True(Vector3.Distance(start, player.transform.position) < 0.01f);
        Assert.True(roster.players.Count > 1, "rivals stand on the rival starts");
        // The player is first in the roster, so Skip(1) leaves the rivals.
        Assert.All(roster.players.Skip(1), p => Assert.False(string.IsNullOrEmpty(p.playerName)));
        Assert.Equal(roster.players.Count - 1, roster.players.Skip(1).Select(p => p.playerName).Distinct().Count());

        // Holds the stick fully forward for the whole run that follows.
        player.stickOverride = () => new Vector2(0f, 1f);
        host.RunFor(2f);
        Assert.True(Vector3.Distance(start, player.transform.position) > 3f, "the hole drove away from the start");
    }
}
