using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Engine.Tweens;

/// <summary>
/// Tweens of user-interface elements: a rectangle's anchored position and size, a canvas group's
/// opacity, a graphic's colour and opacity, an image's fill. Each targets the component it
/// animates, so <c>group.DOKill()</c> stops a fade and a destroyed element ends its tweens quietly.
/// </summary>
public static class UiTweenShortcuts
{
    // Static accessors over the target, made once: starting a shortcut builds no closure.

    // ---- rectangles ----

    public static Tweener DOAnchorPos(this RectTransform rt, Vector2 endValue, float duration)
        => Tweening.To<Vector2, Vector2Math>(rt, static o => ((RectTransform)o).anchoredPosition, static (o, v) => ((RectTransform)o).anchoredPosition = v, endValue, duration);

    public static Tweener DOAnchorPosX(this RectTransform rt, float endValue, float duration)
        => Tweening.To<float, FloatMath>(rt, static o => ((RectTransform)o).anchoredPosition.X,
            static (o, v) => { var r = (RectTransform)o; r.anchoredPosition = new Vector2(v, r.anchoredPosition.Y); }, endValue, duration);

    public static Tweener DOAnchorPosY(this RectTransform rt, float endValue, float duration)
        => Tweening.To<float, FloatMath>(rt, static o => ((RectTransform)o).anchoredPosition.Y,
            static (o, v) => { var r = (RectTransform)o; r.anchoredPosition = new Vector2(r.anchoredPosition.X, v); }, endValue, duration);

    public static Tweener DOSizeDelta(this RectTransform rt, Vector2 endValue, float duration)
        => Tweening.To<Vector2, Vector2Math>(rt, static o => ((RectTransform)o).sizeDelta, static (o, v) => ((RectTransform)o).sizeDelta = v, endValue, duration);

    /// <summary>A scroll view's velocity (a reel pushed into a spin).</summary>
    public static Tweener DOVelocity(this ScrollView view, Vector2 endValue, float duration)
        => Tweening.To<Vector2, Vector2Math>(view, static o => ((ScrollView)o).velocity, static (o, v) => ((ScrollView)o).velocity = v, endValue, duration);

    // ---- opacity and colour ----

    /// <summary>The group's alpha (0..1; overshooting eases are held inside that range).</summary>
    public static Tweener DOFade(this CanvasGroup group, float endValue, float duration)
        => Tweening.To<float, FloatMath>(group, static o => ((CanvasGroup)o).alpha, static (o, v) => ((CanvasGroup)o).alpha = v, endValue, duration);

    /// <summary>The graphic's colour alpha, leaving its tint alone.</summary>
    public static Tweener DOFade(this Graphic graphic, float endValue, float duration)
        => Tweening.To<float, FloatMath>(graphic, static o => ((Graphic)o).color.a,
            static (o, v) => { var g = (Graphic)o; g.color = g.color.WithAlpha(v); }, endValue, duration);

    public static Tweener DOColor(this Graphic graphic, Color endValue, float duration)
        => Tweening.To<Color, ColorMath>(graphic, static o => ((Graphic)o).color, static (o, c) => ((Graphic)o).color = c, endValue, duration);

    /// <summary>The image's fill amount (0..1), for filled bars and cooldown dials.</summary>
    public static Tweener DOFillAmount(this Image image, float endValue, float duration)
        => Tweening.To<float, FloatMath>(image, static o => ((Image)o).fillAmount, static (o, v) => ((Image)o).fillAmount = v, endValue, duration);
}
