/*
 * Keeps at most one app-open ad of the second network and shows it on request. LoadAd asks the
 * network and, when an ad comes back, stores it with its expiry time and listens to its events.
 * ShowAd only shows what is already held, so LoadAd has to run first. Closing a shown ad runs
 * LoadAd again, which destroys the old ad and asks for the next.
 */
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Platform;
using Sinkhole.Engine.Hosting;

namespace Sinkhole.Game.Ads;

/// <summary>
/// The second network's app-open ad. Created on first use of <see cref="Instance"/> and kept for the
/// run; an ad older than <see cref="TIMEOUT"/> is not shown.
/// </summary>
public sealed class AppOpenAdManager
{
    [ResetOnHostStart] private static AppOpenAdManager? s_instance;

    public static AppOpenAdManager Instance => s_instance ??= new AppOpenAdManager();

    public static readonly TimeSpan TIMEOUT = TimeSpan.FromHours(4);

    private ISecondFullScreenAd? _appOpenAd;
    private DateTime _expireTime;
    private int _ticket;

    private AppOpenAdManager() { }

    public DateTime expireTime => _expireTime;

    /// <summary>
    /// True for a held ad even after it has expired; ShowAd makes the further checks.
    /// </summary>
    public bool IsAdAvailable() => _appOpenAd != null;

    public void LoadAd()
    {
        if (_appOpenAd != null) DestroyAd();
        var sdk = World.Current.GetSystem<AdSdks>().second;
        if (sdk == null) return;
        Log.Info("Loading app open ad.");
        // Each load takes a new number, and its callback compares that with the latest. If loads 1
        // and 2 overlap, answer 1 finds 1 != 2 and destroys its ad, so it cannot take the place of
        // ad 2.
        int ticket = ++_ticket;
        sdk.LoadAppOpen(AdsIDS.SecondAppOpenId, (ad, error) =>
        {
            if (ticket != _ticket)
            {
                ad?.Destroy();
                return;
            }
            if (error != null)
            {
                Log.Info($"App open ad failed to load ({error}).");
                return;
            }
            if (ad == null)
            {
                Log.Error("Unexpected error: App open ad load event fired with  null ad and null error.");
                return;
            }
            _appOpenAd = ad;
            // Counted from the ad's arrival, not from the request: one that arrives at 10:00 can
            // be shown until just before 14:00.
            _expireTime = DeviceClock.current.UtcNow + TIMEOUT;
            Subscribe(ad);
        });
    }

    public void ShowAd()
    {
        if (_appOpenAd != null && _appOpenAd.CanShowAd() && DeviceClock.current.UtcNow < _expireTime)
        {
            Log.Info("Showing app open ad.");
            _appOpenAd.Show();
            if (AdsManager.Instance != null) AdsManager.Instance.MarkShowingAd();
        }
        else Log.Info("App open ad is not ready yet.");
    }

    public void DestroyAd()
    {
        _appOpenAd?.Destroy();
        _appOpenAd = null;
    }

    private void Subscribe(ISecondFullScreenAd ad)
    {
        const string label = TrackerConfig.AppOpen;
        ad.OnAdPaid += value => SecondAdsManager.Paid(label, value);
        ad.OnAdClicked += () => SecondAdsManager.Clicked(label);
        ad.OnAdImpressionRecorded += () => Log.Info("App open ad recorded an impression.");
        ad.OnAdFullScreenContentOpened += () => Log.Info("App open ad opened.");
        ad.OnAdFullScreenContentClosed += LoadAd;
        ad.OnAdFullScreenContentFailed += error => Log.Info($"App open ad failed to open ({error}).");
    }
}
