using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.App;

/// <summary>The look of the save notice: an amber banner across the top of every screen with an OK button.</summary>
public static class SaveNoticeView
{
    // Over the loading screen too: the notice can come up during start-up.
    public const int SortingOrder = 990;

    public static SaveNotice Build()
    {
        var root = UiKit.Canvas("SaveNotice", SortingOrder);
        var banner = UiKit.Panel("Banner", root.transform, new Vector2(0.5f, 1f), new Vector2(1700f, 190f), new Color(0.98f, 0.72f, 0.2f), new Vector2(0f, -120f), 30);
        // The message fills the banner left of the button, with a margin on both sides.
        var text = UiKit.Rect("Message", banner.transform, new Vector2(0f, 0.5f), new Vector2(1330f, 170f), new Vector2(40f, 0f), new Vector2(0f, 0.5f)).AddComponent<Text>(t =>
        {
            t.fontSize = 36;
            t.color = new Color(0.12f, 0.1f, 0.05f);
            t.bold = true;
            t.alignment = TextAnchor.MiddleLeft;
            t.raycastTarget = false;
        });
        var ok = UiKit.Panel("OkButton", banner.transform, new Vector2(1f, 0.5f), new Vector2(200f, 110f), new Color(0.12f, 0.14f, 0.22f), new Vector2(-130f, 0f), 36);
        UiKit.Label("Label", ok.transform, new Vector2(0.5f, 0.5f), new Vector2(200f, 110f), "OK", 50, Color.white);
        var notice = root.AddComponent<SaveNotice>(n =>
        {
            n.banner = banner.sceneObject;
            n.message = text;
        });
        ok.sceneObject.AddComponent<Button>(b => b.targetGraphic = ok).onClick.AddListener(notice.Dismiss);
        banner.sceneObject.AddComponent<BackPanel>(b => b.backButton = ok.sceneObject.GetComponent<Button>());
        return notice;
    }
}
