/*
 * Plays matches to their end through a DirectorKit and checks what is saved, what is paid and
 * which scene comes next. The tests put preferences or a life manager in place through the kit's
 * setup callback, then drive the director, the HUD or the buttons. Saved progress and the static
 * instances are shared state, so expected values are either set up front or measured against a
 * reading taken after the start.
 */
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Content;
using Sinkhole.Game.Match;
using Sinkhole.Game.Progress;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Match;

[Collection(GameCollection.Name)]
public sealed class EndOfMatchTests
{
    [Theory]
    [InlineData(5, 6)]
    [InlineData(99, 0)] // the end of the level list wraps
    public void LeavingAWonLevel_SavesChestsCoinsAndTheNextIndex_ThenLoadsTheLobby(int index, int next)
    {
        using var kit = new DirectorKit(() =>
        {
            MyGamePrefs.setSelectedLevel(index);
            MyGamePrefs.setCoins(100);
        }).Started();
        // The argument is the reward to bank: 100 saved coins plus 250 gives 350.
        kit.director.failCompNextButtonClicked(250);

        Assert.Equal(350, MyGamePrefs.getCoins());
        Assert.Equal(3, MyGamePrefs.GetStarLevelChest);
        Assert.Equal(1, MyGamePrefs.GetLevelChestReward);
        Assert.Equal(next, MyGamePrefs.getSelectedLevel());
        // Stops short of the one-second delay to prove the lobby is not loaded early; the wait
        // below then gives it up to two more seconds.
        kit.host.RunFor(0.8f);
        Assert.False(kit.host.scenes.IsLoaded(MenuScene.Name), "the lobby waits a second");
        Assert.True(kit.host.RunUntil(() => kit.host.scenes.IsLoaded(MenuScene.Name), 2f));
    }

    [Theory]
    [InlineData(true, 1)] // from the fail board: a life
    [InlineData(false, 0)] // from the pause menu: none
    public void GoingHome_SpendsALifeOnlyFromTheFailBoard(bool fromFailBoard, int spent)
    {
        // The life manager is created in the setup callback because the test reads its static
        // instance right after the start.
        using var kit = new DirectorKit(() => new SceneObject("LifeManager").AddComponent<LifeManager>()).Started();
        int before = LifeManager.instance!.CurrentLives;
        if (fromFailBoard)
        {
            // The fail board is reached only after the clock has run out and the time-out offer
            // has been declined.
            kit.RunClockOut();
            kit.Click(DirectorKit.TimeOutOffer + "/NoThanksButton");
            kit.Click(DirectorKit.Canvas + "/TimeOutPanel/Card/Board/HomeButton");
        }
        else
        {
            kit.Click(DirectorKit.Canvas + "/GamePanel/PauseButton");
            // Pausing shows the interstitial's loading panel over everything for half a second.
            kit.host.RunFor(0.6f);
            kit.Click(DirectorKit.Canvas + "/PausePanel/Card/HomeButton");
        }
        Assert.Equal(before - spent, LifeManager.instance!.CurrentLives);
        Assert.True(kit.host.RunUntil(() => kit.host.scenes.IsLoaded(MenuScene.Name), 2f));
    }

    [Fact]
    public void FullPointsBar_CompletesTheLevelOnce_WithItsRewards_AndTheLevelIndexMovesOnOnce()
    {
        using var kit = new DirectorKit(() => MyGamePrefs.setSelectedLevel(2)).Started();
        // Read after the start, so the assertions below measure just what completing the level
        // adds.
        int coins = MyGamePrefs.getCoins(), gems = MyGamePrefs.totalOwnGems;
        // Fills the bar in one go; the step after it gives the match a frame to react.
        kit.hud.addLevelExp(kit.director.levelPointObjective);
        kit.host.Step();

        Assert.True(GameManager_Old.instance!.finalLeaderboardCG!.sceneObject.activeSelf, "the final ranking opened");
        Assert.Equal(coins + 2000, MyGamePrefs.getCoins());
        Assert.Equal(gems + 100, MyGamePrefs.totalOwnGems);
        Assert.Equal(1, MyGamePrefs.getLevelsExp(2));
        // Completion pays the rewards but leaves the index at 2; it becomes 3 on leaving through
        // the reward screen.
        Assert.Equal(2, MyGamePrefs.getSelectedLevel());
        Assert.All(PlayersManager.instance!.players, p => Assert.False(DirectorKit.Moving(p.controller!), p.name + " stands"));

        // Points that arrive after completion must not complete the level again, which would pay
        // another 2000 coins.
        kit.hud.addLevelExp(1);
        kit.host.Step();
        Assert.Equal(coins + 2000, MyGamePrefs.getCoins());

        // Leaving through the reward screen moves the index on by one, not two.
        kit.director.failCompNextButtonClicked(0);
        Assert.Equal(3, MyGamePrefs.getSelectedLevel());
    }
}
