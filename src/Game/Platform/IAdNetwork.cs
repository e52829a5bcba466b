namespace Sinkhole.Game.Platform;

/// <summary>
/// One ad network as the ad service sees it: whether a format has an ad loaded, and showing it.
/// A real SDK or a local stand-in implements it; game code never calls it directly.
/// </summary>
public interface IAdNetwork
{
    /// <summary>A rewarded video is loaded and can be shown now.</summary>
    bool IsRewardedReady { get; }

    /// <summary>
    /// Shows the loaded rewarded video. The network calls <paramref name="onReward"/> at most once,
    /// on the main thread, when its own reward rule is met (earned, or closed, as the network does it).
    /// </summary>
    void ShowRewarded(Action onReward);

    /// <summary>An interstitial is loaded and can be shown now.</summary>
    bool IsInterstitialReady { get; }

    void ShowInterstitial();
}
