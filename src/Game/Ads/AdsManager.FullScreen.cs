/*
 * Chooses a network for each full-screen ad request and keeps the main network's ads loaded
 * between showings. A show method reads the switches and readiness, marks an ad as showing and
 * hands over to a network; the outcome arrives later through events. The two Initialize methods
 * run on timers once the SDK reports itself initialised, and attach handlers that reload, back off
 * after failures, pay the stored reWard and report to tracking. Undo actions collected in
 * _unsubscribe detach them in OnDestroy. The isShowingAd flag ties the paths together: while it is
 * set, regaining focus opens no app-open ad.
 */
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Platform;

namespace Sinkhole.Game.Ads;

// Rewarded videos, interstitials and app-open ads: which network shows them, and their reloads.
public sealed partial class AdsManager
{
    /// <summary>
    /// _sdk stays null until InitMainNetwork has run, and for good in a build without a mediation
    /// SDK. The null test here makes that count as not ready, and it is what justifies the _sdk! in
    /// the branches below.
    /// </summary>
    private bool MainRewardedReady => _sdk != null && _sdk.Rewarded.IsReady(AdsIDS.MainRewardedId);
    private bool MainInterstitialReady => _sdk != null && _sdk.Interstitial.IsReady(AdsIDS.MainInterstitialId);
    private bool MainAppOpenReady => _sdk != null && _sdk.AppOpen.IsReady(AdsIDS.MainAppOpenId);

    /// <summary>Shows a rewarded video from the preferred network; <paramref name="toCall"/> runs on reward.</summary>
    public void ShowRewardedAd(Action toCall)
    {
        // Stored before anything is shown, because the payout comes later from an event: the main
        // network's Hidden handler or SecondDoneReward.
        reWard = toCall;
        MarkShowingAd();
        if (!Online)
        {
            Log.Info("Internet not reachable");
            NotAvailable();
            return;
        }
        var second = secondAdsManager;
        // Both orders try the two networks and end in NoVideo when neither is ready; the switch
        // only decides which one is asked first.
        if (secondRewardedPriorty)
        {
            if (second.RewardedCanShow) second.ShowRewardedAd();
            else if (MainRewardedReady) _sdk!.Rewarded.Show(AdsIDS.MainRewardedId);
            else NoVideo();
            return;
        }
        if (MainRewardedReady) _sdk!.Rewarded.Show(AdsIDS.MainRewardedId);
        else if (second.RewardedCanShow) second.ShowRewardedAd();
        else NoVideo();
    }

    private void NoVideo()
    {
        // The second network loads again only when asked; without this one failed load would leave it empty for the run.
        if (!secondAdsManager.HasRewarded) secondAdsManager.RequestRewardBasedVideo();
        NotAvailable();
    }

    /// <summary>The second network's reward was earned.</summary>
    public void SecondDoneReward()
    {
        // The second network's completion event carries no action of its own, so the reward is
        // whatever the latest ShowRewardedAd stored; null means nothing has been requested yet.
        if (reWard == null)
        {
            Log.Error("A second-network rewarded video paid out, but no reward action is stored.");
            return;
        }
        reWard();
    }

    /// <summary>An interstitial with the gameplay order of networks.</summary>
    public void ShowGamePlayInterstitial()
    {
        if (disableallads1) return;
        if (!Online)
        {
            Log.Info("Internet not reachable");
            return;
        }
        MarkShowingAd();
        var second = secondAdsManager;
        // This switch outranks disableSecondAds, which is looked at only when the gameplay order
        // does not favour the main network. With both set, an unready main interstitial still
        // falls through to the second network.
        if (gamePlayMainPriorty)
        {
            if (MainInterstitialReady) _sdk!.Interstitial.Show(AdsIDS.MainInterstitialId);
            else second.ShowSecondInterstitial();
        }
        else if (disableSecondAds)
        {
            if (MainInterstitialReady) _sdk!.Interstitial.Show(AdsIDS.MainInterstitialId);
        }
        else if (second.InterstitialCanShow) second.ShowSecondInterstitial();
        else if (MainInterstitialReady) _sdk!.Interstitial.Show(AdsIDS.MainInterstitialId);
    }

    /// <summary>An interstitial with the lobby order of networks.</summary>
    public void ShowMainMenuInterstitial()
    {
        if (disableallads1) return;
        MarkShowingAd();
        // Writes the switch itself, not a local copy, so the lobby order stays on the main network
        // even if disableSecondAds is turned off later.
        if (disableSecondAds) mainMenuSecondPriorty = false;
        var second = secondAdsManager;
        if (mainMenuSecondPriorty)
        {
            if (second.InterstitialCanShow) second.ShowSecondInterstitial();
            else if (MainInterstitialReady)
            {
                // Reached only when the second network could not show, so it is asked to load for
                // a later request while the main network fills this one.
                second.RequestInterstitial();
                _sdk!.Interstitial.Show(AdsIDS.MainInterstitialId);
            }
            return;
        }
        if (MainInterstitialReady) _sdk!.Interstitial.Show(AdsIDS.MainInterstitialId);
        else second.ShowSecondInterstitial();
    }

    /// <summary>An app-open ad from the preferred network.</summary>
    public void ShowAppOpen()
    {
        if (disableallads1) return;
        MarkShowingAd();
        // Also a lasting change: from here on LoadAppOpenAd loads from the main network too, which
        // keeps loading and showing on the same side.
        if (disableSecondAds) mainAppOpenPriorty = true;
        if (mainAppOpenPriorty)
        {
            if (MainAppOpenReady) _sdk!.AppOpen.Show(AdsIDS.MainAppOpenId);
            else secondAdsManager.ShowAppOpen();
        }
        else if (AppOpenAdManager.Instance.IsAdAvailable()) secondAdsManager.ShowAppOpen();
    }

    /// <summary>The app came back to the foreground: an app-open ad, unless an ad has just been on screen.</summary>
    public void appopenOn()
    {
        if (disableallads1) return;
        // The hold below runs whether or not an ad was shown, so each return restarts the 5 s
        // wait. With no other marks, a return at 0 s shows an ad, one at 3 s shows none and moves
        // the clear from 5 s to 8 s, and one at 9 s shows an ad again.
        if (!isShowingAd) ShowAppOpen();
        HoldShowingAd();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused) appopenOn();
    }

    // ---- loads ----

    public void LoadInterstitial()
    {
        if (disableallads1 || _sdk == null) return;
        _sdk.Interstitial.Load(AdsIDS.MainInterstitialId);
    }

    public void LoadRewardedAd()
    {
        // Not gated by disableallads1, unlike the interstitial and app-open loads, so rewarded
        // videos go on loading and retrying with that switch on.
        if (_sdk == null) return;
        _sdk.Rewarded.Load(AdsIDS.MainRewardedId);
    }

    public void LoadAppOpenAd()
    {
        if (disableallads1) return;
        if (mainAppOpenPriorty) _sdk?.AppOpen.Load(AdsIDS.MainAppOpenId);
        else AppOpenAdManager.Instance.LoadAd();
    }

    // Failed loads try again and again in play: the retry's call and its log line are made once.
    private Action? _loadInterstitial, _loadRewarded;
    private readonly AdErrorLines _interstitialLoadFailed = new(static (error, delay) => $"Main interstitial failed to load ({error}); next try in {delay:0} s.");
    private readonly AdErrorLines _rewardedLoadFailed = new(static (error, delay) => $"Main rewarded video failed to load ({error}); next try in {delay:0} s.");

    /// <summary>Seconds before the next load after <paramref name="failures"/> consecutive failures: 2, 4, 8, 16, 32, then 64.</summary>
    public static float RetryDelay(int failures) => MathF.Pow(2f, Math.Min(6, Math.Max(0, failures)));

    /// <summary>
    /// Covers each delay the failure handlers can ask for: they raise their counter first, so the
    /// count is at least 1, and from 6 on the delay stays at 64 s.
    /// </summary>
    private static readonly float[] RetryDelays = [RetryDelay(1), RetryDelay(2), RetryDelay(3), RetryDelay(4), RetryDelay(5), RetryDelay(6)];

    /// <summary>
    /// Must run once only, as a second run would attach each handler twice; the _mainInitialised
    /// guard in OnMainInitialized sees to that. It is scheduled at 2.5 s and the first scheduled
    /// load at 4 s, so the handlers are in place for that load's result.
    /// </summary>
    private void InitializeInterstitialAds()
    {
        if (_sdk == null) return;
        var ad = _sdk.Interstitial;
        // Loads end, fail and try again in play: what they report is made here.
        var loadedValues = AttributionValues("Interstitial", "Loaded");
        var failedValues = AttributionValues("Interstitial", "Failed");
        _interstitialLoadFailed.Prepare(SimulatedAdTiming.NoFill, RetryDelays);
        Action<MainAdInfo> loaded = _ =>
        {
            // Ends the run of failures, so the next one starts again from a 2 s wait.
            interstitialRetryAttempt = 0;
            Attribution("af_inters_Api_called", loadedValues);
        };
        Action<string, AdError> failed = (_, error) =>
        {
            // Raised before the delay is worked out: the first failure takes the counter from 0 to
            // 1 and waits 2 s, the third waits 8 s, the ninth 64 s.
            interstitialRetryAttempt++;
            float delay = RetryDelay(interstitialRetryAttempt);
            Log.Info(_interstitialLoadFailed.For(error, delay));
            // The delegate is reused rather than made per failure. LoadInterstitial tests
            // disableallads1 again when the wait ends, so turning ads off meanwhile stops the
            // chain of retries.
            Later(delay, _loadInterstitial ??= LoadInterstitial);
            MarkShowingAd();
            Attribution("af_inters_Failed", failedValues);
        };
        Action<AdError, MainAdInfo> displayFailed = (error, _) =>
        {
            Log.Info($"Main interstitial failed to display ({error}).");
            // Loads at once and leaves the retry counter alone, since that counts failed loads,
            // not failed displays.
            LoadInterstitial();
            MarkShowingAd();
        };
        Action<MainAdInfo> displayed = _ =>
        {
            LoadInterstitial();
            HoldShowingAd();
            Attribution("af_inters_Display", "Interstitial", "Display");
        };
        Action<MainAdInfo> hidden = _ =>
        {
            LoadInterstitial();
            HoldShowingAd();
        };
        ad.Loaded += loaded;
        ad.LoadFailed += failed;
        ad.DisplayFailed += displayFailed;
        ad.Displayed += displayed;
        ad.Hidden += hidden;
        ad.RevenuePaid += OnMainRevenue;
        ad.Clicked += OnMainClicked;
        // Removing a handler needs the same delegate that was added, which is why the lambdas are
        // kept in locals. Capturing ad rather than reading _sdk ties the undo to the object
        // subscribed to.
        _unsubscribe.Add(() =>
        {
            ad.Loaded -= loaded;
            ad.LoadFailed -= failed;
            ad.DisplayFailed -= displayFailed;
            ad.Displayed -= displayed;
            ad.Hidden -= hidden;
            ad.RevenuePaid -= OnMainRevenue;
            ad.Clicked -= OnMainClicked;
        });
    }

    /// <summary>
    /// Follows the interstitial pattern with its own counter and messages, so failures of one
    /// format do not lengthen the other's waits. Scheduled at 2 s, ahead of the first rewarded load
    /// at 6 s.
    /// </summary>
    private void InitializeRewardedAds()
    {
        if (_sdk == null) return;
        var ad = _sdk.Rewarded;
        var loadedValues = AttributionValues("Rewarded", "Loaded");
        var failedValues = AttributionValues("Rewarded", "Failed");
        _rewardedLoadFailed.Prepare(SimulatedAdTiming.NoFill, RetryDelays);
        Action<MainAdInfo> loaded = _ =>
        {
            rewardedRetryAttempt = 0;
            Attribution("af_Rewarded_Api_called", loadedValues);
        };
        Action<string, AdError> failed = (_, error) =>
        {
            rewardedRetryAttempt++;
            float delay = RetryDelay(rewardedRetryAttempt);
            Log.Info(_rewardedLoadFailed.For(error, delay));
            Later(delay, _loadRewarded ??= LoadRewardedAd);
            MarkShowingAd();
            Attribution("af_rewarded_Failed", failedValues);
        };
        Action<AdError, MainAdInfo> displayFailed = (error, _) =>
        {
            Log.Info($"Main rewarded video failed to display ({error}).");
            LoadRewardedAd();
            MarkShowingAd();
        };
        // Starts no load here, unlike the interstitial handler; the next video is requested on
        // close.
        Action<MainAdInfo> displayed = _ => Attribution("af_rewarded_Display", "Rewarded", "Display");
        Action<MainAdInfo> clicked = info =>
        {
            OnMainClicked(info);
            MarkShowingAd();
        };
        Action<MainAdInfo> hidden = _ =>
        {
            // The main network pays on close, whether or not it reported the reward as earned.
            if (reWard != null) reWard();
            else Log.Error("A rewarded video closed, but no reward action is stored.");
            LoadRewardedAd();
            HoldShowingAd();
        };
        // Only logs, because the Hidden handler pays. Calling reWard here as well would grant the
        // reward twice.
        Action<MainAdInfo> rewarded = _ => Log.Info("Main rewarded video: reward received.");
        ad.Loaded += loaded;
        ad.LoadFailed += failed;
        ad.DisplayFailed += displayFailed;
        ad.Displayed += displayed;
        ad.Clicked += clicked;
        ad.Hidden += hidden;
        ad.RewardReceived += rewarded;
        ad.RevenuePaid += OnMainRevenue;
        _unsubscribe.Add(() =>
        {
            ad.Loaded -= loaded;
            ad.LoadFailed -= failed;
            ad.DisplayFailed -= displayFailed;
            ad.Displayed -= displayed;
            ad.Clicked -= clicked;
            ad.Hidden -= hidden;
            ad.RewardReceived -= rewarded;
            ad.RevenuePaid -= OnMainRevenue;
        });
    }

    /// <summary>
    /// Reloads from the main network directly, whatever mainAppOpenPriorty says at that moment.
    /// </summary>
    private void OnAppOpenHidden(MainAdInfo info) => _sdk?.AppOpen.Load(AdsIDS.MainAppOpenId);

    /// <summary>
    /// Goes to the tracker alone, whereas OnMainRevenue also reports to AnalyticsRevenueAds.
    /// </summary>
    private void OnAppOpenRevenue(MainAdInfo info)
    {
        if (info != null && TrackerConfig.Instance != null) TrackerConfig.Instance.TrackAdPaid_Main(info);
    }

    /// <summary>
    /// The undo action captures these parameters, so it removes exactly the delegates added here.
    /// </summary>
    private void Subscribe(IMediationFullScreenAd ad, Action<MainAdInfo> hidden, Action<MainAdInfo> clicked, Action<MainAdInfo> revenue)
    {
        ad.Hidden += hidden;
        ad.Clicked += clicked;
        ad.RevenuePaid += revenue;
        _unsubscribe.Add(() =>
        {
            ad.Hidden -= hidden;
            ad.Clicked -= clicked;
            ad.RevenuePaid -= revenue;
        });
    }

    // ---- reports ----

    private void OnMainRevenue(MainAdInfo info)
    {
        if (info == null) return;
        AnalyticsRevenueAds.OnRevenueMainPaidEvent(info);
        if (TrackerConfig.Instance != null) TrackerConfig.Instance.TrackAdPaid_Main(info);
    }

    private void OnMainClicked(MainAdInfo info)
    {
        if (info != null && TrackerConfig.Instance != null) TrackerConfig.Instance.TrackAdClick_Main(info);
    }

    /// <summary>An ad-lifecycle event for the attribution service.</summary>
    internal static void Attribution(string eventName, string category, string action)
        => Attribution(eventName, AttributionValues(category, action));

    /// <summary>
    /// The dictionary passed on is the shared cached one, so it must not be altered on the way;
    /// with no attribution service the event is dropped.
    /// </summary>
    private static void Attribution(string eventName, Dictionary<string, string> values)
        => TrackingServices.Current.attribution?.SendEvent(eventName, values);

    // Ads load and fail over and over in play; each category and action pair is made into its values once (they
    // are never changed, so a sink may keep them).
    private static readonly Dictionary<(string category, string action), Dictionary<string, string>> s_attributionValues = new();

    private static Dictionary<string, string> AttributionValues(string category, string action)
    {
        // The lock spans lookup and insert, so two threads asking for the same new pair get one
        // dictionary. Tuple keys compare by value: ("Rewarded", "Failed") finds the same entry
        // from any caller.
        lock (s_attributionValues)
        {
            if (!s_attributionValues.TryGetValue((category, action), out var values))
            {
                values = new Dictionary<string, string> { ["category"] = category, ["action"] = action };
                s_attributionValues[(category, action)] = values;
            }
            return values;
        }
    }
}
