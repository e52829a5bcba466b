/*
 * Takes revives from the time-out offer and checks what the player is told and charged.
 * DirectorKit starts the match, RunClockOut loses it, and a click on one of the offer's buttons
 * asks for the revive. The notice is read from ToastManager.Instance, which has to exist once the
 * match has started.
 */
using Sinkhole.Game.App;
using Sinkhole.Game.Progress;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Match;

/// <summary>Revives that cannot act say why on the game's own notice, as a player of the real game sees it.</summary>
[Collection(GameCollection.Name)]
public sealed class RefusalToastTests
{
    [Theory]
    [InlineData("CoinReviveButton", "Low Coins")]
    [InlineData("HeartReviveButton", "No Heart Avalible")]
    public void ReviveThatCannotAct_SaysSoOnTheRunWideNotice_AndRevivesNothing(string button, string notice)
    {
        using var kit = new DirectorKit(() =>
        {
            // One coin short of the 900 a revive costs, and below it the whole heart balance is
            // taken away, so neither button can pay.
            MyGamePrefs.setCoins(899);
            MyGamePrefs.subHeartBeat(MyGamePrefs.getHeartBeat());
        }).Started();
        // The gameplay scene brings the run's notice itself: no test stand-in here.
        var toasts = ToastManager.Instance;
        Assert.NotNull(toasts);
        kit.RunClockOut();
        kit.host.Step(2);
        kit.Click(DirectorKit.TimeOutOffer + "/" + button);
        kit.host.RunFor(0.5f);

        Assert.Equal(notice, toasts!.ToastText!.text);
        Assert.True(toasts.toastbg!.activeSelf, "the notice is shown");
        Assert.True(kit.hud.failPanel!.activeSelf, "still on the loss panel");
        Assert.Equal(899, MyGamePrefs.getCoins());
        // The clock still reads -1, its run-out value, so no time was handed back.
        Assert.Equal(-1, kit.clock.timer);
    }

    [Fact]
    public void CoinRevive_TappedThreeTimes_ChargesOnce()
    {
        // 2700 coins would pay for three revives at 900 each, so every extra charge would show;
        // 1800 left means one.
        using var kit = new DirectorKit(() => MyGamePrefs.setCoins(2700)).Started();
        kit.RunClockOut();
        kit.host.Step(2);
        for (int i = 0; i < 3; i++) Sinkhole.Engine.UI.UiTestDriver.Click(DirectorKit.TimeOutOffer + "/CoinReviveButton", kit.host);
        kit.host.RunFor(1f);
        Assert.Equal(1800, MyGamePrefs.getCoins());
        Assert.False(kit.hud.failPanel!.activeSelf, "back in play");
    }
}
