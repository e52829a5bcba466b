using System.Collections;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Platform;
using Sinkhole.Game.Lobby;
using Sinkhole.Engine.Scenes;

namespace Sinkhole.Game.Ads;

/// <summary>
/// The run-wide ad service. It brings up both networks, loads and reloads every format, picks the
/// network per format by its switches (with a fallback to the other network), shows and hides ads
/// and forwards their events to tracking. Game code asks for rewarded videos and the level-end
/// interstitial only through the gateway on <see cref="GameManager"/>. Start-up makes it with
/// <see cref="AdsSetup.CreateService"/>, which adds the tracker and the remote settings beside it.
/// </summary>
public sealed partial class AdsManager : Behaviour
{
    public static AdsManager? Instance;

    private static Action? s_rewardedAdDone;

    /// <summary>Listeners may join and leave; the service itself never raises it.</summary>
    public static event Action? RewardedAdDoneEvent
    {
        add => s_rewardedAdDone += value;
        remove => s_rewardedAdDone -= value;
    }

    // ---- switches: constructor defaults, then the scene, then the remote settings ----

    /// <summary>No ad of any format is shown; interstitial, banner and app-open loads are skipped; the gateway grants rewards at once.</summary>
    public bool disableallads1;
    /// <summary>Lean on the main network for app-open ads, lobby and gameplay interstitials.</summary>
    public bool disableSecondAds;
    /// <summary>At start-up the main network's banner is used when it has loaded.</summary>
    public bool mainTopBannerPriorty = true;
    /// <summary>The main network serves app-open ads.</summary>
    public bool mainAppOpenPriorty;
    /// <summary>The main network serves the medium rectangle when it has loaded.</summary>
    public bool mainBigBannerPriorty;
    /// <summary>The second network's rewarded video is tried first.</summary>
    public bool secondRewardedPriorty;
    /// <summary>The second network's interstitial is tried first for lobby interstitials.</summary>
    public bool mainMenuSecondPriorty = true;
    /// <summary>The main network's interstitial is tried first for gameplay interstitials.</summary>
    public bool gamePlayMainPriorty = true;
    /// <summary>In-play banners use the main network's banner when loaded, else the second network's plain banner.</summary>
    public bool GPmainTopBannerPriorty1;
    /// <summary>In-play banners use the second network's plain banner instead of its collapsible banner.</summary>
    public bool hidecollasbanner;
    /// <summary>Opening a medium rectangle also brings up a banner.</summary>
    public bool enabletopbanner;
    /// <summary>That banner is the main network's banner (else the in-play banner rule applies).</summary>
    public bool enableMainpanelTopBanner;
    /// <summary>A banner is shown right after start-up.</summary>
    public bool enableStarterBanner;
    /// <summary>Starting a match from the lobby's main play button shows no interstitial.</summary>
    public bool DisableFirstAd;
    /// <summary>Read by the lobby's play button and the character shop.</summary>
    public bool DisableHomeToPlayerSelection;
    /// <summary>Switch off the alternating lobby interstitials of the settings, hole-skin and power-up screens.</summary>
    public bool DisableToggleOnSetting, DisableToggleOnOPlayers, DisableToggleOnModes;

    // ---- state ----

    /// <summary>An ad is or was just on screen; suppresses the app-open ad on return; cleared 5 s after an ad closes.</summary>
    public bool isShowingAd;
    /// <summary>The main network's banner has been created and its events subscribed.</summary>
    public bool isBannerInitialize;
    /// <summary>The main network's banner has loaded (cleared when a load fails).</summary>
    public bool IsMainBannerLoaded;
    /// <summary>The main network's medium rectangle has loaded (cleared when a load fails).</summary>
    public bool MrecLoaded;
    /// <summary>Consecutive load failures of the main network's interstitial and rewarded video.</summary>
    public int interstitialRetryAttempt, rewardedRetryAttempt;
    /// <summary>The reward of the rewarded video now being shown; replaced by every request, never cleared.</summary>
    public Action? reWard;

    /// <summary>The second network's wrapper, on this object.</summary>
    public SecondAdsManager secondAdsManager = null!;

    /// <summary>Seconds after a close before <see cref="isShowingAd"/> clears.</summary>
    public const float ShowingAdHoldSeconds = 5f;

    private IMediationSdk? _sdk;
    private readonly List<Action> _unsubscribe = new();
    private bool _mainInitialised;

    /// <summary>The main network has reported that it is initialised.</summary>
    public bool mainNetworkReady => _mainInitialised;

    protected override void Awake()
    {
        if (!RunWide.Claim(ref Instance, this)) return;
        for (int i = 0; i < StartUpCalls; i++) _freeCalls.Push(new LaterCall(this));
        _loadInterstitial = LoadInterstitial;
        _loadRewarded = LoadRewardedAd;
        secondAdsManager = GetComponent<SecondAdsManager>() ?? sceneObject.AddComponent<SecondAdsManager>();
        var second = world.GetSystem<AdSdks>().second;
        if (second != null) second.pauseAppWhileFullScreenAdShows = true;
    }

    protected override void Start()
    {
        Later(1f, InitMainNetwork);
        SecondAdsManager.OnRewardedAdCompletedEvent += SecondDoneReward;
        Sinkhole.Engine.Hosting.Platform.current.SetKeepScreenOn(true);
    }

    protected override void OnDestroy()
    {
        SecondAdsManager.OnRewardedAdCompletedEvent -= SecondDoneReward;
        foreach (var undo in _unsubscribe) undo();
        _unsubscribe.Clear();
        if (Instance == this) Instance = null;
    }

    // ---- start-up of the main network ----

    public void InitMainNetwork()
    {
        _sdk = world.GetSystem<AdSdks>().main;
        if (_sdk == null)
        {
            Log.Warning("No mediation SDK in this build; its ads never load.");
            return;
        }
        _sdk.Initialized += OnMainInitialized;
        _unsubscribe.Add(() => _sdk.Initialized -= OnMainInitialized);
        _sdk.SetSdkKey(AdsIDS.MaxSdkKey);
        _sdk.InitializeSdk();
        _sdk.SetExtraParameter("pisw", "true");
    }

    private void OnMainInitialized()
    {
        if (_mainInitialised || _sdk == null) return;
        _mainInitialised = true;
        var appOpen = _sdk.AppOpen;
        Subscribe(appOpen, hidden: OnAppOpenHidden, clicked: OnMainClicked, revenue: OnAppOpenRevenue);
        Log.Info("Mediation SDK initialised.");

        Later(5f, () => secondAdsManager.RequestRewardBasedVideo());
        Later(6f, LoadRewardedAd);
        // With all ads off, banner, medium-rectangle and interstitial loads are skipped.
        if (!disableallads1) InitializeBannerAds();
        Later(0.5f, InvokeBanner);
        Later(1f, () =>
        {
            if (!disableallads1) InitializeMRecAds();
        });
        Later(1.5f, LoadAppOpenAd);
        Later(2f, InitializeRewardedAds);
        Later(2.5f, InitializeInterstitialAds);
        Later(3f, () =>
        {
            if (!disableallads1) secondAdsManager.RequestInterstitial();
        });
        Later(4f, LoadInterstitial);
    }

    // ---- timing ----

    /// <summary>Runs <paramref name="action"/> after real seconds: ads keep their timings while a match stands paused.</summary>
    internal void Later(float seconds, Action action)
    {
        if (isDestroyed) return;
        if (!_freeCalls.TryPop(out var call)) call = new LaterCall(this);
        call.Set(seconds, action);
        StartPooledCoroutine(call);
    }

    // Retries come again and again in play: a wait and its call is one of these, kept for the next once it has run.
    private readonly Stack<LaterCall> _freeCalls = new(StartUpCalls);

    // The start-up schedule has about this many waits under way at once: room and calls for them are made with the service.
    private const int StartUpCalls = 16;

    private sealed class LaterCall(AdsManager owner) : IEnumerator
    {
        private float _seconds;
        private Action? _action;
        private bool _waited;

        public object? Current { get; private set; }

        public void Set(float seconds, Action action)
        {
            _seconds = seconds;
            _action = action;
            _waited = false;
        }

        public bool MoveNext()
        {
            if (!_waited)
            {
                _waited = true;
                Current = Wait.RealSeconds(_seconds);
                return true;
            }
            var action = _action;
            _action = null;
            Current = null;
            action?.Invoke();
            // Kept only once its call is over: a call that asks for another one gets a different one.
            owner._freeCalls.Push(this);
            return false;
        }

        public void Reset() => _waited = false;
    }

    /// <summary>Clears <see cref="isShowingAd"/>.</summary>
    public void ResetAdShowVar() => isShowingAd = false;

    // Each mark starts a new hold: a clear scheduled by an earlier close must not cut a later one short
    // (an ad displayed 2 s before it closed would otherwise let the app-open ad through 3 s after the close).
    private int _showingHold;

    /// <summary>Sets <see cref="isShowingAd"/>; a clear still pending from an earlier close no longer applies.</summary>
    public void MarkShowingAd()
    {
        isShowingAd = true;
        _showingHold++;
    }

    /// <summary>Sets <see cref="isShowingAd"/> and clears it <see cref="ShowingAdHoldSeconds"/> later, unless marked again meanwhile.</summary>
    public void HoldShowingAd()
    {
        MarkShowingAd();
        int hold = _showingHold;
        Later(ShowingAdHoldSeconds, () =>
        {
            if (hold == _showingHold) ResetAdShowVar();
        });
    }

    private static bool Online => DeviceClock.current.IsNetworkReachable;

    private static void NotAvailable()
    {
        if (GameManager.instance != null) GameManager.instance.showAdNotAvailable();
        else Log.Warning("No video is available, and there is no game manager to say so.");
    }

    /// <summary>Marks an ad on screen and, when online, opens the lucky wheel on top; only the developer test panel calls it.</summary>
    public void ShowAdWithGame()
    {
        MarkShowingAd();
        if (!Online)
        {
            Log.Info("Not Connected to Internet");
            return;
        }
        const string scene = "LuckyWheel";
        if (!world.scenes.registry.Contains(scene))
        {
            Log.Warning($"There is no scene '{scene}' in this build.");
            return;
        }
        world.scenes.LoadSceneAsync(scene, LoadSceneMode.Additive);
    }
}
