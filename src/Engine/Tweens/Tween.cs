using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tweens;

/// <summary>
/// A running animation over time: a single value (<see cref="Tweener"/>) or a timeline of them
/// (<see cref="Sequence"/>). Tweens start playing at once and are advanced by the world's
/// <see cref="TweenSystem"/> after Update; one created during a frame first moves in the next frame.
/// <para>Time model: after the delay, the tween's elapsed time runs from 0 to duration × loops.
/// Backwards play runs it down to 0 (the delay is not replayed). A tween that completes is killed
/// unless <c>SetAutoKill(false)</c>; a killed tween ignores every control and <see cref="IsActive"/> is false.</para>
/// <para>A tween whose target is a destroyed engine object is killed quietly the next time it would
/// change its value: no setter, no callbacks.</para>
/// <para>A tween marked <c>SetRecyclable()</c> goes back to its world's pool once it is dead and is handed out
/// again by a later shortcut, so play that starts tweens all the time allocates none. Its reference must not be
/// kept past its death; keep a <see cref="TweenHandle"/> instead, which knows when its tween was recycled.</para>
/// </summary>
public abstract class Tween
{
    internal readonly World _world;
    internal Sequence? _parent;
    internal int _skipFrame = -1;

    internal float _duration;
    internal float _delay;
    internal int _loops = 1;
    internal LoopType _loopType;
    internal Ease _ease = Ease.OutQuad;
    internal bool _autoKill = true;
    internal bool _unscaled;
    internal object? _id;
    internal object? _target;

    internal double _elapsed;
    internal float _delayElapsed;
    internal bool _started;
    internal bool _complete;
    internal bool _playing = true;
    internal bool _backwards;
    internal bool _killed;

    internal Action? _onStart, _onPlay, _onPause, _onUpdate, _onComplete, _onRewind, _onKill;

    internal bool _recyclable;
    internal bool _inPool;
    // Bumped each time the tween goes back to the pool, so a handle taken before can tell it is not its tween any more.
    internal int _version;

    private protected Tween(World world, float duration)
    {
        _world = world;
        _duration = Sanitize(duration);
    }

    /// <summary>A reference to this tween that goes dead, not over to another tween, when this one is recycled.</summary>
    public TweenHandle Handle() => new(this);

    /// <summary>Back to the state of a new tween of <paramref name="duration"/>, for a tween taken from the pool.</summary>
    internal void Reuse(float duration)
    {
        _parent = null;
        _skipFrame = -1;
        _duration = Sanitize(duration);
        _delay = 0f;
        _loops = 1;
        _loopType = LoopType.Restart;
        _ease = Ease.OutQuad;
        _autoKill = true;
        _unscaled = false;
        _id = null;
        _target = null;
        _elapsed = 0;
        _delayElapsed = 0f;
        _started = false;
        _complete = false;
        _playing = true;
        _backwards = false;
        _killed = false;
        _recyclable = false;
        _inPool = false;
    }

    /// <summary>Into the pool: still dead to every control, and holding on to no target or callback.</summary>
    internal virtual void Recycle()
    {
        _inPool = true;
        _version++;
        _killed = true;
        _playing = false;
        _parent = null;
        _id = null;
        _target = null;
        _onStart = _onPlay = _onPause = _onUpdate = _onComplete = _onRewind = _onKill = null;
    }

    internal static float Sanitize(float seconds) => float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;

    // ---- queries ----

    public object? id => _id;
    public object? target => _target;

    /// <summary>True while the tween is alive and running (forward or backwards), including its delay.</summary>
    public bool isPlaying => _playing && !_killed;

    /// <summary>False once the tween has been killed.</summary>
    public bool IsActive() => !_killed;

    public bool IsComplete() => _complete;
    public bool IsBackwards() => _backwards;

    /// <summary>Seconds played since the delay ended, loops included unless asked otherwise.</summary>
    public float Elapsed(bool includeLoops = true)
    {
        if (includeLoops || _duration <= 0f) return (float)_elapsed;
        Locate(_elapsed, out _, out float pos);
        return pos;
    }

    /// <summary>Length without the delay; infinite for endless loops.</summary>
    public float Duration(bool includeLoops = true) => includeLoops ? (float)totalDuration : _duration;

    public float Delay() => _delay;
    public int Loops() => _loops;

    public int CompletedLoops()
    {
        if (_complete) return _loops;
        Locate(_elapsed, out int loop, out _);
        return loop;
    }

    internal double totalDuration => _loops < 0 ? double.PositiveInfinity : (double)_duration * _loops;

    // ---- controls ----

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to the end (OnComplete fires).</summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete && _loops >= 0)
        {
            _delayElapsed = _delay;
            MoveTo(totalDuration);
            if (_killed) return;
        }
        _killed = true;
        _playing = false;
        OnKilled();
        Fire(_onKill, "OnKill");
    }

    /// <summary>Jumps to the end and fires OnComplete. Endless loops have no end: nothing happens.</summary>
    public void Complete()
    {
        if (_killed || _loops < 0) return;
        _delayElapsed = _delay;
        MoveTo(totalDuration);
        _playing = false;
        AfterMove();
    }

    public void Pause()
    {
        if (_killed || !_playing) return;
        _playing = false;
        Fire(_onPause, "OnPause");
    }

    public void Play()
    {
        if (_killed || _playing) return;
        _playing = true;
        Fire(_onPlay, "OnPlay");
    }

    public void TogglePause()
    {
        if (_playing) Pause();
        else Play();
    }

    public void PlayForward()
    {
        if (_killed) return;
        _backwards = false;
        Play();
    }

    /// <summary>Plays back toward the start from where the tween stands; OnRewind fires on arrival.</summary>
    public void PlayBackwards()
    {
        if (_killed) return;
        _backwards = true;
        Play();
    }

    /// <summary>Back to the start (values too) and playing forward, waiting out the delay again if asked.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (_killed) return;
        _backwards = false;
        _delayElapsed = includeDelay ? 0f : _delay;
        if (_started) MoveTo(0);
        _complete = false;
        Play();
    }

    /// <summary>Back to the start (values too) and paused; OnRewind fires if the tween had moved.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (_killed) return;
        bool moved = _started && _elapsed > 0;
        _backwards = false;
        _delayElapsed = includeDelay ? 0f : _delay;
        if (_started) MoveTo(0);
        _complete = false;
        _playing = false;
        if (moved) Fire(_onRewind, "OnRewind");
    }

    /// <summary>
    /// Jumps to <paramref name="to"/> seconds after the delay (loops included) and plays or pauses there.
    /// Landing on the end completes the tween (and an autokill tween dies).
    /// </summary>
    public void Goto(float to, bool andPlay = false)
    {
        if (_killed) return;
        _delayElapsed = _delay;
        MoveTo(float.IsFinite(to) ? to : 0);
        if (_killed) return;
        _playing = andPlay && !_complete;
        AfterMove();
    }

    // ---- stepping ----

    /// <summary>One frame of the tween's own clock.</summary>
    internal void Advance(float dt)
    {
        if (!_playing || _killed) return;
        if (_backwards)
        {
            double to = _elapsed - dt;
            if (to > 0)
            {
                MoveTo(to);
                return;
            }
            MoveTo(0);
            if (_killed) return;
            _playing = false;
            Fire(_onRewind, "OnRewind");
            return;
        }
        if (_delayElapsed < _delay)
        {
            _delayElapsed += dt;
            if (_delayElapsed < _delay) return;
            dt = _delayElapsed - _delay;
            _delayElapsed = _delay;
        }
        MoveTo(_elapsed + dt);
        if (_complete) { _playing = false; AfterMove(); }
    }

    private void AfterMove()
    {
        if (_complete && _autoKill && _parent == null && !_killed) Kill();
    }

    /// <summary>Sets the elapsed time and shows it: starts the tween if needed, then value, OnUpdate, OnComplete.</summary>
    internal void MoveTo(double to)
    {
        if (_killed) return;
        double total = totalDuration;
        if (to < 0) to = 0;
        if (to > total) to = total;
        if (!_started)
        {
            if (to <= 0 && total > 0) return; // nothing to show before the first moment of play
            if (IsTargetDead()) { KillQuietly(); return; }
            _started = true;
            if (!Startup()) { KillQuietly(); return; }
            Fire(_onStart, "OnStart");
            if (_killed) return;
        }
        if (IsTargetDead()) { KillQuietly(); return; }
        _elapsed = to;
        Locate(to, out int loop, out float pos);
        float fraction = _duration > 0f ? pos / _duration : 1f;
        if (_loopType == LoopType.Yoyo && (loop & 1) == 1) fraction = 1f - fraction;
        if (!Evaluate(loop, EaseCurves.Evaluate(_ease, fraction))) { KillQuietly(); return; }
        Fire(_onUpdate, "OnUpdate");
        if (_killed) return;
        bool atEnd = to >= total;
        if (atEnd && !_complete)
        {
            _complete = true;
            Fire(_onComplete, "OnComplete");
        }
        else if (!atEnd) _complete = false;
    }

    /// <summary>Which loop <paramref name="elapsed"/> falls in and how far into it; the very end belongs to the last loop.</summary>
    internal void Locate(double elapsed, out int loop, out float position)
    {
        if (_duration <= 0f)
        {
            loop = _loops > 0 ? _loops - 1 : 0;
            position = 0f;
            return;
        }
        if (elapsed >= totalDuration)
        {
            loop = _loops - 1;
            position = _duration;
            return;
        }
        double l = Math.Floor(elapsed / _duration);
        loop = l > int.MaxValue ? int.MaxValue : (int)l;
        position = (float)(elapsed - l * _duration);
    }

    /// <summary>Captures start values at the first moment of play; false kills the tween quietly.</summary>
    internal abstract bool Startup();

    /// <summary>Shows the eased fraction of loop <paramref name="loop"/>; false kills the tween quietly.</summary>
    internal abstract bool Evaluate(int loop, float easedFraction);

    internal virtual void OnKilled() { }

    internal bool IsTargetDead() => _target is EngineObject eo && eo._destroyed;

    /// <summary>For a dead target: no more setter calls and no callbacks, which may touch the dead object.</summary>
    internal void KillQuietly()
    {
        _killed = true;
        _playing = false;
        OnKilled();
    }

    internal void Fire(Action? callback, string what)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { _world.ReportException(e, $"{what} of a tween{Describe()}"); }
    }

    internal string Describe()
    {
        if (_target is EngineObject eo) return $" on '{eo.name}'";
        if (_id != null) return $" with id '{_id}'";
        return "";
    }
}
