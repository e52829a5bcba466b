using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Platform;

namespace Sinkhole.Game.Ads;

/// <summary>
/// Wraps the second ad network for the ad service: one interstitial, one rewarded video and three
/// banner views. It loads, shows, hides and reloads them, reports their revenue and clicks, and turns
/// the network's earned-reward callback into <see cref="OnRewardedAdCompletedEvent"/>.
/// </summary>
public sealed partial class SecondAdsManager : Behaviour
{
    /// <summary>Raised when the player earns a second-network reward.</summary>
    public static event Action? OnRewardedAdCompletedEvent;

    public ISecondFullScreenAd? interstitial;
    public ISecondRewardedAd? rewardedAd;
    public ISecondBannerView? secondBanner;
    public ISecondBannerView? secondCollapsibleBanner;
    public ISecondBannerView? bigBannerViewBig;

    private int _interstitialTicket;
    private int _rewardedTicket;

    private ISecondAdSdk? Sdk => world.GetSystem<AdSdks>().second;

    private static void MarkShowing()
    {
        if (AdsManager.Instance != null) AdsManager.Instance.MarkShowingAd();
    }

    private static void HoldShowing()
    {
        if (AdsManager.Instance != null) AdsManager.Instance.HoldShowingAd();
    }

    protected override void Awake()
    {
        var sdk = Sdk;
        if (sdk == null) return;
        sdk.Initialize(() => Log.Info("Second ad network initialised."));
    }

    protected override void OnDestroy()
    {
        interstitial?.Destroy();
        rewardedAd?.Destroy();
        secondBanner?.Destroy();
        secondCollapsibleBanner?.Destroy();
        bigBannerViewBig?.Destroy();
    }

    public bool InterstitialCanShow => interstitial != null && interstitial.CanShowAd();

    public bool RewardedCanShow => rewardedAd != null && rewardedAd.CanShowAd();

    /// <summary>A rewarded video is held (shown or not).</summary>
    public bool HasRewarded => rewardedAd != null;

    // ---- interstitial ----

    public void ShowSecondInterstitial()
    {
        if (InterstitialCanShow) interstitial!.Show();
        else RequestInterstitial();
    }

    public void RequestInterstitial()
    {
        interstitial?.Destroy();
        interstitial = null;
        var sdk = Sdk;
        if (sdk == null) return;
        Log.Info("Loading the interstitial ad.");
        int ticket = ++_interstitialTicket;
        sdk.LoadInterstitial(AdsIDS.SecondInterstitialId, (ad, error) =>
        {
            if (ticket != _interstitialTicket || isDestroyed)
            {
                ad?.Destroy(); // a newer request has replaced this one
                return;
            }
            if (error != null || ad == null)
            {
                Log.Info($"Second interstitial failed to load ({error?.ToString() ?? "no ad"}).");
                return;
            }
            SubscribeInterstitial(ad);
            interstitial = ad;
        });
    }

    private void SubscribeInterstitial(ISecondFullScreenAd ad)
    {
        const string label = TrackerConfig.Interstitial;
        ad.OnAdPaid += value => Paid(label, value);
        ad.OnAdImpressionRecorded += () => Log.Info("Second interstitial recorded an impression.");
        ad.OnAdClicked += () => Clicked(label);
        ad.OnAdFullScreenContentOpened += () =>
        {
            MarkShowing();
            AdsManager.Attribution("af_interstitial_Api_Called", " interstitial", "loaded");
        };
        ad.OnAdFullScreenContentClosed += () =>
        {
            RequestInterstitial();
            HoldShowing();
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            RequestInterstitial();
            Log.Error($"Second interstitial failed to open: {error}");
            AdsManager.Attribution("af_interstitial_failed", " interstitial", "FailedToLoad");
        };
    }

    // ---- rewarded video ----

    public void ShowRewardedAd()
    {
        if (RewardedCanShow)
        {
            rewardedAd!.Show(_ =>
            {
                OnRewardedAdCompletedEvent?.Invoke();
                AdsManager.Attribution("af_rewarded_Api_completed", "rewarded", "Completed");
            });
        }
        else RequestRewardBasedVideo();
    }

    public void RequestRewardBasedVideo()
    {
        rewardedAd?.Destroy();
        rewardedAd = null;
        var sdk = Sdk;
        if (sdk == null) return;
        Log.Info("Loading the rewarded interstitial ad.");
        int ticket = ++_rewardedTicket;
        sdk.LoadRewarded(AdsIDS.SecondRewardedId, (ad, error) =>
        {
            if (ticket != _rewardedTicket || isDestroyed)
            {
                ad?.Destroy();
                return;
            }
            if (error != null || ad == null)
            {
                Log.Info($"Second rewarded video failed to load ({error?.ToString() ?? "no ad"}).");
                return;
            }
            SubscribeRewarded(ad);
            rewardedAd = ad;
        });
    }

    private void SubscribeRewarded(ISecondRewardedAd ad)
    {
        const string label = TrackerConfig.Rewarded;
        ad.OnAdPaid += value => Paid(label, value);
        ad.OnAdImpressionRecorded += () => Log.Info("Second rewarded video recorded an impression.");
        ad.OnAdClicked += () => Clicked(label);
        ad.OnAdFullScreenContentOpened += () =>
        {
            MarkShowing();
            AdsManager.Attribution("af_rewarded_Api_Called", "rewarded", "Displayed");
        };
        ad.OnAdFullScreenContentClosed += () =>
        {
            HoldShowing();
            RequestRewardBasedVideo();
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            Log.Error($"Second rewarded video failed to open: {error}");
            AdsManager.Attribution("af_rewarded_failed", "rewarded", "Failed");
        };
    }

    // ---- app-open ----

    public void ShowAppOpen() => AppOpenAdManager.Instance.ShowAd();

    // ---- reports ----

    internal static void Paid(string label, AdValue value)
    {
        AnalyticsRevenueAds.OnRevenueSecondPaidEvent(value, label);
        if (TrackerConfig.Instance != null) TrackerConfig.Instance.TrackAdPaid_Second(label, value);
    }

    internal static void Clicked(string label)
    {
        if (TrackerConfig.Instance != null) TrackerConfig.Instance.TrackAdClick_Second(label);
    }
}
