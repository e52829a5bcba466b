using System.Numerics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tweens;

/// <summary>
/// Starting tweens and controlling them by target or id, in the current world. A target is the
/// object a shortcut animates (a transform, a canvas group); an id is whatever <c>SetId</c> gave.
/// Controls by target or id reach top-level tweens only, not members of a sequence.
/// </summary>
public static class Tweening
{
    private static TweenSystem System => World.Current.GetSystem<TweenSystem>();

    internal static T Register<T>(T tween) where T : Tween
    {
        tween._world.GetSystem<TweenSystem>().Add(tween);
        return tween;
    }

    private static Tweener Make<T, TMath>(Func<T> getter, Action<T> setter, T end, float duration)
        where T : struct where TMath : struct, ITweenMath<T>
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = NewValueTweener<T, TMath>(duration, out var system);
        t.Setup(getter, setter, end);
        system.Add(t);
        return t;
    }

    /// <summary>
    /// A value tween that reads and writes <paramref name="target"/> through delegates taking it: with static
    /// lambdas nothing is allocated but the tween (none at all for a recycled one). The target is the tween's target.
    /// </summary>
    internal static Tweener To<T, TMath>(object target, Func<object, T> getter, Action<object, T> setter, T end, float duration)
        where T : struct where TMath : struct, ITweenMath<T>
    {
        var t = NewValueTweener<T, TMath>(duration, out var system);
        t.Setup(target, getter, setter, end);
        t._target = target;
        system.Add(t);
        return t;
    }

    private static ValueTweener<T, TMath> NewValueTweener<T, TMath>(float duration, out TweenSystem system)
        where T : struct where TMath : struct, ITweenMath<T>
    {
        var world = World.Current;
        system = world.GetSystem<TweenSystem>();
        var t = system.Rent<ValueTweener<T, TMath>>() ?? new ValueTweener<T, TMath>(world);
        t.Reuse(duration);
        t._ease = system.defaultEase;
        return t;
    }

    public static Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration)
        => Make<float, FloatMath>(getter, setter, endValue, duration);

    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
        => Make<Vector2, Vector2Math>(getter, setter, endValue, duration);

    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        => Make<Vector3, Vector3Math>(getter, setter, endValue, duration);

    /// <summary>Four components blended independently: colours (r, g, b, a) and the like.</summary>
    public static Tweener To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration)
        => Make<Vector4, Vector4Math>(getter, setter, endValue, duration);

    /// <summary>A colour, its four channels blended independently (unclamped while an ease overshoots).</summary>
    public static Tweener To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
        => Make<Color, ColorMath>(getter, setter, endValue, duration);

    /// <summary>A rotation by the shortest arc.</summary>
    public static Tweener To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration)
        => Make<Quaternion, QuaternionMath>(getter, setter, endValue, duration);

    /// <summary>A value from <paramref name="from"/> to <paramref name="to"/> handed to <paramref name="onValue"/> each frame.</summary>
    public static Tweener Value(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        float v = from;
        return To(() => v, x => { v = x; onValue(x); }, to, duration);
    }

    /// <summary>A timeline that starts with the next frame once built; see <see cref="Sequence"/>.</summary>
    public static Sequence Sequence()
    {
        var world = World.Current;
        var system = world.GetSystem<TweenSystem>();
        var s = system.Rent<Sequence>() ?? new Sequence(world);
        s.Reuse(0f);
        s._ease = Ease.Linear;
        system.Add(s);
        return s;
    }

    /// <summary>A tween that only waits (a timer with tween controls); fires OnComplete after <paramref name="seconds"/>.</summary>
    public static Tween Delay(float seconds) => Sequence().AppendInterval(seconds);

    // ---- controls by target or id; each returns how many tweens it reached ----

    public static int Kill(object targetOrId, bool complete = false) => System.ForEach(targetOrId, complete ? s_killComplete : s_kill);
    public static int Complete(object targetOrId) => System.ForEach(targetOrId, static t => t.Complete());
    public static int Pause(object targetOrId) => System.ForEach(targetOrId, static t => t.Pause());
    public static int Play(object targetOrId) => System.ForEach(targetOrId, static t => t.Play());
    public static int PlayForward(object targetOrId) => System.ForEach(targetOrId, static t => t.PlayForward());
    public static int PlayBackwards(object targetOrId) => System.ForEach(targetOrId, static t => t.PlayBackwards());
    public static int Restart(object targetOrId) => System.ForEach(targetOrId, static t => t.Restart());
    public static int Rewind(object targetOrId) => System.ForEach(targetOrId, static t => t.Rewind());
    public static int TogglePause(object targetOrId) => System.ForEach(targetOrId, static t => t.TogglePause());

    public static void KillAll(bool complete = false) => System.KillAll(complete);

    /// <summary>Whether a live tween has this target or id (playing ones only, if asked).</summary>
    public static bool IsTweening(object targetOrId, bool alsoCheckIfIsPlaying = false) => System.Count(targetOrId, alsoCheckIfIsPlaying) > 0;

    public static int TotalActiveTweens() => System.activeCount;

    /// <summary>
    /// Fills this world's pools so that this many tweens of each kind can start without allocating, for a show
    /// built at load and played in the match (a burst of coins). Kinds: one number (fades, fills), 2-D vectors
    /// (anchored positions, sizes), 3-D vectors (scales, positions), colours, rotations, sequences. Pools already
    /// that full are left as they are. Tweens taken from the pool should be made recyclable, or they do not come back.
    /// </summary>
    public static void Prewarm(int floats = 0, int vector2s = 0, int vector3s = 0, int colors = 0, int sequences = 0, int rotations = 0)
    {
        var system = System;
        system.Prewarm(floats, static w => new ValueTweener<float, FloatMath>(w));
        system.Prewarm(vector2s, static w => new ValueTweener<Vector2, Vector2Math>(w));
        system.Prewarm(vector3s, static w => new ValueTweener<Vector3, Vector3Math>(w));
        system.Prewarm(colors, static w => new ValueTweener<Color, ColorMath>(w));
        system.Prewarm(sequences, static w => new Sequence(w));
        system.Prewarm(rotations, static w => new ValueTweener<Quaternion, QuaternionMath>(w));
    }

    /// <summary>Reserves room for this many tweens and sequences, so starting them does not grow lists mid-game.</summary>
    public static void SetTweensCapacity(int tweenersCapacity, int sequencesCapacity)
        => System.Reserve(Math.Max(0, tweenersCapacity) + Math.Max(0, sequencesCapacity));

    private static readonly Action<Tween> s_kill = static t => t.Kill();
    private static readonly Action<Tween> s_killComplete = static t => t.Kill(true);
}
