/*
 * Plays matches through DirectorKit to hold down how level points turn into a win and which scene
 * a level opens. Points come in through a record's IncreaseScore or straight through the HUD's
 * addLevelExp, and the tests step the host before they look for a win on the director. The setup
 * delegate writes preferences and scene objects in advance, because the level is read from them
 * when the kit's match comes up.
 */
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Match;
using Sinkhole.Game.Progress;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Match;

[Collection(GameCollection.Name)]
public sealed class PointsObjectiveTests
{
    [Fact]
    public void PlayersSwallows_FillThePointsBar_RivalsDoNot_AndAFullBarPaysOnce()
    {
        using var kit = new DirectorKit().Started();
        Assert.Equal(500, kit.director.levelPointObjective);
        Assert.Equal("0/500", kit.hud.expText!.text);
        var rival = PlayersManager.instance!.players.First(p => !p.isPlayer);
        // The balance at this moment is the baseline, so the reward is checked as a difference and
        // not as a total.
        int coins = MyGamePrefs.getCoins();

        kit.record.IncreaseScore(1f, kit.record, ArenaKit.Crumb(eatPoint: 1, levelPoint: 200));
        // The rival swallows the same 200-point crumb, yet the bar stays at 200 and does not reach
        // 400.
        rival.IncreaseScore(1f, rival, ArenaKit.Crumb(eatPoint: 1, levelPoint: 200));
        Assert.Equal("200/500", kit.hud.expText.text);
        Assert.Equal(200f, kit.hud.expSlider!.value);
        // A rival swallowed by the player is worth 50.
        kit.record.IncreaseScore(1f, rival, null);
        Assert.Equal("250/500", kit.hud.expText.text);
        Assert.False(kit.director.callOneTime);

        // 250 + 250 lands exactly on 500, so meeting the objective is enough and it need not be
        // exceeded.
        kit.record.IncreaseScore(1f, kit.record, ArenaKit.Crumb(eatPoint: 1, levelPoint: 250));
        kit.host.Step();
        Assert.Equal("500/500", kit.hud.expText.text);
        Assert.True(kit.director.isWon);
        Assert.Equal(coins + 2000, MyGamePrefs.getCoins());
        // More points on a bar that is already full must not pay the 2000 a second time.
        kit.record.IncreaseScore(1f, kit.record, ArenaKit.Crumb(eatPoint: 1, levelPoint: 100));
        kit.host.Step();
        Assert.Equal(coins + 2000, MyGamePrefs.getCoins());
    }

    [Fact]
    public void ABarFilledUnderALoss_DoesNotWin_TheNextPointsAfterTheReviveDo()
    {
        using var kit = new DirectorKit().Started();
        kit.Swallow();
        kit.hud.addLevelExp(500);
        kit.host.Step();
        Assert.False(kit.director.isWon);
        kit.director.revivePlayerByAiKilled();
        // The bar already stands at 500, so a single point after the revive is enough to bring the
        // win.
        kit.hud.addLevelExp(1);
        kit.host.Step();
        Assert.True(kit.director.isWon);
    }

    [Fact]
    public void LevelScene_IsNamedByTheLevelListsEntry_ReadOnce()
    {
        // A shuffled list: index 2 plays level 7, and level 7's own place holds 3; reading the list twice would open Level 3.
        using var kit = new DirectorKit(() =>
        {
            var gm = new SceneObject("GameManager").AddComponent<GameManager>();
            var levels = Enumerable.Range(0, 100).ToList();
            (levels[2], levels[7]) = (7, 3);
            gm.levelNumberManager = new LevelsNumberManager { levels = levels };
            MyGamePrefs.setSelectedLevel(2);
        });
        Assert.True(kit.host.RunUntil(() => kit.host.scenes.IsLoaded("Level 7"), 3f));
        Assert.Equal(7, kit.director.levelnum);
        Assert.Equal("Level 7", kit.director.LevelSceneName);
        Assert.False(kit.host.scenes.IsLoaded("Level 3"));
    }
}
