/*
 * Switches between the lobby's five main screens and checks which one is up, which footer button
 * is highlighted and when the footer takes taps again. A switch runs in stages: the tap locks the
 * footer and rewinds the old screen, the new screen opens after OpenDelay, and the footer unlocks
 * later. The tests therefore advance the host by chosen times and look between the stages. Up
 * gives the active screens in a fixed order, so one comparison also shows that no other screen was
 * left open.
 */
using Sinkhole.Engine.Input;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Content;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Progress;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Lobby;

/// <summary>The lobby's screens switched from the footer, through the real lobby scene.</summary>
[Collection(GameCollection.Name)]
public sealed class LobbyScreensTests
{
    /// <summary>
    /// Up reports screens in this order, so expected arrays must follow it. The settings popup is
    /// left out on purpose: it lies over a screen and does not replace it.
    /// </summary>
    private static readonly MenuPanels[] s_screens =
    {
        MenuPanels.mainMenu, MenuPanels.holePanel, MenuPanels.shopPanel, MenuPanels.dailyRewardPanel, MenuPanels.PowerUpsPanel,
    };

    private static MenuPanels[] Up(MenuKit kit) => s_screens.Where(p => kit.Panel(p).activeSelf).ToArray();

    /// <summary>
    /// One locked button is enough to make this false.
    /// </summary>
    private static bool FooterInteractable(MenuKit kit) => kit.ui.footerButtons.All(b => b.interactable);

    [Fact]
    public void FirstStart_OnAFreshInstall_GivesThreeHeartRefillsOnce_AndReadsLevel1()
    {
        using var kit = new MenuKit();
        Assert.Equal(3, MyGamePrefs.HeartBeat);
        Assert.Equal(1, kit.host.log.Count("HeartBeat initialized for the first time."));
        Assert.Equal("Level 1", kit.ui.levelText!.text);
        Assert.Equal(new[] { MenuPanels.mainMenu }, Up(kit));
        // The highlights follow the footer's order, with the main menu first and the shop third.
        Assert.Equal(new[] { true, false, false, false, false }, kit.ui.PanelsHighlighter.Select(h => h!.activeSelf));

        // Spent down to none, the refills are not handed out again at the next visit, and the line is not written again.
        MyGamePrefs.HeartBeat = 0;
        kit.Open();
        Assert.Equal(0, MyGamePrefs.HeartBeat);
        Assert.Equal(1, kit.host.log.Count("HeartBeat initialized for the first time."));
    }

    [Fact]
    public void SwitchingScreens_RewindsTheLastOne_OpensTheNewAfterTheDelay_AndLocksTheFooter()
    {
        // The main menu's tween manager is kept here because lastTweenManager moves on to the shop
        // once the shop has opened.
        using var kit = new MenuKit();
        var main = kit.ui.mainMenuManager!;
        kit.Click(MenuKit.Footer + "/ShopButton");
        kit.host.Step();

        Assert.False(FooterInteractable(kit));
        // Between the tap and the opening the two fields differ: current is already the shop,
        // while last is still the main menu that is being rewound. They meet again after
        // OpenDelay.
        Assert.Equal(kit.ui.shopTweenManager, kit.ui.currentTweenManager);
        Assert.Equal(main, kit.ui.lastTweenManager);
        Assert.Equal(new[] { false, false, true, false, false }, kit.ui.PanelsHighlighter.Select(h => h!.activeSelf));

        // A locked footer ignores taps.
        kit.Click(MenuKit.Footer + "/DailyButton");
        // The small margin carries the run just past the delay. Had the tap on the daily button
        // counted, the daily screen would be the one that opens.
        kit.host.RunFor(MenuUIManager.OpenDelay + 0.02f);
        Assert.Equal(new[] { MenuPanels.shopPanel }, Up(kit));
        Assert.Equal(kit.ui.shopTweenManager, kit.ui.lastTweenManager);
        Assert.False(main.sceneObject.activeSelf, "the main menu closed by playing backwards");
        Assert.False(FooterInteractable(kit));

        // delayTimer counts from the tap and OpenDelay has already passed, so only the difference
        // is left to wait. The margin and the step spent above put the check just after the
        // unlock.
        kit.host.RunFor(kit.ui.delayTimer - MenuUIManager.OpenDelay);
        Assert.True(FooterInteractable(kit));
        kit.Click(MenuKit.Footer + "/DailyButton");
        kit.host.RunFor(0.6f);
        Assert.Equal(new[] { MenuPanels.dailyRewardPanel }, Up(kit));
    }

    [Fact]
    public void ChoosingTheScreenThatIsUp_PlaysNothingBackwards_AndShowsItAgainAfterTheDelay()
    {
        using var kit = new MenuKit();
        kit.Click(MenuKit.Footer + "/ShopButton");
        kit.host.RunFor(0.8f);
        var shop = kit.ui.shopTweenManager!;
        var content = shop.transform.Find("Content")!.GetComponent<CanvasGroup>()!;
        Assert.Equal(1f, content.alpha, 3);

        kit.Click(MenuKit.Footer + "/ShopButton");
        // Looking at each of 40 frames catches a short flicker that a single check at the end
        // would miss.
        for (int i = 0; i < 40; i++)
        {
            kit.host.Step();
            Assert.True(shop.sceneObject.activeSelf, "the shop stays up");
            Assert.Equal(1f, content.alpha, 3);
        }
        // Still false, because the screen that is up must not be rewound to make way for itself.
        Assert.False(shop.isRewindComplete);
        Assert.Equal(shop, kit.ui.lastTweenManager);
        Assert.Equal(new[] { MenuPanels.shopPanel }, Up(kit));
    }

    [Fact]
    public void HoleScreen_SwapsTheLobbyCameraForItsOwnLayer_AndUnlocksTheFooterInHalfTheTime()
    {
        using var kit = new MenuKit();
        var camera = kit.ui.maincam!.sceneObject;
        kit.Click(MenuKit.Footer + "/HolesButton");
        kit.host.Step();
        // The camera and canvas swap within the first frame, before the hole screen itself is
        // checked as open. Going home swaps them back just as early.
        Assert.False(camera.activeSelf);
        Assert.True(kit.ui.holeCanvas!.activeSelf);
        Assert.True(kit.ui.maincanvasGroup!.enabled);

        // Other screens hold the footer for the full delayTimer. This one must be free at half of
        // it, again with 0.02 s of margin.
        kit.host.RunFor(kit.ui.delayTimer / 2f + 0.02f);
        Assert.True(FooterInteractable(kit));
        kit.host.RunFor(0.1f);
        Assert.Equal(new[] { MenuPanels.holePanel }, Up(kit));

        // The flag is static and follows the screen: set by entering the hole screen and cleared
        // by the tap on home.
        Assert.True(ShopHandler.IsFromShop);
        kit.Click(MenuKit.Footer + "/HomeButton");
        kit.host.Step();
        Assert.False(ShopHandler.IsFromShop);
        Assert.True(camera.activeSelf);
        Assert.False(kit.ui.holeCanvas.activeSelf);
        kit.host.RunFor(0.6f);
        Assert.Equal(new[] { MenuPanels.mainMenu }, Up(kit));
    }

    [Fact]
    public void ASwitchOvertakenBeforeItsScreenOpened_LeavesOnlyTheLastChoiceUp()
    {
        using var kit = new MenuKit();
        kit.Click(MenuKit.Footer + "/ShopButton");
        kit.host.RunFor(0.1f);
        // The main play button leads to the hole-skin screen while the footer is still locked.
        kit.ui.openHoleScreen();
        // A full second is long enough for both delayed openings to fall due. If the overtaken one
        // still ran, the shop would be up beside the hole screen.
        kit.host.RunFor(1f);
        Assert.Equal(new[] { MenuPanels.holePanel }, Up(kit));
        Assert.Equal(kit.ui.holeShopTweenManager, kit.ui.lastTweenManager);
    }

    [Theory]
    [InlineData("PowerUpsButton", false)]
    [InlineData("HolesButton", false)]
    [InlineData("PowerUpsButton", true)]
    [InlineData("HolesButton", true)]
    public void EverySecondOpeningOfAScreen_ShowsTheLobbyInterstitial_AcrossLobbyVisits(string footerButton, bool switchedOff)
    {
        using var kit = new MenuKit(k =>
        {
            // Both toggles are set in the setup callback, so they hold from the first opening on.
            // The test flips them together and does not tell which screen obeys which.
            k.ads!.DisableToggleOnModes = switchedOff;
            k.ads.DisableToggleOnOPlayers = switchedOff;
        }, withAds: true);
        var shownAfter = new List<int>();
        // Goes home between openings so that each tap is a real change of screen. The waits let a
        // switch finish, since a locked footer would ignore the next tap.
        void OpenTwice()
        {
            for (int i = 0; i < 2; i++)
            {
                kit.Click(MenuKit.Footer + "/" + footerButton);
                kit.host.RunFor(0.6f);
                shownAfter.Add(kit.network.interstitialsShown);
                kit.Click(MenuKit.Footer + "/HomeButton");
                kit.host.RunFor(0.6f);
            }
        }
        OpenTwice();
        kit.Open(); // the counters belong to the run, not to one lobby visit
        OpenTwice();
        // Openings two and four each add one interstitial, giving 0, 1 in the first visit and 1, 2
        // in the second. With the toggles switched off the count stays at 0.
        Assert.Equal(switchedOff ? new[] { 0, 0, 0, 0 } : new[] { 0, 1, 1, 2 }, shownAfter);
    }

    [Fact]
    public void BackKey_ClosesTheTopPopupFirst_ThenLeadsFromAnotherScreenHome()
    {
        using var kit = new MenuKit();
        kit.Click(MenuKit.Footer + "/ShopButton");
        kit.host.RunFor(0.6f);
        kit.Click(MenuKit.Header + "/SettingsButton");
        kit.host.Step();

        kit.host.InputDriver().PressKey(Key.Escape);
        kit.host.Step(2);
        Assert.False(kit.Panel(MenuPanels.settingPanel).activeSelf);
        // The first press is used up by the popup, so the shop under it must not move. Only the
        // second press, with no popup open, leads home.
        Assert.Equal(new[] { MenuPanels.shopPanel }, Up(kit));

        kit.host.InputDriver().PressKey(Key.Escape);
        kit.host.RunFor(0.6f);
        Assert.Equal(new[] { MenuPanels.mainMenu }, Up(kit));
    }
}
