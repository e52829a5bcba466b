/*
 * Plays the lobby through its real buttons and checks when a match may start: through the
 * hole-skin screen or straight in, with or without a life left, after a rewarded video, and again
 * after lost matches. MenuKit sets up the services, runs the test's callback to prepare saved
 * state and ad switches, and only then opens the lobby, so anything the lobby reads on opening
 * must be set in that callback. Scene loads, the fake ad network's counters and saved values show
 * the outcome.
 */
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Content.Menu;
using Sinkhole.Game.Content;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Match;
using Sinkhole.Game.Progress;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Lobby;

/// <summary>The lobby director starting matches, through the real lobby scene.</summary>
[Collection(GameCollection.Name)]
public sealed class LobbyDirectorTests
{
    private const string HolePlay = LobbyShops.HolePlayPath;
    private const string MainPlay = MenuKit.Main + "/PlayButton";
    private const string RefillOffer = LobbyKitPaths.Popups + "/RefillHeartPanel";

    [Fact]
    public void MainPlay_LeadsThroughTheHoleSkinScreen_WhosePlayStartsTheMatch()
    {
        using var kit = new MenuKit();
        kit.Click(MainPlay);
        kit.host.RunFor(0.6f);
        Assert.True(kit.Panel(MenuPanels.holePanel).activeSelf);
        Assert.False(kit.host.scenes.IsLoaded("Game"));

        // A double tap starts one load: the second lands on the loading screen.
        int gameLoads = 0;
        // Subscribed before the first press, so a second load of the scene would raise the count
        // to 2.
        kit.host.scenes.sceneLoaded += (scene, _) => gameLoads += scene.name == "Game" ? 1 : 0;
        kit.Click(HolePlay);
        Assert.False(UiTestDriver.Click(HolePlay, kit.host), "the second tap reached the lobby under the loading screen");
        Assert.True(kit.host.RunUntil(() => kit.host.scenes.IsLoaded("Level 0"), 3f));
        Assert.NotNull(GameplayManager.instance);
        Assert.Equal(1, gameLoads);
    }

    [Theory]
    [InlineData(false)] // the main play button leads through the hole-skin screen
    [InlineData(true)] // the ad service sends the main play button straight into a match
    public void NoLifeLeft_PlayShowsTheRefillOffer_AndLoadsNothing_UntilARefill(bool straightIn)
    {
        // The callback can use k.ads only because withAds is true. Two uses take the lives from 2
        // to 0, and the coins are set to exactly the refill price, so one refill must leave a
        // balance of 0.
        using var kit = new MenuKit(k =>
        {
            k.ads!.DisableHomeToPlayerSelection = straightIn;
            k.lives.UseLife();
            k.lives.UseLife();
            MyGamePrefs.setCoins(LifeButtonBehaviour.RefillPrice);
        }, withAds: true);
        string play = straightIn ? MainPlay : HolePlay;
        if (!straightIn)
        {
            kit.Click(MainPlay);
            kit.host.RunFor(0.6f);
        }
        kit.Click(play);
        kit.host.RunFor(1f);
        Assert.True(kit.Shown(RefillOffer));
        Assert.False(kit.host.scenes.IsLoaded("Game"));
        // A refused start must not cost the player an interstitial; the count reaches 1 only once
        // the match really starts.
        Assert.Equal(0, kit.network.interstitialsShown);

        kit.Click(RefillOffer + "/Card/CoinButton");
        kit.host.Step();
        Assert.Equal(2, kit.lives.CurrentLives);
        Assert.Equal(0, MyGamePrefs.getCoins());
        // The coin label has to follow the purchase while the lobby stays open, not just the saved
        // balance.
        Assert.Equal("0", kit.ui.coins[0].coinText!.text);
        Assert.False(kit.Shown(RefillOffer));

        kit.Click(play);
        Assert.True(kit.host.RunUntil(() => kit.host.scenes.IsLoaded("Level 0"), 3f));
        Assert.Equal(1, kit.network.interstitialsShown);
    }

    [Fact]
    public void TwoLostMatches_FromTheLobby_LeaveNoLife_AndTheLobbyComesBackUnderTheClouds()
    {
        using var kit = new MenuKit(k => k.ads!.DisableHomeToPlayerSelection = true, withAds: true);
        Assert.False(kit.menu.startCloudTween!.sceneObject.activeSelf, "no clouds before the first match");
        // Each round loses one life: after match 1 the count is 2 - 1 = 1, after match 2 it is 0.
        // The kit's menu and lives look up the current instance on every read, so they follow the
        // lobby that is loaded anew each round.
        for (int match = 1; match <= 2; match++)
        {
            kit.Click(MainPlay);
            MatchStart.TapToStart(kit.host);
            // Cuts the match short so that it times out within the 3 s wait below, instead of
            // playing its full length.
            TimersManager.instance!.gameTimer.timer = 1;
            Assert.True(kit.host.RunUntil(() => GameplayUiManager.instance!.failPanel!.activeSelf, 3f));
            kit.Click("GameplayCanvas/TimeOutPanel/Card/Offer/NoThanksButton");
            kit.Click("GameplayCanvas/TimeOutPanel/Card/Board/HomeButton");
            Assert.True(kit.host.RunUntil(() => MenuManager.instance != null, 3f));
            kit.host.Step();
            Assert.True(kit.menu.startCloudTween!.sceneObject.activeSelf, "the lobby opens under the clouds after a match");
            Assert.Equal(2 - match, kit.lives.CurrentLives);
            kit.host.RunFor(3f);
            Assert.False(kit.menu.startCloudTween.sceneObject.activeSelf);
        }
        Assert.Equal("0/2", kit.host.world.Find(MenuKit.Header + "/LivesWidget/Count")!.GetComponent<Engine.UI.Text>()!.text);
        kit.Click(MainPlay);
        kit.host.RunFor(1f);
        Assert.True(kit.Shown(RefillOffer));
        Assert.Null(GameplayManager.instance);
    }

    [Fact]
    public void LevelIndexPastTheEndOfTheList_IsReplacedAtLobbyStart_ByOneDrawnFromTheList()
    {
        var drawn = new HashSet<int>();
        for (int seed = 0; seed < 12; seed++)
        {
            // Each seed gets its own host, and the saved index 100 is in place before the lobby
            // opens. The label counts from one, so index 0 reads "Level 1" and index 99 reads
            // "Level 100".
            using var kit = new MenuKit(k => MyGamePrefs.setSelectedLevel(100), seed: seed);
            int index = MyGamePrefs.getSelectedLevel();
            Assert.InRange(index, 0, 99);
            Assert.Equal("Level " + (index + 1), kit.ui.levelText!.text);
            drawn.Add(index);
        }
        // A fixed replacement would leave one entry in the set after all 12 seeds.
        Assert.True(drawn.Count > 1, "the index is drawn, not fixed");
    }

    [Fact]
    public void StartBiggerVideo_WatchedStartsTheMatchBigger_DeclinedLeavesTheLobbyAsItWas()
    {
        using var kit = new MenuKit(k => k.ads!.DisableHomeToPlayerSelection = true, withAds: true);
        kit.Click(MenuKit.Main + "/StartBiggerButton");
        kit.host.RunFor(1f);
        // The video has been shown but not yet paid out, so the flag and the scene must be
        // untouched after a full second.
        Assert.Equal(1, kit.network.rewardedShown);
        Assert.False(GameManager.isScaleUpMainMenuClicked);
        Assert.False(kit.host.scenes.IsLoaded("Game"), "an unwatched video starts nothing");

        kit.network.Pay();
        // Checked before any frame runs: the payout itself sets the flag, and the scene load
        // follows in later frames.
        Assert.True(GameManager.isScaleUpMainMenuClicked);
        Assert.True(kit.host.RunUntil(() => kit.host.scenes.IsLoaded("Game"), 2f));
    }

    [Fact]
    public void Links_OpenTheirAddressesThroughTheHost()
    {
        using var kit = new MenuKit();
        kit.Click(MenuKit.Header + "/SettingsButton");
        kit.host.Step();
        kit.Click(LobbyKitPaths.Popups + "/SettingsPanel/Card/RateUsButton");
        kit.Click(LobbyKitPaths.Popups + "/SettingsPanel/Card/PrivacyButton");
        kit.Click(LobbyKitPaths.Popups + "/SettingsPanel/Card/MoreGamesButton");
        // The test clock also records the addresses opened, in order of the presses: rate,
        // privacy, more games. The store address is the prefix joined to the application id.
        Assert.Equal(new[] { kit.menu.storePagePrefix + kit.menu.applicationId, kit.menu.privacyPolicyUrl, kit.menu.moreGamesUrl }, kit.clock.openedUrls);
    }

    [Fact]
    public void WithAllAdsOff_TheShopEntryAndEveryVideoOfferAreGone()
    {
        using var kit = new MenuKit(k => k.ads!.disableallads1 = true, withAds: true);
        Assert.False(kit.Shown(MenuKit.Footer + "/ShopButton"));
        foreach (var offer in new[] { MenuKit.Main + "/StartBiggerButton", MenuKit.Main + "/FreeCoinsButton", MenuKit.Main + "/SkipLevelButton" })
            Assert.False(kit.Shown(offer), offer);
        // Both counts agree only when every object in the list is inactive, which covers offers
        // not named in the paths above.
        Assert.Equal(kit.menu.rewardedButtons.Count, kit.menu.rewardedButtons.Count(o => !o!.activeSelf));
        Assert.True(kit.Shown(MainPlay));
    }
}
