using System.Numerics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Tweens;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;

namespace Sinkhole.Game.Content.Menu;

/// <summary>
/// The lobby's look: colours, buttons, popups and animated screen panels, built on the game's UI kit.
/// Everything is authored for the 1920×1080 reference canvas with the origin at the centre.
/// </summary>
public static class LobbyKit
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Color Card = new(0.12f, 0.14f, 0.22f, 0.96f);
    public static readonly Color Pill = new(0f, 0f, 0f, 0.5f);
    public static readonly Color Green = new(0.25f, 0.75f, 0.4f);
    public static readonly Color Gold = new(1f, 0.8f, 0.25f);
    public static readonly Color Red = new(0.85f, 0.3f, 0.3f);
    public static readonly Color Blue = new(0.25f, 0.5f, 0.9f);
    public static readonly Color Purple = new(0.6f, 0.35f, 0.9f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    public static readonly Color Soft = new(0.8f, 0.84f, 0.92f);

    /// <summary>Seconds a screen's content takes to fade and slide in (and out again when its rewinder plays it backwards).</summary>
    public const float ScreenFadeSeconds = 0.25f;

    /// <summary>A rounded button with a caption. <paramref name="guarded"/> marks a control that pays, charges or advances.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Color color, string caption, int fontSize, Action? onClick = null, bool guarded = false)
    {
        var face = UiKit.Panel(name, parent, anchor, size, color, position, 28);
        UiKit.Label("Label", face.transform, Centre, size - new Vector2(16f, 0f), caption, fontSize, UiKit.InkOn(color));
        var button = face.sceneObject.AddComponent<Button>(b =>
        {
            b.targetGraphic = face;
            b.guardOnce = guarded;
        });
        if (onClick != null) button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A full-screen dimmed popup with a card and a close button ("Card/CloseButton"); hidden.</summary>
    public static (SceneObject panel, Transform card) Popup(string name, Transform parent, Vector2 cardSize, string title)
    {
        var panel = UiKit.Stretch(name, parent);
        // Oversized so a window of another shape is dimmed edge to edge.
        ((RectTransform)panel.transform).sizeDelta = new Vector2(800f, 800f);
        panel.AddComponent<Image>(i => i.color = Dim);
        var card = UiKit.Panel("Card", panel.transform, Centre, cardSize, Card);
        UiKit.Label("Title", card.transform, new Vector2(0.5f, 1f), new Vector2(cardSize.X - 200f, 90f), title, 56, Gold, true, new Vector2(0f, -60f));
        var close = Button("CloseButton", card.transform, new Vector2(1f, 1f), new Vector2(80f, 80f), new Vector2(-50f, -50f), Red, "X", 44, () => panel.SetActive(false));
        // The back key closes it as its own close button does.
        panel.AddComponent<BackPanel>(b => b.backButton = close);
        panel.SetActive(false);
        return (panel, card.transform);
    }

    /// <summary>
    /// A screen panel, stretched over the canvas and hidden: its "Content" fades and slides in each time the
    /// panel is shown, and the panel's rewinder plays that backwards and hides the panel to close it.
    /// </summary>
    public static (SceneObject panel, Transform content, ChildTweenRewinder rewinder) Screen(string name, Transform parent)
    {
        var panel = UiKit.Stretch(name, parent);
        var content = UiKit.Stretch("Content", panel.transform);
        content.AddComponent<CanvasGroup>();
        var fade = content.AddComponent<TweenAnimation>(a =>
        {
            a.animationType = TweenAnimationType.Fade;
            a.endValueFloat = 0f;
            a.isFrom = true;
            a.duration = ScreenFadeSeconds;
            a.easeType = Ease.OutQuad;
        });
        var slide = content.AddComponent<TweenAnimation>(a =>
        {
            a.animationType = TweenAnimationType.AnchorPos;
            a.endValueV2 = new Vector2(0f, -40f);
            a.isFrom = true;
            a.isRelative = true;
            a.duration = ScreenFadeSeconds;
            a.delay = 0.02f;
            a.easeType = Ease.OutQuad;
        });
        var rewinder = panel.AddComponent<ChildTweenRewinder>(r =>
        {
            r.sortedAnimations = new List<TweenAnimation> { fade, slide };
            r.closeOnRevers = true;
            // The backwards fade is over by then; the next screen opens 0.3 s after the switch.
            r.delayClickClose = 0.15f;
        });
        panel.SetActive(false);
        return (panel, content.transform, rewinder);
    }

    /// <summary>A titled screen whose content arrives later: the title and a short note saying what will be here.</summary>
    public static void Placeholder(Transform content, string title, string note)
    {
        UiKit.Label("Title", content, new Vector2(0.5f, 0.5f), new Vector2(1200f, 120f), title, 96, Gold, true, new Vector2(0f, 300f));
        var card = UiKit.Panel("PlaceholderCard", content, Centre, new Vector2(1000f, 260f), Card, new Vector2(0f, 60f));
        card.raycastTarget = false;
        UiKit.Label("Note", card.transform, Centre, new Vector2(940f, 80f), note, 44, Color.white, false, new Vector2(0f, 40f));
        UiKit.Label("Soon", card.transform, Centre, new Vector2(940f, 60f), "Coming soon", 36, Soft, false, new Vector2(0f, -50f));
    }

    /// <summary>A round coloured dot, for coin, gem and heart icons.</summary>
    public static Image Dot(string name, Transform parent, Vector2 anchor, float size, Color color, Vector2 position)
    {
        var dot = UiKit.Panel(name, parent, anchor, new Vector2(size, size), color, position, (int)(size / 2f));
        dot.sprite = UiSprites.Circle(64);
        dot.type = ImageType.Simple;
        dot.raycastTarget = false;
        return dot;
    }
}
