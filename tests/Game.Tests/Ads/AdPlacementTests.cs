/*
 * Opens lobby, match and single-panel scenes on a headless host and reads from fake networks which
 * ads went up or came down. The first class drives the real scenes through MenuKit and
 * DirectorKit. The second puts one placement component on a bare panel, with AdsKit supplying the
 * service and its fakes, and runs the host to move simulated time past each delay.
 */
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Ads;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Match;
using Sinkhole.Game.Platform;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Ads;

/// <summary>The placements of the lobby and the match, on the real scenes over the fake networks.</summary>
[Collection(GameCollection.Name)]
public sealed class AdPlacementTests
{
    /// <summary>
    /// False both when the banner was never made and when it exists but is hidden, so it speaks
    /// only of what is on screen.
    /// </summary>
    private static bool CollapsibleShown(FakeAdNetwork n) => n.second.banners.Any(b => b.unit == AdsIDS.SecondCollapsibleBannerId && b.shown);

    [Fact]
    public void Lobby_OpensWithTheCollapsibleBanner_AndItsSettingsPanelShowsTheMediumRectangle()
    {
        using var kit = new MenuKit(withAds: true);
        Assert.True(CollapsibleShown(kit.network));

        kit.Click(MenuKit.Header + "/SettingsButton");
        var big = Assert.Single(kit.network.second.banners, b => b.size == BannerSize.MediumRectangle);
        Assert.True(big.shown);
        Assert.False(CollapsibleShown(kit.network)); // the rectangle comes alone

        // The panel is switched off directly, not by its close button, so hiding the rectangle has
        // to follow from the panel going inactive.
        kit.ui.Panels[(int)MenuPanels.settingPanel]!.SetActive(false);
        Assert.False(big.shown);
        Assert.True(CollapsibleShown(kit.network)); // and the banner comes back with the lobby
    }

    [Fact]
    public void Match_OpensWithTheCollapsibleBanner_AndThePauseMenuShowsAnInterstitialThenTheRectangle()
    {
        var network = new FakeAdNetwork();
        using var kit = new DirectorKit(() => network.CreateService()).Started();
        Assert.True(CollapsibleShown(network));
        // Opening the match may already have shown interstitials, so the pause is judged by the
        // increase over this count.
        int shown = network.interstitialsShown;

        kit.hud.StopGame();
        Assert.True(kit.hud.pausePanel!.activeSelf);
        Assert.Single(network.second.banners, b => b.size == BannerSize.MediumRectangle && b.shown);
        kit.host.RunFor(0.7f);
        Assert.Equal(shown + 1, network.interstitialsShown);
    }
}

/// <summary>The panel placement components on their own: what they ask of the service, and when.</summary>
[Collection(GameCollection.Name)]
public sealed class PanelPlacementTests
{
    [Fact]
    public void StartUpMRec_ShowsTheRectangleAfterFiveSeconds_TheAppOpenAdAfterSix_AndHidesWithItsPanel()
    {
        using var host = NoticeKit.Host();
        var (ads, main, second, _) = AdsKit.FakeService(host);
        ads.mainAppOpenPriorty = true;
        main.appOpen.ready = true;
        var panel = new SceneObject("StartPanel");
        panel.SetActive(false);
        panel.AddComponent<StartUpMRec>();
        // SingleOrDefault gives null until the rectangle is made, and throws if there is ever more
        // than one.
        FakeBanner? Big() => second.banners.SingleOrDefault(b => b.size == BannerSize.MediumRectangle);

        panel.SetActive(true);
        host.RunFor(4.9f);
        Assert.Null(Big());
        // 4.9 s plus 0.2 s makes 5.1 s, past the rectangle's time; the further 1 s below makes 6.1
        // s, past the app-open ad's.
        host.RunFor(0.2f);
        Assert.True(Big()!.shown);
        Assert.Equal(0, main.appOpen.shownCount);
        host.RunFor(1f);
        Assert.Equal(1, main.appOpen.shownCount);

        panel.SetActive(false);
        Assert.False(Big()!.shown);
    }

    [Fact]
    public void StartUpMRec_ClosedBeforeItsTime_AsksForNothing()
    {
        using var host = NoticeKit.Host();
        var (ads, main, second, _) = AdsKit.FakeService(host);
        ads.mainAppOpenPriorty = true;
        main.appOpen.ready = true;
        var panel = new SceneObject("StartPanel");
        panel.AddComponent<StartUpMRec>();

        // 3 s open and 5 s closed make 8 s, beyond both the 5 s and the 6 s mark, so a wait that
        // outlived its panel would show here.
        host.RunFor(3f);
        panel.SetActive(false);
        host.RunFor(5f);
        Assert.DoesNotContain(second.banners, b => b.size == BannerSize.MediumRectangle && b.shown);
        Assert.Equal(0, main.appOpen.shownCount);
    }

    [Fact]
    public void ShowInterOnEnable_ShowsAGameplayInterstitialEachTimeItsPanelOpens()
    {
        using var host = NoticeKit.Host();
        var (_, main, _, _) = AdsKit.FakeService(host);
        var panel = new SceneObject("FailBoard");
        panel.SetActive(false);
        panel.AddComponent<ShowInterOnEnable>();

        for (int i = 1; i <= 2; i++)
        {
            panel.SetActive(true);
            // shownCount is a running total, so equality with i means exactly one more show per
            // opening.
            Assert.Equal(i, main.interstitial.shownCount);
            main.interstitial.Close(earned: false);
            panel.SetActive(false);
        }
    }
}
