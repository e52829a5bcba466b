using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Ads;
using Sinkhole.Game.Platform;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Ads;

/// <summary>
/// The local networks load, fail and load again while a match plays (after each show, after each failure): once
/// every kind of answer has come once, those loads, their retries, their log and tracking lines make nothing.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class AdReloadAllocationTests
{
    [Theory]
    [InlineData(1f)] // every load fails: the main network backs off and tries again for ever
    [InlineData(0.5f)] // some fill: a new ad replaces the last, destroyed one
    public void LoadsAndRetries_AfterTheFirstOfEachKind_AllocateNothing(float failRate)
    {
        using var host = NoticeKit.Host();
        var (ads, _) = AdsKit.LocalService(host, s =>
        {
            s.failRate = failRate;
            s.initSeconds = 0.1f;
            s.loadSecondsMin = 0.5f;
            s.loadSecondsMax = 2f;
        });
        var second = ads.secondAdsManager;
        var main = AdSdks.Current.main!;
        int answers = 0;
        main.Interstitial.Loaded += _ => answers++;
        main.Interstitial.LoadFailed += (_, _) => answers++;
        main.Rewarded.Loaded += _ => answers++;
        main.Rewarded.LoadFailed += (_, _) => answers++;

        // Each round asks the second network for both its formats twice (the first request is overtaken, as when
        // a show falls through twice), and lets the main network's retries come at their longest back-off.
        void Round()
        {
            for (int i = 0; i < 2; i++)
            {
                second.RequestInterstitial();
                second.RequestRewardBasedVideo();
                host.RunFor(3f);
            }
            host.RunFor(140f);
        }

        Round();
        Round();
        int answeredBefore = answers;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        if (failRate >= 1f) Assert.True(answers - answeredBefore >= 4, $"the main network tried again while measured ({answers - answeredBefore} answers)");
        Assert.True(host.log.Contains("Loading the interstitial ad."));
    }
}
