using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Ads;
using Sinkhole.Game.App;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Platform;

namespace Sinkhole.Game.Tests.Kits;

/// <summary>One full-screen format of a fake mediation SDK: the test sets what is loaded and closes what is shown.</summary>
internal sealed class FakeMainFullScreen : IMediationFullScreenAd
{
    private readonly string _format;
    private readonly Func<double> _clock;

    public FakeMainFullScreen(string format, Func<double> clock)
    {
        _format = format;
        _clock = clock;
    }

    /// <summary>Whether a load succeeds (answered at once).</summary>
    public bool fill = true;
    public bool ready;
    public readonly List<double> loadTimes = new();
    public int shownCount;
    private MainAdInfo? _onScreen;

    public int loads => loadTimes.Count;
    public bool onScreen => _onScreen != null;

    public MainAdInfo Info(double revenue = 0.01) => new("unit-" + _format, "FakeNet", "placement", _format, revenue);

    public event Action<MainAdInfo>? Loaded;
    public event Action<string, AdError>? LoadFailed;
    public event Action<AdError, MainAdInfo>? DisplayFailed;
    public event Action<MainAdInfo>? Displayed;
    public event Action<MainAdInfo>? Clicked;
    public event Action<MainAdInfo>? Hidden;
    public event Action<MainAdInfo>? RevenuePaid;
    public event Action<MainAdInfo>? RewardReceived;

    public void Load(string adUnitId)
    {
        loadTimes.Add(_clock());
        if (fill)
        {
            ready = true;
            Loaded?.Invoke(Info());
        }
        else LoadFailed?.Invoke(adUnitId, new AdError(204, "No fill"));
    }

    public bool IsReady(string adUnitId) => ready;

    public void Show(string adUnitId)
    {
        if (!ready)
        {
            DisplayFailed?.Invoke(new AdError(-23, "not ready"), Info());
            return;
        }
        ready = false;
        shownCount++;
        _onScreen = Info();
        Displayed?.Invoke(_onScreen);
    }

    public void Pay(double revenue) => RevenuePaid?.Invoke(Info(revenue));

    public void Click() => Clicked?.Invoke(Info());

    /// <summary>The player closes the ad now on screen, having earned the reward or not.</summary>
    public void Close(bool earned)
    {
        var info = _onScreen ?? Info();
        _onScreen = null;
        if (earned) RewardReceived?.Invoke(info);
        Hidden?.Invoke(info);
    }
}

internal sealed class FakeMainView : IMediationViewAd
{
    public bool fill = true;
    public bool created, shown;
    public event Action<MainAdInfo>? Loaded;
    public event Action<string, AdError>? LoadFailed;
    public event Action<MainAdInfo>? Clicked;
    public event Action<MainAdInfo>? RevenuePaid;

    public void Create(string adUnitId, AdPosition position)
    {
        created = true;
        if (fill) Loaded?.Invoke(new MainAdInfo(adUnitId, "FakeNet", "", "BANNER", 0));
        else LoadFailed?.Invoke(adUnitId, new AdError(204, "No fill"));
    }

    public void Show(string adUnitId) => shown = true;
    public void Hide(string adUnitId) => shown = false;
    public void Click(MainAdInfo info) => Clicked?.Invoke(info);
    public void Pay(MainAdInfo info) => RevenuePaid?.Invoke(info);
}

/// <summary>A mediation SDK that initialises at once and loads at once, as the test decides.</summary>
internal sealed class FakeMainSdk : IMediationSdk
{
    public FakeMainSdk(Func<double> clock)
    {
        interstitial = new FakeMainFullScreen("INTERSTITIAL", clock);
        rewarded = new FakeMainFullScreen("REWARDED", clock);
        appOpen = new FakeMainFullScreen("APPOPEN", clock);
    }

    public readonly FakeMainFullScreen interstitial, rewarded, appOpen;
    public readonly FakeMainView banner = new(), mrec = new();
    public string key = "";

    public event Action? Initialized;
    public bool IsInitialized { get; private set; }
    public void SetSdkKey(string k) => key = k;
    public void SetExtraParameter(string k, string value) { }

    public void InitializeSdk()
    {
        IsInitialized = true;
        Initialized?.Invoke();
    }

    public string CountryCode => "NZ";
    public IMediationFullScreenAd Interstitial => interstitial;
    public IMediationFullScreenAd Rewarded => rewarded;
    public IMediationFullScreenAd AppOpen => appOpen;
    public IMediationViewAd Banner => banner;
    public IMediationViewAd MRec => mrec;
}

/// <summary>One ad of the fake second network.</summary>
internal sealed class FakeSecondAd : ISecondFullScreenAd, ISecondRewardedAd
{
    public bool canShow = true;
    public bool destroyed;
    public int shownCount;
    private Action<AdReward>? _onEarned;

    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    public bool CanShowAd() => canShow && !destroyed && shownCount == 0;
    public void Destroy() => destroyed = true;
    public void Show() => Show(_ => { });

    public void Show(Action<AdReward> onUserEarnedReward)
    {
        if (!CanShowAd())
        {
            OnAdFullScreenContentFailed?.Invoke(new AdError(3, "cannot show"));
            return;
        }
        shownCount++;
        _onEarned = onUserEarnedReward;
        OnAdFullScreenContentOpened?.Invoke();
        OnAdImpressionRecorded?.Invoke();
    }

    public void Pay(long micros) => OnAdPaid?.Invoke(new AdValue(micros, "USD"));
    public void Click() => OnAdClicked?.Invoke();

    public void Close(bool earned)
    {
        if (earned) _onEarned?.Invoke(new AdReward("Reward", 1));
        OnAdFullScreenContentClosed?.Invoke();
    }
}

internal sealed class FakeBanner : ISecondBannerView
{
    public readonly string unit;
    public readonly BannerSize size;
    public int loads;
    public IReadOnlyDictionary<string, string>? extras;
    public bool shown = true, destroyed;

    public FakeBanner(string unit, BannerSize size)
    {
        this.unit = unit;
        this.size = size;
    }

    public event Action? OnBannerAdLoaded;
    public event Action<AdError>? OnBannerAdLoadFailed;
    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdClicked;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;

    public void LoadAd(IReadOnlyDictionary<string, string>? e = null)
    {
        loads++;
        extras = e;
        OnBannerAdLoaded?.Invoke();
    }

    public void Show() => shown = true;
    public void Hide() => shown = false;
    public void Destroy() => destroyed = true;
    public void Click() => OnAdClicked?.Invoke();
    public void Pay(long micros) => OnAdPaid?.Invoke(new AdValue(micros, "USD"));

    // Kept so the interface's events all have a raiser; the service only logs them.
    public void Touch()
    {
        OnBannerAdLoadFailed?.Invoke(new AdError(0, ""));
        OnAdImpressionRecorded?.Invoke();
        OnAdFullScreenContentOpened?.Invoke();
        OnAdFullScreenContentClosed?.Invoke();
    }
}

/// <summary>A second network that answers every load at once, with an ad or "no fill" as the test sets.</summary>
internal sealed class FakeSecondSdk : ISecondAdSdk
{
    public bool interstitialFill = true, rewardedFill = true, appOpenFill = true;
    public readonly List<FakeSecondAd> interstitials = new(), rewardeds = new(), appOpens = new();
    public readonly List<FakeBanner> banners = new();
    public bool initialised;

    public FakeSecondAd? lastInterstitial => interstitials.Count > 0 ? interstitials[^1] : null;
    public FakeSecondAd? lastRewarded => rewardeds.Count > 0 ? rewardeds[^1] : null;
    public FakeSecondAd? lastAppOpen => appOpens.Count > 0 ? appOpens[^1] : null;

    public bool pauseAppWhileFullScreenAdShows { get; set; }

    public void Initialize(Action? onComplete)
    {
        initialised = true;
        onComplete?.Invoke();
    }

    public int interstitialRequests, rewardedRequests, appOpenRequests;

    public void LoadInterstitial(string adUnitId, Action<ISecondFullScreenAd?, AdError?> done)
    {
        interstitialRequests++;
        Answer(interstitialFill, interstitials, done);
    }

    public void LoadRewarded(string adUnitId, Action<ISecondRewardedAd?, AdError?> done)
    {
        rewardedRequests++;
        Answer(rewardedFill, rewardeds, done);
    }

    public void LoadAppOpen(string adUnitId, Action<ISecondFullScreenAd?, AdError?> done)
    {
        appOpenRequests++;
        Answer(appOpenFill, appOpens, done);
    }

    private static void Answer<T>(bool fill, List<FakeSecondAd> made, Action<T?, AdError?> done) where T : class
    {
        if (!fill)
        {
            done(null, new AdError(3, "No fill"));
            return;
        }
        var ad = new FakeSecondAd();
        made.Add(ad);
        done(ad as T, null);
    }

    public ISecondBannerView CreateBannerView(string adUnitId, BannerSize size, AdPosition position)
    {
        var b = new FakeBanner(adUnitId, size);
        banners.Add(b);
        return b;
    }
}

/// <summary>Builds the ad service over fake or local networks and brings it through its start-up schedule.</summary>
internal static class AdsKit
{
    /// <summary>Seconds of real time after which every part of the service's start-up schedule has run.</summary>
    public const float StartUpSeconds = 8f;

    public static HeadlessPlatform Device => (HeadlessPlatform)Sinkhole.Engine.Hosting.Platform.current;

    /// <summary>The fake networks installed, the service created (with the gateway's manager and panels) and started up.</summary>
    public static (AdsManager ads, FakeMainSdk main, FakeSecondSdk second, GameManager gm) FakeService(HeadlessHost host, Action<AdsManager>? scene = null, bool startUp = true)
    {
        var main = new FakeMainSdk(() => host.clock.unscaledTime);
        var second = new FakeSecondSdk();
        AdSdks.Current.Install(main, second);
        var gm = new SceneObject("GameManager").AddComponent<GameManager>();
        NoticeViews.BuildGatewayPanels(gm);
        var ads = new SceneObject("AdsManager").AddComponent<AdsManager>(a => scene?.Invoke(a));
        if (startUp) host.RunFor(StartUpSeconds);
        return (ads, main, second, gm);
    }

    /// <summary>The local networks with the given behaviour, the whole service (tracker and remote settings too) and the gateway.</summary>
    public static (AdsManager ads, GameManager gm) LocalService(HeadlessHost host, Action<AdSimulationSettings>? tune = null, bool startUp = true)
    {
        var settings = AdsSettings.Current;
        tune?.Invoke(settings.mainNetwork);
        tune?.Invoke(settings.secondNetwork);
        AdsSetup.InstallLocalNetworks();
        var gm = new SceneObject("GameManager").AddComponent<GameManager>();
        NoticeViews.BuildGatewayPanels(gm);
        var ads = AdsSetup.CreateService();
        if (startUp) host.RunFor(StartUpSeconds);
        return (ads, gm);
    }

    /// <summary>Networks that answer quickly and always fill.</summary>
    public static void Reliable(AdSimulationSettings s)
    {
        s.failRate = 0f;
        s.loadSecondsMin = 0.1f;
        s.loadSecondsMax = 0.3f;
        s.initSeconds = 0.1f;
    }

    /// <summary>Folds an open collapsible banner with its own button, as a player does before pressing what lies under it.</summary>
    public static void FoldBanner(HeadlessHost host)
    {
        var stage = Stage(host);
        if (stage == null || !stage.views.TryGetValue(AdViewSlot.SecondCollapsibleBanner, out var view)) return;
        if (!view.sceneObject.activeInHierarchy || view.folded || view.collapseButton == null) return;
        Assert.True(UiTestDriver.Click(view.collapseButton, host), "the banner's fold button takes the tap");
        host.Step(2);
    }

    /// <summary>Closes the full-screen ad on screen, if any, with its close button once it is offered.</summary>
    public static void DismissAd(HeadlessHost host)
    {
        var stage = Stage(host);
        if (stage == null || !stage.isShowingFullScreen) return;
        Assert.True(host.RunUntil(() => stage.closeButton.activeInHierarchy, 20f), "the ad offers its close button");
        Assert.True(UiTestDriver.Click(stage.closeButton, host), "the close button takes the tap");
        host.Step(2);
    }

    /// <summary>The ad stage the local networks draw on, built on first show.</summary>
    public static AdStage? Stage(HeadlessHost host) => host.world.FindObjectsOfType<AdStage>(includeInactive: true).FirstOrDefault();
}

/// <summary>
/// The ad networks for tests that only care that a video or an interstitial is shown and paid: the
/// main network serves everything at once, the second has nothing.
/// </summary>
internal sealed class FakeAdNetwork
{
    public readonly FakeMainSdk main = new(() => World.Current.clock.unscaledTime);
    public readonly FakeSecondSdk second = new() { interstitialFill = false, rewardedFill = false, appOpenFill = false };

    /// <summary>Installs both networks, makes the ad service and runs its start-up schedule (before any scene loads).</summary>
    public AdsManager CreateService(Action<AdsManager>? scene = null)
    {
        var host = HeadlessHost.Current ?? throw new InvalidOperationException("No headless host.");
        AdSdks.Current.Install(main, second);
        var ads = new SceneObject("AdsManager").AddComponent<AdsManager>(a => scene?.Invoke(a));
        host.RunFor(AdsKit.StartUpSeconds);
        return ads;
    }

    public bool IsRewardedReady
    {
        get => main.rewarded.ready;
        set => main.rewarded.ready = main.rewarded.fill = value;
    }

    public bool IsInterstitialReady
    {
        get => main.interstitial.ready;
        set => main.interstitial.ready = main.interstitial.fill = value;
    }

    public int rewardedShown => main.rewarded.shownCount;
    public int interstitialsShown => main.interstitial.shownCount;

    /// <summary>The player watches the video on screen to its end and closes it.</summary>
    public void Pay() => main.rewarded.Close(earned: true);
}
