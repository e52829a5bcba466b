using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.App;

/// <summary>
/// The look of the loading screen: the lobby's night blue, the title, a bar with its percentage and a rotating
/// line under it. It covers the whole window and takes every tap, so nothing under it is pressed mid-load.
/// </summary>
public static class LoadingScreenView
{
    // Under the notices (a toast raised while loading still shows), over every screen and the clouds.
    public const int SortingOrder = 980;

    public const float BarWidth = 900f;

    public static readonly string[] Lines =
    {
        "Digging the hole...",
        "Parking the cars...",
        "Waking the pedestrians...",
        "Polishing the manholes...",
        "Almost there...",
    };

    private static readonly Color s_backdrop = new(0.1f, 0.13f, 0.22f);
    private static readonly Color s_gold = new(1f, 0.8f, 0.25f);
    private static readonly Color s_track = new(0.05f, 0.06f, 0.11f);
    private static readonly Color s_fill = new(0.25f, 0.75f, 0.4f);

    /// <summary>A fresh screen for one load, at 0 %.</summary>
    public static LoadingScreen Build(Transform parent)
    {
        var root = new SceneObject("LoadingScreen", parent, new RectTransform());
        root.layer = 5;
        root.AddComponent<Canvas>(c => c.sortingOrder = SortingOrder);
        var back = UiKit.Stretch("Backdrop", root.transform);
        // Oversized, so a window of any shape is covered.
        ((RectTransform)back.transform).sizeDelta = new Vector2(800f, 800f);
        back.AddComponent<Image>(i => i.color = s_backdrop);

        // A hole in the ground, the game's own mark, over the title.
        var pit = UiKit.Rect("Pit", root.transform, new Vector2(0.5f, 0.5f), new Vector2(220f, 220f), new Vector2(0f, 250f));
        pit.AddComponent<Image>(i =>
        {
            i.sprite = UiSprites.Circle(256);
            i.color = new Color(0.02f, 0.02f, 0.05f);
            i.raycastTarget = false;
        });
        var rim = UiKit.Rect("Rim", pit.transform, new Vector2(0.5f, 0.5f), new Vector2(250f, 250f));
        rim.AddComponent<Image>(i =>
        {
            i.sprite = NoticeSprites.SpinnerSprite();
            i.color = new Color(0.2f, 0.8f, 1f);
            i.raycastTarget = false;
        });
        NoticeViews.Spin(rim, 1.2f);

        UiKit.Label("Title", root.transform, new Vector2(0.5f, 0.5f), new Vector2(1400f, 170f), "Sinkhole", 130, s_gold, true, new Vector2(0f, 40f));

        var track = UiKit.Panel("Track", root.transform, new Vector2(0.5f, 0.5f), new Vector2(BarWidth + 16f, 56f), s_track, new Vector2(0f, -140f), 28);
        track.raycastTarget = false;
        var fillRect = UiKit.Rect("Fill", track.transform, new Vector2(0.5f, 0.5f), new Vector2(BarWidth, 40f));
        var fill = fillRect.AddComponent<Image>(i =>
        {
            i.type = ImageType.Filled;
            i.fillMethod = FillMethod.Horizontal;
            i.fillAmount = 0f;
            i.color = s_fill;
            i.raycastTarget = false;
        });
        var percent = UiKit.Label("Percent", root.transform, new Vector2(0.5f, 0.5f), new Vector2(400f, 70f), "0 %", 48, Color.white, true, new Vector2(0f, -220f));
        var line = UiKit.Label("LoadingLine", root.transform, new Vector2(0.5f, 0.5f), new Vector2(1400f, 70f), "", 42, new Color(0.8f, 0.84f, 0.92f), false, new Vector2(0f, -300f));
        root.AddComponent<LoadingText>(t =>
        {
            t.text = line;
            t.loadingStrings = new List<string>(Lines);
        });
        return root.AddComponent<LoadingScreen>(s =>
        {
            s.fill = fill;
            s.percent = percent;
        });
    }
}
