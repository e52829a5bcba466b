/*
 * Tests how screen content and view ads share the window: a footer that moves above a banner, a
 * rectangle that follows its panel, and a banner that opens folded over words kept clear. Each
 * test builds a host with a local ad service, registers an object through AdPlacements, and only
 * then shows the ad. Ads do not appear at once, so the tests run the host until the stage reports
 * the view as shown, for at most five seconds, and step again before reading positions.
 */
using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Ads;
using Sinkhole.Game.App;
using Sinkhole.Game.Platform;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Ads;

/// <summary>View ads never cover what the screens put under them: the footer rises above a banner, a rectangle stands in its panel's place.</summary>
[Collection(GameCollection.Name)]
public sealed class AdLayoutTests
{
    [Fact]
    public void Footer_RisesAboveTheBottomBanner_AndComesBackWhenItHides()
    {
        using var host = NoticeKit.Host();
        var (ads, _) = AdsKit.LocalService(host, AdsKit.Reliable);
        var canvas = UiKit.Canvas("Lobby", 10);
        // Anchored and pivoted at the bottom centre with no offset, so anchoredPosition.Y is
        // directly the height it has been raised.
        var footer = UiKit.Rect("Footer", canvas.transform, new Vector2(0.5f, 0f), new Vector2(1920f, 170f), Vector2.Zero, new Vector2(0.5f, 0f));
        var home = UiKit.Panel("HomeButton", footer.transform, new Vector2(0.5f, 0.5f), new Vector2(300f, 120f), Color.white);
        int pressed = 0;
        home.sceneObject.AddComponent<Button>().onClick.AddListener(() => pressed++);
        AdPlacements.KeepAboveBanner(footer);

        ads.Showcollasbanner();
        Assert.True(host.RunUntil(() => AdsKit.Stage(host)?.IsViewShown(AdViewSlot.SecondCollapsibleBanner) == true, 5f));
        // The half second past the folding time leaves the banner folded, so the footer is
        // compared with BannerHeight and not with the open height.
        host.RunFor(AdViewPanel.AutoFoldSeconds + 0.5f); // folds by itself
        var rt = (RectTransform)footer.transform;
        Assert.Equal(AdViews.BannerHeight, rt.anchoredPosition.Y, 1);
        Assert.True(UiTestDriver.Click(home.sceneObject, host)); // nothing of the banner is in front of it
        host.Step(2);
        // The press is counted after two more steps and must have arrived exactly once.
        Assert.Equal(1, pressed);

        ads.HideBanner();
        host.Step(2);
        // Hiding must bring the footer back to its original offset, not leave it raised.
        Assert.Equal(0f, rt.anchoredPosition.Y, 1);
    }

    [Fact]
    public void MediumRectangle_StandsOverThePlaceItsPanelKeeps_AndGoesWithThePanel()
    {
        using var host = NoticeKit.Host();
        var (ads, _) = AdsKit.LocalService(host, AdsKit.Reliable);
        var canvas = UiKit.Canvas("Screen", 10);
        var panel = UiKit.Stretch("SettingsPanel", canvas.transform);
        // Closed before it is registered, so opening it below is what brings up the ad; the test
        // makes no show call of its own.
        panel.SetActive(false);
        var placement = AdPlacements.MRecWhileOpen(panel, new Vector2(700f, 0f));

        panel.SetActive(true);
        Assert.True(host.RunUntil(() => AdsKit.Stage(host)?.IsViewShown(AdViewSlot.SecondBigBanner) == true, 5f));
        host.Step(2);
        var box = (RectTransform)AdsKit.Stage(host)!.views[AdViewSlot.SecondBigBanner].transform;
        var slot = placement.slot!.screenRect;
        // Only the centres have to match. The ad may be smaller than its slot but not larger, with
        // half a pixel allowed for rounding.
        Assert.Equal(slot.center.X, box.screenRect.center.X, 1);
        Assert.Equal(slot.center.Y, box.screenRect.center.Y, 1);
        Assert.True(box.screenRect.width <= slot.width + 0.5f && box.screenRect.height <= slot.height + 0.5f);

        panel.SetActive(false);
        host.Step();
        // One step after the panel closes, the ad must be gone.
        Assert.False(AdsKit.Stage(host)!.IsViewShown(AdViewSlot.SecondBigBanner));
    }
    // The match's opening puts "Tap to start" low in the window, where a collapsible banner opens.
    [Theory]
    [InlineData(-370f, false, true)] // shown, under the banner's open height: it opens folded
    [InlineData(300f, false, false)] // high up: the banner opens as usual
    [InlineData(-370f, true, false)] // faded out, the match under way: nothing to keep clear
    public void CollapsibleBanner_OpensFolded_OverWordsKeptClear(float y, bool faded, bool folds)
    {
        using var host = NoticeKit.Host();
        var (ads, _) = AdsKit.LocalService(host, AdsKit.Reliable);
        var canvas = UiKit.Canvas("Match", 10);
        var menu = UiKit.Stretch("StartMenu", canvas.transform);
        // Fading leaves the menu active with an alpha of 0, so whether the words are visible has
        // to be judged by the group's alpha, not by the active state.
        menu.AddComponent<CanvasGroup>(g => g.alpha = faded ? 0f : 1f);
        // The offset is measured from the window's centre: −370 puts the words low and 300 puts
        // them high.
        var tap = UiKit.Label("TapToStart", menu.transform, new Vector2(0.5f, 0.5f), new Vector2(1200f, 90f), "Tap to start", 64, Color.white, true, new Vector2(0f, y));
        AdPlacements.KeepClearOfBanner(tap.sceneObject);

        ads.Showcollasbanner();
        Assert.True(host.RunUntil(() => AdsKit.Stage(host)?.IsViewShown(AdViewSlot.SecondCollapsibleBanner) == true, 5f));
        host.Step();
        var view = AdsKit.Stage(host)!.views[AdViewSlot.SecondCollapsibleBanner];
        Assert.Equal(folds, view.folded);
        var banner = ((RectTransform)view.transform).screenRect;
        // Holds for the high words too, where the banner stays open. Faded words are left out
        // because the open banner may lie over them.
        if (!faded) Assert.False(banner.Overlaps(tap.rectTransform.screenRect), "the words stay readable");
    }
}
