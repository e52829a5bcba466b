/*
 * Tests the screen where power durations are upgraded for gems or a watched video. Screen stores
 * the gems and the magnet's level, creates a GameManager with small known tables, builds the real
 * screen and steps once so the rows show their state. The tests click a row's button or call its
 * handler directly, then compare the stored level and gems with what the row displays. A row
 * offers coins when the next step is affordable, a video when it is not, and a maxed-out mark
 * after the last step.
 */
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Input;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.PowerUps;
using Sinkhole.Game.Progress;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.PowerUps;

[Collection(GameCollection.Name)]
public sealed class PowerUpgradeScreenTests
{
    /// <summary>
    /// A new array is built on every call, so the four tables of the profile do not share rows.
    /// </summary>
    private static PowerData[] Table() => new[] { new PowerData(5, 0), new PowerData(6, 100), new PowerData(8, 200), new PowerData(11, 400) };

    /// <summary>The real screen over a manager whose four tables are 5, 6, 8, 11 seconds for 0, 100, 200, 400 gems.</summary>
    private static (HeadlessHost host, PowerUPgrademanager screen) Screen(int gems, int magnetLevel = 0)
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        host.InputDriver().WindowSize(1920, 1080);
        // Gems, level and manager must be in place before the screen is built, because its first
        // display is worked out from them.
        MyGamePrefs.totalOwnGems = gems;
        MyGamePrefs.setMagnetTime = magnetLevel;
        new SceneObject("GameManager").AddComponent<GameManager>(g => g.powerUpUpgradeProfile = new PowerUpUpgradeProfile
        {
            magnetData = Table(), SizeIncrease = Table(), speedData = Table(), shieldData = Table(),
        });
        var canvas = UiKit.Canvas("Canvas");
        var screen = PowerUpgradeScreen.Build(canvas.transform, 4);
        host.Step();
        // The host is handed back so that the caller can dispose it, which the tests do through a
        // using variable.
        return (host, screen);
    }

    /// <summary>
    /// A null object counts as hidden, so a False check also passes when the object is absent,
    /// while a True check fails.
    /// </summary>
    private static bool Shown(SceneObject? o) => o != null && o.activeInHierarchy;

    [Fact]
    public void BuyingAStep_PaysItsGems_ThenOffersTheVideoWhenTheNextIsTooDear()
    {
        // 150 gems pay for the first step at 100 and leave 50, less than the 200 of the second, so
        // the row must change its offer from coins to the video.
        var (host, screen) = Screen(gems: 150);
        using var _ = host;
        var row = screen.magnetBeh!;
        Assert.True(Shown(row.powerCoinobj));
        Assert.Equal("100", row.powerCoinText!.text);
        Assert.Equal("5s", row.powerUpgradesBeh[0].timeText!.text);

        UiTestDriver.Click(row.powerButton!.sceneObject);

        Assert.Equal(50, MyGamePrefs.totalOwnGems);
        Assert.Equal(1, MyGamePrefs.setMagnetTime);
        Assert.True(Shown(row.powerAdObj));
        Assert.False(Shown(row.powerCoinobj));
        // The duration label belongs to the current step alone: it moves from marker 0 to marker 1
        // along with the purchase.
        Assert.True(Shown(row.powerUpgradesBeh[1].highLighter));
        Assert.True(Shown(row.powerUpgradesBeh[1].timeText?.sceneObject));
        Assert.False(Shown(row.powerUpgradesBeh[0].timeText?.sceneObject));
        Assert.Equal("6s", row.powerUpgradesBeh[1].timeText!.text);
        Assert.Equal(0, MyGamePrefs.setSpeedTimerAmount); // the other rows are untouched
    }

    [Fact]
    public void DoubleTap_BuysOneStep()
    {
        var (host, screen) = Screen(gems: 1000);
        using var _ = host;
        var button = screen.shrinkBeh!.powerButton!.sceneObject;

        UiTestDriver.Click(button);
        // The second tap comes before the button is armed again, so only 100 of the 1000 gems go.
        UiTestDriver.Click(button);
        Assert.Equal(900, MyGamePrefs.totalOwnGems);
        Assert.Equal(1, MyGamePrefs.setSizeIncreaseTimerAmount);

        // Once the rearm time is over, the same button sells the second step: 900 - 200 = 700.
        host.RunFor(PowerUpgradeBehaviour.RearmSeconds + 0.1f);
        UiTestDriver.Click(button); // a later tap is a new purchase at the next price
        Assert.Equal(700, MyGamePrefs.totalOwnGems);
        Assert.Equal(2, MyGamePrefs.setSizeIncreaseTimerAmount);
    }

    [Fact]
    public void LastStep_ForAWatchedVideo_SpendsNoGems_AndMarksTheRowMaxedOut()
    {
        // Level 2 leaves one step, priced at 400, and 399 gems are one short, so the row offers
        // the video.
        var (host, screen) = Screen(gems: 399, magnetLevel: 2);
        using var _ = host;
        var row = screen.magnetBeh!;
        Assert.True(Shown(row.powerAdObj));

        UiTestDriver.Click(row.powerButton!.sceneObject); // no ad service: the video counts as watched

        Assert.Equal(3, MyGamePrefs.setMagnetTime);
        Assert.Equal(399, MyGamePrefs.totalOwnGems);
        Assert.True(Shown(row.powerMaxobj));
        Assert.False(Shown(row.powerAdObj) || Shown(row.powerCoinobj));
        Assert.False(row.powerButton.interactable);
        Assert.Null(row.buttonClickAction);

        // Nothing can push the level past the table, whatever calls the handler.
        screen.magnetClicked(true);
        screen.magnetClicked(false);
        Assert.Equal(3, MyGamePrefs.setMagnetTime);
        Assert.Equal(399, MyGamePrefs.totalOwnGems);
    }

    [Fact]
    public void SavedLastStep_LightsEveryMarker_AndShowsTheLastDuration()
    {
        var (host, screen) = Screen(gems: 0, magnetLevel: 3);
        using var _ = host;
        var markers = screen.magnetBeh!.powerUpgradesBeh;
        // Markers add up: at the last level all of them are lit, not just the current one.
        Assert.All(markers, m => Assert.True(Shown(m.highLighter)));
        Assert.Equal("11s", markers[3].timeText!.text);
        Assert.True(Shown(markers[3].timeText!.sceneObject));
        Assert.True(Shown(screen.magnetBeh.powerMaxobj));
    }

    [Fact]
    public void PaidStep_WithoutTheGems_IsRefused()
    {
        var (host, screen) = Screen(gems: 99);
        using var _ = host;
        // False selects the paid path. With 99 gems against a price of 100 the handler itself must
        // check the balance, as the button's state does not protect a direct call.
        screen.speedClicked(false); // as a stale button would, after the gems were spent elsewhere
        Assert.Equal(0, MyGamePrefs.setSpeedTimerAmount);
        Assert.Equal(99, MyGamePrefs.totalOwnGems);
    }

    [Fact]
    public void BoughtStep_IsTheDurationTheMatchReads()
    {
        var (host, screen) = Screen(gems: 500);
        using var _ = host;
        UiTestDriver.Click(screen.shieldBeh!.powerButton!.sceneObject);
        var table = GameManager.instance!.powerUpUpgradeProfile.shieldData;
        // The purchase stores level 1, and that level is the row index: row 1 lasts 6 seconds.
        Assert.Equal(6, table[MyGamePrefs.setShieldTimerAmount].secPowerUps);
    }
}
