/*
 * Simulates an ad SDK with three full-screen formats and two view formats, all drawing delays,
 * fills, creatives and revenue from one seeded random source. A full-screen ad goes from None to
 * Loading to Ready, and showing it returns it to None; the holder must ask for each load. A view
 * loads from Create, retries by itself until it fills, then stays loaded through hides and shows.
 * Delays run through the host's After, drawing goes to the presenter, and the presenter's
 * callbacks come back as the ad's events. Full-screen loads asked for before InitializeSdk has
 * completed fail, while view loads wait.
 */
namespace Sinkhole.Game.Platform;

/// <summary>
/// The local stand-in for the mediation SDK: loads take a while and sometimes have nothing, a shown
/// ad is drawn by the game in its window, and every event a real SDK raises is raised here, on the
/// main thread, at the moment a real one would.
/// </summary>
public sealed class SimulatedMediationSdk : IMediationSdk
{
    private readonly AdSdks _host;
    private readonly IAdPresenter _presenter;
    /// <summary>
    /// Shared by all formats, so each draw shifts the ones after it: an extra load or show of one
    /// format changes the delays and fills the others get from the same seed.
    /// </summary>
    internal readonly SimulatedAdTiming timing;
    private bool _initStarted;

    public SimulatedMediationSdk(AdSimulationSettings settings, AdSdks host, IAdPresenter presenter)
    {
        _host = host;
        _presenter = presenter;
        timing = new SimulatedAdTiming(settings);
        Interstitial = new FullScreen(this, FullScreenAdKind.Interstitial, "INTERSTITIAL");
        Rewarded = new FullScreen(this, FullScreenAdKind.Rewarded, "REWARDED");
        AppOpen = new FullScreen(this, FullScreenAdKind.AppOpen, "APPOPEN");
        Banner = new View(this, AdViewSlot.MainBanner, "BANNER");
        MRec = new View(this, AdViewSlot.MainMRec, "MRec");
    }

    public AdSimulationSettings settings => timing.settings;

    public event Action? Initialized;

    public bool IsInitialized { get; private set; }

    public string sdkKey { get; private set; } = "";

    public readonly Dictionary<string, string> extraParameters = new();

    public void SetSdkKey(string key) => sdkKey = key ?? "";

    public void SetExtraParameter(string key, string value) => extraParameters[key] = value;

    public void InitializeSdk()
    {
        // Repeat calls are dropped, so the handlers of Initialized are not run again by a second
        // start.
        if (_initStarted || settings.neverAnswers) return;
        _initStarted = true;
        _host.After(settings.initSeconds, () =>
        {
            // Set before the event, so a handler that loads ads at once is not refused.
            IsInitialized = true;
            Initialized?.Invoke();
        });
    }

    public string CountryCode => settings.countryCode;

    public IMediationFullScreenAd Interstitial { get; }
    public IMediationFullScreenAd Rewarded { get; }
    public IMediationFullScreenAd AppOpen { get; }
    public IMediationViewAd Banner { get; }
    public IMediationViewAd MRec { get; }

    /// <summary>
    /// Each call draws a new revenue, so two infos for one ad differ. For INTERSTITIAL a draw of
    /// 0.5 gives 0.004 + 0.014 * 0.5 = 0.011 dollars.
    /// </summary>
    private MainAdInfo Info(string unit, string format)
        => new(unit, settings.networkName, "", format, timing.Revenue(format));

    private enum LoadState
    {
        None,
        Loading,
        Ready,
    }

    private static readonly AdError NotInitialised = new(-1, "SDK not initialised");

    // Ads load again and again in play (after each show, after each failure): a load's answer is a callback made
    // with the ad, and the load it answers is the one under way (a format has at most one).
    private sealed class FullScreen : IMediationFullScreenAd
    {
        private readonly SimulatedMediationSdk _sdk;
        private readonly FullScreenAdKind _kind;
        private readonly string _format;
        private readonly Action _answer, _refuse;
        private LoadState _state;
        private string _unit = "";
        private MainAdInfo? _loadedInfo;

        public FullScreen(SimulatedMediationSdk sdk, FullScreenAdKind kind, string format)
        {
            _sdk = sdk;
            _kind = kind;
            _format = format;
            _answer = Answer;
            _refuse = Refuse;
        }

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
            // A load already under way or an ad waiting to be shown is kept, as the real SDK does.
            if (_state != LoadState.None || _sdk.settings.neverAnswers) return;
            _state = LoadState.Loading;
            _unit = adUnitId;
            // What a load reports is the same for every load of a unit, made when the unit is first asked for: its
            // revenue is an estimate (an impression's own is reported when it is shown).
            if (_loadedInfo == null || _loadedInfo.AdUnitIdentifier != _unit) _loadedInfo = _sdk.Info(_unit, _format);
            if (!_sdk.IsInitialized)
            {
                // The state stays Loading until Refuse runs, so further calls to Load before then
                // are ignored and one failure is reported.
                _sdk._host.After(0f, _refuse);
                return;
            }
            _sdk._host.After(_sdk.timing.LoadSeconds(), _answer);
        }

        private void Refuse()
        {
            // Back to None before the event: a handler that calls Load again from LoadFailed would
            // otherwise be turned away by the guard there.
            _state = LoadState.None;
            LoadFailed?.Invoke(_unit, NotInitialised);
        }

        private void Answer()
        {
            if (_state != LoadState.Loading) return;
            if (_sdk.timing.Fills())
            {
                // Ready before the event, so a handler of Loaded can call Show straight away.
                _state = LoadState.Ready;
                Loaded?.Invoke(_loadedInfo!);
            }
            else
            {
                _state = LoadState.None;
                LoadFailed?.Invoke(_unit, SimulatedAdTiming.NoFill);
            }
        }

        /// <summary>
        /// The format holds one ad whatever its unit, so the id is not compared with the loaded
        /// one.
        /// </summary>
        public bool IsReady(string adUnitId) => _state == LoadState.Ready;

        public void Show(string adUnitId)
        {
            // Made before the checks because a failed show reports it too; even a refused show
            // therefore takes a revenue draw.
            var info = _sdk.Info(adUnitId, _format);
            if (_state != LoadState.Ready || _sdk._presenter.isShowingFullScreen)
            {
                // The state is left as it is: an ad refused because another is on screen stays
                // Ready and can be shown later without a new load.
                DisplayFailed?.Invoke(new AdError(-23, _state != LoadState.Ready ? "Ad not ready" : "Another ad is on screen"), info);
                return;
            }
            _state = LoadState.None; // shown once; the game loads the next one
            var s = _sdk.settings;
            _sdk._presenter.ShowFullScreen(new FullScreenAd
            {
                kind = _kind,
                network = s.networkName,
                videoSeconds = s.rewardedSeconds,
                closeDelaySeconds = _kind == FullScreenAdKind.AppOpen ? s.appOpenCloseDelay : s.interstitialCloseDelay,
                creative = _sdk.timing.Creative(),
                opened = () =>
                {
                    // Every event of this showing carries the same info, so the revenue paid
                    // matches the one seen in Displayed, Clicked and Hidden.
                    Displayed?.Invoke(info);
                    RevenuePaid?.Invoke(info);
                },
                clicked = () => Clicked?.Invoke(info),
                rewardEarned = () => RewardReceived?.Invoke(info),
                closed = _ => Hidden?.Invoke(info),
            });
        }
    }

    /// <summary>
    /// Being wanted (_visible), filled (_loaded) and drawn (_onScreen) are tracked apart, so Show
    /// and the fill may come in either order; Present draws when both have happened.
    /// </summary>
    private sealed class View : IMediationViewAd
    {
        private readonly SimulatedMediationSdk _sdk;
        private readonly AdViewSlot _slot;
        private readonly string _format;
        private string? _unit;
        private bool _loaded;
        private bool _loading;
        private bool _visible;
        private bool _onScreen;
        private int _creative;
        private readonly Action _startLoad, _answer;

        public View(SimulatedMediationSdk sdk, AdViewSlot slot, string format)
        {
            _sdk = sdk;
            _slot = slot;
            _format = format;
            _startLoad = StartLoad;
            _answer = Answer;
        }

        public event Action<MainAdInfo>? Loaded;
        public event Action<string, AdError>? LoadFailed;
        public event Action<MainAdInfo>? Clicked;
        public event Action<MainAdInfo>? RevenuePaid;

        public void Create(string adUnitId, AdPosition position)
        {
            if (_unit != null) return;
            _unit = adUnitId;
            StartLoad();
        }

        private void StartLoad()
        {
            if (_loading || _unit == null || _sdk.settings.neverAnswers) return;
            if (!_sdk.IsInitialized)
            {
                // Asks again at this interval until the SDK is initialised, raising no LoadFailed.
                // _loading is still false here, so the retry passes the guard above.
                _sdk._host.After(_sdk.settings.bannerRetrySeconds, _startLoad);
                return;
            }
            _loading = true;
            _sdk._host.After(_sdk.timing.LoadSeconds(), _answer);
        }

        private void Answer()
        {
            _loading = false;
            if (_sdk.timing.Fills())
            {
                _loaded = true;
                // Picked once per fill, so hiding and showing the view again brings back the same
                // creative.
                _creative = _sdk.timing.Creative();
                // Raised before Present, so a handler may still decide visibility: Hide keeps the
                // view off screen, and Show draws it at once, after which Present does nothing.
                Loaded?.Invoke(_sdk.Info(_unit!, _format));
                Present();
            }
            else
            {
                LoadFailed?.Invoke(_unit!, SimulatedAdTiming.NoFill);
                // View ads refresh by themselves; a failed one tries again a little later.
                _sdk._host.After(_sdk.settings.bannerRetrySeconds, _startLoad);
            }
        }

        public void Show(string adUnitId)
        {
            // A Show before Create is forgotten, while one made during the load is remembered and
            // takes effect at the fill.
            if (_unit == null) return;
            _visible = true;
            Present();
        }

        public void Hide(string adUnitId)
        {
            // Cleared even when nothing is drawn, so a Hide during the load stops the fill from
            // appearing.
            _visible = false;
            if (!_onScreen) return;
            _onScreen = false;
            _sdk._presenter.HideView(_slot);
        }

        private void Present()
        {
            if (!_visible || !_loaded || _onScreen) return;
            _onScreen = true;
            // Each time the view goes on screen counts as a new impression: Show, Hide, Show pays
            // twice, but Show twice in a row pays once.
            var info = _sdk.Info(_unit!, _format);
            _sdk._presenter.ShowView(_slot, _sdk.settings.networkName, _creative, () => Clicked?.Invoke(info));
            RevenuePaid?.Invoke(info);
        }
    }
}
