/*
 * Builds the lobby's widgets and panels through ProgressViews and works them as a user would. Each
 * test prepares saved values in MyGamePrefs, builds its piece under the shared canvas, steps the
 * host so the piece starts up, then taps a button by its path and steps again before reading the
 * result. Checks cover both what is shown and what is saved or paid. Time and opened links go
 * through the test clock.
 */
using System.Numerics;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Input;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Content;
using Sinkhole.Game.Platform;
using Sinkhole.Game.Progress;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Content;

/// <summary>The built lobby pieces, pressed through real taps.</summary>
[Collection(GameCollection.Name)]
public sealed class ProgressViewsTests : IDisposable
{
    /// <summary>
    /// Root of the object paths given to UiTestDriver.Click. The rest of a path must match the
    /// names ProgressViews gives its objects, so renaming one there breaks the taps here.
    /// </summary>
    private const string Canvas = "ProgressCanvas";
    private readonly HeadlessHost _host = new(seed: 7);
    /// <summary>
    /// A fixed start time; frames run by the host do not move it, which keeps the countdown in
    /// these tests at a known value.
    /// </summary>
    private readonly TestClock _clock = new(new DateTime(2026, 5, 1, 9, 0, 0, DateTimeKind.Utc));
    private readonly SceneObject _canvas;

    /// <summary>
    /// xUnit creates a new instance for each test, so this runs before every one and Dispose after
    /// it. The clock and the window size are set before anything is built that may depend on them.
    /// </summary>
    public ProgressViewsTests()
    {
        DeviceClock.Use(_clock);
        _host.InputDriver().WindowSize(1920, 1080);
        _canvas = UiKit.Canvas(Canvas);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void LivesWidget_OffersARefill_WhenShort_AndTheCoinButtonPaysForIt()
    {
        var lm = ProgressViews.BuildLifeManager();
        var widget = ProgressViews.BuildLivesWidget(_canvas.transform, new Vector2(170f, -60f));
        // Both lives are used up, so the widget reads 0/2 and the countdown shows the full three
        // minutes for the next life.
        lm.UseLife();
        lm.UseLife();
        MyGamePrefs.setCoins(1000);
        _host.RunFor(1.2f);
        Assert.Equal("0/2", widget.lifeText!.text);
        Assert.Equal("03:00", widget.timerText!.text);

        Assert.True(UiTestDriver.Click($"{Canvas}/LivesWidget/PlusButton"));
        // A tap takes effect when the host next steps, so each one is followed by a step before
        // the next tap or check.
        _host.Step();
        Assert.True(UiTestDriver.Click($"{Canvas}/RefillHeartPanel/Card/CoinButton"));
        _host.Step();

        // The refill costs 900 coins, 1000 - 900 = 100, and brings back both lives at once.
        Assert.Equal(100, MyGamePrefs.getCoins());
        Assert.Equal(2, lm.CurrentLives);
        Assert.False(widget.refillHeartPanel!.activeSelf);
        Assert.Equal("FULL", widget.lifeText.text);
        // A second build returns the existing manager instead of making another, so lives are
        // counted in one place.
        Assert.Same(lm, ProgressViews.BuildLifeManager());
    }

    // The widget is drawn right from its first frame: full lives read FULL in the pill's middle with no plus
    // button over it; a pending life lifts the count to make room for its countdown.
    [Fact]
    public void LivesWidget_FirstFrameIsSettled_AndTheCountMakesRoomForTheCountdownOnlyWhileOneRuns()
    {
        var lm = ProgressViews.BuildLifeManager();
        var widget = ProgressViews.BuildLivesWidget(_canvas.transform, new Vector2(170f, -60f));
        var count = (RectTransform)widget.lifeText!.transform;
        _host.Step();
        Assert.Equal("FULL", widget.lifeText.text);
        Assert.False(widget.plusButton!.sceneObject.activeSelf);
        Assert.Equal(0f, count.anchoredPosition.Y);

        lm.UseLife();
        lm.UseLife();
        _host.RunFor(1.2f);
        Assert.Equal("03:00", widget.timerText!.text);
        Assert.True(widget.plusButton.sceneObject.activeSelf);
        Assert.True(count.anchoredPosition.Y > 0f);
    }

    [Fact]
    public void StarChest_OpensOnTap_AndCollectPaysOnce()
    {
        // Opening the chest uses 20 stars, so 23 leaves 3, shown as "3/20".
        MyGamePrefs.GetStarLevelChest = 23;
        // The balance is read first because the test sets no coins of its own; the payout is
        // checked as a difference.
        int coins = MyGamePrefs.getCoins();
        var chest = ProgressViews.BuildStarChest(_canvas.transform, Vector2.Zero);
        _host.Step();

        Assert.True(UiTestDriver.Click($"{Canvas}/StarChest"));
        _host.Step();
        Assert.True(chest.starRewardPanel!.activeSelf);
        Assert.True(UiTestDriver.Click($"{Canvas}/StarChestRewardPanel/Card/CollectButton"));
        _host.Step();

        Assert.Equal(coins + StarManager.RewardCoins, MyGamePrefs.getCoins());
        Assert.Equal(3, MyGamePrefs.GetStarLevelChest);
        Assert.Equal("3/20", chest.starText!.text);
        // The shut chest ignores further taps until the next visit.
        UiTestDriver.Click($"{Canvas}/StarChest");
        _host.Step();
        // Whether the extra tap landed is not checked, only that the balance has not been paid
        // into a second time.
        Assert.Equal(coins + StarManager.RewardCoins, MyGamePrefs.getCoins());
    }

    [Fact]
    public void SettingsScreen_MusicSwitch_MutesTheMusicMixer()
    {
        // 0 means off, and it is saved before the screen is built, so the build and first step
        // must carry it to the effects mixer. A muted mixer reads -80 dB.
        MyGamePrefs.getSound = 0;
        var settings = ProgressViews.BuildSettingsScreen(_canvas.transform);
        _host.Step();
        Assert.False(settings.sceneObject.activeSelf);
        // Saved switches reach the mixers before the screen is ever opened.
        Assert.True(GameMixers.current.effects.GetFloat(GameMixers.VolumeParameter, out var sfx));
        Assert.Equal(-80f, sfx);

        // The screen starts hidden and its buttons can be tapped only once it is active.
        settings.sceneObject.SetActive(true);
        _host.Step();
        Assert.True(settings.soundOff!.activeSelf);
        Assert.True(UiTestDriver.Click($"{Canvas}/SettingsPanel/Card/MusicButton"));
        _host.Step();
        Assert.Equal(0, MyGamePrefs.getMusic);
        Assert.True(settings.musicOff!.activeSelf);
        Assert.True(GameMixers.current.music.GetFloat(GameMixers.VolumeParameter, out var db));
        Assert.Equal(-80f, db);

        Assert.True(UiTestDriver.Click($"{Canvas}/SettingsPanel/Card/RateUsButton"));
        _host.Step();
        // The test clock records the links the app opens, so one tap must leave exactly one entry.
        Assert.Single(_clock.openedUrls);
    }

    [Fact]
    public void ModesScreen_UnlocksWhatTheLevelAllows()
    {
        // Level 4 meets the Rush limit exactly, so that mode is announced as unlocked. Giant stays
        // locked and shows 5/9: the saved level counts from zero, so 4 is displayed as 5.
        MyGamePrefs.setSelectedLevel(4);
        var modes = ProgressViews.BuildModesScreen(_canvas.transform, new[]
        {
            new ModeInfo { itemName = "Classic", unlockAtLevel = 0 },
            new ModeInfo { itemName = "Rush", unlockAtLevel = 4 },
            new ModeInfo { itemName = "Giant", unlockAtLevel = 9 },
        });
        _host.Step();
        Assert.True(modes.modeUnlockPanel!.activeSelf);
        Assert.Equal("Rush", modes.unlockModeText!.text);
        Assert.Equal("5/9", modes.modesButton[2].fillSliderText!.text);

        Assert.True(UiTestDriver.Click($"{Canvas}/ModeUnlockPanel/Card/CloseButton"));
        _host.Step();
        Assert.False(modes.modeUnlockPanel.activeSelf);
    }
}
