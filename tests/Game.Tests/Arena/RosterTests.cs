/*
 * Tests how holes get their names: the player takes the saved one, and rivals draw from a pool of
 * twenty that PlayersManager shares through static members. Names are taken in a hole's first
 * frame, so the tests step the host before reading them. The last test reloads the scene to show
 * that a new match refills the pool.
 */
using System.Numerics;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Arena;

[Collection(GameCollection.Name)]
public sealed class RosterTests
{
    [Fact]
    public void NamePool_HandsOutTwentyDistinctNames_ThenWarnsAndGivesNone()
    {
        using var host = new HeadlessHost(seed: 7);
        new SceneObject("PlayersManager").AddComponent<PlayersManager>();
        var names = Enumerable.Range(0, 20).Select(_ => PlayersManager.GetAiName()).ToList();

        // Both sides are sorted because the draw order does not matter. Equality then means that
        // each name came out exactly once.
        Assert.Equal(PlayersManager.randomNames.Order(), names.Order()!);
        Assert.False(host.log.Contains("All names have been used!"));
        // The twenty-first request finds the pool empty. It returns null and logs a warning
        // instead of repeating a name.
        Assert.Null(PlayersManager.GetAiName());
        Assert.True(host.log.Contains("All names have been used!", LogLevel.Warning));
    }

    [Fact]
    public void NamePool_IsTheTwentyNamesInOrder()
    {
        Assert.Equal(
            new[] { "Alpha", "Bravo", "Charlie", "Delta", "Echo", "Foxtrot", "Sierra", "Tango", "Zulu", "Oscar",
                    "Victor", "Juliet", "Romeo", "India", "Mike", "Lima", "Kilo", "Yankee", "Golf", "Hotel" },
            PlayersManager.randomNames);
    }

    [Fact]
    public void Holes_TakeTheirNamesAtTheirFirstFrame_ThePlayerTheSavedOne()
    {
        using var kit = new ArenaKit(floor: false);
        var canvas = kit.LabelCanvas();
        var player = kit.Hole(Vector3.Zero, labelCanvas: canvas);
        var rivals = Enumerable.Range(0, 3).Select(i => kit.Hole(new Vector3(5 * i, 0, 8), isPlayer: false, labelCanvas: canvas)).ToArray();
        kit.BuildMatch(new[] { player }.Concat(rivals).ToArray());
        // No frame has run yet, so the name is still empty.
        Assert.Equal("", player.GetName());
        kit.host.Step();

        Assert.Equal("YOU", player.GetName());
        Assert.Equal("YOU", player.playerText!.text);
        Assert.All(rivals, r => Assert.Contains(r.GetName(), PlayersManager.randomNames));
        Assert.All(rivals, r => Assert.Equal(r.GetName(), r.playerText!.text));
        Assert.Equal(3, rivals.Select(r => r.GetName()).Distinct().Count());
        Assert.Equal(3, PlayersManager.usedNames.Count); // the player's own name takes nothing from the pool
    }

    [Fact]
    public void EachNewMatch_HandsOutTheWholePoolAgain()
    {
        // Seven matches of three rivals: more than twenty rivals in one run of the app.
        var registry = new SceneRegistry().Register("Game", _ =>
        {
            // Runs again on every load, so each match gets a new PlayersManager with three new
            // rivals.
            var roster = new SceneObject("PlayersManager").AddComponent<PlayersManager>();
            for (int i = 0; i < 3; i++)
                roster.players.Add(Sinkhole.Game.Content.HoleFactory.Build(new Sinkhole.Game.Content.HoleFactory.Options { name = "Rival " + i, position = new Vector3(6 * i, 0, 0) }));
        });
        using var host = new HeadlessHost(seed: 5, scenes: registry);
        new SceneObject("GameManager").AddComponent<GameManager>();
        // Seven matches of three rivals need 21 names, one more than the pool holds. Without a
        // refill the last match would run dry and log the warning checked at the end.
        for (int match = 0; match < 7; match++)
        {
            host.scenes.LoadScene("Game");
            host.Step(2);
            var names = PlayersManager.instance!.players.Select(p => p.GetName()).ToList();
            Assert.All(names, n => Assert.Contains(n, PlayersManager.randomNames));
            Assert.Equal(3, names.Distinct().Count());
        }
        Assert.False(host.log.Contains("All names have been used!"));
    }
}
