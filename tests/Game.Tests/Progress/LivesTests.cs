/*
 * Tests the lives system: at most two lives, each returning after three minutes of device time,
 * with the count and the clock's start kept in the preference store. LifeManager owns the rules,
 * the widget shows them and sells refills, and a test clock moves device time separately from the
 * host's own time. Disposing the host and starting another on the same data path acts as closing
 * and reopening the game. Creating a manager already credits lives and repairs the saved clock, so
 * tests that concern saved state must prepare it first.
 */
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Engine.Storage;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Platform;
using Sinkhole.Game.Progress;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Progress;

[Collection(GameCollection.Name)]
public sealed class LivesTests : IDisposable
{
    /// <summary>
    /// A fixed UTC moment, so no result depends on the machine's date or time zone.
    /// </summary>
    private static readonly DateTime T0 = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test gets its own folder,
    /// while hosts restarted within one test share it and find the earlier save.
    /// </summary>
    private readonly string _dataPath = Path.Combine(Path.GetTempPath(), "sinkhole-lives", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Not readonly, because some tests replace the host midway; Dispose then closes whichever one
    /// is current.
    /// </summary>
    private HeadlessHost _host;
    private readonly TestClock _clock = new(T0);

    public LivesTests() => _host = Start();

    public void Dispose() => _host.Dispose();

    private HeadlessHost Start()
    {
        var host = new HeadlessHost(seed: 4, dataPath: _dataPath);
        // Installed again after each new host, with the same clock object, so time already
        // advanced carries over into the next run.
        DeviceClock.Use(_clock);
        return host;
    }

    /// <summary>
    /// Tests use the result at once, without a step, so the manager has to be ready as soon as it
    /// has been added.
    /// </summary>
    private static LifeManager Manager() => new SceneObject("LifeManager").AddComponent<LifeManager>();

    private static LifeButtonBehaviour Widget()
    {
        var root = new SceneObject("LivesWidget");
        var life = new SceneObject("Count", root.transform).AddComponent<Text>();
        var timer = new SceneObject("Timer", root.transform).AddComponent<Text>();
        var plus = new SceneObject("Plus", root.transform).AddComponent<Button>();
        var panel = new SceneObject("Offer", root.transform);
        return root.AddComponent<LifeButtonBehaviour>(w => { w.lifeText = life; w.timerText = timer; w.plusButton = plus; w.refillHeartPanel = panel; });
    }

    /// <summary>
    /// Looked up on each use and not cached, because a restarted host brings its own current store.
    /// </summary>
    private static PreferenceStore Store => PreferenceStore.current;

    [Fact]
    public void FreshInstall_IsFull_WithNoClock()
    {
        var lm = Manager();
        var w = Widget();
        w.UpdateLifeUI();

        Assert.Equal(2, lm.CurrentLives);
        Assert.True(lm.CanPlayLevel());
        Assert.Equal("FULL", w.lifeText!.text);
        Assert.False(w.plusButton!.sceneObject.activeSelf);
        // With full lives nothing is pending, so the timer text is empty instead of showing 00:00.
        Assert.Equal("", w.timerText!.text);
        Assert.Equal(TimeSpan.Zero, lm.TimeUntilNextLife());
    }

    [Fact]
    public void SpentLife_ComesBackAfterThreeMinutes_OnTheWidgetsOwnRefresh()
    {
        var lm = Manager();
        var w = Widget();
        lm.UseLife();
        // RunFor moves host time, which drives the widget's periodic refresh, but not the device
        // clock. That is why the timer still reads a full 03:00 afterwards.
        _host.RunFor(1.2f);
        Assert.Equal("1/2", w.lifeText!.text);
        Assert.Equal("03:00", w.timerText!.text);
        Assert.True(w.plusButton!.sceneObject.activeSelf);

        _clock.Advance(TimeSpan.FromSeconds(61));
        _host.RunFor(1.2f);
        // 180 seconds less 61 leaves 119, shown as 01:59.
        Assert.Equal("01:59", w.timerText.text);

        // Now 181 seconds have passed, just over one interval. The life returns through the
        // widget's refresh alone, as the test never calls the manager's restore.
        _clock.Advance(TimeSpan.FromSeconds(120));
        _host.RunFor(2.2f);
        Assert.Equal(2, lm.CurrentLives);
        Assert.Equal("FULL", w.lifeText.text);
        // The saved start is removed once lives are full; if it stayed, a later spend could be
        // measured against an old moment.
        Assert.False(Store.HasKey(MyGamePrefs.LastLifeTime));
    }

    [Fact]
    public void Lives_NeverGoBelowZeroOrAboveTwo()
    {
        var lm = Manager();
        // Five spends from two lives: the extra three must do nothing.
        for (int i = 0; i < 5; i++) lm.UseLife();
        Assert.Equal(0, lm.CurrentLives);
        Assert.False(lm.CanPlayLevel());

        lm.CurrentLives = 7;
        // Read from the store and not from the property, which proves that the clamped number is
        // what gets saved.
        Assert.Equal(2, Store.GetInt(MyGamePrefs.TotalLives));
        lm.CurrentLives = -3;
        Assert.Equal(0, Store.GetInt(MyGamePrefs.TotalLives));
    }

    [Theory]
    [InlineData(7, 2, false, 0)] // two intervals pass: full, clock gone
    [InlineData(4, 1, true, 2)]  // one interval: one life, the remaining minute carries over
    [InlineData(2, 0, true, 1)]  // not yet an interval: nothing changes
    public void RestartAfterMinutes_CreditsWholeIntervals_AndCarriesTheRemainder(int minutesClosed, int lives, bool clockKept, int minutesToNext)
    {
        // With three minute intervals, 7 minutes cover two and fill both lives. 4 minutes give one
        // life and leave 1 minute counted, so 2 remain. 2 minutes give nothing and leave 1.
        var lm = Manager();
        lm.UseLife();
        lm.UseLife();
        Assert.Equal(0, lm.CurrentLives);
        // Closed before the clock moves, so no running manager can credit the time; the new one
        // has to work it out from the save.
        _host.Dispose();

        _clock.Advance(TimeSpan.FromMinutes(minutesClosed));
        _host = Start();
        var again = Manager(); // a new run: the manager credits what the closed game earned

        Assert.Equal(lives, again.CurrentLives);
        Assert.Equal(clockKept, Store.HasKey(MyGamePrefs.LastLifeTime));
        Assert.Equal(TimeSpan.FromMinutes(minutesToNext), again.TimeUntilNextLife());
    }

    [Fact]
    public void SecondSpend_RestartsTheClockFromThatMoment()
    {
        var lm = Manager();
        lm.UseLife();
        _clock.Advance(TimeSpan.FromMinutes(2));
        // The second spend comes at minute 2 and resets the start. At minute 4 just 2 minutes
        // count, so there is no life yet; at minute 5 the full 3 are reached and one returns. The
        // first spend's 2 minutes are lost.
        lm.UseLife();
        _clock.Advance(TimeSpan.FromMinutes(2));
        lm.RestoreLivesOnStart();
        Assert.Equal(0, lm.CurrentLives);
        _clock.Advance(TimeSpan.FromMinutes(1));
        lm.RestoreLivesOnStart();
        Assert.Equal(1, lm.CurrentLives);
    }

    [Fact]
    public void ClockMovedBack_GainsNothing_AndWaitsOneIntervalFromNow()
    {
        var lm = Manager();
        lm.UseLife();
        // Puts the saved start five hours in the future, so the elapsed time is negative.
        _clock.Advance(TimeSpan.FromHours(-5));
        lm.RestoreLivesOnStart();
        Assert.Equal(1, lm.CurrentLives);
        // The saved moment was in the future; it is not allowed to lock the player out for five hours.
        Assert.Equal(TimeSpan.FromMinutes(3), lm.TimeUntilNextLife());
        _clock.Advance(TimeSpan.FromMinutes(3));
        // Three minutes after the restart the life arrives, showing that the clock was saved anew
        // and not merely displayed as three minutes.
        lm.RestoreLivesOnStart();
        Assert.Equal(2, lm.CurrentLives);
    }

    [Theory]
    [InlineData("not a date")]
    [InlineData("")]
    [InlineData("01/03/2026 12:00:00")]
    public void CorruptSavedDate_IsReplaced_AndLivesStillReturn(string saved)
    {
        Store.SetInt(MyGamePrefs.TotalLives, 0);
        Store.SetString(MyGamePrefs.LastLifeTime, saved);
        // Creating the manager replaces the unreadable date with the present moment and credits
        // nothing for it, so bad data can neither grant lives nor stop them from returning.
        var lm = Manager();
        Assert.Equal(0, lm.CurrentLives);
        Assert.True(ClockText.TryParseRoundTrip(Store.GetString(MyGamePrefs.LastLifeTime), out var restarted));
        Assert.Equal(_clock.UtcNow, restarted);

        // Six minutes from the restarted clock make two whole intervals, enough to go from 0 to 2.
        _clock.Advance(TimeSpan.FromMinutes(6));
        lm.RestoreLivesOnStart();
        Assert.Equal(2, lm.CurrentLives);
    }

    [Theory]
    [InlineData("th-TH", "en-US")]
    [InlineData("ar-SA", "de-DE")]
    [InlineData("fr-FR", "ja-JP")]
    public void SavedClock_ReadsBack_WhenTheCultureChangesBetweenRuns(string written, string read)
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // Thai and Saudi cultures use calendars other than the Gregorian by default, so a date
            // saved in the current culture's format would come back wrong or not at all under the
            // second culture.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(written);
            var lm = Manager();
            lm.UseLife();
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(read);
            _clock.Advance(TimeSpan.FromMinutes(1));
            Assert.Equal(TimeSpan.FromMinutes(2), lm.TimeUntilNextLife());
            _clock.Advance(TimeSpan.FromMinutes(2));
            lm.RestoreLivesOnStart();
            Assert.Equal(2, lm.CurrentLives);
        }
        finally
        {
            // Put back even on failure, so that the changed culture does not reach code that runs
            // later.
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void LivesShortWithoutAClock_StartOne()
    {
        Store.SetInt(MyGamePrefs.TotalLives, 1);
        // The store holds one life and no start time. Creating the manager has to start the clock
        // here, or the three minutes below would have nothing to count from.
        var lm = Manager();
        _clock.Advance(TimeSpan.FromMinutes(3));
        lm.RestoreLivesOnStart();
        Assert.Equal(2, lm.CurrentLives);
    }

    [Theory]
    [InlineData(900, 0, 2, null)]
    [InlineData(899, 899, 0, "NOT ENOUGH COINS")]
    public void CoinRefill_CostsNineHundred_OrShowsTheNotice(int coins, int coinsAfter, int livesAfter, string? toast)
    {
        var toastObj = new SceneObject("Toasts");
        var bg = new SceneObject("bg");
        var text = new SceneObject("text", bg.transform).AddComponent<Text>();
        // Needed for the 899 case, where the refusal is visible through this toast text.
        toastObj.AddComponent<ToastManager>(t => { t.toastbg = bg; t.ToastText = text; });
        var lm = Manager();
        lm.UseLife();
        lm.UseLife();
        MyGamePrefs.setCoins(coins);
        var w = Widget();
        w.refillHeartPanel!.SetActive(true);

        w.fillHealthCash();

        Assert.Equal(coinsAfter, MyGamePrefs.getCoins());
        Assert.Equal(livesAfter, lm.CurrentLives);
        // A null toast marks the successful case: the panel closes exactly when the refill was
        // paid for, and stays open when coins fall short.
        Assert.Equal(toast == null, !w.refillHeartPanel.activeSelf);
        if (toast != null) Assert.Equal(toast, text.text);
    }

    [Fact]
    public void VideoRefill_FillsLives_OnlyWhenTheVideoIsWatched()
    {
        var lm = Manager();
        lm.UseLife();
        lm.UseLife();
        var (_, _, network) = NoticeKit.Gateway(withAdService: true);
        var w = Widget();
        w.refillHeartPanel!.SetActive(true);
        _host.Step();

        w.fillHealthAds();
        // Gives the advert time to appear. The video has been shown but not rewarded at this
        // point, so lives and panel must be unchanged.
        _host.RunFor(1.5f);
        Assert.Equal(1, network.rewardedShown);
        Assert.Equal(0, lm.CurrentLives);
        Assert.True(w.refillHeartPanel.activeSelf);

        // The network's reward is what grants the lives. The checks follow without a step, so
        // lives, panel and text must all update within this call.
        network.Pay();
        Assert.Equal(2, lm.CurrentLives);
        Assert.False(w.refillHeartPanel.activeSelf);
        Assert.Equal("FULL", w.lifeText!.text);
    }

    [Fact]
    public void Material_ShowsProgressTowardsTheNextLife()
    {
        var mat = new Material("lives");
        var lm = new SceneObject("LifeManager").AddComponent<LifeManager>(m => m.lifeMat = mat);
        // The fill is written when this method is called, so the test calls it again after moving
        // the clock. Full lives give 1, and 90 of 180 seconds give 0.5.
        lm.UpdateLifeMaterial();
        Assert.Equal(1f, mat.GetFloat(LifeManager.FillAmountParameter));
        lm.UseLife();
        _clock.Advance(TimeSpan.FromSeconds(90));
        lm.UpdateLifeMaterial();
        Assert.Equal(0.5f, mat.GetFloat(LifeManager.FillAmountParameter), 3);
    }

    [Fact]
    public void Manager_SurvivesSceneLoads_AndTheNextLobbysCopyGoes()
    {
        // The host from the constructor has no scenes, and they are passed in at construction, so
        // it is replaced. Each load of "Menu" builds another LifeManager, as returning to the
        // lobby would.
        _host.Dispose();
        var scenes = new SceneRegistry()
            .Register("Menu", _ => new SceneObject("LifeManager").AddComponent<LifeManager>())
            .Register("Game", _ => new SceneObject("Stage"));
        _host = new HeadlessHost(seed: 4, dataPath: _dataPath, scenes: scenes);
        DeviceClock.Use(_clock);

        _host.scenes.LoadScene("Menu");
        _host.Step(2);
        var first = LifeManager.instance;
        Assert.NotNull(first);
        first!.UseLife();
        _host.scenes.LoadScene("Game");
        _host.Step(2);
        // The local still holds its reference after a destroy, so this comparison relies on the
        // engine treating a destroyed object as equal to null.
        Assert.True(first != null, "the keeper went with the lobby");
        first.UseLife(); // the failed match spends through the same keeper
        _host.scenes.LoadScene("Menu");
        _host.Step(2);
        Assert.Same(first, LifeManager.instance);
        // The second "Menu" load built a copy, and it has to be gone by now; the two spends, one
        // in each scene, then show in the survivor's count of 0.
        Assert.Single(_host.world.FindObjectsOfType<LifeManager>());
        Assert.Equal(0, first.CurrentLives);
    }

    [Fact]
    public void SecondManager_DestroysItself_AndTheFirstStaysTheInstance()
    {
        var first = Manager();
        var second = Manager();
        // The duplicate is checked after a step, once the host has processed its destruction.
        _host.Step();
        Assert.Same(first, LifeManager.instance);
        Assert.True(second == null);
    }
}
