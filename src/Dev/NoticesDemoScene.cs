using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Ads;
using Sinkhole.Game.App;
using Sinkhole.Game.Lobby;

namespace Sinkhole.Dev;

/// <summary>
/// A lobby-like screen that plays the notices in a loop, for looking at them in the window: the
/// cloud transition opening from frame 20 (mid-way about 0.8 s later), a toast from frame 300 for
/// 2.5 s, then a video request with no video to show: its loading panel for 0.5 s and the
/// not-available notice for about 3 s.
/// </summary>
public static class NoticesDemoScene
{
    public static void Build(Scene scene)
    {
        var ads = new SceneObject("AdsManager").AddComponent<AdsManager>();
        var gm = new SceneObject("GameManager").AddComponent<GameManager>();
        NoticeViews.BuildGatewayPanels(gm);
        NoticeViews.BuildToastManager();

        var canvas = UiBuild.Canvas("Lobby").sceneObject;
        BuildBackdrop(canvas.transform);
        var clouds = NoticeViews.BuildCloudTransition();

        canvas.AddComponent<NoticesDemoDirector>(d =>
        {
            d.clouds = clouds;
            d.ads = ads;
        });
    }

    // A stand-in lobby: sky, a ground band, a title, a currency chip and a play button.
    private static void BuildBackdrop(Transform canvas)
    {
        var rounded = NoticeSprites.RoundedPanelSprite();
        Box("Sky", canvas, Vector2.Zero, Vector2.Zero, new Color(0.36f, 0.62f, 0.93f), stretch: true);
        var ground = Box("Ground", canvas, Vector2.Zero, Vector2.Zero, new Color(0.36f, 0.7f, 0.38f), stretch: true);
        // Top edge at 38 % of the height; it reaches past the other three edges.
        ground.Rt().anchorMax = new Vector2(1f, 0.38f);
        ground.Rt().sizeDelta = new Vector2(800f, 400f);
        ground.Rt().anchoredPosition = new Vector2(0f, -200f);
        var road = Box("Road", canvas, new Vector2(0f, -300f), new Vector2(4000f, 150f), new Color(0.3f, 0.31f, 0.35f));
        road.GetComponent<Image>()!.raycastTarget = false;

        var title = NoticeViews.Label("Title", canvas, "SINKHOLE", 150);
        title.rectTransform.Place(new Vector2(0.5f, 0.78f), new Vector2(1400f, 200f), pivotAt: new Vector2(0.5f, 0.5f));

        var coins = Box("Coins", canvas, new Vector2(-760f, 470f), new Vector2(320f, 90f), new Color(0.1f, 0.12f, 0.2f, 0.7f), rounded);
        NoticeViews.Label("Text", coins.transform, "1.2K", 52);

        var play = Box("Play", canvas, new Vector2(0f, -80f), new Vector2(520f, 160f), new Color(1f, 0.74f, 0.16f), rounded);
        var label = NoticeViews.Label("Text", play.transform, "PLAY", 86);
        label.color = new Color(0.35f, 0.16f, 0.05f);
    }

    private static SceneObject Box(string name, Transform parent, Vector2 position, Vector2 size, Color color, Sprite? sprite = null, bool stretch = false)
    {
        var so = NoticeViews.Element(name, parent);
        if (stretch)
        {
            so.Rt().Stretch();
            so.Rt().sizeDelta = new Vector2(800f, 800f); // past the edges of wider windows too
        }
        else so.Rt().Place(new Vector2(0.5f, 0.5f), size, position);
        so.AddComponent<Image>(i =>
        {
            i.color = color;
            i.sprite = sprite;
            i.type = sprite != null ? ImageType.Sliced : ImageType.Simple;
        });
        return so;
    }
}
