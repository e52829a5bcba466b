/*
 * Builds the widgets an AdStage draws with and hands that stage to the ad networks through
 * IAdPresenter. BuildStage makes the canvas and the stage component, then fills the stage's public
 * fields and its slot table; the objects start inactive, and the stage switches them on when an ad
 * is shown. Taps travel the other way: the buttons are wired here to methods of AdStage and
 * AdViewPanel, which look up the current ad's callback at the moment of the tap. AdStagePresenter
 * puts off the building until a show call or a read of its stage property, while hiding and asking
 * leave an unbuilt stage unbuilt.
 */
using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Platform;
using Sinkhole.Game.App;

namespace Sinkhole.Game.Ads;

/// <summary>
/// Builds the ad stage: the full-screen card and the five view-ad places, on a run-wide canvas above
/// every screen. Authored for 1920×1080; banners are centred strips at the bottom, the boxes hang from the top.
/// </summary>
public static class AdViews
{
    private static readonly Color s_backdrop = new(0.02f, 0.03f, 0.06f, 0.9f);
    private static readonly Color s_badge = new(0f, 0f, 0f, 0.35f);
    private static readonly Color s_hole = new(0.05f, 0.05f, 0.08f);

    /// <summary>
    /// BannerHeight is also the folded height of the collapsible strip. AdStage reports that height
    /// as covered even while the strip stands open at 300, so screens make room for 96 and the open
    /// part overlaps them.
    /// </summary>
    public const float BannerWidth = 1100f, BannerHeight = 96f, CollapsibleOpenHeight = 300f;
    /// <summary>
    /// Same 6:5 shape as AdPlacements.MRecSlotSize, so the box fills a panel's slot without a gap:
    /// in canvas units 480 / 600 and 400 / 500 both give a scale of 0.8.
    /// </summary>
    public static readonly Vector2 MRecSize = new(600f, 500f);

    /// <summary>
    /// The slot table decides what can be shown: AdStage.ShowView and HideView ignore a slot that
    /// has no entry, so a new AdViewSlot value needs a line here. The full-screen part is built
    /// first and the views are added after it under the same root, which is why it has to be moved
    /// to the end of the siblings before the stage is returned.
    /// </summary>
    public static AdStage BuildStage(string name = "AdStage")
    {
        var root = UiKit.Canvas(name, AdStage.SortingOrder);
        EngineObject.DontDestroyOnLoad(root);
        var stage = root.AddComponent<AdStage>();
        BuildFullScreen(stage, root.transform);
        stage.views[AdViewSlot.MainBanner] = Strip("MainBanner", root.transform, BannerHeight, collapsible: false);
        stage.views[AdViewSlot.SecondBanner] = Strip("SecondBanner", root.transform, BannerHeight, collapsible: false);
        stage.views[AdViewSlot.SecondCollapsibleBanner] = Strip("SecondCollapsibleBanner", root.transform, CollapsibleOpenHeight, collapsible: true);
        stage.views[AdViewSlot.MainMRec] = Box("MainMRec", root.transform, MRecSize);
        // The second network's large top banner serves as its medium rectangle: drawn as the same box.
        stage.views[AdViewSlot.SecondBigBanner] = Box("SecondBigBanner", root.transform, MRecSize);
        // The full-screen card is drawn over the view ads.
        stage.fullScreen.transform.SetAsLastSibling();
        return stage;
    }

    /// <summary>
    /// Fills the stage fields that ShowFullScreen writes to without a null check, so each must be
    /// set before the stage is returned. Texts and colours here only hold until an ad's creative
    /// replaces them.
    /// </summary>
    private static void BuildFullScreen(AdStage stage, Transform parent)
    {
        var full = UiKit.Stretch("FullScreenAd", parent);
        ((RectTransform)full.transform).sizeDelta = new Vector2(1200f, 1200f); // past the edges of any window shape
        full.AddComponent<Image>(i => i.color = s_backdrop); // takes every tap while an ad is up

        var card = UiKit.Panel("Card", full.transform, new Vector2(0.5f, 0.5f), new Vector2(1100f, 820f), Color.white, radius: 40);
        card.raycastTarget = false;
        stage.card = card;
        // Card positions are measured from its centre, and the card reaches 410 up and down. The
        // badge spans 320 to 380, the art 0 to 300, and the button ends at -340.
        stage.badge = BadgeLabel(card.transform, new Vector2(0.5f, 0.5f), new Vector2(560f, 60f), new Vector2(0f, 350f), 32);

        stage.accent = Art(card.transform, new Vector2(0.5f, 0.5f), 300f, new Vector2(0f, 150f));
        stage.headline = UiKit.Label("Headline", card.transform, new Vector2(0.5f, 0.5f), new Vector2(1020f, 100f), "", 72, Color.white, true, new Vector2(0f, -70f));
        stage.tagline = UiKit.Label("Tagline", card.transform, new Vector2(0.5f, 0.5f), new Vector2(1020f, 70f), "", 44, new Color(1f, 1f, 1f, 0.9f), false, new Vector2(0f, -150f));

        var play = UiKit.Panel("PlayNow", card.transform, new Vector2(0.5f, 0.5f), new Vector2(440f, 110f), Color.white, new Vector2(0f, -285f), 55);
        UiKit.Label("Label", play.transform, new Vector2(0.5f, 0.5f), new Vector2(440f, 110f), "Play Now", 52, new Color(0.1f, 0.12f, 0.2f));
        stage.learnMore = play.sceneObject.AddComponent<Button>(b => b.targetGraphic = play);
        // One listener serves all ads, since ClickAd reads the current ad when tapped. A click
        // does not close the ad.
        stage.learnMore.onClick.AddListener(stage.ClickAd);

        // The label must stay a direct child of this pill: AdStage.SetCountdown switches the
        // label's parent off when the text is empty. Put straight under the full-screen object, an
        // empty text would hide the whole ad.
        var countdownBack = UiKit.Panel("CountdownPill", full.transform, new Vector2(0.5f, 0.5f), new Vector2(760f, 80f), s_badge, new Vector2(0f, -470f), 40);
        countdownBack.raycastTarget = false;
        stage.countdown = UiKit.Label("Countdown", countdownBack.transform, new Vector2(0.5f, 0.5f), new Vector2(740f, 80f), "", 44, Color.white);

        // Centred at (555, 415), almost on the card's corner at (550, 410). It hangs on the
        // full-screen object beside the card and is made later.
        var close = UiKit.Panel("CloseButton", full.transform, new Vector2(0.5f, 0.5f), new Vector2(110f, 110f), new Color(0.95f, 0.95f, 0.97f), new Vector2(555f, 415f), 55);
        UiKit.Label("Label", close.transform, new Vector2(0.5f, 0.5f), new Vector2(110f, 110f), "×", 72, new Color(0.1f, 0.12f, 0.2f));
        close.sceneObject.AddComponent<Button>(b => b.targetGraphic = close).onClick.AddListener(stage.Close);
        // This object's active state is the rule for closing: Update switches it on after the
        // delay, and the back key closes the ad only while it is active.
        stage.closeButton = close.sceneObject;
        stage.fullScreen = full;
        full.SetActive(false);
    }

    // A hole with a few props around it, in the ad's accent colour.
    private static Image Art(Transform parent, Vector2 anchor, float size, Vector2 position = default)
    {
        // The ring is the image handed back, so recolouring the accent changes the rim and leaves
        // the hole and props alone. With a size of 300 the hole is 234 wide, which leaves a rim of
        // 33.
        var ring = UiKit.Rect("Art", parent, anchor, new Vector2(size, size), position, new Vector2(0.5f, 0.5f));
        var accent = ring.AddComponent<Image>(i =>
        {
            i.sprite = UiSprites.Circle(256);
            i.raycastTarget = false;
        });
        var hole = UiKit.Rect("Hole", ring.transform, new Vector2(0.5f, 0.5f), new Vector2(size * 0.78f, size * 0.78f));
        hole.AddComponent<Image>(i =>
        {
            i.sprite = UiSprites.Circle(256);
            i.color = s_hole;
            i.raycastTarget = false;
        });
        // Places are in units of 0.62 of the art's size, and widths are a share of that size. For
        // 300, the first prop stands at about (-177, 65) from the centre and is 66 wide.
        var props = new (Vector2 at, float s, Color c)[]
        {
            (new Vector2(-0.95f, 0.35f), 0.22f, new Color(1f, 0.45f, 0.35f)),
            (new Vector2(0.95f, 0.2f), 0.26f, new Color(0.4f, 0.85f, 0.5f)),
            (new Vector2(-0.75f, -0.6f), 0.18f, new Color(0.98f, 0.85f, 0.3f)),
            (new Vector2(0.8f, -0.65f), 0.16f, new Color(0.55f, 0.75f, 1f)),
        };
        int n = 0;
        foreach (var (at, s, c) in props)
        {
            var prop = UiKit.Panel("Prop" + n++, ring.transform, new Vector2(0.5f, 0.5f), new Vector2(size * s, size * s), c, at * size * 0.62f, 12);
            prop.raycastTarget = false;
        }
        return accent;
    }

    private static Text BadgeLabel(Transform parent, Vector2 anchor, Vector2 size, Vector2 position, int fontSize)
    {
        // A corner radius of half the height rounds the ends fully: 30 for the 60 high badge.
        var pill = UiKit.Panel("BadgePill", parent, anchor, size, s_badge, position, (int)(size.Y / 2f));
        pill.raycastTarget = false;
        return UiKit.Label("Badge", pill.transform, new Vector2(0.5f, 0.5f), size, "SAMPLE AD", fontSize, Color.white);
    }

    // A banner strip centred at the bottom: the hole on the left, the words beside it.
    private static AdViewPanel Strip(string name, Transform parent, float height, bool collapsible)
    {
        // The pivot goes to the bottom edge so that folding, which changes only the height, lowers
        // the top and leaves the bottom in place. AdStage relies on this when it takes height plus
        // position as the strip's top.
        var face = UiKit.Panel(name, parent, new Vector2(0.5f, 0f), new Vector2(BannerWidth, height), Color.white, Vector2.Zero, 22);
        ((RectTransform)face.transform).pivot = new Vector2(0.5f, 0f);
        var view = face.sceneObject.AddComponent<AdViewPanel>();
        view.face = face;
        face.sceneObject.AddComponent<Button>(b => b.targetGraphic = face).onClick.AddListener(view.Click);
        // Laid out from the strip's top, so a folded collapsible banner keeps its first line.
        var art = UiKit.Rect("Art", face.transform, new Vector2(0f, 1f), new Vector2(78f, 78f), new Vector2(24f, -9f), new Vector2(0f, 1f));
        // The art starts 9 below the top and is 78 high, which leaves 9 under it in a strip of 96.
        view.accent = art.AddComponent<Image>(i =>
        {
            i.sprite = UiSprites.Circle(128);
            i.raycastTarget = false;
        });
        UiKit.Rect("Hole", art.transform, new Vector2(0.5f, 0.5f), new Vector2(58f, 58f)).AddComponent<Image>(i =>
        {
            i.sprite = UiSprites.Circle(128);
            i.color = s_hole;
            i.raycastTarget = false;
        });
        view.badge = UiKit.Label("Badge", face.transform, new Vector2(0f, 1f), new Vector2(700f, 30f), "", 22, new Color(1f, 1f, 1f, 0.8f), false, new Vector2(124f, -8f), TextAnchor.MiddleLeft);
        view.badge.rectTransform.pivot = new Vector2(0f, 1f);
        view.headline = UiKit.Label("Headline", face.transform, new Vector2(0f, 1f), new Vector2(900f, 52f), "", 40, Color.white, true, new Vector2(124f, -36f), TextAnchor.MiddleLeft);
        view.headline.rectTransform.pivot = new Vector2(0f, 1f);
        // Hung from the bottom and reaching from 30 to 150, this needs the open height; in a strip
        // of 96 it would run into the headline. SetFolded therefore hides it with the fold, and a
        // plain strip switches it off below.
        view.tagline = UiKit.Label("Tagline", face.transform, new Vector2(0.5f, 0f), new Vector2(1000f, 120f), "", 44, Color.white, false, new Vector2(0f, 30f), TextAnchor.MiddleCenter);
        view.tagline.rectTransform.pivot = new Vector2(0.5f, 0f);
        if (collapsible)
        {
            var fold = UiKit.Panel("CollapseButton", face.transform, new Vector2(1f, 1f), new Vector2(76f, 76f), s_badge, new Vector2(-10f, -10f), 38);
            ((RectTransform)fold.transform).pivot = new Vector2(1f, 1f);
            UiKit.Label("Label", fold.transform, new Vector2(0.5f, 0.5f), new Vector2(76f, 76f), "▼", 38, Color.white);
            // The button only folds. The strip opens again the next time AdViewPanel.Show is
            // called.
            fold.sceneObject.AddComponent<Button>(b => b.targetGraphic = fold).onClick.AddListener(() => view.SetFolded(true));
            // A non-null button is what marks a panel as collapsible for AdViewPanel and AdStage,
            // so both heights must be set along with it.
            view.collapseButton = fold.sceneObject;
            view.openHeight = height;
            view.foldedHeight = BannerHeight;
        }
        else view.tagline.sceneObject.SetActive(false);
        // Active state means "on screen" to AdStage, both for IsViewShown and for the banner
        // inset, so an unused view must start inactive.
        face.sceneObject.SetActive(false);
        return view;
    }

    // A box hanging from the top centre: the medium rectangle and the second network's large top banner.
    private static AdViewPanel Box(string name, Transform parent, Vector2 size)
    {
        // AdViewPanel.Follow records this anchor and position on its first call and returns the
        // box here when no panel's slot is open.
        var face = UiKit.Panel(name, parent, new Vector2(0.5f, 1f), size, Color.white, new Vector2(0f, -12f), 28);
        var view = face.sceneObject.AddComponent<AdViewPanel>();
        view.face = face;
        face.sceneObject.AddComponent<Button>(b => b.targetGraphic = face).onClick.AddListener(view.Click);
        view.badge = BadgeLabel(face.transform, new Vector2(0.5f, 0.5f), new Vector2(size.X - 80f, 44f), new Vector2(0f, size.Y * 0.5f - 40f), 24);
        // Sizes and places follow the box's height: at 500 the art is 200 wide and centred 50
        // above the middle, with the headline at -110 and the tagline at -170.
        view.accent = Art(face.transform, new Vector2(0.5f, 0.5f), size.Y * 0.4f, new Vector2(0f, size.Y * 0.1f));
        view.headline = UiKit.Label("Headline", face.transform, new Vector2(0.5f, 0.5f), new Vector2(size.X - 30f, 64f), "", 42, Color.white, true, new Vector2(0f, -size.Y * 0.22f));
        view.tagline = UiKit.Label("Tagline", face.transform, new Vector2(0.5f, 0.5f), new Vector2(size.X - 30f, 50f), "", 30, new Color(1f, 1f, 1f, 0.9f), false, new Vector2(0f, -size.Y * 0.34f));
        face.sceneObject.SetActive(false);
        return view;
    }
}

/// <summary>Puts the local networks' ads on the ad stage, building the stage the first time one is shown.</summary>
public sealed class AdStagePresenter : IAdPresenter
{
    private AdStage? _stage;

    /// <summary>
    /// Reading this property can build a stage. A destroyed one is replaced by a new stage with no
    /// ad showing, so fetch it again instead of keeping the result.
    /// </summary>
    public AdStage stage
    {
        get
        {
            if (_stage == null || _stage.isDestroyed) _stage = AdViews.BuildStage();
            return _stage;
        }
    }

    /// <summary>The stage if it has been built.</summary>
    public AdStage? builtStage => _stage == null || _stage.isDestroyed ? null : _stage;

    /// <summary>
    /// Asks only a stage that exists: with none built, no ad can be up, and the question should not
    /// create a canvas.
    /// </summary>
    public bool isShowingFullScreen => builtStage?.isShowingFullScreen ?? false;

    public void ShowFullScreen(FullScreenAd ad) => stage.ShowFullScreen(ad);

    public void ShowView(AdViewSlot slot, string network, int creative, Action onClicked) => stage.ShowView(slot, network, creative, onClicked);

    /// <summary>
    /// With no stage there is nothing to hide, so the call does nothing.
    /// </summary>
    public void HideView(AdViewSlot slot) => builtStage?.HideView(slot);
}
