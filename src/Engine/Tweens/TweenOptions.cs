using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tweens;

/// <summary>Chainable settings and callbacks: <c>t.DOScale(2f, 0.3f).SetEase(Ease.OutBack).OnComplete(done)</c>.</summary>
public static class TweenOptions
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t._ease = ease;
        return t;
    }

    /// <summary>Seconds to wait before playing (game or real time, as the tween runs).</summary>
    public static T SetDelay<T>(this T t, float delay) where T : Tween
    {
        if (t._started) Log.Warning("SetDelay on a tween that has already started changes nothing now.");
        t._delay = Tween.Sanitize(delay);
        return t;
    }

    /// <summary>Plays <paramref name="loops"/> cycles; -1 loops for ever. 0 counts as 1.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (t._parent != null && loops < 0)
        {
            Log.Warning("An endless tween cannot be nested in a sequence; it plays once there.");
            loops = 1;
        }
        t._loops = loops < 0 ? -1 : Math.Max(1, loops);
        t._loopType = loopType;
        return t;
    }

    /// <summary>Whether the tween dies when it completes (default true). False keeps it for replaying, rewinding, backwards play.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill = true) where T : Tween
    {
        t._autoKill = autoKill;
        return t;
    }

    /// <summary>True: runs on real time, unaffected by the time scale (menus over a paused match).</summary>
    public static T SetUpdate<T>(this T t, bool isIndependentUpdate) where T : Tween
    {
        t._unscaled = isIndependentUpdate;
        return t;
    }

    /// <summary>
    /// Lets the tween go back to its world's pool once it is dead (completed, killed, or with its sequence), to be
    /// handed out again: for tweens started often in play. Keep no reference to it past its death; keep
    /// <c>t.Handle()</c> instead.
    /// </summary>
    public static T SetRecyclable<T>(this T t, bool recyclable = true) where T : Tween
    {
        if (!t._killed) t._recyclable = recyclable;
        return t;
    }

    public static T SetId<T>(this T t, object? id) where T : Tween
    {
        t._id = id;
        return t;
    }

    /// <summary>The object the tween animates; controls by target reach it, and it dies with that object.</summary>
    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        t._target = target;
        return t;
    }

    /// <summary>The end value is an offset from the start value (for rotations: a further rotation).</summary>
    public static T SetRelative<T>(this T t, bool isRelative = true) where T : Tweener
    {
        if (t._started || t._isFrom) Log.Warning("SetRelative must be set before a tween starts and without From(); ignored.");
        else t._relative = isRelative;
        return t;
    }

    /// <summary>Once, at the first moment of play (after the delay).</summary>
    public static T OnStart<T>(this T t, Action? action) where T : Tween { t._onStart = action; return t; }

    /// <summary>Whenever the tween goes from paused to playing.</summary>
    public static T OnPlay<T>(this T t, Action? action) where T : Tween { t._onPlay = action; return t; }

    public static T OnPause<T>(this T t, Action? action) where T : Tween { t._onPause = action; return t; }

    /// <summary>After every change of the value.</summary>
    public static T OnUpdate<T>(this T t, Action? action) where T : Tween { t._onUpdate = action; return t; }

    /// <summary>When the end is reached (all loops), by play, Complete or a kill with completion.</summary>
    public static T OnComplete<T>(this T t, Action? action) where T : Tween { t._onComplete = action; return t; }

    /// <summary>When backwards play arrives at the start, or Rewind moves a tween that had played.</summary>
    public static T OnRewind<T>(this T t, Action? action) where T : Tween { t._onRewind = action; return t; }

    /// <summary>When the tween is killed (also by autokill); not when its target was destroyed.</summary>
    public static T OnKill<T>(this T t, Action? action) where T : Tween { t._onKill = action; return t; }
}
