using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Platform;

namespace Sinkhole.Game.Ads;

/// <summary>
/// Reports every paid impression: one "ad_impression" analytics event and one ad-revenue record for
/// attribution. All values are US dollars. With tracking off nothing is reported.
/// </summary>
public static class AnalyticsRevenueAds
{
    /// <summary>The attribution service's identifier of the main (mediation) network; a build setting.</summary>
    public static string mediationNetwork => AdsSettings.Current.mediationNetwork;

    /// <summary>The attribution service's identifier of the second network; a build setting.</summary>
    public static string mediationNetwork_second => AdsSettings.Current.mediationNetworkSecond;

    public const string ImpressionEvent = "ad_impression";
    public const string Currency = "USD";

    /// <summary>A paid impression of the main network.</summary>
    public static void OnRevenueMainPaidEvent(MainAdInfo adInfo)
    {
        if (adInfo == null) return;
        var sdk = World.Current.GetSystem<AdSdks>().main;
        var data = new ImpressionData
        {
            CountryCode = sdk?.CountryCode ?? "",
            NetworkName = adInfo.NetworkName,
            AdUnitIdentifier = adInfo.AdUnitIdentifier,
            Placement = adInfo.Placement,
            Revenue = adInfo.Revenue,
            AdFormat = adInfo.AdFormat,
        };
        SendEvent(data);
        TrackingServices.Current.attribution?.LogAdRevenue(new AdRevenueRecord(
            adInfo.NetworkName, mediationNetwork, adInfo.Revenue, Currency,
            new Dictionary<string, string>
            {
                ["country"] = data.CountryCode,
                ["ad_unit"] = adInfo.AdUnitIdentifier,
                ["ad_type"] = adInfo.AdFormat,
                ["placement"] = adInfo.Placement,
            }));
    }

    /// <summary>
    /// A paid impression of the second network; its value comes in millionths. The network gives
    /// neither country nor format, so the device's region and the ad's label stand in for them.
    /// </summary>
    public static void OnRevenueSecondPaidEvent(AdValue adValue, string label = "")
    {
        double revenue = adValue.Value / 1_000_000.0;
        var settings = AdsSettings.Current;
        TrackingServices.Current.attribution?.LogAdRevenue(new AdRevenueRecord(
            settings.secondNetworkName, mediationNetwork_second, revenue, Currency,
            new Dictionary<string, string> { ["country"] = DeviceRegion() }));
        SendEvent(new ImpressionData { Revenue = revenue, AdFormat = label });
    }

    /// <summary>The "ad_impression" event with its eight parameters, in order.</summary>
    public static void SendEvent(ImpressionData data)
    {
        var analytics = TrackingServices.Current.analytics;
        if (analytics == null || data == null) return;
        analytics.LogEvent(ImpressionEvent, new[]
        {
            EventParameter.Of("ad_platform", AdsSettings.Current.mediationPlatform),
            EventParameter.Of("ad_source", data.NetworkName),
            EventParameter.Of("ad_unit_name", data.AdUnitIdentifier),
            EventParameter.Of("currency", Currency),
            EventParameter.Of("value", data.Revenue),
            EventParameter.Of("placement", data.Placement),
            EventParameter.Of("country_code", data.CountryCode),
            EventParameter.Of("ad_format", data.AdFormat),
        });
    }

    private static string DeviceRegion()
    {
        var language = DeviceClock.current.Language ?? "";
        int dash = language.LastIndexOf('-');
        return dash >= 0 && dash < language.Length - 1 ? language[(dash + 1)..].ToUpperInvariant() : "";
    }
}
