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
        // One ad of each kind is made now for the first fills, which may come in play.
        foreach (var kind in (ReadOnlySpan<FullScreenAdKind>)[FullScreenAdKind.Interstitial, FullScreenAdKind.Rewarded, FullScreenAdKind.AppOpen])
            _spareAds.Add(new Ad(this, kind));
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
        => Answer(FullScreenAdKind.Interstitial, done, null);

    public void LoadRewarded(string adUnitId, Action<ISecondRewardedAd?, AdError?> done)
        => Answer(FullScreenAdKind.Rewarded, null, done);

    public void LoadAppOpen(string adUnitId, Action<ISecondFullScreenAd?, AdError?> done)
        => Answer(FullScreenAdKind.AppOpen, done, null);

    // Ads load again and again in play (after each show, after each failure): a load under way is one of these
    // records, kept for the next load once it has answered, and an ad its holder has destroyed is kept to be made
    // ready again for the next fill of its kind.
    private const int MaxKeptAds = 8;
    private readonly Stack<PendingLoad> _freeLoads = new(4);
    private readonly List<Ad> _spareAds = new(MaxKeptAds);

    private void Answer(FullScreenAdKind kind, Action<ISecondFullScreenAd?, AdError?>? fullScreen, Action<ISecondRewardedAd?, AdError?>? rewarded)
    {
        if (settings.neverAnswers) return;
        if (!_freeLoads.TryPop(out var load)) load = new PendingLoad(this);
        load.kind = kind;
        load.fullScreen = fullScreen;
        load.rewarded = rewarded;
        _host.After(timing.LoadSeconds(), load.answer);
    }

    private Ad Fresh(FullScreenAdKind kind)
    {
        for (int i = _spareAds.Count - 1; i >= 0; i--)
        {
            var ad = _spareAds[i];
            if (ad.kind != kind) continue;
            _spareAds.RemoveAt(i);
            ad.Renew();
            return ad;
        }
        return new Ad(this, kind);
    }

    private sealed class PendingLoad
    {
        private readonly SimulatedSecondSdk _sdk;
        public readonly Action answer;
        public FullScreenAdKind kind;
        public Action<ISecondFullScreenAd?, AdError?>? fullScreen;
        public Action<ISecondRewardedAd?, AdError?>? rewarded;

        public PendingLoad(SimulatedSecondSdk sdk)
        {
            _sdk = sdk;
            answer = Answer;
        }

        private void Answer()
        {
            var (fullScreenDone, rewardedDone) = (fullScreen, rewarded);
            fullScreen = null;
            rewarded = null;
            // Free before the answer: a holder that asks again from its callback takes this one.
            _sdk._freeLoads.Push(this);
            var ad = _sdk.timing.Fills() ? _sdk.Fresh(kind) : null;
            var error = ad == null ? SimulatedAdTiming.NoFill : null;
            if (rewardedDone != null) rewardedDone(ad, error);
            else fullScreenDone?.Invoke(ad, error);
        }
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

        public FullScreenAdKind kind => _kind;

        /// <summary>A destroyed ad made a new one: unused, and with none of its last holder's listeners.</summary>
        public void Renew()
        {
            _used = false;
            _destroyed = false;
            OnAdPaid = null;
            OnAdImpressionRecorded = null;
            OnAdClicked = null;
            OnAdFullScreenContentOpened = null;
            OnAdFullScreenContentClosed = null;
            OnAdFullScreenContentFailed = null;
        }

        public event Action<AdValue>? OnAdPaid;
        public event Action? OnAdImpressionRecorded;
        public event Action? OnAdClicked;
        public event Action? OnAdFullScreenContentOpened;
        public event Action? OnAdFullScreenContentClosed;
        public event Action<AdError>? OnAdFullScreenContentFailed;

        public bool CanShowAd() => !_used && !_destroyed;

        public void Destroy()
        {
            if (_destroyed) return;
            _destroyed = true;
            if (_sdk._spareAds.Count < MaxKeptAds) _sdk._spareAds.Add(this);
        }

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

        // A view that does not fill tries again every few seconds, in play too: its answer and retry are made once.
        private Action? _answer, _retry;
        private IReadOnlyDictionary<string, string>? _extras;

        public void LoadAd(IReadOnlyDictionary<string, string>? extras = null)
        {
            if (_destroyed || _loading || _sdk.settings.neverAnswers) return;
            if (extras != null && extras.ContainsKey("collapsible")) _slot = AdViewSlot.SecondCollapsibleBanner;
            _extras = extras;
            _loading = true;
            _sdk._host.After(_sdk.timing.LoadSeconds(), _answer ??= Answer);
        }

        private void Answer()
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
                _sdk._host.After(_sdk.settings.bannerRetrySeconds, _retry ??= () => LoadAd(_extras));
            }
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
