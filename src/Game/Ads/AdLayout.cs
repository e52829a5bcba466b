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

    /// <summary>Elements an open collapsible banner must not cover.</summary>
    public readonly List<BannerKeepClear> keepClear = new();

    public static AdLayout Current => World.Current.GetSystem<AdLayout>();
}

/// <summary>
/// Keeps its element clear of the bottom banner while one is on screen, so the banner never covers the
/// buttons under it: a placed element (a footer) is lifted above it; a stretched one (the area the screens
/// fill) gives up its bottom edge to it, so what is anchored to its bottom rises with the footer.
/// </summary>
public sealed class BannerInset : Behaviour
{
    /// <summary>Give up the bottom edge instead of moving (for elements that fill their parent).</summary>
    public bool shrink;

    private float _applied;

    protected override void LateUpdate()
    {
        if (transform is not RectTransform rt) return;
        var canvas = sceneObject.GetComponentInParent<Canvas>();
        float scale = canvas != null ? canvas.scaleFactor : 1f;
        float lift = scale > 0f ? world.GetSystem<AdLayout>().bottomInsetPixels / scale : 0f;
        if (MathF.Abs(lift - _applied) < 0.01f) return;
        Move(rt, lift - _applied);
        _applied = lift;
    }

    private void Move(RectTransform rt, float by)
    {
        if (shrink) rt.offsetMin += new System.Numerics.Vector2(0f, by);
        else rt.anchoredPosition += new System.Numerics.Vector2(0f, by);
    }

    protected override void OnDisable()
    {
        if (_applied == 0f || transform is not RectTransform rt) return;
        Move(rt, -_applied);
        _applied = 0f;
    }
}
