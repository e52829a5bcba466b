using System.Numerics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tweens;

/// <summary>
/// Tweens of a transform's scale, position and rotation, targeted at the transform so that
/// <c>transform.DOKill()</c> stops them and they die with its object.
/// </summary>
public static class TransformTweenShortcuts
{
    private static T On<T>(this T tween, Transform target) where T : Tween
    {
        tween._target = target;
        return tween;
    }

    // ---- scale (local) ----

    public static Tweener DOScale(this Transform t, Vector3 endValue, float duration)
        => Tweening.To(() => t.localScale, v => t.localScale = v, endValue, duration).On(t);

    public static Tweener DOScale(this Transform t, float endValue, float duration)
        => t.DOScale(new Vector3(endValue), duration);

    public static Tweener DOScaleX(this Transform t, float endValue, float duration)
        => Tweening.To(() => t.localScale.X, v => { var s = t.localScale; s.X = v; t.localScale = s; }, endValue, duration).On(t);

    public static Tweener DOScaleY(this Transform t, float endValue, float duration)
        => Tweening.To(() => t.localScale.Y, v => { var s = t.localScale; s.Y = v; t.localScale = s; }, endValue, duration).On(t);

    public static Tweener DOScaleZ(this Transform t, float endValue, float duration)
        => Tweening.To(() => t.localScale.Z, v => { var s = t.localScale; s.Z = v; t.localScale = s; }, endValue, duration).On(t);

    // ---- position ----

    public static Tweener DOMove(this Transform t, Vector3 endValue, float duration)
        => Tweening.To(() => t.position, v => t.position = v, endValue, duration).On(t);

    public static Tweener DOMoveX(this Transform t, float endValue, float duration)
        => Tweening.To(() => t.position.X, v => { var p = t.position; p.X = v; t.position = p; }, endValue, duration).On(t);

    public static Tweener DOMoveY(this Transform t, float endValue, float duration)
        => Tweening.To(() => t.position.Y, v => { var p = t.position; p.Y = v; t.position = p; }, endValue, duration).On(t);

    public static Tweener DOMoveZ(this Transform t, float endValue, float duration)
        => Tweening.To(() => t.position.Z, v => { var p = t.position; p.Z = v; t.position = p; }, endValue, duration).On(t);

    public static Tweener DOLocalMove(this Transform t, Vector3 endValue, float duration)
        => Tweening.To(() => t.localPosition, v => t.localPosition = v, endValue, duration).On(t);

    public static Tweener DOLocalMoveX(this Transform t, float endValue, float duration)
        => Tweening.To(() => t.localPosition.X, v => { var p = t.localPosition; p.X = v; t.localPosition = p; }, endValue, duration).On(t);

    public static Tweener DOLocalMoveY(this Transform t, float endValue, float duration)
        => Tweening.To(() => t.localPosition.Y, v => { var p = t.localPosition; p.Y = v; t.localPosition = p; }, endValue, duration).On(t);

    public static Tweener DOLocalMoveZ(this Transform t, float endValue, float duration)
        => Tweening.To(() => t.localPosition.Z, v => { var p = t.localPosition; p.Z = v; t.localPosition = p; }, endValue, duration).On(t);

    // ---- rotation (euler degrees) ----

    public static Tweener DORotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
        => mode == RotateMode.Fast
            ? Tweening.To(() => t.rotation, q => t.rotation = q, Rotation.Euler(endEuler), duration).On(t)
            : Tweening.To(() => t.eulerAngles, e => t.rotation = Rotation.Euler(e), endEuler, duration).On(t);

    public static Tweener DOLocalRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
        => mode == RotateMode.Fast
            ? Tweening.To(() => t.localRotation, q => t.localRotation = q, Rotation.Euler(endEuler), duration).On(t)
            : Tweening.To(() => t.localEulerAngles, e => t.localRotation = Rotation.Euler(e), endEuler, duration).On(t);

    public static Tweener DORotateQuaternion(this Transform t, Quaternion endValue, float duration)
        => Tweening.To(() => t.rotation, q => t.rotation = q, endValue, duration).On(t);

    public static Tweener DOLocalRotateQuaternion(this Transform t, Quaternion endValue, float duration)
        => Tweening.To(() => t.localRotation, q => t.localRotation = q, endValue, duration).On(t);

    // ---- punches (return to the start) ----

    /// <summary>Kicks the local scale by <paramref name="punch"/> and springs back, <paramref name="vibrato"/> half-swings.</summary>
    public static Tweener DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Tweening.Register(new PunchTweener(World.Current, () => t.localScale, v => t.localScale = v, punch, duration, vibrato, elasticity)).On(t);

    public static Tweener DOPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Tweening.Register(new PunchTweener(World.Current, () => t.localPosition, v => t.localPosition = v, punch, duration, vibrato, elasticity)).On(t);
}
