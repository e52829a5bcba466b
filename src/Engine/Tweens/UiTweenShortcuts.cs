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
    private static Tweener On(this Tweener tween, Component target)
    {
        tween._target = target;
        return tween;
    }

    // ---- rectangles ----

    public static Tweener DOAnchorPos(this RectTransform rt, Vector2 endValue, float duration)
        => Tweening.To(() => rt.anchoredPosition, v => rt.anchoredPosition = v, endValue, duration).On(rt);

    public static Tweener DOAnchorPosX(this RectTransform rt, float endValue, float duration)
        => Tweening.To(() => rt.anchoredPosition.X, v => rt.anchoredPosition = new Vector2(v, rt.anchoredPosition.Y), endValue, duration).On(rt);

    public static Tweener DOAnchorPosY(this RectTransform rt, float endValue, float duration)
        => Tweening.To(() => rt.anchoredPosition.Y, v => rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, v), endValue, duration).On(rt);

    public static Tweener DOSizeDelta(this RectTransform rt, Vector2 endValue, float duration)
        => Tweening.To(() => rt.sizeDelta, v => rt.sizeDelta = v, endValue, duration).On(rt);

    // ---- opacity and colour ----

    /// <summary>The group's alpha (0..1; overshooting eases are held inside that range).</summary>
    public static Tweener DOFade(this CanvasGroup group, float endValue, float duration)
        => Tweening.To(() => group.alpha, v => group.alpha = v, endValue, duration).On(group);

    /// <summary>The graphic's colour alpha, leaving its tint alone.</summary>
    public static Tweener DOFade(this Graphic graphic, float endValue, float duration)
        => Tweening.To(() => graphic.color.a, v => graphic.color = graphic.color.WithAlpha(v), endValue, duration).On(graphic);

    public static Tweener DOColor(this Graphic graphic, Color endValue, float duration)
        => Tweening.To(() => graphic.color, c => graphic.color = c, endValue, duration).On(graphic);

    /// <summary>The image's fill amount (0..1), for filled bars and cooldown dials.</summary>
    public static Tweener DOFillAmount(this Image image, float endValue, float duration)
        => Tweening.To(() => image.fillAmount, v => image.fillAmount = v, endValue, duration).On(image);
}
