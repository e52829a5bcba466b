/*
 * Sets the service's priority switches and the readiness of two fake networks, makes one show
 * call, and names the network that answered from the change in its counters. Rig starts a service
 * whose networks are both loaded; a theory row then takes readiness away where it needs to. The
 * second network's ad object and request count are taken before the call, because the outcome is
 * read by comparing against them afterwards. The last test leaves everything loaded and cuts the
 * connection instead.
 */
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Ads;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Ads;

/// <summary>Which network serves each format, by the service's switches and what each network has loaded.</summary>
[Collection(GameCollection.Name)]
public sealed class AdSourceChoiceTests
{
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost host = NoticeKit.Host();
        public readonly AdsManager ads;
        public readonly FakeMainSdk main;
        public readonly FakeSecondSdk second;
        public readonly GameManager gm;

        /// <summary>
        /// The assertions guard the starting point: if start-up stopped filling a network, the
        /// tests would fail here and not with a misleading outcome further on.
        /// </summary>
        public Rig()
        {
            (ads, main, second, gm) = AdsKit.FakeService(host);
            // Started up: both networks hold a video, an interstitial, and the second an app-open ad.
            Assert.True(main.rewarded.ready && main.interstitial.ready);
            Assert.True(ads.secondAdsManager.RewardedCanShow && ads.secondAdsManager.InterstitialCanShow);
            Assert.True(AppOpenAdManager.Instance.IsAdAvailable());
        }

        /// <summary>
        /// Writes readiness straight into the fakes, so no load has to run; a null secondAd leaves
        /// the second network as it was.
        /// </summary>
        public void Loaded(FakeMainFullScreen mainAd, bool mainReady, FakeSecondAd? secondAd, bool secondReady)
        {
            mainAd.ready = mainReady;
            if (secondAd != null) secondAd.canShow = secondReady;
        }

        public bool NoticeShown => gm.adNotAvailable!.sceneObject.activeSelf;

        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// The columns are secondFirst, mainReady, secondReady and the outcome. In (true, true, false)
    /// the second network is preferred but cannot show, so the main one does; the notice comes only
    /// when neither is ready.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, "main")]
    [InlineData(false, true, false, "main")]
    [InlineData(false, false, true, "second")]
    [InlineData(false, false, false, "notice")]
    [InlineData(true, true, true, "second")]
    [InlineData(true, false, true, "second")]
    [InlineData(true, true, false, "main")]
    [InlineData(true, false, false, "notice")]
    public void RewardedVideo_ComesFromThePreferredNetwork_ElseTheOther_ElseTheNotice(bool secondFirst, bool mainReady, bool secondReady, string expected)
    {
        using var rig = new Rig();
        rig.ads.secondRewardedPriorty = secondFirst;
        var secondAd = rig.second.lastRewarded!;
        rig.Loaded(rig.main.rewarded, mainReady, secondAd, secondReady);

        rig.ads.ShowRewardedAd(() => { });
        rig.host.Step();

        // The first match wins: the notice is looked at only when neither network has shown
        // exactly one video.
        string shown = rig.main.rewarded.shownCount == 1 ? "main" : secondAd.shownCount == 1 ? "second" : rig.NoticeShown ? "notice" : "nothing";
        Assert.Equal(expected, shown);
        // Holds for the notice rows as well, so isShowingAd does not prove that a video is on
        // screen.
        Assert.True(rig.ads.isShowingAd);
    }

    /// <summary>
    /// The columns are mainFirst, leanOnMain, mainReady, secondReady and the outcome. Leaning on
    /// the main network shuts the second one out only in the second-first order: (false, true,
    /// false, true) shows nothing, while (true, true, false, true) still shows the second network's
    /// ad.
    /// </summary>
    [Theory]
    // main first: the main one when ready, else the second network's (or a new request when it has none)
    [InlineData(true, false, true, true, "main")]
    [InlineData(true, false, true, false, "main")]
    [InlineData(true, false, false, true, "second")]
    [InlineData(true, false, false, false, "request")]
    [InlineData(true, true, false, true, "second")]
    // second first, but leaning on the main network: the main one or nothing
    [InlineData(false, true, true, true, "main")]
    [InlineData(false, true, false, true, "nothing")]
    // second first: the second network's, else the main one as a fallback
    [InlineData(false, false, true, true, "second")]
    [InlineData(false, false, true, false, "main")]
    [InlineData(false, false, false, false, "nothing")]
    public void GameplayInterstitial_FollowsItsOrderOfNetworks(bool mainFirst, bool leanOnMain, bool mainReady, bool secondReady, string expected)
    {
        using var rig = new Rig();
        rig.ads.gamePlayMainPriorty = mainFirst;
        rig.ads.disableSecondAds = leanOnMain;
        var secondAd = rig.second.lastInterstitial!;
        rig.Loaded(rig.main.interstitial, mainReady, secondAd, secondReady);
        // Start-up has already requested an interstitial, so only a rise above this count is a new
        // request.
        int requests = rig.second.interstitialRequests;

        rig.ads.ShowGamePlayInterstitial();

        Assert.Equal(expected, Outcome(rig, secondAd, requests));
    }

    /// <summary>
    /// With the second network first but empty, the main ad covers the gap and a new request goes
    /// out too. When both are empty, the second-first order does nothing, while the main-first
    /// order still sends a request.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, true, "second")]
    [InlineData(true, false, true, false, "main and request")]
    [InlineData(true, false, false, false, "nothing")]
    [InlineData(true, true, true, true, "main")] // leaning on the main network turns the second-first order off
    [InlineData(false, false, true, true, "main")]
    [InlineData(false, false, false, true, "second")]
    [InlineData(false, false, false, false, "request")]
    public void LobbyInterstitial_FollowsItsOrderOfNetworks(bool secondFirst, bool leanOnMain, bool mainReady, bool secondReady, string expected)
    {
        using var rig = new Rig();
        rig.ads.mainMenuSecondPriorty = secondFirst;
        rig.ads.disableSecondAds = leanOnMain;
        var secondAd = rig.second.lastInterstitial!;
        rig.Loaded(rig.main.interstitial, mainReady, secondAd, secondReady);
        int requests = rig.second.interstitialRequests;

        rig.ads.ShowMainMenuInterstitial();

        Assert.Equal(expected, Outcome(rig, secondAd, requests));
        // The switch was true before the call in that row, so leaning on the main network clears
        // it for good and does not merely pass over it.
        if (leanOnMain) Assert.False(rig.ads.mainMenuSecondPriorty);
    }

    /// <summary>
    /// Sums up one show call. A request is reported beside a main show or alone; a show on the
    /// second network reads as "second" whether or not a request went with it.
    /// </summary>
    private static string Outcome(Rig rig, FakeSecondAd secondAd, int requestsBefore)
    {
        bool main = rig.main.interstitial.shownCount == 1, second = secondAd.shownCount == 1;
        bool requested = rig.second.interstitialRequests > requestsBefore;
        if (main && requested) return "main and request";
        if (main) return "main";
        if (second) return "second";
        return requested ? "request" : "nothing";
    }

    /// <summary>
    /// The fallback runs one way: main first and not ready goes to the second network, but second
    /// first with no ad shows nothing even though the main one is ready.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, true, "main")]
    [InlineData(true, false, false, true, "second")]
    [InlineData(false, false, true, true, "second")]
    [InlineData(false, false, true, false, "nothing")]
    [InlineData(false, true, true, false, "main")] // leaning on the main network makes it serve app-open ads
    public void AppOpenAd_FollowsItsOrderOfNetworks(bool mainFirst, bool leanOnMain, bool mainReady, bool secondLoaded, string expected)
    {
        using var rig = new Rig();
        rig.ads.mainAppOpenPriorty = mainFirst;
        rig.ads.disableSecondAds = leanOnMain;
        rig.main.appOpen.ready = mainReady;
        // Taken before DestroyAd, so the count is read from the ad that start-up loaded.
        var secondAd = rig.second.lastAppOpen!;
        if (!secondLoaded) AppOpenAdManager.Instance.DestroyAd();

        rig.ads.ShowAppOpen();

        string shown = rig.main.appOpen.shownCount == 1 ? "main" : secondAd.shownCount == 1 ? "second" : "nothing";
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void Offline_RewardedEndsInTheNotice_GameplayInterstitialIsSkipped_LobbyInterstitialStillShows()
    {
        using var rig = new Rig();
        // Both networks stay loaded, so a count of zero below comes from the missing connection
        // and not from a lack of ads.
        AdsKit.Device.IsNetworkReachable = false;
        int rewards = 0;

        rig.ads.ShowRewardedAd(() => rewards++);
        rig.host.Step();
        Assert.True(rig.NoticeShown);
        Assert.Equal(0, rig.main.rewarded.shownCount + rig.second.lastRewarded!.shownCount);

        rig.ads.ShowGamePlayInterstitial();
        Assert.True(rig.host.log.Contains("Internet not reachable"));
        Assert.Equal(0, rig.main.interstitial.shownCount + rig.second.lastInterstitial!.shownCount);

        rig.ads.ShowMainMenuInterstitial(); // the lobby's call does not check the connection
        Assert.Equal(1, rig.second.lastInterstitial!.shownCount);
        Assert.Equal(0, rewards);
    }
}
