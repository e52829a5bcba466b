/*
 * Follows a lost match through the revive offer to either the fail board or play going on. A loss
 * comes from RunClockOut or Swallow; the first opens failPanel with its offer, the second
 * failPanel1. An offer counts down for ten seconds, and in that time coins, a heart or a video can
 * bring the player back. The tests then read the panels, the clock, the hole and the balance,
 * after waiting just over half a second where the revive lands with a delay. The last test
 * measures the whole way for allocations.
 */
using Sinkhole.Game.Arena;
using Sinkhole.Game.Match;
using Sinkhole.Game.Progress;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Match;

[Collection(GameCollection.Name)]
public sealed class ReviveTests
{
    [Theory]
    [InlineData(true, "TimeOutPanel", "Time Out!")]
    [InlineData(false, "SwallowedPanel", "Take Revenge")]
    public void UntouchedOffer_CountsDownFromNine_AndOpensTheFailBoardTenSecondsLater(bool byTime, string panel, string reason)
    {
        using var kit = new DirectorKit().Started();
        // Both kinds of loss share one countdown and differ in the panel, the text on the offer
        // and the reason given on the board.
        if (byTime) kit.RunClockOut(); else kit.Swallow();
        var offer = kit.host.world.Find(DirectorKit.Canvas + "/" + panel + "/Card/Offer")!.GetComponent<ReviveUiManager>()!;
        kit.host.Step(2);
        Assert.Equal("9", offer.fillerText!.text);
        Assert.Equal(byTime, offer.timerText!.activeSelf);
        Assert.Equal(!byTime, offer.aiText!.activeSelf);

        // The ring shows 9 at first and 0 through its last second, so at about 9.8 s the offer is
        // still open; 0.3 s more carries it past ten.
        kit.host.RunFor(9.8f);
        Assert.Equal("0", offer.fillerText.text);
        Assert.False(kit.director.isShowingFailBoard, "the offer is still open in its last moment");
        kit.host.RunFor(0.3f);

        Assert.True(kit.director.isShowingFailBoard);
        // The board sits under TimeOutPanel for both losses, so a swallowed player's own panel,
        // failPanel1, has to close for it.
        Assert.True(kit.Shown(DirectorKit.Canvas + "/TimeOutPanel/Card/Board/HomeButton"), "the fail board has its home button");
        Assert.False(kit.Shown(DirectorKit.TimeOutOffer), "no revive offer on the board");
        Assert.False(kit.hud.failPanel1!.activeSelf);
        Assert.Equal(reason, kit.hud.reasonFailText!.text);
        Assert.True(kit.director.isFail);
    }

    [Fact]
    public void CoinReviveAfterTheClockRanOut_ChargesOnce_ShowsEightyNineAtTheFirstTick_AndNoBreakComesAgain()
    {
        // Enough for two revives, so a charge for the second tap would leave 0 and not 900.
        using var kit = new DirectorKit(() => MyGamePrefs.setCoins(1800)).Started();
        kit.RunClockOut();
        kit.host.Step(2);
        int levelBefore = kit.record.currentLevel;
        kit.Click(DirectorKit.TimeOutOffer + "/CoinReviveButton");
        kit.Click(DirectorKit.TimeOutOffer + "/CoinReviveButton"); // a second tap before the revive lands
        Assert.Equal(900, MyGamePrefs.getCoins());

        kit.host.RunFor(0.55f);
        Assert.False(kit.hud.failPanel!.activeSelf);
        Assert.Equal(levelBefore + 1, kit.record.currentLevel);
        Assert.All(PlayersManager.instance!.players, p => Assert.True(DirectorKit.Moving(p.controller!), p.name + " moves again"));
        // The revive puts a run-out clock back to 90, and the first value seen below that must be
        // 89, with no second skipped; 89 s reads as 01:29.
        Assert.True(kit.host.RunUntil(() => kit.clock.timer < 90, 1.5f));
        Assert.Equal(89, kit.clock.timer);
        Assert.Equal("01:29", TimersManager.instance!.gameTimerText!.text);

        // 80 s fits into the 89 left, so the match cannot run out by itself while the test watches
        // for a break.
        kit.host.RunFor(80f);
        Assert.False(kit.hud.isGamePaused, "no break for the rest of the match");
        Assert.Equal(-1, kit.clock.inGameAd);
    }

    [Fact]
    public void CoinRevive_WithTooFewCoins_SaysLowCoins_AndTheCountdownGoesOn()
    {
        using var kit = new DirectorKit(() => MyGamePrefs.setCoins(899)).Started();
        kit.WithToasts();
        kit.RunClockOut();
        kit.host.Step(2);
        kit.Click(DirectorKit.TimeOutOffer + "/CoinReviveButton");
        kit.host.RunFor(1f);
        Assert.Equal("Low Coins", kit.toastText!.text);
        Assert.Equal(899, MyGamePrefs.getCoins());
        Assert.True(kit.hud.failPanel!.activeSelf);
        // A refusal leaves the offer running, so the player can still choose another way back
        // before it closes.
        Assert.True(kit.host.world.Find(DirectorKit.TimeOutOffer)!.GetComponent<ReviveUiManager>()!.isCounting);
    }

    [Fact]
    public void VideoReviveAfterBeingSwallowed_With100Of120Left_AddsNoTime_ShieldsAndMovesAtOnce()
    {
        using var kit = new DirectorKit().Started();
        // The clock starts at 120, so 100 comes after about 20 s, and 22 leaves a little slack.
        Assert.True(kit.host.RunUntil(() => kit.clock.timer == 100, 22f));
        kit.Swallow();
        kit.host.RunFor(7f); // three seconds left on the ring
        int levelBefore = kit.record.currentLevel;
        kit.Click(DirectorKit.SwallowedOffer + "/ReviveButton");
        kit.host.RunFor(0.55f);

        Assert.False(kit.hud.failPanel1!.activeSelf);
        Assert.False(kit.record.isGotEaten);
        Assert.True(kit.hole.isShieldActive);
        Assert.True(kit.hole.canMove);
        Assert.Equal(levelBefore + 1, kit.record.currentLevel);
        // A clock with more than 90 left keeps its value: it is neither cut to 90 nor topped up.
        Assert.Equal(100, kit.clock.timer);
        // The shield is the freezing one: the clock stands while it lasts, then runs on.
        Assert.True(kit.host.RunUntil(() => kit.clock.timer == 99, 15f), "the clock runs on after the shield");
        Assert.False(kit.director.isFail, "back in play the match is not lost");
    }

    [Fact]
    public void RewardArrivingAfterTheOfferExpired_StillRevives_AndHidesTheFailBoard()
    {
        using var kit = new DirectorKit().Started();
        kit.Swallow();
        var offer = kit.host.world.Find(DirectorKit.SwallowedOffer)!.GetComponent<ReviveUiManager>()!;
        // Half a second past the ten-second countdown, so the fail board is already up when the
        // reward comes.
        kit.host.RunFor(10.5f);
        Assert.True(kit.director.isShowingFailBoard);

        offer.giveReviveReward(); // the video's reward, late
        kit.host.RunFor(0.55f);
        // The board is shown on failPanel although the loss opened failPanel1, so both have to be
        // hidden again.
        Assert.False(kit.hud.failPanel!.activeSelf);
        Assert.False(kit.hud.failPanel1!.activeSelf);
        Assert.False(kit.record.isGotEaten);
        Assert.True(kit.hole.canMove);
    }

    [Fact]
    public void HeartRevive_SpendsAHeart_OrSaysNoneIsLeft()
    {
        // A single heart lets the first revive through and leaves nothing for the second, so one
        // match covers both outcomes.
        using var kit = new DirectorKit(() => MyGamePrefs.HeartBeat = 1).Started();
        kit.WithToasts();
        kit.RunClockOut();
        kit.Click(DirectorKit.TimeOutOffer + "/HeartReviveButton");
        Assert.Equal(0, MyGamePrefs.getHeartBeat());
        // The panel is gone without the half-second wait that the coin and video revives are
        // given.
        Assert.False(kit.hud.failPanel!.activeSelf);

        // A second loss in the same match, now with no heart left.
        kit.RunClockOut();
        kit.Click(DirectorKit.TimeOutOffer + "/HeartReviveButton");
        kit.host.Step();
        Assert.Equal("No Heart Avalible", kit.toastText!.text);
        Assert.True(kit.hud.failPanel.activeSelf);
    }

    [Fact]
    public void ARevive_FromTheLossThroughTheGrantToPlayingOn_AllocatesNothing()
    {
        // The process's first revive meets its first uses; a match's revive is counted after one.
        Revive(mark: false);
        Assert.Equal(0, Revive(mark: true));
    }

    /// <summary>
    /// The bytes from the player's hole swallowed, through the revive granted on the offer, to play going on. The
    /// grant is given as the ad or the coins give it: paying writes the save, whose file work is counted apart.
    /// </summary>
    private static long Revive(bool mark)
    {
        using var kit = new DirectorKit().Started();
        kit.host.RunFor(1f);
        var hud = kit.hud;
        // The panel is still hidden before the loss, so inactive children have to be searched too.
        var offer = hud.failPanel1!.GetComponentInChildren<ReviveUiManager>(includeInactive: true)!;
        var record = kit.record;
        // Both conditions are built before the count begins, because their closures would
        // otherwise be counted as the game's bytes.
        Func<bool> offered = () => hud.failPanel1!.activeSelf && offer.isCounting;
        Func<bool> back = () => !hud.failPanel1!.activeSelf && !record.isGotEaten;

        // Marked for the allocation watch, which names what the count saw (see the benchmark's "allocations").
        if (mark) Engine.Hosting.SteadyPlayEvents.Log.Begin(0);
        // The counter covers this thread alone, so what other threads allocate does not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        record.GetEaten();
        kit.hole.onPLayerDeath();
        // The outcome is kept in a local and asserted after the bytes are read, so the assertions
        // stay out of the count.
        bool shown = kit.host.RunUntil(offered, 3f);
        // Two seconds of the running countdown are counted too, well short of the ten at which the
        // offer would close.
        kit.host.RunFor(2f);
        offer.giveReviveReward();
        bool revived = kit.host.RunUntil(back, 3f);
        kit.host.RunFor(2f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (mark) Engine.Hosting.SteadyPlayEvents.Log.End();

        Assert.True(shown && revived);
        Assert.True(kit.hole.canMove);
        return bytes;
    }
}
