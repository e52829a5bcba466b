/*
 * Calls the service's banner, rectangle and full-screen entry points under different switches,
 * then checks which fake views are shown. AdsKit.FakeService returns the service with its fakes,
 * whose shown flags, load counts and request counts serve as the evidence. Switches that must act
 * during start-up go in through its scene callback; the others are set on the service before the
 * call they affect.
 */
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Ads;
using Sinkhole.Game.Platform;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Ads;

/// <summary>Banners and the medium rectangle by their switches, and the switch that turns every ad off.</summary>
[Collection(GameCollection.Name)]
public sealed class BannerAndSwitchOffTests
{
    [Fact]
    public void CollapsibleBanner_ShownTwice_IsOneViewLoadedOnce_WithTheCollapsibleRequest()
    {
        using var host = NoticeKit.Host();
        var (ads, main, second, _) = AdsKit.FakeService(host);
        // Set by hand on the fake, so that there is a main banner for the call to hide.
        main.banner.shown = true;

        ads.Showcollasbanner();
        ads.HideBanner();
        ads.Showcollasbanner();

        var views = second.banners.Where(b => b.unit == AdsIDS.SecondCollapsibleBannerId).ToList();
        var view = Assert.Single(views);
        // One load after show, hide and show again: hiding keeps the view, and the second show
        // uses it again.
        Assert.Equal(1, view.loads);
        Assert.Equal("bottom", view.extras!["collapsible"]);
        Assert.True(view.shown);
        Assert.False(main.banner.shown); // every other banner is hidden first
    }

    /// <summary>
    /// The columns are mainFirst, noCollapsible and the one banner expected. With neither switch on
    /// the collapsible banner is used; hidecollasbanner swaps it for the plain one of the same
    /// network.
    /// </summary>
    [Theory]
    [InlineData(false, false, "collapsible")]
    [InlineData(false, true, "plain")]
    [InlineData(true, false, "main")]
    public void InPlayBanner_FollowsItsSwitches(bool mainFirst, bool noCollapsible, string expected)
    {
        using var host = NoticeKit.Host();
        var (ads, main, second, _) = AdsKit.FakeService(host);
        ads.GPmainTopBannerPriorty1 = mainFirst;
        ads.hidecollasbanner = noCollapsible;

        ads.GPInvokeBanner();

        // Every shown banner is collected, so a second one beside the right one fails the test
        // too; an unknown unit goes in under its own id and so names itself in the failure.
        var shown = new List<string>();
        if (main.banner.shown) shown.Add("main");
        foreach (var b in second.banners.Where(b => b.shown))
            shown.Add(b.unit == AdsIDS.SecondCollapsibleBannerId ? "collapsible" : b.unit == AdsIDS.SecondBannerId ? "plain" : b.unit);
        Assert.Equal(new[] { expected }, shown);
    }

    [Fact]
    public void MediumRectangle_ComesWithItsCompanionBannerWhenAskedFor_AndHidesWithItsPanel()
    {
        using var host = NoticeKit.Host();
        var (ads, main, second, _) = AdsKit.FakeService(host);
        ads.enabletopbanner = true;
        ads.enableMainpanelTopBanner = true;
        var panel = new SceneObject("SettingsPanel");
        panel.SetActive(false);
        panel.AddComponent<ShowMRec>();

        panel.SetActive(true);
        var big = Assert.Single(second.banners, b => b.size == BannerSize.MediumRectangle);
        Assert.True(big.shown); // the main rectangle has priority only when asked for
        Assert.True(main.banner.shown);

        // The priority changes while the second network's rectangle is still up. Closing the panel
        // must hide that rectangle although the switch now points to the main network; the new
        // order counts from the next opening.
        ads.mainBigBannerPriorty = true;
        panel.SetActive(false);
        Assert.False(big.shown);
        Assert.False(main.mrec.shown);
        panel.SetActive(true);
        Assert.True(main.mrec.shown);
        Assert.False(big.shown);
    }

    [Fact]
    public void AllAdsOff_ShowsNothingAnywhere_SkipsTheLoads_AndTheGatewayGrantsAtOnce()
    {
        using var host = NoticeKit.Host();
        // The switch has to be on before start-up, which would otherwise load ads. The two banner
        // switches are turned on to show that disableallads1 overrules them.
        var (ads, main, second, gm) = AdsKit.FakeService(host, scene: a =>
        {
            a.disableallads1 = true;
            a.enableStarterBanner = true;
            a.enabletopbanner = true;
        });
        Assert.Equal(0, main.interstitial.loads);
        Assert.False(main.banner.created);
        Assert.Equal(0, second.appOpenRequests);
        Assert.Equal(0, second.interstitialRequests);

        ads.ShowGamePlayInterstitial();
        ads.ShowMainMenuInterstitial();
        ads.ShowAppOpen();
        host.world.SendApplicationFocus(true);
        ads.InvokeBanner();
        ads.GPInvokeBanner();
        ads.Showcollasbanner();
        ads.ShowBanner();
        ads.ShowMRec();
        ads.ShowStarterMrec();
        gm.ShowGamePlayInterstitial();
        // Time for shows that do not happen within the call itself, such as the gateway's
        // interstitial, to turn up if they were going to.
        host.RunFor(2f);

        Assert.Equal(0, main.interstitial.shownCount + main.appOpen.shownCount + main.rewarded.shownCount);
        Assert.False(main.banner.shown || main.mrec.shown);
        Assert.DoesNotContain(second.banners, b => b.shown);
        Assert.Equal(0, second.interstitials.Sum(a => a.shownCount) + second.appOpens.Sum(a => a.shownCount));

        int rewards = 0;
        gm.ShowRewardedAd(() => rewards++);
        // No frame has run since the request, so the reward was paid inside the call, once and
        // without a video.
        Assert.Equal(1, rewards);
        Assert.Equal(0, main.rewarded.shownCount);
    }
}
