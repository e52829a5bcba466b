/*
 * Buys and claims on the hole, daily, power-up and shop screens, then compares the saved balances
 * with what the screens show. A test seeds the currency, reaches a screen through Open, presses
 * its buttons by path and dismisses any popup with Close before it goes on. The kit is built
 * without ads throughout, so a video button counts as watched and its reward can be checked
 * without network.Pay. The reward popups hang under GameManager, not under the lobby's screens.
 */
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.PowerUps;
using Sinkhole.Game.Progress;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Lobby;

/// <summary>The shop screens in the real lobby, reached through the footer and pressed by object path.</summary>
[Collection(GameCollection.Name)]
public sealed class LobbyShopsTests
{
    private const string Holes = MenuKit.Screens + "/HoleScreen/Content/HoleSkins";
    private const string Daily = MenuKit.Screens + "/DailyRewardScreen/Content";
    private const string PowerUps = MenuKit.Screens + "/PowerUpsScreen/Content/PowerUpgrades";
    private const string Shop = MenuKit.Screens + "/ShopScreen/Content/FreeCurrency";
    private const string CoinAmount = MenuKit.Header + "/CoinDisplay/Amount";

    /// <summary>
    /// Reads the label the player sees, so a balance that was saved but not redrawn fails the test.
    /// </summary>
    private static string HeaderCoins(MenuKit kit) => kit.host.world.Find(CoinAmount)!.GetComponent<Text>()!.text;

    private const string Granted = "GameManager/RewardCanvas/RewardPanel/Card/OkButton";
    private const string GrantedGems = "GameManager/RewardCanvas/RewardGemsPanel/Card/OkButton";
    private const string Unlocked = "GameManager/RewardCanvas/UnlockItemPanel/Card/OkButton";

    /// <summary>Waits for a popup to finish popping in, then presses its button.</summary>
    private static void Close(MenuKit kit, string button)
    {
        kit.host.RunFor(0.6f);
        kit.Click(button);
        kit.host.Step();
    }

    /// <summary>
    /// The wait covers both the delayed opening of the screen and the footer lock, so the next
    /// footer tap is accepted.
    /// </summary>
    private static void Open(MenuKit kit, string footerButton)
    {
        kit.Click(MenuKit.Footer + "/" + footerButton);
        kit.host.RunFor(0.8f);
    }

    [Fact]
    public void HoleScreen_BuysATappedSkin_ShowsTheNewBalance_AndTheStageHoleWearsIt()
    {
        // Skin 1 costs 500, so 800 coins leave 300. That is too little for skin 2 at 750, which
        // the later tap relies on.
        using var kit = new MenuKit(_ => MyGamePrefs.setCoins(800));
        Open(kit, "HolesButton");
        // There is more than one skins manager, since the showcase street has its own hole. The
        // parent's name picks the stage's, and Single fails if that match is not unique.
        var stage = EngineObject.FindObjectsOfType<SkinsManager>().Single(s => s.transform.parent?.name == "HoleStage");
        var showcase = MenuManager.instance!.playerSkinManager!;
        Assert.Equal(0, stage.current);

        // On this tab a tap on an affordable locked skin buys it at once and puts it on the stage.
        // Selecting it is a separate press.
        kit.Click(Holes + "/Skins/List/Content/Skin 1");

        Assert.Equal(300, MyGamePrefs.getCoins());
        Assert.Equal(1, MyGamePrefs.getOwnPlayer(1));
        Assert.Equal("300", HeaderCoins(kit));
        Assert.Equal(1, stage.current);
        kit.Click(Holes + "/Skins/Side/Bottom/SelectButton");
        Assert.Equal(1, MyGamePrefs.getSelectedPlayer);

        // Leaving for the main menu puts the selection back on the stage's hole.
        kit.Click(Holes + "/Skins/List/Content/Skin 2"); // locked, 750 coins: viewed, not bought
        Assert.Equal(300, MyGamePrefs.getCoins());
        Open(kit, "HomeButton");
        Assert.Equal(1, stage.current);
        Assert.Equal(1, showcase.current); // the showcase street's hole wears the selection too
    }

    [Fact]
    public void CharacterShop_IsTheSameOwnership_AndItsVideoPaysAThousandCoinsHalfASecondLater()
    {
        // Exactly the price of character 1, so the balance falls to 0 and the video's coins stand
        // out later. Skin 1 and character 1 share one ownership entry, the one read by
        // getOwnPlayer(1).
        using var kit = new MenuKit(_ => MyGamePrefs.setCoins(500));
        Open(kit, "HolesButton");
        kit.Click(Holes + "/CharactersTabButton");
        kit.host.Step();
        kit.Click(Holes + "/Characters/Row/Character 1");
        Assert.Equal(0, MyGamePrefs.getSelectedPlayer); // a locked character is only previewed
        // Buying here also selects the character, whereas the skins tab needs its select button.
        kit.Click(Holes + "/Characters/Preview/BuyButton");
        Assert.Equal(0, MyGamePrefs.getCoins());
        Assert.Equal(1, MyGamePrefs.getOwnPlayer(1));
        Assert.Equal(1, MyGamePrefs.getSelectedPlayer);
        Close(kit, Unlocked);

        kit.Click(Holes + "/Characters/Preview/VideoCashButton"); // no ad service: the video counts as watched
        // The two waits bracket the half second: nothing is paid after 0.3 s, and the coins are
        // there after 0.7 s.
        kit.host.RunFor(0.3f);
        Assert.Equal(0, MyGamePrefs.getCoins());
        kit.host.RunFor(0.4f);
        Assert.Equal(ShopHandler.VideoCoins, MyGamePrefs.getCoins());
        Assert.Equal("1K", HeaderCoins(kit));

        kit.Click(Holes + "/SkinsTabButton");
        kit.host.Step();
        // The skins tab has to show the choice made on the characters tab, because both read the
        // same selection.
        Assert.Equal(ObjectButtonBehaviour.Selected, PlayerMenuManager.instance!.charButtons[1].look);
    }

    [Fact]
    public void DailyScreen_ClaimDeclined_PaysTheDay_AndCountsDownFrom23h59m59s()
    {
        using var kit = new MenuKit();
        Open(kit, "DailyButton");
        var screen = DailyRewardsInterface.instance!;
        var first = screen.dailyRewards.GetReward(1);
        Assert.True(kit.Shown(Daily + "/DailyRewards/ClaimButton"));

        kit.Click(Daily + "/DailyRewards/ClaimButton");
        Assert.True(kit.Shown(Daily + "/DoubleRewardPanel"));
        kit.host.RunFor(0.4f);
        // Declining the doubled offer still pays the day's plain reward. Only the doubling is
        // given up.
        kit.Click(Daily + "/DoubleRewardPanel/Card/NoThanksButton");
        kit.host.Step();
        Assert.Equal(first.reward.ToString(System.Globalization.CultureInfo.InvariantCulture), GameManager.instance!.rewardText!.text);
        Close(kit, Granted);

        Assert.Equal(first.reward, MyGamePrefs.getCoins());
        Assert.False(kit.Shown(Daily + "/DailyRewards/ClaimButton"));
        // Days are numbered from 1 but the cells from 0, so cell 0 belongs to GetReward(1).
        Assert.Equal(DailyRewardState.CLAIMED, screen.dailyRewardsUI[0].state);
        // The next reward is due 24 hours after the claim, so one second later 23:59:59 remains.
        // The leading space is part of the label's text.
        kit.clock.Advance(TimeSpan.FromSeconds(1));
        kit.host.Step();
        Assert.Equal(" 23:59:59", screen.textTimeDue!.text);
    }

    [Fact]
    public void DailyScreen_DoubledByAVideo_PaysTwice_Once()
    {
        using var kit = new MenuKit();
        Open(kit, "DailyButton");
        var first = DailyRewardsInterface.instance!.dailyRewards.GetReward(1);
        kit.Click(Daily + "/DailyRewards/ClaimButton");
        kit.host.RunFor(0.4f);
        // The second tap must not pay again: the total is twice the day's reward, not four times.
        kit.DoubleTap(Daily + "/DoubleRewardPanel/Card/DoubleButton");
        kit.host.RunFor(1.5f);
        Assert.Equal(2 * first.reward, MyGamePrefs.getCoins());
    }

    [Fact]
    public void PowerUpsScreen_BuysAStepWithGems_AndShowsTheGemsLeft()
    {
        using var kit = new MenuKit(_ => MyGamePrefs.totalOwnGems = 100);
        Open(kit, "PowerUpsButton");
        // Entry 1 holds the price of going from step 0 to step 1. It is read from the profile, so
        // a change of price does not break the test.
        var price = GameManager.instance!.powerUpUpgradeProfile.magnetData[1].powerUpCash;
        kit.Click(PowerUps + "/Magnet/Button");
        Assert.Equal(1, MyGamePrefs.setMagnetTime);
        Assert.Equal(100 - price, MyGamePrefs.totalOwnGems);
        Assert.Equal((100 - price).ToString(System.Globalization.CultureInfo.InvariantCulture),
            kit.host.world.Find(MenuKit.Header + "/GemDisplay/Amount")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void ShopScreen_FreeCoinsAndGems_PayTheirAmounts_AndThePlusButtonsChestPaysToo()
    {
        using var kit = new MenuKit();
        Open(kit, "ShopButton");
        Assert.Equal("1.5K COINS", kit.host.world.Find(Shop + "/FreeCoins/Amount")!.GetComponent<Text>()!.text);
        kit.Click(Shop + "/FreeCoins/WatchButton");
        // The granted popup is dismissed before the next offer is pressed. Coins and gems raise
        // different popups, hence the two paths.
        Close(kit, Granted);
        kit.Click(Shop + "/FreeGems/WatchButton");
        Close(kit, GrantedGems);
        Assert.Equal(FreeCurrencyScreen.FreeCoins, MyGamePrefs.getCoins());
        Assert.Equal(FreeCurrencyScreen.FreeGems, MyGamePrefs.totalOwnGems);
        Assert.Equal("1.5K", HeaderCoins(kit));

        kit.Click(MenuKit.Header + "/CoinDisplay/PlusButton");
        kit.host.RunFor(0.2f);
        var chest = LobbyChestCash.instance!;
        Assert.True(chest.freeCoinButton!.activeInHierarchy);
        Assert.True(UiTestDriver.Click(chest.freeCoinButton, kit.host));
        // The chest pays the same amount as the free offer above, so the total is now twice
        // FreeCoins.
        Assert.Equal(2 * FreeCurrencyScreen.FreeCoins, MyGamePrefs.getCoins());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DailyClockControls_AreThereOnlyWithTheDevelopmentSwitch_AndMoveTheClockForTheStreak(bool debug)
    {
        // Set before the kit is built, so the switch already has its value when the lobby and its
        // daily screen come up.
        DailyRewards.debugSetting = debug;
        try
        {
            using var kit = new MenuKit();
            Open(kit, "DailyButton");
            Assert.Equal(debug, kit.Shown(Daily + "/DailyRewards/DebugControls"));
            if (!debug) return;
            var rewards = DailyRewardsInterface.instance!.dailyRewards;
            // Claims directly on the rewards object and so skips the offer to double. Afterwards
            // availableReward is 0, meaning nothing can be claimed today.
            rewards.ClaimPrize(rewards.GetReward(1).reward);
            Close(kit, Granted);
            Assert.Equal(0, rewards.availableReward);
            kit.Click(Daily + "/DailyRewards/DebugControls/AdvanceDayButton");
            kit.host.Step();
            // One day forward, the streak goes on with day 2 and does not start again at day 1.
            Assert.Equal(2, rewards.availableReward);
            Assert.Equal(TimeSpan.FromHours(24), rewards.debugTime);
        }
        finally
        {
            // The switch is static, so without this reset the debug controls would show up in
            // later tests as well.
            DailyRewards.debugSetting = false;
        }
    }
}
