/*
 * Builds tweens that read and write one transform property through a getter and setter pair. Most
 * shortcuts pass through V3, F or Q, chosen by the type of the tweened value, into Tweening.To
 * with the transform as target. The punches instead construct a PunchTweener, register it and
 * attach the target through On. Two tweens that write the same component of a property compete,
 * and the later write in a frame wins.
 */
using System.Numerics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tweens;

/// <summary>
/// Tweens of a transform's scale, position and rotation, targeted at the transform so that
/// <c>transform.DOKill()</c> stops them and they die with its object.
/// </summary>
public static class TransformTweenShortcuts
{
    /// <summary>
    /// Sets the target after registration, which the punches need because PunchTweener's
    /// constructor takes none; a kill by transform looks tweens up by that target. Returning T
    /// keeps the caller's tween type for chaining.
    /// </summary>
    private static T On<T>(this T tween, Transform target) where T : Tween
    {
        tween._target = target;
        return tween;
    }

    // The accessors are static lambdas over the target, made once: starting a shortcut builds no closure.
    private static Tweener V3(Transform t, Func<object, Vector3> get, Action<object, Vector3> set, Vector3 end, float duration)
        => Tweening.To<Vector3, Vector3Math>(t, get, set, end, duration);

    /// <summary>
    /// Tweens a single number, so the setter passed in has to merge it into the full vector itself.
    /// </summary>
    private static Tweener F(Transform t, Func<object, float> get, Action<object, float> set, float end, float duration)
        => Tweening.To<float, FloatMath>(t, get, set, end, duration);

    /// <summary>
    /// Takes the end as an orientation, which cannot count whole turns: 720 degrees on y is the
    /// same end as 0.
    /// </summary>
    private static Tweener Q(Transform t, Func<object, Quaternion> get, Action<object, Quaternion> set, Quaternion end, float duration)
        => Tweening.To<Quaternion, QuaternionMath>(t, get, set, end, duration);

    // ---- scale (local) ----

    public static Tweener DOScale(this Transform t, Vector3 endValue, float duration)
        => V3(t, static o => ((Transform)o).localScale, static (o, v) => ((Transform)o).localScale = v, endValue, duration);

    /// <summary>
    /// Ends uniform whatever the start: 2 takes a scale of (1, 3, 1) to (2, 2, 2).
    /// </summary>
    public static Tweener DOScale(this Transform t, float endValue, float duration)
        => t.DOScale(new Vector3(endValue), duration);

    /// <summary>
    /// The setter reads the scale afresh on each write and replaces only X, so tweens of other axes
    /// can run alongside.
    /// </summary>
    public static Tweener DOScaleX(this Transform t, float endValue, float duration)
        => F(t, static o => ((Transform)o).localScale.X, static (o, v) => { var tr = (Transform)o; var s = tr.localScale; s.X = v; tr.localScale = s; }, endValue, duration);

    public static Tweener DOScaleY(this Transform t, float endValue, float duration)
        => F(t, static o => ((Transform)o).localScale.Y, static (o, v) => { var tr = (Transform)o; var s = tr.localScale; s.Y = v; tr.localScale = s; }, endValue, duration);

    /// <summary>
    /// A DOScale running at the same time writes Z too, so the two would fight over it.
    /// </summary>
    public static Tweener DOScaleZ(this Transform t, float endValue, float duration)
        => F(t, static o => ((Transform)o).localScale.Z, static (o, v) => { var tr = (Transform)o; var s = tr.localScale; s.Z = v; tr.localScale = s; }, endValue, duration);

    // ---- position ----

    public static Tweener DOMove(this Transform t, Vector3 endValue, float duration)
        => V3(t, static o => ((Transform)o).position, static (o, v) => ((Transform)o).position = v, endValue, duration);

    /// <summary>
    /// Works on position, not localPosition, so the end value is in the same space as DOMove's.
    /// </summary>
    public static Tweener DOMoveX(this Transform t, float endValue, float duration)
        => F(t, static o => ((Transform)o).position.X, static (o, v) => { var tr = (Transform)o; var p = tr.position; p.X = v; tr.position = p; }, endValue, duration);

    /// <summary>
    /// The local p is a copy of a struct; nothing moves until it is assigned back.
    /// </summary>
    public static Tweener DOMoveY(this Transform t, float endValue, float duration)
        => F(t, static o => ((Transform)o).position.Y, static (o, v) => { var tr = (Transform)o; var p = tr.position; p.Y = v; tr.position = p; }, endValue, duration);

    public static Tweener DOMoveZ(this Transform t, float endValue, float duration)
        => F(t, static o => ((Transform)o).position.Z, static (o, v) => { var tr = (Transform)o; var p = tr.position; p.Z = v; tr.position = p; }, endValue, duration);

    /// <summary>
    /// Shares localPosition with DOPunchPosition, so running both at once makes each overwrite the
    /// other's writes.
    /// </summary>
    public static Tweener DOLocalMove(this Transform t, Vector3 endValue, float duration)
        => V3(t, static o => ((Transform)o).localPosition, static (o, v) => ((Transform)o).localPosition = v, endValue, duration);

    /// <summary>
    /// Combines with the other axes: X to 5 and Y to 3 together end at (5, 3) with Z untouched.
    /// </summary>
    public static Tweener DOLocalMoveX(this Transform t, float endValue, float duration)
        => F(t, static o => ((Transform)o).localPosition.X, static (o, v) => { var tr = (Transform)o; var p = tr.localPosition; p.X = v; tr.localPosition = p; }, endValue, duration);

    public static Tweener DOLocalMoveY(this Transform t, float endValue, float duration)
        => F(t, static o => ((Transform)o).localPosition.Y, static (o, v) => { var tr = (Transform)o; var p = tr.localPosition; p.Y = v; tr.localPosition = p; }, endValue, duration);

    public static Tweener DOLocalMoveZ(this Transform t, float endValue, float duration)
        => F(t, static o => ((Transform)o).localPosition.Z, static (o, v) => { var tr = (Transform)o; var p = tr.localPosition; p.Z = v; tr.localPosition = p; }, endValue, duration);

    // ---- rotation (euler degrees) ----

    public static Tweener DORotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
        => mode == RotateMode.Fast
            ? Q(t, static o => ((Transform)o).rotation, static (o, q) => ((Transform)o).rotation = q, Rotation.Euler(endEuler), duration)
            : V3(t, static o => ((Transform)o).eulerAngles, static (o, e) => ((Transform)o).rotation = Rotation.Euler(e), endEuler, duration);

    /// <summary>
    /// Fast converts the end to a quaternion once and blends orientations. Any other mode blends
    /// the three angles as plain numbers and converts on each write, so a linear tween of y from 0
    /// to 720 passes 360 halfway and makes both turns.
    /// </summary>
    public static Tweener DOLocalRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
        => mode == RotateMode.Fast
            ? Q(t, static o => ((Transform)o).localRotation, static (o, q) => ((Transform)o).localRotation = q, Rotation.Euler(endEuler), duration)
            : V3(t, static o => ((Transform)o).localEulerAngles, static (o, e) => ((Transform)o).localRotation = Rotation.Euler(e), endEuler, duration);

    /// <summary>
    /// Uses the same accessors as DORotate in Fast mode, but takes the end as given, with no
    /// conversion from euler degrees.
    /// </summary>
    public static Tweener DORotateQuaternion(this Transform t, Quaternion endValue, float duration)
        => Q(t, static o => ((Transform)o).rotation, static (o, q) => ((Transform)o).rotation = q, endValue, duration);

    /// <summary>
    /// The end is compared with localRotation, so it must be expressed relative to the parent.
    /// </summary>
    public static Tweener DOLocalRotateQuaternion(this Transform t, Quaternion endValue, float duration)
        => Q(t, static o => ((Transform)o).localRotation, static (o, q) => ((Transform)o).localRotation = q, endValue, duration);

    // ---- punches (return to the start) ----

    /// <summary>Kicks the local scale by <paramref name="punch"/> and springs back, <paramref name="vibrato"/> half-swings.</summary>
    public static Tweener DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Tweening.Register(new PunchTweener(World.Current, () => t.localScale, v => t.localScale = v, punch, duration, vibrato, elasticity)).On(t);

    /// <summary>
    /// Writes start + punch × sin(π × vibrato × t) × (1 - t), with the start read when the tween
    /// starts, so other changes to localPosition during the punch are overwritten. With vibrato 10
    /// and a punch of 2 on y, t = 0.05 gives +1.9 and t = 0.15 gives -1.7; elasticity 0 would
    /// flatten that second swing to the start. PunchTweener clamps vibrato to 1..100 and elasticity
    /// to 0..1. The lambdas capture t, so each call allocates, unlike the static accessors above.
    /// </summary>
    public static Tweener DOPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Tweening.Register(new PunchTweener(World.Current, () => t.localPosition, v => t.localPosition = v, punch, duration, vibrato, elasticity)).On(t);
}
