/*
 * Plays the real game scene without a window, from a fixed seed, to see that the rivals act on
 * their own. The level must be loaded before the tap that starts the match, and the starting
 * positions are noted before the 20 s run they are compared with.
 */
using System.Numerics;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Scenes;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Content;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Arena;

[Collection(GameCollection.Name)]
public sealed class RivalMatchTests
{
    [Fact]
    public void GameScene_RivalsDriveOffTheirStarts_AndSwallowProps_WhileThePlayerStands()
    {
        using var host = new HeadlessHost(seed: 3, scenes: GameScenes.Register(new SceneRegistry()));
        host.scenes.LoadScene(GameScene.Name);
        Assert.True(host.RunUntil(() => host.scenes.IsLoaded("Level 0"), 2f));
        MatchStart.TapToStart(host);
        var rivals = PlayersManager.instance!.players.Where(p => !p.isPlayer).ToList();
        Assert.NotEmpty(rivals);
        Assert.All(rivals, r => Assert.IsType<AiController>(r.controller));
        // ToList copies the positions now; a lazy query would read the moved ones later.
        var starts = rivals.Select(r => r.transform.position).ToList();

        host.RunFor(20f);

        for (int i = 0; i < rivals.Count; i++)
        {
            Assert.True(Vector3.Distance(starts[i], rivals[i].transform.position) > 3f, $"{rivals[i].name} drove off its start");
            Assert.True(rivals[i].totalItemsEat > 0, $"{rivals[i].name} swallowed props");
        }
    }
}
