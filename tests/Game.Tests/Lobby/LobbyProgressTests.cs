/*
 * Presses the lobby's own buttons and checks what a gift, purchase or typed name leaves in the
 * saved preferences and on the screen. A MenuKit takes a callback that seeds the saved values, and
 * the lobby it opens then reads them. A test clicks objects by path, steps or runs the host so the
 * press takes effect, and compares preferences, labels and panels. Calling Open again enters the
 * lobby anew on the same saved values, which is how the once-only greetings are checked. With ads
 * on, a video's reward waits until network.Pay reports it as watched.
 */
using Sinkhole.Engine.Storage;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Progress;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Lobby;

/// <summary>The lobby's gifts, refills, chests, modes and name, pressed through the real lobby scene.</summary>
[Collection(GameCollection.Name)]
public sealed class LobbyProgressTests
{
    private const string Popups = LobbyKitPaths.Popups;
    private const string HeartPanel = Popups + "/HeartRefillPanel";

    /// <summary>
    /// A refill costs 900 coins and at most 3 can be held. The rows cover an exact payment (2 held,
    /// 900 coins, ends at 3 and 0), a purchase with change left, a refusal when full that charges
    /// nothing, and a refusal one coin short at 899. The second row also exposes a double purchase:
    /// two buys from 5000 would end at 2 held and 3200 coins, not 1 and 4100.
    /// </summary>
    [Theory]
    [InlineData(2, 900, 3, 0, "You Got 1 Refill")]
    [InlineData(0, 5000, 1, 4100, "You Got 1 Refill")]
    [InlineData(3, 900, 3, 900, "Refill Is Full")]
    [InlineData(2, 899, 2, 899, "NOT ENOUGH COINS")]
    public void HeartRefill_BoughtWithCoins(int held, int coins, int heldAfter, int coinsAfter, string toast)
    {
        using var kit = new MenuKit(_ =>
        {
            MyGamePrefs.HeartBeat = held;
            MyGamePrefs.setCoins(coins);
        });
        kit.Click(MenuKit.Header + "/HeartRefills/PlusButton");
        kit.host.Step();
        kit.DoubleTap(HeartPanel + "/Card/CoinButton"); // a double tap buys once at most
        kit.host.Step();

        Assert.Equal(heldAfter, MyGamePrefs.HeartBeat);
        Assert.Equal(coinsAfter, MyGamePrefs.getCoins());
        Assert.True(kit.Toasted(toast), "toast " + toast);
        Assert.Equal(heldAfter.ToString(), kit.ui.heartAvalibleText!.text);
        Assert.Equal(StringFormatNumber.FormatNumberAbbreviated(coinsAfter), kit.ui.coins[0].coinText!.text);
        // The popup closes itself only after a purchase. An unchanged count means the offer was
        // refused, and then it has to stay up.
        Assert.Equal(heldAfter == held, kit.Shown(HeartPanel));
    }

    [Fact]
    public void HeartRefill_ByVideo_IsGrantedOnlyWhenWatched_AndRefusedWhenFull()
    {
        using var kit = new MenuKit(_ => MyGamePrefs.HeartBeat = 2, withAds: true);
        kit.Click(MenuKit.Header + "/HeartRefills/PlusButton");
        kit.host.Step();
        kit.Click(HeartPanel + "/Card/VideoButton");
        // The wait outlasts the loading delay before a video is handed over. The video is up by
        // then but not yet paid, so the count must still be 2.
        kit.host.RunFor(1f);
        Assert.Equal(1, kit.network.rewardedShown);
        Assert.Equal(2, MyGamePrefs.HeartBeat);

        kit.network.Pay();
        Assert.Equal(3, MyGamePrefs.HeartBeat);
        Assert.True(kit.Toasted("You Got 1 Refill"));

        // Now all 3 are held, so the refusal has to come before a video is requested:
        // rewardedShown stays at 1 instead of going to 2.
        kit.Click(HeartPanel + "/Card/VideoButton");
        kit.host.RunFor(1f);
        Assert.Equal(1, kit.network.rewardedShown);
        Assert.True(kit.Toasted("Refill Is Full"));
    }

    // With all three held the popup must not read as an offer: it says so and greys both offers.
    [Theory]
    [InlineData(0, "You hold 0 of 3.", false)]
    [InlineData(2, "You hold 2 of 3.", false)]
    [InlineData(3, "Your hearts are full: 3 of 3.", true)]
    public void HeartRefillPanel_SaysHowManyAreHeld_AndGreysItsOffersWhenFull(int held, string says, bool greyed)
    {
        using var kit = new MenuKit(_ => MyGamePrefs.HeartBeat = held);
        kit.Click(MenuKit.Header + "/HeartRefills/PlusButton");
        kit.host.Step();
        var body = kit.host.world.Find(HeartPanel + "/Card/Body")!.GetComponent<Text>()!;
        Assert.Contains(says, body.text);
        foreach (var offer in new[] { "CoinButton", "VideoButton" })
        {
            var face = kit.host.world.Find(HeartPanel + "/Card/" + offer)!.GetComponent<Image>()!;
            // Comparing the two booleans checks both directions: the face must be grey when full,
            // and must not be grey at 0 or 2 held.
            Assert.Equal(greyed, face.color == HeartRefillOffer.FullGrey);
            // The caption stays readable on whichever face it has.
            var caption = kit.host.world.Find(HeartPanel + "/Card/" + offer + "/Label")!.GetComponent<Text>()!;
            Assert.Equal(UiKit.InkOn(face.color), caption.color);
        }
    }

    [Fact]
    public void HeartRefillPanel_TurnsFull_WhenAVideoFillsTheLastHeartWhileItIsUp()
    {
        using var kit = new MenuKit(_ => MyGamePrefs.HeartBeat = 2, withAds: true);
        kit.Click(MenuKit.Header + "/HeartRefills/PlusButton");
        kit.host.Step();
        kit.Click(HeartPanel + "/Card/VideoButton");
        kit.host.RunFor(1f);
        kit.network.Pay();
        kit.host.Step();
        // Unlike a purchase with coins, a refill by video leaves the popup open, so its text has
        // to be rewritten in place.
        Assert.True(kit.Shown(HeartPanel));
        Assert.StartsWith("Your hearts are full", kit.host.world.Find(HeartPanel + "/Card/Body")!.GetComponent<Text>()!.text);
    }

    /// <summary>
    /// Each row holds the saved level that triggers a greeting, its panel, the key that records it
    /// was shown, the key that records it was collected, and the stock it fills. The stock is a
    /// delegate because the test reads it several times, before and after collecting, and a plain
    /// number would be fixed when the row is built.
    /// </summary>
    public static TheoryData<int, string, string, string, Func<int>> Bonuses => new()
    {
        { 2, "SizeBonusPanel", MyGamePrefs.SizePowerUpBonus, MyGamePrefs.SizeIncreasePanel, () => MyGamePrefs.setSizeIncreaseAmount },
        { 4, "MagnetBonusPanel", MyGamePrefs.MagnetPowerUpBonus, MyGamePrefs.MagnetPanel, () => MyGamePrefs.setMagnetAmount },
        { 7, "CompassBonusPanel", MyGamePrefs.CompusPowerUpBonus, MyGamePrefs.CampusPanel, () => MyGamePrefs.setCompusAmount },
        { 9, "FreezeBonusPanel", MyGamePrefs.FreezePowerUpBonus, MyGamePrefs.FreezePanel, () => MyGamePrefs.setFreezeAmount },
    };

    [Theory]
    [MemberData(nameof(Bonuses))]
    public void FreePowerUpPanel_GreetsOnceAtItsLevel_AndCollectingGivesThree(int level, string panel, string shownKey, string takenKey, Func<int> stock)
    {
        using var kit = new MenuKit(_ => MyGamePrefs.setSelectedLevel(level));
        var store = PreferenceStore.current;
        // The stock is read after the lobby has opened but before collecting, so the checks hold
        // whatever amount a new player starts with.
        int before = stock();
        Assert.True(kit.Shown(Popups + "/" + panel));
        // The shown key is written as the panel appears, not when it is collected. That is what
        // keeps a panel that was merely closed from greeting again.
        Assert.Equal(1, store.GetInt(shownKey));
        // Filtering all four panels and comparing with a single name proves that this one is up
        // and the other three are not.
        Assert.Equal(new[] { panel }, new[] { "SizeBonusPanel", "MagnetBonusPanel", "CompassBonusPanel", "FreezeBonusPanel" }.Where(p => kit.Shown(Popups + "/" + p)));

        // Two taps must still give 3, not 6.
        kit.DoubleTap(Popups + "/" + panel + "/Card/CollectButton");
        kit.host.Step();
        Assert.Equal(before + 3, stock());
        Assert.Equal(1, store.GetInt(takenKey));
        Assert.False(kit.Shown(Popups + "/" + panel));

        kit.Open();
        Assert.False(kit.Shown(Popups + "/" + panel), "no second greeting");
        Assert.Equal(before + 3, stock());
    }

    [Fact]
    public void FreePowerUpPanel_ClosedWithoutCollecting_DoesNotComeBack_AndOtherLevelsGreetWithNothing()
    {
        using var kit = new MenuKit(_ => MyGamePrefs.setSelectedLevel(4));
        kit.Click(Popups + "/MagnetBonusPanel/Card/CloseButton");
        kit.host.Step();
        kit.Open();
        Assert.False(kit.Shown(Popups + "/MagnetBonusPanel"));
        // Closing leaves the collected key at 0, so the panel stays away because of the shown key
        // alone.
        Assert.Equal(0, PreferenceStore.current.GetInt(MyGamePrefs.MagnetPanel));

        // Level 3 has no row in Bonuses, so it falls between the greetings of levels 2 and 4.
        MyGamePrefs.setSelectedLevel(3);
        kit.Open();
        Assert.DoesNotContain(new[] { "SizeBonusPanel", "MagnetBonusPanel", "CompassBonusPanel", "FreezeBonusPanel" }, p => kit.Shown(Popups + "/" + p));
    }

    [Fact]
    public void StarChest_InTheLobby_PaysOnce_AndTheCoinDisplayFollows()
    {
        using var kit = new MenuKit(_ =>
        {
            // Paying the chest brings the star count from 21 down to 1: the surplus star is
            // carried over, not cleared. A second payout from the double tap would show as 3000
            // coins or as two of each power-up.
            MyGamePrefs.GetStarLevelChest = 21;
            MyGamePrefs.setCoins(0);
        });
        int sizeIncrease = MyGamePrefs.setSizeIncreaseAmount, compass = MyGamePrefs.setCompusAmount;
        kit.Click(MenuKit.Main + "/StarChest");
        kit.host.Step();
        kit.DoubleTap(MenuKit.Main + "/StarChestRewardPanel/Card/CollectButton");
        kit.host.Step();
        Assert.Equal(1500, MyGamePrefs.getCoins());
        Assert.Equal("1.5K", kit.ui.coins[0].coinText!.text);
        Assert.Equal((sizeIncrease + 1, compass + 1), (MyGamePrefs.setSizeIncreaseAmount, MyGamePrefs.setCompusAmount));
        Assert.Equal(1, MyGamePrefs.GetStarLevelChest);
    }

    [Fact]
    public void ModeUnlockedByTheLastMatch_IsAnnouncedWhenTheLobbyOpens_Once()
    {
        // Saved level 3 is the one that unlocks mode 1. The same value reads as 4 of 8 on mode 2
        // further down, because the label counts levels from one while the saved number starts at
        // zero.
        using var kit = new MenuKit(_ => MyGamePrefs.setSelectedLevel(3));
        Assert.True(kit.Shown(Popups + "/ModeUnlockPanel"));
        Assert.Equal("Rush", kit.host.world.Find(Popups + "/ModeUnlockPanel/Card/ModeName")!.GetComponent<Text>()!.text);
        Assert.Equal(1, kit.host.log.Count("Unlocking Mode 1 at Level 3"));

        // A second visit at the same level must stay silent, yet the mode itself has to remain
        // unlocked in the list.
        kit.Open();
        Assert.False(kit.Shown(Popups + "/ModeUnlockPanel"));
        kit.Click(MenuKit.Main + "/ModesButton");
        kit.host.Step();
        Assert.True(kit.Shown(Popups + "/ModesPanel/Card/List/ModesScreen/Mode1/Unlocked"));
        Assert.Equal("4/8", kit.host.world.Find(Popups + "/ModesPanel/Card/List/ModesScreen/Mode2/Locked/Progress/Label")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void TypingAName_SavesItAtEveryChange_Cleaned_AndTheSettingsFieldShowsIt()
    {
        var heard = new List<string>();
        using var kit = new MenuKit();
        // The event is static, so this handler would outlive the kit and hear the names typed in
        // later tests if it were not taken off at the end.
        MenuUIManager.OnPlayerNameChanged += heard.Add;
        var field = kit.host.world.Find(MenuKit.Main + "/PlayerNameField")!;
        UiTestDriver.Type(field, "A", kit.host);
        Assert.Equal("A", PreferenceStore.current.GetString(MyGamePrefs.PlayerName, ""));
        UiTestDriver.Type(field, "ce", kit.host);
        // Typing appends to the field, and the event carries the whole name after each change:
        // "A", then "Ace", not "ce".
        Assert.Equal(new[] { "A", "Ace" }, heard);
        Assert.Equal("Ace", PreferenceStore.current.GetString(MyGamePrefs.PlayerName, ""));
        Assert.Equal("Ace", MyGamePrefs.setInputFieldPlayerName);

        // The added text starts with a direction-override character and a tab, both of which must
        // be dropped. What remains, AceHolesThatEatCities, has 21 characters and is cut to
        // MaxLength.
        UiTestDriver.Type(field, "\u202E\tHolesThatEatCities", kit.host);
        var kept = MyGamePrefs.setInputFieldPlayerName;
        Assert.Equal(PlayerNames.MaxLength, kept.Length);
        Assert.StartsWith("AceHoles", kept);
        // The cleaned name is written back into the field, so the player sees exactly what was
        // saved.
        Assert.Equal(kept, field.GetComponent<InputField>()!.text);

        kit.Click(MenuKit.Header + "/SettingsButton");
        kit.host.Step();
        Assert.Equal(kept, kit.host.world.Find(Popups + "/SettingsPanel/Card/NameField")!.GetComponent<InputField>()!.text);
        // The method group makes a new delegate here, but delegates with the same target and
        // method are equal, so this removes the handler added above.
        MenuUIManager.OnPlayerNameChanged -= heard.Add;
    }

    [Fact]
    public void OpeningTheSettings_ShowsThemOverTheScreen_AndEverySecondOpeningShowsTheInterstitial()
    {
        using var kit = new MenuKit(withAds: true);
        var shown = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            kit.Click(MenuKit.Header + "/SettingsButton");
            kit.host.Step();
            Assert.True(kit.Panel(MenuPanels.settingPanel).activeSelf);
            Assert.True(kit.Panel(MenuPanels.mainMenu).activeSelf, "the screen under it stays up");
            // The count is taken while the settings are open, so each entry belongs to the opening
            // just made. Openings two and four add an interstitial, which gives 0, 1, 1, 2.
            shown.Add(kit.network.interstitialsShown);
            kit.Click(Popups + "/SettingsPanel/Card/CloseButton");
            kit.host.Step();
        }
        Assert.Equal(new[] { 0, 1, 1, 2 }, shown);
    }
}
