using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Tweens;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Lobby;

namespace Sinkhole.Game.App;

/// <summary>
/// Builds the look of the notices, the loading panels and the cloud transition: the scene data the
/// run-wide managers are given. Canvases are authored for 1920×1080 with the origin at the centre.
/// </summary>
public static class NoticeViews
{
    // Above every screen, so a notice shows over the lobby, a match and the cloud transition.
    public const int ToastSortingOrder = 1000;
    public const int GatewaySortingOrder = 950;
    public const int CloudSortingOrder = 900;

    private static readonly Color s_panelDark = new(0.09f, 0.1f, 0.14f, 0.9f);
    private static readonly Color s_dim = new(0f, 0f, 0f, 0.6f);
    private static readonly Color s_noticeFace = new(0.12f, 0.14f, 0.22f);
    private static readonly Color s_noticeTitle = new(1f, 0.8f, 0.25f);

    /// <summary>A run-wide toast manager with its own canvas: a dark pill near the bottom, hidden until a notice.</summary>
    public static ToastManager BuildToastManager(string name = "ToastManager")
    {
        var root = UiBuild.Canvas(name, ToastSortingOrder).sceneObject;
        var bg = Element("toastbg", root.transform);
        bg.Rt().Place(new Vector2(0.5f, 0.2f), new Vector2(820f, 120f), pivotAt: new Vector2(0.5f, 0.5f));
        var image = bg.AddComponent<Image>(i =>
        {
            i.sprite = NoticeSprites.RoundedPanelSprite();
            i.type = ImageType.Sliced;
            i.color = s_panelDark;
            i.raycastTarget = false; // a notice never swallows the tap meant for the screen under it
        });
        var text = Label("ToastText", bg.transform, "", 52);
        return root.AddComponent<ToastManager>(t =>
        {
            t.toastbg = bg;
            t.ToastText = text;
        });
    }

    /// <summary>
    /// Gives the run-wide manager its gateway panels, on a canvas under its own object so they live
    /// as long as it does: the two loading panels (hidden) and the not-available notice (hidden).
    /// </summary>
    public static void BuildGatewayPanels(GameManager manager)
    {
        var root = new SceneObject("GatewayCanvas", manager.transform, new RectTransform());
        root.AddComponent<Canvas>(c => c.sortingOrder = GatewaySortingOrder);
        manager.adLoadingPanel = LoadingPanel("adLoadingPanel", root.transform, "Loading Ad...");
        manager.watchAdLoadingPanel = LoadingPanel("watchAdLoadingPanel", root.transform, "Loading Video...");

        var notice = Element("adNotAvailable", root.transform);
        notice.Rt().Place(new Vector2(0.5f, 0.5f), new Vector2(900f, 220f));
        var group = notice.AddComponent<CanvasGroup>(g =>
        {
            // It is left at zero opacity after its fade; it must not block touches while it stands there.
            g.blocksRaycasts = false;
            g.interactable = false;
        });
        notice.AddComponent<Image>(i =>
        {
            i.sprite = NoticeSprites.RoundedPanelSprite();
            i.type = ImageType.Sliced;
            i.color = s_noticeFace; // opaque: nothing under it shows through the words
            i.raycastTarget = false;
        });
        var title = Label("Title", notice.transform, "No Video Available", 60);
        title.rectTransform.Place(new Vector2(0.5f, 0.62f), new Vector2(860f, 90f));
        title.color = s_noticeTitle;
        var hint = Label("Hint", notice.transform, "Please try again later", 40);
        hint.rectTransform.Place(new Vector2(0.5f, 0.28f), new Vector2(860f, 70f));
        hint.color = new Color(0.8f, 0.84f, 0.92f);
        notice.SetActive(false);
        manager.adNotAvailable = group;
    }

    private static SceneObject LoadingPanel(string name, Transform parent, string caption)
    {
        var panel = Element(name, parent);
        panel.Rt().Stretch();
        // Blocks touches, so nothing else is pressed while the ad comes up.
        panel.AddComponent<Image>(i => i.color = s_dim);
        // A card of its own, so the caption never sits on top of a button's label.
        var card = Element("Card", panel.transform);
        card.Rt().Place(new Vector2(0.5f, 0.5f), new Vector2(640f, 320f));
        card.AddComponent<Image>(i =>
        {
            i.sprite = NoticeSprites.RoundedPanelSprite();
            i.type = ImageType.Sliced;
            i.color = s_noticeFace;
            i.raycastTarget = false;
        });
        var spinner = Element("Spinner", card.transform);
        spinner.Rt().Place(new Vector2(0.5f, 0.5f), new Vector2(130f, 130f), new Vector2(0f, 45f));
        spinner.AddComponent<Image>(i =>
        {
            i.sprite = NoticeSprites.SpinnerSprite();
            i.raycastTarget = false;
        });
        Spin(spinner, 0.9f);
        var text = Label("Text", card.transform, caption, 46);
        text.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(600f, 70f), new Vector2(0f, -90f));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The cloud transition: a sky-white backdrop and a bank of clouds covering the screen. When
    /// its animations play, the backdrop fades, the clouds drift apart to both sides, swell and
    /// fade, all within about two seconds of real time. Shown (covering) until someone hides it.
    /// </summary>
    public static StartCloudTween BuildCloudTransition(Transform? parent = null, string name = "StartCloudTween")
    {
        var root = new SceneObject(name, parent, new RectTransform());
        if (parent is not RectTransform) root.AddComponent<Canvas>(c => c.sortingOrder = CloudSortingOrder);
        else root.Rt().Stretch();

        var backdrop = Element("Backdrop", root.transform);
        backdrop.Rt().Stretch();
        // Oversized so a window wider or taller than the reference is still covered.
        backdrop.Rt().sizeDelta = new Vector2(800f, 800f);
        backdrop.AddComponent<Image>(i => i.color = new Color(0.95f, 0.97f, 1f));
        backdrop.AddComponent<TweenAnimation>(a => Cloudy(a, TweenAnimationType.Fade, 0.55f, 0.05f, Ease.InQuad));

        var cloud = NoticeSprites.CloudSprite();
        var size = new Vector2(NoticeSprites.CloudWidth, NoticeSprites.CloudHeight) * 3.6f;
        int n = 0;
        // Four rows of five, staggered like bricks, reaching past the reference edges.
        for (int row = 0; row < 4; row++)
        {
            for (int col = 0; col < 5; col++)
            {
                float x = -1040f + col * 520f + (row % 2 == 0 ? 0f : 260f);
                float y = 420f - row * 280f;
                // A fixed scatter so the bank does not look like a grid.
                float jx = ((n * 37) % 11 - 5) * 14f, jy = ((n * 53) % 9 - 4) * 12f;
                var pos = new Vector2(x + jx, y + jy);
                var c = Element($"Cloud{n}", root.transform);
                c.Rt().Place(new Vector2(0.5f, 0.5f), size, pos);
                float tint = 0.965f + ((n * 29) % 7) * 0.006f;
                c.AddComponent<Image>(i =>
                {
                    i.sprite = cloud;
                    i.color = new Color(tint, tint, MathF.Min(1f, tint + 0.02f));
                    i.raycastTarget = false;
                });
                // Clouds near the middle part first, so the view opens from the centre outwards.
                float delay = Math.Min(0.35f, MathF.Abs(pos.X) / 1040f * 0.25f + MathF.Abs(pos.Y) / 420f * 0.1f);
                float side = pos.X < 0f || (pos.X == 0f && n % 2 == 0) ? -1f : 1f;
                var away = new Vector2(side * 1500f, pos.Y * 0.5f);
                c.AddComponent<TweenAnimation>(a =>
                {
                    Cloudy(a, TweenAnimationType.AnchorPos, 1.5f, delay, Ease.InOutSine);
                    a.endValueV2 = away;
                    a.isRelative = true;
                });
                c.AddComponent<TweenAnimation>(a =>
                {
                    Cloudy(a, TweenAnimationType.Scale, 1.5f, delay, Ease.OutSine);
                    a.endValueV3 = new Vector3(1.35f, 1.35f, 1f);
                });
                c.AddComponent<TweenAnimation>(a => Cloudy(a, TweenAnimationType.Fade, 0.9f, delay + 0.6f, Ease.InQuad));
                n++;
            }
        }
        return root.AddComponent<StartCloudTween>();
    }

    // Cloud animations wait for startAnim, run on real time and stay alive to be replayed.
    private static void Cloudy(TweenAnimation a, TweenAnimationType kind, float duration, float delay, Ease ease)
    {
        a.animationType = kind;
        a.duration = duration;
        a.delay = delay;
        a.easeType = ease;
        a.endValueFloat = 0f;
        a.autoPlay = false;
        a.isIndependentUpdate = true;
    }

    /// <summary>Turns the object clockwise for ever, a turn per <paramref name="seconds"/> of real time (a spinner).</summary>
    internal static void Spin(SceneObject so, float seconds) => so.AddComponent<TweenAnimation>(a =>
    {
        a.animationType = TweenAnimationType.LocalRotate;
        a.endValueV3 = new Vector3(0f, 0f, -360f);
        a.rotateMode = RotateMode.FastBeyond360;
        a.isRelative = true;
        a.duration = seconds;
        a.easeType = Ease.Linear;
        a.loops = -1;
        a.isIndependentUpdate = true;
    });

    internal static SceneObject Element(string name, Transform parent) => UiBuild.Element(name, parent).sceneObject;

    internal static RectTransform Rt(this SceneObject so) => (RectTransform)so.transform;

    internal static Text Label(string name, Transform parent, string text, int size)
    {
        var so = Element(name, parent);
        so.Rt().Stretch();
        return so.AddComponent<Text>(t =>
        {
            t.text = text;
            t.fontSize = size;
            t.bold = true;
            t.color = Color.white;
            t.wrap = false;
            t.raycastTarget = false;
        });
    }
}
