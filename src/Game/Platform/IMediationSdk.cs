namespace Sinkhole.Game.Platform;

/// <summary>
/// The main ad network: a mediation SDK that serves every format from one key. A real SDK or the
/// local stand-in sits behind it; every event is raised on the main thread.
/// </summary>
public interface IMediationSdk
{
    /// <summary>Raised once initialisation has finished.</summary>
    event Action? Initialized;

    bool IsInitialized { get; }

    void SetSdkKey(string key);

    void SetExtraParameter(string key, string value);

    /// <summary>Starts initialisation; <see cref="Initialized"/> follows.</summary>
    void InitializeSdk();

    /// <summary>The user's country as the SDK reports it (two letters), empty when unknown.</summary>
    string CountryCode { get; }

    IMediationFullScreenAd Interstitial { get; }
    IMediationFullScreenAd Rewarded { get; }
    IMediationFullScreenAd AppOpen { get; }
    IMediationViewAd Banner { get; }
    IMediationViewAd MRec { get; }
}

/// <summary>One full-screen format of the mediation SDK (interstitial, rewarded video, app-open ad).</summary>
public interface IMediationFullScreenAd
{
    void Load(string adUnitId);

    bool IsReady(string adUnitId);

    void Show(string adUnitId);

    event Action<MainAdInfo>? Loaded;
    event Action<string, AdError>? LoadFailed;
    event Action<AdError, MainAdInfo>? DisplayFailed;
    event Action<MainAdInfo>? Displayed;
    event Action<MainAdInfo>? Clicked;
    event Action<MainAdInfo>? Hidden;
    event Action<MainAdInfo>? RevenuePaid;

    /// <summary>Rewarded videos only: the viewer has earned the reward (raised before <see cref="Hidden"/>).</summary>
    event Action<MainAdInfo>? RewardReceived;
}

/// <summary>A view ad of the mediation SDK (the bottom banner, the medium rectangle): created once, loaded by the SDK, shown and hidden.</summary>
public interface IMediationViewAd
{
    void Create(string adUnitId, AdPosition position);

    void Show(string adUnitId);

    void Hide(string adUnitId);

    event Action<MainAdInfo>? Loaded;
    event Action<string, AdError>? LoadFailed;
    event Action<MainAdInfo>? Clicked;
    event Action<MainAdInfo>? RevenuePaid;
}
