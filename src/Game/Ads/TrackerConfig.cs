/*
 * Turns paid impressions and clicks of both ad networks into reports for the second analytics
 * service. Start sets the service up, and the Track methods then build one AdReport per event,
 * taking the unit id and type code from the main network's ad info or from a second-network label.
 * The service is looked up for each report, and when there is none the report is dropped. Callers
 * reach the component through the static Instance and must allow for null.
 */
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Platform;

namespace Sinkhole.Game.Ads;

/// <summary>
/// Reports ad impressions and clicks to the second analytics service, and starts that service at its
/// first frame. One per run: the first created becomes <see cref="Instance"/>.
/// </summary>
public sealed class TrackerConfig : Behaviour
{
    public static TrackerConfig? Instance;

    /// <summary>
    /// These labels are the keys of SecondAdType and SecondUnitId and are also sent as the ad
    /// format in the impression event, so changing a text changes the reported data.
    /// </summary>
    public const string Banner = "Banner";
    public const string BigBanner = "Big_Banner";
    public const string CollapsibleBanner = "Collapsible_Banner";
    public const string AppOpen = "App_Open";
    public const string Interstitial = "Interstitial";
    public const string Rewarded = "Rewarded";

    /// <summary>
    /// One shared array, attached to impression and click reports of both networks.
    /// </summary>
    private static readonly EventParameter[] s_custom =
    {
        EventParameter.Of("K1", "V1"),
        EventParameter.Of("K2", "V2"),
        EventParameter.Of("K3", 2),
    };

    protected override void Awake()
    {
        if (Instance == null) Instance = this;
    }

    protected override void OnDestroy()
    {
        // Only the holder clears the field, so destroying a later duplicate leaves the first
        // instance in place.
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        var service = TrackingServices.Current.adReports;
        if (service == null) return;
        service.PreInitialize(AdsIDS.AnalyticsAppId);
        service.Initialize(
            attribution => Log.Info($"Ad reports: attribution data '{attribution}'."),
            code => Log.Info($"Ad reports: initialised with code {code}."));
    }

    private static ISecondAnalyticsService? Service => TrackingServices.Current.adReports;

    /// <summary>The ad type code of a main-network format: 1 banner, 2 interstitial, 3 rewarded or medium rectangle, else 0.</summary>
    public static int MainAdType(string format) => format switch
    {
        "BANNER" => 1,
        "INTERSTITIAL" => 2,
        "REWARDED" or "MRec" => 3,
        _ => 0,
    };

    /// <summary>The ad type code of a second-network label: 1 banner, 2 interstitial, 3 rewarded, else 0.</summary>
    public static int SecondAdType(string label) => label switch
    {
        Banner => 1,
        Interstitial => 2,
        Rewarded => 3,
        _ => 0,
    };

    /// <summary>The unit id that goes with a second-network label.</summary>
    public static string SecondUnitId(string label) => label switch
    {
        Banner => AdsIDS.SecondBannerId,
        Interstitial => AdsIDS.SecondInterstitialId,
        Rewarded => AdsIDS.SecondRewardedId,
        BigBanner => AdsIDS.SecondBigBannerId,
        CollapsibleBanner => AdsIDS.SecondCollapsibleBannerId,
        AppOpen => AdsIDS.SecondAppOpenId,
        _ => "",
    };

    public void TrackAdPaid_Main(MainAdInfo adInfo)
    {
        if (adInfo == null) return;
        // Revenue comes in whole dollars and is sent in thousandths: 0.0025 becomes 2.5, the same
        // scale as the second network's reports.
        Service?.ReportAdImpression(new AdReport(adInfo.NetworkName, AdsSettings.Current.mediationPlatform, adInfo.AdUnitIdentifier,
            MainAdType(adInfo.AdFormat), adInfo.Revenue * 1000.0, AnalyticsRevenueAds.Currency, true, s_custom));
    }

    public void TrackAdClick_Main(MainAdInfo adInfo)
    {
        if (adInfo == null) return;
        // A click carries no money, so the three fields that hold revenue, currency and the flag
        // in a paid report are null.
        Service?.ReportAdClick(new AdReport(adInfo.NetworkName, AdsSettings.Current.mediationPlatform, adInfo.AdUnitIdentifier,
            MainAdType(adInfo.AdFormat), null, null, null, s_custom));
    }

    public void TrackAdPaid_Second(string label, AdValue adValue)
    {
        string network = AdsSettings.Current.secondNetworkName;
        // The value comes in millionths, so dividing by 1000 gives thousandths: 2500 becomes 2.5.
        // The network's name fills both name fields. A big banner, collapsible banner or app-open
        // ad is sent with type 0 but still with its own unit id.
        Service?.ReportAdImpression(new AdReport(network, network, SecondUnitId(label), SecondAdType(label),
            adValue.Value / 1000.0, adValue.CurrencyCode, true, s_custom));
    }

    public void TrackAdClick_Second(string label)
    {
        string network = AdsSettings.Current.secondNetworkName;
        Service?.ReportAdClick(new AdReport(network, network, SecondUnitId(label), SecondAdType(label), null, null, null, s_custom));
    }
}
