using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;

namespace Sinkhole.Game.Ads;

/// <summary>Puts the ad placements on the screens the builders make: one line per placement in the builder.</summary>
public static class AdPlacements
{
    /// <summary>The size a panel keeps for its medium rectangle, in canvas units.</summary>
    public static readonly Vector2 MRecSlotSize = new(480f, 400f);

    /// <summary>The panel shows the medium rectangle while open, over a place it keeps at <paramref name="position"/> from its centre.</summary>
    public static ShowMRec MRecWhileOpen(SceneObject panel, Vector2 position)
    {
        var slot = UiKit.Rect("MRecSlot", panel.transform, new Vector2(0.5f, 0.5f), MRecSlotSize, position, new Vector2(0.5f, 0.5f));
        return panel.AddComponent<ShowMRec>(m => m.slot = (RectTransform)slot.transform);
    }

    /// <summary>The panel shows a gameplay interstitial each time it opens.</summary>
    public static ShowInterOnEnable InterstitialOnOpen(SceneObject panel) => panel.AddComponent<ShowInterOnEnable>();

    /// <summary>The element rises above the bottom banner while one shows.</summary>
    public static BannerInset KeepAboveBanner(SceneObject element) => element.AddComponent<BannerInset>();

    /// <summary>A collapsible banner never opens over the element while it shows.</summary>
    public static BannerKeepClear KeepClearOfBanner(SceneObject element) => element.AddComponent<BannerKeepClear>();

    /// <summary>The stretched element gives up its bottom edge to the bottom banner while one shows.</summary>
    public static BannerInset LeaveRoomForBanner(SceneObject stretched) => stretched.AddComponent<BannerInset>(b => b.shrink = true);
}
