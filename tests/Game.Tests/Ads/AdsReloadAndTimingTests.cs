using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Ads;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Ads;

/// <summary>Reloads with their back-off, the "an ad was just on screen" hold, and the app-open ad on return.</summary>
[Collection(GameCollection.Name)]
public sealed class AdsReloadAndTimingTests
{
    [Theory]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    public void FailedLoads_BackOffDoubling_UpTo64Seconds_AndASuccessResetsTheCount(string format)
    {
        using var host = NoticeKit.Host();
        FakeMainFullScreen ad = null!;
        var (ads, main, _, _) = AdsKit.FakeService(host, startUp: false);
        ad = format == "interstitial" ? main.interstitial : main.rewarded;
        ad.fill = false;
        int Attempts() => format == "interstitial" ? ads.interstitialRetryAttempt : ads.rewardedRetryAttempt;

        host.RunFor(AdsKit.StartUpSeconds + 260f);
        var gaps = ad.loadTimes.Zip(ad.loadTimes.Skip(1), (a, b) => Math.Round(b - a)).Take(8).ToArray();
        Assert.Equal(new double[] { 2, 4, 8, 16, 32, 64, 64, 64 }, gaps);
        Assert.True(ads.isShowingAd); // failed loads mark an ad as just shown

        // The next try fills: the count starts again, and the next failure waits 2 s.
        ad.fill = true;
        Assert.True(host.RunUntil(() => ad.ready, 70f));
        Assert.Equal(0, Attempts());
        ad.fill = false;
        if (format == "interstitial") ads.ShowGamePlayInterstitial(); // displaying reloads at once
        else
        {
            ads.ShowRewardedAd(() => { });
            ad.Close(earned: false); // closing reloads
        }
        Assert.Equal(1, Attempts());
        int loads = ad.loads;
        host.RunFor(1.9f);
        Assert.Equal(loads, ad.loads);
        host.RunFor(0.2f);
        Assert.Equal(loads + 1, ad.loads);
    }

    [Fact]
    public void AfterAnInterstitialCloses_TheAppOpenAdOnReturnWaitsFiveSeconds()
    {
        using var host = NoticeKit.Host();
        var (ads, main, second, _) = AdsKit.FakeService(host);
        host.RunFor(6f);
        Assert.False(ads.isShowingAd);

        ads.ShowGamePlayInterstitial();
        host.RunFor(2f); // on screen for a while: the hold counts from the close, not the display
        main.interstitial.Close(earned: false);
        host.RunFor(4.5f);
        Assert.True(ads.isShowingAd);
        host.world.SendApplicationFocus(true);
        Assert.Equal(0, second.lastAppOpen!.shownCount); // just after an ad: no app-open ad

        host.RunFor(5.1f);
        Assert.False(ads.isShowingAd);
        host.world.SendApplicationFocus(true);
        Assert.Equal(1, second.lastAppOpen!.shownCount);
    }
}
