/*
 * Holds at most one interstitial and one rewarded video and keeps replacing them. A request
 * destroys the held ad, takes a new ticket and asks the network; the answer comes back through a
 * pooled Request, which passes it on with its ticket, and only the newest ticket's ad is kept and
 * listened to. Showing uses the held ad, or starts a request when none can be shown. Closing an ad
 * requests the next one, and the ads' events also feed the ad service's showing state and the
 * revenue and click reports.
 */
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

    /// <summary>
    /// Null while nothing is held: before the first good answer, and from each new request until
    /// its answer brings an ad.
    /// </summary>
    public ISecondFullScreenAd? interstitial;
    public ISecondRewardedAd? rewardedAd;
    public ISecondBannerView? secondBanner;
    public ISecondBannerView? secondCollapsibleBanner;
    public ISecondBannerView? bigBannerViewBig;

    /// <summary>
    /// Number of the newest request of each kind. With requests 1 and 2 both under way, answer 1
    /// finds the counter at 2 and its ad is destroyed, whichever answer comes first. The kinds
    /// count separately, so a rewarded request does not outdate an interstitial one.
    /// </summary>
    private int _interstitialTicket;
    private int _rewardedTicket;

    // The network is asked again and again in play (after each show, after a failure): its answers come to kept
    // requests, and every ad it gives is listened to by the same handlers, made once.
    private readonly Stack<Request> _freeRequests = new(4);
    /// <summary>
    /// These stay null until MakeHandlers has run, which is why the Subscribe methods call it
    /// before attaching anything.
    /// </summary>
    private Action<AdValue> _interstitialPaid = null!, _rewardedPaid = null!;
    private Action _interstitialImpression = null!, _interstitialClicked = null!, _interstitialOpened = null!, _interstitialClosed = null!;
    private Action _rewardedImpression = null!, _rewardedClicked = null!, _rewardedOpened = null!, _rewardedClosed = null!;
    private Action<AdError> _interstitialFailed = null!, _rewardedFailed = null!;
    private readonly AdErrorLines _interstitialLoadFailed = new(static (error, _) => $"Second interstitial failed to load ({error?.ToString() ?? "no ad"}).");
    private readonly AdErrorLines _rewardedLoadFailed = new(static (error, _) => $"Second rewarded video failed to load ({error?.ToString() ?? "no ad"}).");

    /// <summary>
    /// Looked up on each use. When it is null, requests end after dropping the held ad, and no
    /// banner view is created.
    /// </summary>
    private ISecondAdSdk? Sdk => world.GetSystem<AdSdks>().second;

    private static void MarkShowing()
    {
        if (AdsManager.Instance != null) AdsManager.Instance.MarkShowingAd();
    }

    /// <summary>
    /// Used when a full-screen ad closes, while MarkShowing is used when one opens or a bottom
    /// banner is clicked.
    /// </summary>
    private static void HoldShowing()
    {
        if (AdsManager.Instance != null) AdsManager.Instance.HoldShowingAd();
    }

    protected override void Awake()
    {
        MakeHandlers();
        _interstitialLoadFailed.Prepare(SimulatedAdTiming.NoFill, [0f]);
        _rewardedLoadFailed.Prepare(SimulatedAdTiming.NoFill, [0f]);
        var sdk = Sdk;
        if (sdk == null) return;
        sdk.Initialize(() => Log.Info("Second ad network initialised."));
    }

    /// <summary>
    /// An answer that arrives after this is caught by the isDestroyed test in the two Answered
    /// methods, which destroy the late ad instead of storing it.
    /// </summary>
    protected override void OnDestroy()
    {
        interstitial?.Destroy();
        rewardedAd?.Destroy();
        secondBanner?.Destroy();
        secondCollapsibleBanner?.Destroy();
        bigBannerViewBig?.Destroy();
    }

    public bool InterstitialCanShow => interstitial != null && interstitial.CanShowAd();

    /// <summary>
    /// Stricter than HasRewarded: a video can be held and yet be refused by its own CanShowAd.
    /// </summary>
    public bool RewardedCanShow => rewardedAd != null && rewardedAd.CanShowAd();

    /// <summary>A rewarded video is held (shown or not).</summary>
    public bool HasRewarded => rewardedAd != null;

    // ---- interstitial ----

    public void ShowSecondInterstitial()
    {
        // When nothing can be shown, this call shows nothing and only starts a load for a later
        // call. That request also drops a held ad that cannot be shown and outdates a load still
        // under way.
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
        // The ticket goes up before the network is called, so even an answer given during the call
        // matches it.
        sdk.LoadInterstitial(AdsIDS.SecondInterstitialId, TakeRequest(++_interstitialTicket).interstitialDone);
    }

    private void InterstitialAnswered(int ticket, ISecondFullScreenAd? ad, AdError? error)
    {
        if (ticket != _interstitialTicket || isDestroyed)
        {
            ad?.Destroy(); // a newer request has replaced this one
            return;
        }
        // A failed load leaves the field null and starts no new request here; the next show call
        // does that.
        if (error != null || ad == null)
        {
            Log.Info(_interstitialLoadFailed.For(error));
            return;
        }
        SubscribeInterstitial(ad);
        interstitial = ad;
    }

    private bool _handlersMade;

    private void MakeHandlers()
    {
        // Awake and both Subscribe methods come through here. The flag keeps a single set of
        // delegates for the component's life, so attaching to another ad creates none.
        if (_handlersMade) return;
        _handlersMade = true;
        const string interstitialLabel = TrackerConfig.Interstitial, rewardedLabel = TrackerConfig.Rewarded;
        _interstitialPaid = value => Paid(interstitialLabel, value);
        _interstitialImpression = () => Log.Info("Second interstitial recorded an impression.");
        _interstitialClicked = () => Clicked(interstitialLabel);
        _interstitialOpened = () =>
        {
            MarkShowing();
            AdsManager.Attribution("af_interstitial_Api_Called", " interstitial", "loaded");
        };
        _interstitialClosed = () =>
        {
            // The request destroys the ad that has just closed and asks for its replacement, so
            // the next show can find one ready.
            RequestInterstitial();
            HoldShowing();
        };
        _interstitialFailed = error =>
        {
            RequestInterstitial();
            Log.Error($"Second interstitial failed to open: {error}");
            AdsManager.Attribution("af_interstitial_failed", " interstitial", "FailedToLoad");
        };
        _rewardedPaid = value => Paid(rewardedLabel, value);
        _rewardedImpression = () => Log.Info("Second rewarded video recorded an impression.");
        _rewardedClicked = () => Clicked(rewardedLabel);
        _rewardedOpened = () =>
        {
            MarkShowing();
            AdsManager.Attribution("af_rewarded_Api_Called", "rewarded", "Displayed");
        };
        _rewardedClosed = () =>
        {
            HoldShowing();
            RequestRewardBasedVideo();
        };
        _rewardedFailed = error =>
        {
            Log.Error($"Second rewarded video failed to open: {error}");
            AdsManager.Attribution("af_rewarded_failed", "rewarded", "Failed");
        };
    }

    private void SubscribeInterstitial(ISecondFullScreenAd ad)
    {
        MakeHandlers();
        ad.OnAdPaid += _interstitialPaid;
        ad.OnAdImpressionRecorded += _interstitialImpression;
        ad.OnAdClicked += _interstitialClicked;
        ad.OnAdFullScreenContentOpened += _interstitialOpened;
        ad.OnAdFullScreenContentClosed += _interstitialClosed;
        ad.OnAdFullScreenContentFailed += _interstitialFailed;
    }

    // ---- rewarded video ----

    public void ShowRewardedAd()
    {
        if (RewardedCanShow)
        {
            // The reward comes from the callback given to Show, not from the closed handler, so
            // closing a video does not by itself count as earning it.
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
        sdk.LoadRewarded(AdsIDS.SecondRewardedId, TakeRequest(++_rewardedTicket).rewardedDone);
    }

    private void RewardedAnswered(int ticket, ISecondRewardedAd? ad, AdError? error)
    {
        if (ticket != _rewardedTicket || isDestroyed)
        {
            ad?.Destroy();
            return;
        }
        if (error != null || ad == null)
        {
            Log.Info(_rewardedLoadFailed.For(error));
            return;
        }
        SubscribeRewarded(ad);
        rewardedAd = ad;
    }

    private void SubscribeRewarded(ISecondRewardedAd ad)
    {
        MakeHandlers();
        ad.OnAdPaid += _rewardedPaid;
        ad.OnAdImpressionRecorded += _rewardedImpression;
        ad.OnAdClicked += _rewardedClicked;
        ad.OnAdFullScreenContentOpened += _rewardedOpened;
        ad.OnAdFullScreenContentClosed += _rewardedClosed;
        ad.OnAdFullScreenContentFailed += _rewardedFailed;
    }

    /// <summary>
    /// Reuses an answered request or makes a new one when none is free. The stack's 4 is only a
    /// starting capacity, so more requests can be under way at once. The ticket must be set here,
    /// because a reused request still carries its old one.
    /// </summary>
    private Request TakeRequest(int ticket)
    {
        if (!_freeRequests.TryPop(out var request)) request = new Request(this);
        request.ticket = ticket;
        return request;
    }

    /// <summary>One load asked of the network, answered once; the ticket tells whether a newer one has replaced it.</summary>
    private sealed class Request
    {
        private readonly SecondAdsManager _owner;
        public readonly Action<ISecondFullScreenAd?, AdError?> interstitialDone;
        public readonly Action<ISecondRewardedAd?, AdError?> rewardedDone;
        public int ticket;

        /// <summary>
        /// Both delegates are made once and kept with the object. A load hands just one of them to
        /// the network, so the same request can serve either kind of ad.
        /// </summary>
        public Request(SecondAdsManager owner)
        {
            _owner = owner;
            interstitialDone = (ad, error) =>
            {
                // The ticket is copied before the request goes back to the stack, because anything
                // that takes the request from then on overwrites the field. The push relies on one
                // answer per load: a second would put the same object on the stack twice, and two
                // loads could then share one ticket.
                int t = ticket;
                _owner._freeRequests.Push(this);
                _owner.InterstitialAnswered(t, ad, error);
            };
            rewardedDone = (ad, error) =>
            {
                int t = ticket;
                _owner._freeRequests.Push(this);
                _owner.RewardedAnswered(t, ad, error);
            };
        }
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
