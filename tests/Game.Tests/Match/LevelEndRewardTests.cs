/*
 * Covers the reward screen after a won level: the lever's zones, the payout by video or by plain
 * button, and saving on quit, and separately the multiplier bar's animation. Won plays a match on
 * level 0 up to that screen over a fake ad network, and LeverAt fixes the lever where a test wants
 * it. A video pays when the test calls Pay on the network, so a test first waits for the video to
 * be shown. Several tests check that repeated or mixed taps pay once and move the level on by one.
 */
using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Content;
using Sinkhole.Game.Match;
using Sinkhole.Game.Progress;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Match;

[Collection(GameCollection.Name)]
public sealed class LevelEndRewardTests
{
    private const string Panel = DirectorKit.Canvas + "/LevelCompletePanel/Card";

    /// <summary>
    /// Zones run from -297 to 297, and a boundary value belongs to the zone on its left: -219 is
    /// still zone 0 and 64 still zone 2. Positions outside the range, and NaN, give zone -1, whose
    /// multiplier of 1 leaves the reward plain.
    /// </summary>
    [Theory]
    [InlineData(-297f, 0, 2)]
    [InlineData(-219f, 0, 2)]
    [InlineData(-218.9f, 1, 3)]
    [InlineData(-64f, 1, 3)]
    [InlineData(-63.9f, 2, 5)]
    [InlineData(0f, 2, 5)]
    [InlineData(64f, 2, 5)]
    [InlineData(64.1f, 3, 3)]
    [InlineData(219f, 3, 3)]
    [InlineData(219.1f, 4, 2)]
    [InlineData(297f, 4, 2)]
    [InlineData(297.1f, -1, 1)]
    [InlineData(-300f, -1, 1)]
    [InlineData(float.NaN, -1, 1)]
    public void LeverZones_AtTheirBoundaries(float x, int zone, int multiplier)
    {
        Assert.Equal(zone, LevelWinManager.GetZoneIndex(x));
        Assert.Equal(multiplier, LevelWinManager.GetMultiplierForZone(zone));
    }

    /// <summary>A won match on level 0 with an ad service over a fake network, standing on the reward screen.</summary>
    private sealed class Won : IDisposable
    {
        public readonly DirectorKit kit;
        public FakeAdNetwork network = null!;
        public readonly LevelWinManager win;

        /// <summary>
        /// Walks the real path to the reward screen: win the level, wait for the ranking's next
        /// button, click it, then look up the panel. The network is assigned inside the setup
        /// callback, so it can be used only once the kit has started.
        /// </summary>
        public Won(int coins = 0)
        {
            kit = new DirectorKit(() =>
            {
                network = NoticeKit.Gateway(withAdService: true).network;
                MyGamePrefs.setCoins(coins);
            }).Started();
            kit.director.ShowLevelWon();
            Assert.True(kit.host.RunUntil(() => kit.Shown(DirectorKit.Canvas + "/FinalLeaderboard/Card/NextButton"), 3f), "the ranking's next button shows");
            kit.Click(DirectorKit.Canvas + "/FinalLeaderboard/Card/NextButton");
            kit.host.Step(2);
            Assert.True(kit.hud.compPanel!.activeSelf);
            win = kit.host.world.Find(Panel)!.GetComponent<LevelWinManager>()!;
        }

        /// <summary>Stops the lever at x and lets the zone watch read it.</summary>
        public void LeverAt(float x)
        {
            // Paused before the position is set, as a running tween would carry the lever away
            // from x again.
            win.lever!.tween!.Pause();
            var t = win.lever.transform;
            t.localPosition = new Vector3(x, t.localPosition.Y, 0f);
            kit.host.RunFor(0.15f);
        }

        public void Dispose() => kit.Dispose();
    }

    [Fact]
    public void Video_WithTheLeverInTheMiddle_Pays5X_SavesAndLeaves()
    {
        using var w = new Won(coins: 40);
        Assert.Equal(MatchEndPanels.RewardFor(0), w.win.rewardAmount);
        // A round reward makes the sum easy to follow: 40 saved coins plus 5 times 100 gives 540.
        w.win.rewardAmount = 100;
        w.LeverAt(0f);
        Assert.Equal("5X", w.win.levelText!.text);
        // Gives the tiles time to finish scaling: the one for the lever's zone, index 2, grows to
        // 1.3 and its neighbour stays at 1.
        w.kit.host.RunFor(0.3f);
        Assert.Equal(1.3f, w.win.tiles[2].localScale.X, 2);
        Assert.Equal(1f, w.win.tiles[1].localScale.X, 2);
        w.kit.Click(Panel + "/DoubleRewardButton");
        w.kit.host.Step(3);
        // 280 lies in zone 4, which pays double; reading the lever after the tap would end at 240
        // instead of 540.
        w.LeverAt(280f); // the value is fixed at the tap
        Assert.True(w.kit.host.RunUntil(() => w.network.rewardedShown == 1, 2f));
        // The video is on screen but not yet paid, so the balance must still be the starting 40.
        Assert.Equal(40, MyGamePrefs.getCoins());
        w.network.Pay();

        Assert.Equal(540, MyGamePrefs.getCoins());
        Assert.True(w.win.giveReward);
        Assert.Equal(1, MyGamePrefs.getSelectedLevel());
        Assert.False(w.win.doubleRewardButton!.interactable);
        Assert.False(w.win.noThanksClicked!.interactable);
        Assert.Equal("540", w.kit.hud.coins[0].coinText!.text);
        // Waits for the menu's manager as well as its scene, because the coin displays are reached
        // through that instance.
        Assert.True(w.kit.host.RunUntil(() => w.kit.host.scenes.IsLoaded("Menu") && Sinkhole.Game.Lobby.MenuUIManager.instance != null, 5f));
        w.kit.host.Step(3);
        // The lobby's coin display shows the saved balance.
        var lobbyCoins = Sinkhole.Game.Lobby.MenuUIManager.instance!.coins;
        Assert.NotEmpty(lobbyCoins);
        Assert.All(lobbyCoins, c => Assert.Equal("540", c.coinText!.text));
    }

    [Fact]
    public void NoThanks_PaysThePlainReward_AfterAnInterstitial()
    {
        using var w = new Won();
        int reward = w.win.rewardAmount;
        // The lever stands on 5X to show that this button ignores it.
        w.LeverAt(0f);
        w.kit.Click(Panel + "/NoThanksButton");
        // The coins are already saved right after the click, before the interstitial is waited
        // for.
        Assert.Equal(reward, MyGamePrefs.getCoins());
        Assert.True(w.kit.host.RunUntil(() => w.network.interstitialsShown == 1, 2f));
        Assert.Equal(0, w.network.rewardedShown);
    }

    [Fact]
    public void VideoTappedBeforeTheFirstZoneRead_PaysTheRewardOnce()
    {
        using var w = new Won();
        int reward = w.win.rewardAmount;
        // No lever position has been read yet, so there is no multiplier to apply and the plain
        // reward is paid.
        w.kit.Click(Panel + "/DoubleRewardButton");
        Assert.True(w.kit.host.RunUntil(() => w.network.rewardedShown == 1, 2f));
        w.network.Pay();
        Assert.Equal(reward, MyGamePrefs.getCoins());
    }

    [Fact]
    public void NoVideo_PaysNothing_AndTheButtonTakesAnotherTap()
    {
        using var w = new Won();
        w.network.IsRewardedReady = false;
        // The lever stays paused at -250, in zone 0, through both taps, which is why the second
        // one pays exactly twice the reward.
        w.LeverAt(-250f);
        w.kit.Click(Panel + "/DoubleRewardButton");
        // Long enough for the attempt to give up; the button must then be usable again and not
        // count as spent.
        w.kit.host.RunFor(1.5f);
        Assert.Equal(0, MyGamePrefs.getCoins());
        Assert.True(w.win.doubleRewardButton!.interactable);
        Assert.False(w.win.doubleRewardButton.isSpent);

        w.network.IsRewardedReady = true;
        w.kit.Click(Panel + "/DoubleRewardButton");
        Assert.True(w.kit.host.RunUntil(() => w.network.rewardedShown == 1, 2f));
        w.network.Pay();
        Assert.Equal(2 * w.win.rewardAmount, MyGamePrefs.getCoins());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // already paid by a tap: closing pays nothing more
    public void ClosingTheGameOnTheRewardScreen_KeepsTheWin_AndSavesIt(bool tappedFirst)
    {
        using var w = new Won();
        int reward = w.win.rewardAmount;
        if (tappedFirst) UiTestDriver.Click(Panel + "/NoThanksButton", w.kit.host);

        w.kit.host.world.SendApplicationQuit();

        // Opens a new store on the preference file, so the checks read what reached the disk and
        // not values held in memory.
        var saved = new Sinkhole.Engine.Storage.PreferenceStore(System.IO.Path.Combine(w.kit.host.world.dataPath, Sinkhole.Engine.Storage.PreferenceSystem.FileName));
        // One reward is expected in both cases: quitting pays it if no tap has, and adds nothing
        // if a tap already did.
        Assert.Equal(reward, saved.GetInt(MyGamePrefs.ownCoins));
        Assert.Equal(1, saved.GetInt(MyGamePrefs.selectedLevelId));
        Assert.Equal(3, saved.GetInt(MyGamePrefs.GetStarLevelChestKey));
    }

    [Fact]
    public void TappingFiveTimes_OrBothButtons_PaysOnce_AndAdvancesOneLevel()
    {
        using var w = new Won();
        int reward = w.win.rewardAmount;
        for (int i = 0; i < 5; i++) UiTestDriver.Click(Panel + "/NoThanksButton", w.kit.host);
        UiTestDriver.Click(Panel + "/DoubleRewardButton", w.kit.host);
        w.kit.host.RunFor(1.2f);
        // If the tap on the video button did get a video shown, it is paid out too, and the
        // balance must still hold a single reward.
        if (w.network.rewardedShown > 0) w.network.Pay();

        Assert.Equal(reward, MyGamePrefs.getCoins());
        Assert.Equal(1, MyGamePrefs.getSelectedLevel());
        Assert.Equal(3, MyGamePrefs.GetStarLevelChest);
    }

    [Fact]
    public void MultiplierBar_WalksBackAndForth_NamingTheMarkItArrivesAt()
    {
        // A fixed frame of 0.02 s makes the 200 steps below last 4 s, with 25 frames to a move.
        using var kit = new ArenaKit(floor: false, frameTime: 0.02f);
        var canvas = UiBuild.Canvas("Canvas").transform;
        var marks = Enumerable.Range(0, 4).Select(i => (RectTransform)UiKit.Rect("Mark " + i, canvas, default, new Vector2(40, 40), new Vector2(i * 100f, 0f)).transform).ToList();
        var arrow = (RectTransform)UiKit.Rect("Arrow", canvas, default, new Vector2(20, 20)).transform;
        var label = UiKit.Label("Green", canvas, default, new Vector2(100, 40), "", 20, Color.white);
        var bar = canvas.sceneObject.AddComponent<MultiplierBarAnimator>(m =>
        {
            m.arrow = arrow;
            m.multiplierPositions = marks;
            m.greenButtonText = label;
        });
        kit.host.Step(2);
        // Starts with the label already shown, then records changes only, so the list reads as the
        // order of marks visited. The direction turns at both ends: 5X is followed by 4X, and 2X
        // by 3X.
        var seen = new List<string> { label.text };
        for (int frame = 0; frame < 200; frame++)
        {
            kit.host.Step();
            if (label.text != seen[^1]) seen.Add(label.text);
        }
        // 4 s at 0.5 s a move: eight arrivals after the start.
        Assert.Equal(new[] { "2X", "3X", "4X", "5X", "4X", "3X", "2X", "3X", "4X" }, seen.Take(9));
        bar.StopArrow();
        var stoppedAt = arrow.anchoredPosition;
        kit.host.Step(60);
        Assert.Equal(stoppedAt, arrow.anchoredPosition);
        // The mark the bar last named keeps its enlarged scale of 1.2 after the stop, and the
        // others are back at 1.
        Assert.All(marks, m => Assert.Equal(m == marks[bar.activeIndex] ? 1.2f : 1f, m.localScale.X, 2));
    }
}
