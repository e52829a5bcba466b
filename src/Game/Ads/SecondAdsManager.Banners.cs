/*
 * Shows, hides and destroys three banner views of the second network, each held in its own field.
 * The first show creates the view through CreateView, which attaches its handlers, and then starts
 * its load; later shows only make the kept view visible again. Hiding keeps the view, while
 * destroying also clears the field, so the next show builds a new one. Payments and clicks go to
 * the same reporting methods that the full-screen ads use.
 */
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Platform;

namespace Sinkhole.Game.Ads;

// The second network's three banner views: each is created on its first show and then kept.
public sealed partial class SecondAdsManager
{
    /// <summary>The plain bottom banner.</summary>
    public void ShowMMTopBanner()
    {
        if (secondBanner != null)
        {
            secondBanner.Show();
            return;
        }
        // CreateView gives null when there is no second SDK; the field then stays null and the
        // next show tries again.
        secondBanner = CreateView(AdsIDS.SecondBannerId, BannerSize.Standard, AdPosition.BottomCenter, TrackerConfig.Banner, clickMarksShowing: true);
        secondBanner?.LoadAd();
    }

    /// <summary>The collapsible bottom banner.</summary>
    public void ShowCollapsibleBanner()
    {
        if (secondCollapsibleBanner != null)
        {
            secondCollapsibleBanner.Show();
            return;
        }
        secondCollapsibleBanner = CreateView(AdsIDS.SecondCollapsibleBannerId, BannerSize.Standard, AdPosition.BottomCenter, TrackerConfig.CollapsibleBanner, clickMarksShowing: true);
        // Size and position match the plain banner; the unit id and this extra request parameter
        // set the collapsible one apart.
        secondCollapsibleBanner?.LoadAd(new Dictionary<string, string> { ["collapsible"] = "bottom" });
    }

    /// <summary>The large top banner: this network's medium rectangle.</summary>
    public void ShowBigBanner()
    {
        if (bigBannerViewBig != null)
        {
            bigBannerViewBig.Show();
            return;
        }
        bigBannerViewBig = CreateView(AdsIDS.SecondBigBannerId, BannerSize.MediumRectangle, AdPosition.TopCenter, TrackerConfig.BigBanner, clickMarksShowing: false);
        bigBannerViewBig?.LoadAd();
    }

    public void HideBanner() => secondBanner?.Hide();

    public void HideCollapsibleBanner() => secondCollapsibleBanner?.Hide();

    public void HideBigBanner() => bigBannerViewBig?.Hide();

    public void DestroyBanner()
    {
        secondBanner?.Destroy();
        secondBanner = null;
    }

    public void DestroyCollapsibleBanner()
    {
        secondCollapsibleBanner?.Destroy();
        secondCollapsibleBanner = null;
    }

    public void DestroyBigBanner()
    {
        bigBannerViewBig?.Destroy();
        bigBannerViewBig = null;
    }

    /// <summary>
    /// Attaches the handlers before the caller starts the load, so that the first load's result is
    /// not missed. The label names the view in the log and in the revenue and click reports. With
    /// clickMarksShowing, a click also marks an ad as showing in the ad service; the two bottom
    /// banners ask for this, the large one does not.
    /// </summary>
    private ISecondBannerView? CreateView(string unitId, BannerSize size, AdPosition position, string label, bool clickMarksShowing)
    {
        var sdk = Sdk;
        if (sdk == null) return null;
        var view = sdk.CreateBannerView(unitId, size, position);
        view.OnBannerAdLoaded += () => Log.Info($"{label} loaded.");
        // A view that does not fill tries again every few seconds, in play too: its line is made once.
        var failedLines = new AdErrorLines((error, _) => $"{label} failed to load ({error}).");
        view.OnBannerAdLoadFailed += error => Log.Info(failedLines.For(error));
        view.OnAdPaid += value => Paid(label, value);
        view.OnAdClicked += () =>
        {
            Clicked(label);
            if (clickMarksShowing) MarkShowing();
        };
        view.OnAdImpressionRecorded += () => Log.Info($"{label} recorded an impression.");
        view.OnAdFullScreenContentOpened += () => Log.Info($"{label} opened.");
        view.OnAdFullScreenContentClosed += () => Log.Info($"{label} closed.");
        return view;
    }
}
