namespace Sinkhole.Game.Platform;

/// <summary>
/// The local stand-in for the second ad network: each load answers after a while with an ad object or
/// "no fill"; a shown ad is drawn by the game in its window; events come on the main thread.
/// </summary>
public sealed class SimulatedSecondSdk : ISecondAdSdk
{
    private readonly AdSdks _host;
    private readonly IAdPresenter _presenter;
    internal readonly SimulatedAdTiming timing;

    public SimulatedSecondSdk(AdSimulationSettings settings, AdSdks host, IAdPresenter presenter)
    {
        _host = host;
        _presenter = presenter;
        timing = new SimulatedAdTiming(settings);
    }

    public AdSimulationSettings settings => timing.settings;

    public bool initialized { get; private set; }

    public bool pauseAppWhileFullScreenAdShows { get; set; }

    public void Initialize(Action? onComplete)
    {
        if (settings.neverAnswers) return;
        _host.After(settings.initSeconds, () =>
        {
            initialized = true;
            onComplete?.Invoke();
        });
    }

    public void LoadInterstitial(string adUnitId, Action<ISecondFullScreenAd?, AdError?> done)
        => Answer(() => new Ad(this, FullScreenAdKind.Interstitial), done);

    public void LoadRewarded(string adUnitId, Action<ISecondRewardedAd?, AdError?> done)
        => Answer(() => new Ad(this, FullScreenAdKind.Rewarded), done);

    public void LoadAppOpen(string adUnitId, Action<ISecondFullScreenAd?, AdError?> done)
        => Answer(() => new Ad(this, FullScreenAdKind.AppOpen), done);

    private void Answer<T>(Func<T> make, Action<T?, AdError?> done) where T : class
    {
        if (settings.neverAnswers) return;
        _host.After(timing.LoadSeconds(), () =>
        {
            if (timing.Fills()) done(make(), null);
            else done(null, SimulatedAdTiming.NoFill);
        });
    }

    public ISecondBannerView CreateBannerView(string adUnitId, BannerSize size, AdPosition position)
        => new Banner(this, size);

    /// <summary>Value of one impression in millionths of a US dollar.</summary>
    private AdValue Paid(string format) => new((long)Math.Round(timing.Revenue(format) * 1_000_000), "USD");

    private sealed class Ad : ISecondFullScreenAd, ISecondRewardedAd
    {
        private readonly SimulatedSecondSdk _sdk;
        private readonly FullScreenAdKind _kind;
        private bool _used;
        private bool _destroyed;

        public Ad(SimulatedSecondSdk sdk, FullScreenAdKind kind)
        {
            _sdk = sdk;
            _kind = kind;
        }

        public event Action<AdValue>? OnAdPaid;
        public event Action? OnAdImpressionRecorded;
        public event Action? OnAdClicked;
        public event Action? OnAdFullScreenContentOpened;
        public event Action? OnAdFullScreenContentClosed;
        public event Action<AdError>? OnAdFullScreenContentFailed;

        public bool CanShowAd() => !_used && !_destroyed;

        public void Destroy() => _destroyed = true;

        public void Show() => Play(null);

        public void Show(Action<AdReward> onUserEarnedReward) => Play(onUserEarnedReward);

        private void Play(Action<AdReward>? onEarned)
        {
            if (!CanShowAd() || _sdk._presenter.isShowingFullScreen)
            {
                OnAdFullScreenContentFailed?.Invoke(new AdError(3, CanShowAd() ? "Another ad is on screen" : "The ad was already shown or destroyed"));
                return;
            }
            _used = true;
            var s = _sdk.settings;
            string format = _kind switch { FullScreenAdKind.Rewarded => "REWARDED", FullScreenAdKind.AppOpen => "APPOPEN", _ => "INTERSTITIAL" };
            _sdk._presenter.ShowFullScreen(new FullScreenAd
            {
                kind = _kind,
                network = s.networkName,
                videoSeconds = s.rewardedSeconds,
                closeDelaySeconds = _kind == FullScreenAdKind.AppOpen ? s.appOpenCloseDelay : s.interstitialCloseDelay,
                creative = _sdk.timing.Creative(),
                opened = () =>
                {
                    OnAdFullScreenContentOpened?.Invoke();
                    OnAdImpressionRecorded?.Invoke();
                    OnAdPaid?.Invoke(_sdk.Paid(format));
                },
                clicked = () => OnAdClicked?.Invoke(),
                rewardEarned = () => onEarned?.Invoke(new AdReward("Reward", 1)),
                closed = _ => OnAdFullScreenContentClosed?.Invoke(),
            });
        }
    }

    private sealed class Banner : ISecondBannerView
    {
        private readonly SimulatedSecondSdk _sdk;
        private readonly BannerSize _size;
        private AdViewSlot _slot;
        private bool _loaded;
        private bool _loading;
        private bool _visible = true; // a new view shows itself once loaded, as the real one does
        private bool _onScreen;
        private bool _destroyed;
        private int _creative;

        public Banner(SimulatedSecondSdk sdk, BannerSize size)
        {
            _sdk = sdk;
            _size = size;
            _slot = size == BannerSize.MediumRectangle ? AdViewSlot.SecondBigBanner : AdViewSlot.SecondBanner;
        }

        public event Action? OnBannerAdLoaded;
        public event Action<AdError>? OnBannerAdLoadFailed;
        public event Action<AdValue>? OnAdPaid;
        public event Action? OnAdClicked;
        public event Action? OnAdImpressionRecorded;
        public event Action? OnAdFullScreenContentOpened;
        public event Action? OnAdFullScreenContentClosed;

        public void LoadAd(IReadOnlyDictionary<string, string>? extras = null)
        {
            if (_destroyed || _loading || _sdk.settings.neverAnswers) return;
            if (extras != null && extras.ContainsKey("collapsible")) _slot = AdViewSlot.SecondCollapsibleBanner;
            _loading = true;
            _sdk._host.After(_sdk.timing.LoadSeconds(), () =>
            {
                _loading = false;
                if (_destroyed) return;
                if (_sdk.timing.Fills())
                {
                    _loaded = true;
                    _creative = _sdk.timing.Creative();
                    OnBannerAdLoaded?.Invoke();
                    Present();
                }
                else
                {
                    OnBannerAdLoadFailed?.Invoke(SimulatedAdTiming.NoFill);
                    _sdk._host.After(_sdk.settings.bannerRetrySeconds, () => LoadAd(extras));
                }
            });
        }

        public void Show()
        {
            if (_destroyed) return;
            _visible = true;
            Present();
        }

        public void Hide()
        {
            _visible = false;
            TakeDown();
        }

        public void Destroy()
        {
            _destroyed = true;
            _visible = false;
            TakeDown();
        }

        private void TakeDown()
        {
            if (!_onScreen) return;
            _onScreen = false;
            _sdk._presenter.HideView(_slot);
        }

        private void Present()
        {
            if (!_visible || !_loaded || _onScreen || _destroyed) return;
            _onScreen = true;
            _sdk._presenter.ShowView(_slot, _sdk.settings.networkName, _creative, () =>
            {
                // A tap opens the advertiser's page and comes straight back: the game is its own advertiser.
                OnAdClicked?.Invoke();
                OnAdFullScreenContentOpened?.Invoke();
                OnAdFullScreenContentClosed?.Invoke();
            });
            OnAdImpressionRecorded?.Invoke();
            OnAdPaid?.Invoke(_sdk.Paid(_size == BannerSize.MediumRectangle ? "MRec" : "BANNER"));
        }
    }
}
