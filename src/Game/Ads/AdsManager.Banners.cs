using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Platform;

namespace Sinkhole.Game.Ads;

// Bottom banners of both networks and the medium rectangle.
public sealed partial class AdsManager
{
    private void InitializeBannerAds()
    {
        if (_sdk == null || isBannerInitialize) return;
        var banner = _sdk.Banner;
        Action<MainAdInfo> loaded = _ => IsMainBannerLoaded = true;
        // A banner that does not fill tries again every few seconds, in play too: its line is made once.
        var failedLines = new AdErrorLines(static (error, _) => $"Main banner failed to load ({error}).");
        Action<string, AdError> failed = (_, error) =>
        {
            IsMainBannerLoaded = false;
            Log.Info(failedLines.For(error));
        };
        Action<MainAdInfo> clicked = info =>
        {
            OnMainClicked(info);
            MarkShowingAd();
        };
        banner.Loaded += loaded;
        banner.LoadFailed += failed;
        banner.Clicked += clicked;
        banner.RevenuePaid += OnMainRevenue;
        _unsubscribe.Add(() =>
        {
            banner.Loaded -= loaded;
            banner.LoadFailed -= failed;
            banner.Clicked -= clicked;
            banner.RevenuePaid -= OnMainRevenue;
        });
        banner.Create(AdsIDS.MainBannerId, AdPosition.BottomCenter);
        isBannerInitialize = true;
    }

    private void InitializeMRecAds()
    {
        if (_sdk == null) return;
        var mrec = _sdk.MRec;
        Action<MainAdInfo> loaded = _ => MrecLoaded = true;
        var failedLines = new AdErrorLines(static (error, _) => $"Main medium rectangle failed to load ({error}).");
        Action<string, AdError> failed = (_, error) =>
        {
            MrecLoaded = false;
            Log.Info(failedLines.For(error));
        };
        Action<MainAdInfo> clicked = info =>
        {
            OnMainClicked(info);
            MarkShowingAd();
        };
        mrec.Loaded += loaded;
        mrec.LoadFailed += failed;
        mrec.Clicked += clicked;
        mrec.RevenuePaid += OnMainRevenue;
        _unsubscribe.Add(() =>
        {
            mrec.Loaded -= loaded;
            mrec.LoadFailed -= failed;
            mrec.Clicked -= clicked;
            mrec.RevenuePaid -= OnMainRevenue;
        });
        mrec.Create(AdsIDS.MainMRecId, AdPosition.TopCenter);
    }

    /// <summary>The start-up banner: only when <see cref="enableStarterBanner"/> is set.</summary>
    public void InvokeBanner()
    {
        if (disableallads1 || !enableStarterBanner) return;
        if (mainTopBannerPriorty && IsMainBannerLoaded) ShowBanner();
        else secondAdsManager.ShowMMTopBanner();
    }

    /// <summary>The in-play banner rule.</summary>
    public void GPInvokeBanner()
    {
        if (disableallads1) return;
        HideBanner();
        if (GPmainTopBannerPriorty1)
        {
            if (IsMainBannerLoaded) ShowBanner();
            else secondAdsManager.ShowMMTopBanner();
        }
        else if (hidecollasbanner) secondAdsManager.ShowMMTopBanner();
        else Showcollasbanner();
    }

    /// <summary>The lobby's banner: the same rule as in play.</summary>
    public void MMInvokeBanner() => GPInvokeBanner();

    /// <summary>Hides every banner, then shows the second network's collapsible bottom banner.</summary>
    public void Showcollasbanner()
    {
        if (disableallads1) return;
        HideBanner();
        secondAdsManager.ShowCollapsibleBanner();
    }

    /// <summary>The main network's bottom banner; set up first if it is not yet.</summary>
    public void ShowBanner()
    {
        if (disableallads1) return;
        if (isBannerInitialize)
        {
            _sdk?.Banner.Show(AdsIDS.MainBannerId);
            return;
        }
        _sdk ??= world.GetSystem<AdSdks>().main;
        InitializeBannerAds();
        Later(1f, () =>
        {
            if (!disableallads1) _sdk?.Banner.Show(AdsIDS.MainBannerId);
        });
    }

    /// <summary>Hides every bottom banner of both networks; a failure of one never stops the others.</summary>
    public void HideBanner()
    {
        try { _sdk?.Banner.Hide(AdsIDS.MainBannerId); }
        catch (Exception e) { Log.Info($"Hiding the main banner failed: {e.Message}"); }
        try { secondAdsManager.HideBanner(); }
        catch (Exception e) { Log.Info($"Hiding the second banner failed: {e.Message}"); }
        try { secondAdsManager.HideCollapsibleBanner(); }
        catch (Exception e) { Log.Info($"Hiding the collapsible banner failed: {e.Message}"); }
    }

    /// <summary>The medium rectangle, after hiding the banners, and its companion banner when asked for.</summary>
    public void ShowMRec()
    {
        HideBanner();
        if (disableallads1) return;
        ShowMRecAlone();
        if (!enabletopbanner) return;
        if (enableMainpanelTopBanner) ShowBanner();
        else GPInvokeBanner();
    }

    /// <summary>The medium rectangle alone: no banner hidden first and no companion banner.</summary>
    public void ShowStarterMrec()
    {
        if (disableallads1) return;
        ShowMRecAlone();
    }

    private void ShowMRecAlone()
    {
        if (mainBigBannerPriorty && MrecLoaded) _sdk?.MRec.Show(AdsIDS.MainMRecId);
        else secondAdsManager.ShowBigBanner();
    }

    public void HideMRec()
    {
        _sdk?.MRec.Hide(AdsIDS.MainMRecId);
        secondAdsManager.HideBigBanner();
    }
}
