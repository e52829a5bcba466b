using Sinkhole.Game.Platform;

namespace Sinkhole.Game.Ads;

/// <summary>
/// The ad identifiers, read from the build's settings file (<c>content/data/ads.json</c>): the mediation
/// SDK key, the unit ids of both networks and the analytics app id. None of them is written in code.
/// </summary>
public static class AdsIDS
{
    private static AdsSettings S => AdsSettings.Current;

    public static string MaxSdkKey => S.sdkKey;

    public static string MainInterstitialId => S.mainInterstitialId;
    public static string MainRewardedId => S.mainRewardedId;
    public static string MainBannerId => S.mainBannerId;
    public static string MainMRecId => S.mainMRecId;
    public static string MainAppOpenId => S.mainAppOpenId;

    public static string SecondBannerId => S.secondBannerId;
    public static string SecondBigBannerId => S.secondBigBannerId;
    public static string SecondInterstitialId => S.secondInterstitialId;
    public static string SecondRewardedId => S.secondRewardedId;
    public static string SecondAppOpenId => S.secondAppOpenId;
    public static string SecondCollapsibleBannerId => S.secondCollapsibleBannerId;

    public static string AnalyticsAppId => S.analyticsAppId;
}
