using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tweens;

/// <summary>
/// A timeline of tweens, intervals and callbacks, controlled as one tween. Tweens placed in a
/// sequence are driven by it (their own play state no longer matters) and die with it; a nested
/// tween's delay shifts it further along the timeline. Callbacks fire when the timeline passes
/// them going forward. Sequences default to linear easing over their whole timeline.
/// </summary>
public sealed class Sequence : Tween
{
    private struct Entry
    {
        public Tween? tween;
        public Action? callback;
        public float at;
        public bool fired;
    }

    private readonly List<Entry> _entries = new();
    private float _lastStart;
    private float _lastPosition = -1f;
    private int _lastLoop;

    internal Sequence(World world) : base(world, 0f) => _ease = Ease.Linear;

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Insert(_duration, tween);

    /// <summary>Adds a tween starting with the previously appended or inserted one.</summary>
    public Sequence Join(Tween tween) => Insert(_lastStart, tween);

    /// <summary>Adds a tween before everything else, pushing the timeline later.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (!CanAdd(tween)) return this;
        float span = SpanOf(tween);
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            e.at += span;
            _entries[i] = e;
        }
        _duration += span;
        Adopt(tween);
        _entries.Insert(0, new Entry { tween = tween, at = 0f });
        _lastStart = 0f;
        return this;
    }

    /// <summary>Adds a tween at a time position (seconds) of the timeline.</summary>
    public Sequence Insert(float atPosition, Tween tween)
    {
        if (!CanAdd(tween)) return this;
        atPosition = Sanitize(atPosition);
        Adopt(tween);
        _entries.Add(new Entry { tween = tween, at = atPosition });
        _duration = MathF.Max(_duration, atPosition + SpanOf(tween));
        _lastStart = atPosition;
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (!CanChange()) return this;
        _duration += Sanitize(seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        if (!CanChange()) return this;
        float s = Sanitize(seconds);
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            e.at += s;
            _entries[i] = e;
        }
        _duration += s;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(_duration, callback);

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!CanChange()) return this;
        atPosition = Sanitize(atPosition);
        _entries.Add(new Entry { callback = callback, at = atPosition });
        _duration = MathF.Max(_duration, atPosition);
        return this;
    }

    private bool CanChange()
    {
        if (_killed || _started)
        {
            Log.Warning("A sequence can only be built before it starts; the change was ignored.");
            return false;
        }
        return true;
    }

    private bool CanAdd(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!CanChange()) return false;
        if (tween == this || tween._parent != null || tween._killed)
        {
            Log.Warning("A tween that is dead, already nested, or this sequence itself cannot be added to a sequence; ignored.");
            return false;
        }
        for (var p = _parent; p != null; p = p._parent)
            if (p == tween)
            {
                Log.Warning("A sequence cannot contain one of its own parents; ignored.");
                return false;
            }
        return true;
    }

    private void Adopt(Tween tween)
    {
        if (tween._loops < 0)
        {
            Log.Warning("An endless tween cannot be nested in a sequence; it plays once there.");
            tween._loops = 1;
        }
        tween._parent = this;
    }

    private static float SpanOf(Tween t) => t._delay + (float)t.totalDuration;

    internal override bool Startup() => true;

    internal override bool Evaluate(int loop, float easedFraction)
    {
        float p = easedFraction * _duration;
        if (loop != _lastLoop)
        {
            if (_loopType != LoopType.Yoyo)
            {
                // A restart: finish the cycle that ended, then put everything back at its start.
                if (loop > _lastLoop) { DriveTo(_duration); DriveTo(0f); }
                else { DriveTo(0f); if (p > 0f) DriveTo(_duration); }
            }
            _lastLoop = loop;
        }
        DriveTo(p);
        return !_killed;
    }

    private void DriveTo(float p)
    {
        bool forward = p >= _lastPosition;
        int n = _entries.Count;
        if (forward)
        {
            for (int i = 0; i < n && !_killed; i++) DriveEntry(i, p, true);
        }
        else
        {
            for (int i = n - 1; i >= 0 && !_killed; i--) DriveEntry(i, p, false);
        }
        _lastPosition = p;
    }

    private void DriveEntry(int i, float p, bool forward)
    {
        var e = _entries[i];
        if (e.callback != null)
        {
            if (forward && !e.fired && e.at <= p)
            {
                e.fired = true;
                _entries[i] = e;
                Fire(e.callback, "Sequence callback");
            }
            else if (!forward && e.fired && (e.at > p || p <= 0f))
            {
                e.fired = false;
                _entries[i] = e;
            }
            return;
        }
        var t = e.tween!;
        if (t._killed) return;
        double raw = (double)p - e.at - t._delay;
        if (raw < 0 && !t._started) return;
        double local = Math.Clamp(raw, 0, t.totalDuration);
        if (t._started && local == t._elapsed) return;
        t.MoveTo(local);
    }

    /// <summary>Members marked recyclable go back to the pool with their sequence (they are dead with it).</summary>
    internal void ReturnMembers(TweenSystem system)
    {
        foreach (var e in _entries)
            if (e.tween is { _recyclable: true } t && ReferenceEquals(t._parent, this)) system.Return(t);
    }

    internal override void Recycle()
    {
        base.Recycle();
        _entries.Clear();
        _lastStart = 0f;
        _lastPosition = -1f;
        _lastLoop = 0;
    }

    internal override void OnKilled()
    {
        foreach (var e in _entries)
            if (e.tween is { _killed: false } t) t.KillQuietly();
    }
}
