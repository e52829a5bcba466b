/*
 * Drives fake ad networks through a headless game host, then reads back the JSON lines the
 * tracking code left on disk. Rig builds the host, the ads service and a TrackerConfig, and steps
 * two frames; a test then pays, clicks or closes a fake ad and hands a file name to Lines. Three
 * files are checked: analytics for impressions, attribution for revenue and lifecycle events, and
 * ad reports for impressions and clicks. The switched-off case does its own setup, because its
 * settings file has to be on disk before the ads service is built.
 */
using System.Text.Json;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Ads;
using Sinkhole.Game.Platform;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Ads;

/// <summary>What the local tracking sinks write to the data folder for paid impressions, clicks and ad events.</summary>
[Collection(GameCollection.Name)]
public sealed class TrackingTests
{
    /// <summary>
    /// Parses one JSON object per line, in the order written. A missing file gives an empty list,
    /// so a test that expects a record fails on its own assertion and not on a file error. Clone
    /// detaches the element from the JsonDocument it was parsed from.
    /// </summary>
    private static List<JsonElement> Lines(HeadlessHost host, string file)
    {
        var path = Path.Combine(host.world.dataPath, TrackingServices.FolderName, file);
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it, which the tests do through a using
    /// variable named _h.
    /// </summary>
    private static (HeadlessHost host, AdsManager ads, FakeMainSdk main, FakeSecondSdk second) Rig()
    {
        var host = NoticeKit.Host();
        var (ads, main, second, _) = AdsKit.FakeService(host);
        ads.sceneObject.AddComponent<TrackerConfig>();
        host.Step(2);
        return (host, ads, main, second);
    }

    [Fact]
    public void MainRewardedImpression_IsOneImpressionEvent_OneRevenueRecord_AndOneReport_InDollars()
    {
        var (host, _, main, _) = Rig();
        using var _h = host;
        var settings = AdsSettings.Current;

        main.rewarded.Pay(0.0125);

        var impression = Assert.Single(Lines(host, TrackingServices.AnalyticsFile));
        Assert.Equal("ad_impression", impression.GetProperty("event").GetString());
        var p = impression.GetProperty("parameters");
        // Compares whole arrays, so an added, missing or reordered parameter fails here, not just
        // a wrong value.
        Assert.Equal(new[] { "ad_platform", "ad_source", "ad_unit_name", "currency", "value", "placement", "country_code", "ad_format" },
            p.EnumerateObject().Select(x => x.Name).ToArray());
        Assert.Equal(settings.mediationPlatform, p.GetProperty("ad_platform").GetString());
        Assert.Equal("FakeNet", p.GetProperty("ad_source").GetString());
        Assert.Equal("unit-REWARDED", p.GetProperty("ad_unit_name").GetString());
        Assert.Equal("USD", p.GetProperty("currency").GetString());
        Assert.Equal(0.0125, p.GetProperty("value").GetDouble());
        Assert.Equal("placement", p.GetProperty("placement").GetString());
        Assert.Equal("NZ", p.GetProperty("country_code").GetString());
        Assert.Equal("REWARDED", p.GetProperty("ad_format").GetString());

        // The attribution file mixes revenue records with lifecycle events, so the adRevenue
        // property picks out the revenue lines before they are counted.
        var revenue = Assert.Single(Lines(host, TrackingServices.AttributionFile), l => l.TryGetProperty("adRevenue", out _));
        Assert.Equal(0.0125, revenue.GetProperty("revenue").GetDouble());
        Assert.Equal(settings.mediationNetwork, revenue.GetProperty("mediationNetwork").GetString());
        Assert.Equal("NZ", revenue.GetProperty("extras").GetProperty("country").GetString());
        Assert.Equal("REWARDED", revenue.GetProperty("extras").GetProperty("ad_type").GetString());

        var report = Assert.Single(Lines(host, TrackingServices.AdReportsFile));
        Assert.Equal("impression", report.GetProperty("report").GetString());
        // eCPM is revenue per thousand impressions: 0.0125 dollars * 1000 = 12.5, compared to nine
        // decimals because it is a computed double.
        Assert.Equal(12.5, report.GetProperty("ecpm").GetDouble(), 9);
        Assert.Equal(3, report.GetProperty("adType").GetInt32());
        Assert.Equal(2, report.GetProperty("customProperties").GetProperty("K3").GetInt32());
    }

    [Fact]
    public void SecondNetworkImpression_InMillionths_IsReportedInDollars_AndItsBigBannerClickHasTypeZero()
    {
        var (host, ads, _, second) = Rig();
        using var _h = host;

        // This network reports in millionths of a dollar: 25,000 / 1,000,000 = 0.025 dollars,
        // which then gives an eCPM of 0.025 * 1000 = 25.
        second.lastInterstitial!.Pay(25_000);
        var revenue = Assert.Single(Lines(host, TrackingServices.AttributionFile), l => l.TryGetProperty("adRevenue", out _));
        Assert.Equal(0.025, revenue.GetProperty("revenue").GetDouble(), 9);
        Assert.Equal(AdsSettings.Current.mediationNetworkSecond, revenue.GetProperty("mediationNetwork").GetString());
        var impression = Assert.Single(Lines(host, TrackingServices.AnalyticsFile));
        Assert.Equal(0.025, impression.GetProperty("parameters").GetProperty("value").GetDouble(), 9);
        var paid = Assert.Single(Lines(host, TrackingServices.AdReportsFile));
        Assert.Equal(25.0, paid.GetProperty("ecpm").GetDouble(), 9);
        Assert.Equal(2, paid.GetProperty("adType").GetInt32());
        Assert.Equal(AdsIDS.SecondInterstitialId, paid.GetProperty("adUnitId").GetString());

        ads.ShowMRec();
        second.banners.Single(b => b.size == BannerSize.MediumRectangle).Click();
        // The paid interstitial already has a line in this file, so the click is read from the
        // end.
        var click = Lines(host, TrackingServices.AdReportsFile).Last();
        Assert.Equal("click", click.GetProperty("report").GetString());
        Assert.Equal(0, click.GetProperty("adType").GetInt32());
    }

    [Fact]
    public void AdLifecycle_GoesToAttribution_WithCategoryAndAction()
    {
        var (host, ads, main, _) = Rig();
        using var _h = host;
        // Set before the ad is shown, so that the load following the close finds no ad and
        // produces the Failed event.
        main.rewarded.fill = false;

        ads.ShowRewardedAd(() => { });
        main.rewarded.Close(earned: false); // closed, then its reload fails

        // Revenue lines have no event property and are skipped. Name, category and action are
        // joined in one tuple, so a right name with a wrong action does not pass; other events may
        // be present too.
        var events = Lines(host, TrackingServices.AttributionFile).Where(l => l.TryGetProperty("event", out _))
            .Select(l => (l.GetProperty("event").GetString(), l.GetProperty("values").GetProperty("category").GetString(), l.GetProperty("values").GetProperty("action").GetString()))
            .ToList();
        Assert.Contains(("af_rewarded_Display", "Rewarded", "Display"), events);
        Assert.Contains(("af_rewarded_Failed", "Rewarded", "Failed"), events);
    }

    [Fact]
    public void TrackingSwitchedOffInTheDataFolder_WritesNothing()
    {
        using var host = NoticeKit.Host();
        // The folder is created first because File.WriteAllText does not create missing
        // directories.
        Directory.CreateDirectory(host.world.dataPath);
        File.WriteAllText(Path.Combine(host.world.dataPath, AdsSettings.FileName), """{ "tracking": { "enabled": false } }""");
        var (ads, main, second, gm) = AdsKit.FakeService(host);
        ads.sceneObject.AddComponent<TrackerConfig>();
        host.Step(2);

        // Goes through what the other tests record: paid impressions from both networks, a click,
        // and an ad shown and closed. The three seconds after it leave time for a delayed write to
        // show up.
        main.rewarded.Pay(0.02);
        main.rewarded.Click();
        second.lastInterstitial!.Pay(10_000);
        ads.ShowGamePlayInterstitial();
        main.interstitial.Close(earned: false);
        host.RunFor(3f);

        Assert.False(TrackingServices.Current.enabled);
        // Checks for the folder itself, so even an empty one left behind would fail.
        Assert.False(Directory.Exists(Path.Combine(host.world.dataPath, TrackingServices.FolderName)));
    }
}
