using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Ads;

/// <summary>
/// Where the ad stage's view ads stand, for screens that make room for them: the height of the
/// bottom banner now on screen, in window pixels, and the place a panel keeps for its medium rectangle.
/// </summary>
public sealed class AdLayout : WorldSystem
{
    /// <summary>Window pixels at the bottom of the window a banner covers (its folded height for a collapsible one).</summary>
    public float bottomInsetPixels;

    /// <summary>The place the open panel keeps for the medium rectangle; null puts it at the top centre.</summary>
    public RectTransform? mrecSlot;

    public static AdLayout Current => World.Current.GetSystem<AdLayout>();
}

/// <summary>
/// Lifts its element (a footer, a bottom bar) above the bottom banner while one is on screen, so the
/// banner never covers the buttons under it.
/// </summary>
public sealed class BannerInset : Behaviour
{
    private float _applied;

    protected override void LateUpdate()
    {
        if (transform is not RectTransform rt) return;
        var canvas = sceneObject.GetComponentInParent<Canvas>();
        float scale = canvas != null ? canvas.scaleFactor : 1f;
        float lift = scale > 0f ? world.GetSystem<AdLayout>().bottomInsetPixels / scale : 0f;
        if (MathF.Abs(lift - _applied) < 0.01f) return;
        rt.anchoredPosition += new System.Numerics.Vector2(0f, lift - _applied);
        _applied = lift;
    }

    protected override void OnDisable()
    {
        if (_applied == 0f || transform is not RectTransform rt) return;
        rt.anchoredPosition -= new System.Numerics.Vector2(0f, _applied);
        _applied = 0f;
    }
}
