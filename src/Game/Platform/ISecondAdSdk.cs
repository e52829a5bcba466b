namespace Sinkhole.Game.Platform;

/// <summary>
/// The second ad network: each load hands back an ad object (or an error) that is shown once and then
/// destroyed. A real SDK or the local stand-in sits behind it; callbacks come on the main thread.
/// </summary>
public interface ISecondAdSdk
{
    /// <summary>Starts initialisation; nothing needs to wait for it.</summary>
    void Initialize(Action? onComplete);

    /// <summary>Pause the app while a full-screen ad shows (a mobile-platform option; recorded only here).</summary>
    bool pauseAppWhileFullScreenAdShows { get; set; }

    void LoadInterstitial(string adUnitId, Action<ISecondFullScreenAd?, AdError?> done);

    void LoadRewarded(string adUnitId, Action<ISecondRewardedAd?, AdError?> done);

    void LoadAppOpen(string adUnitId, Action<ISecondFullScreenAd?, AdError?> done);

    ISecondBannerView CreateBannerView(string adUnitId, BannerSize size, AdPosition position);
}

/// <summary>The events every full-screen ad of the second network raises.</summary>
public interface ISecondFullScreenEvents
{
    event Action<AdValue>? OnAdPaid;
    event Action? OnAdImpressionRecorded;
    event Action? OnAdClicked;
    event Action? OnAdFullScreenContentOpened;
    event Action? OnAdFullScreenContentClosed;
    event Action<AdError>? OnAdFullScreenContentFailed;

    /// <summary>Loaded, not shown yet and not destroyed.</summary>
    bool CanShowAd();

    void Destroy();
}

/// <summary>An interstitial or app-open ad of the second network.</summary>
public interface ISecondFullScreenAd : ISecondFullScreenEvents
{
    void Show();
}

/// <summary>A rewarded video of the second network; the callback runs only when the reward is earned.</summary>
public interface ISecondRewardedAd : ISecondFullScreenEvents
{
    void Show(Action<AdReward> onUserEarnedReward);
}

/// <summary>A banner view of the second network: created once, loaded, shown and hidden.</summary>
public interface ISecondBannerView
{
    /// <summary>Loads an ad into the view; <paramref name="extras"/> are request options ("collapsible" = "bottom").</summary>
    void LoadAd(IReadOnlyDictionary<string, string>? extras = null);

    void Show();

    void Hide();

    void Destroy();

    event Action? OnBannerAdLoaded;
    event Action<AdError>? OnBannerAdLoadFailed;
    event Action<AdValue>? OnAdPaid;
    event Action? OnAdClicked;
    event Action? OnAdImpressionRecorded;
    event Action? OnAdFullScreenContentOpened;
    event Action? OnAdFullScreenContentClosed;
}
