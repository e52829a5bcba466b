using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tweens;

/// <summary>A tween of one value, read and written through a getter and a setter.</summary>
public abstract class Tweener : Tween
{
    internal bool _relative;
    internal bool _isFrom;

    private protected Tweener(World world, float duration) : base(world, duration) { }

    /// <summary>
    /// Plays from the given end value to the current one, and shows the given value at once.
    /// With <paramref name="isRelative"/>, the start is the current value plus the given one.
    /// </summary>
    public abstract Tweener From(bool isRelative = false);
}

/// <summary>A value tween over a type with tween arithmetic.</summary>
internal sealed class ValueTweener<T, TMath> : Tweener where T : struct where TMath : struct, ITweenMath<T>
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private T _start;
    private T _end;
    private T _endGiven;
    private bool _startKnown;

    public ValueTweener(World world, Func<T> getter, Action<T> setter, T end, float duration) : base(world, duration)
    {
        _getter = getter;
        _setter = setter;
        _endGiven = end;
        _end = end;
    }

    public override Tweener From(bool isRelative = false)
    {
        if (_killed || _started)
        {
            Log.Warning("From() must be set before a tween starts; ignored.");
            return this;
        }
        if (IsTargetDead()) { KillQuietly(); return this; }
        T current;
        try { current = _getter(); }
        catch (Exception e)
        {
            _world.ReportException(e, $"Getter of a tween{Describe()}");
            KillQuietly();
            return this;
        }
        _isFrom = true;
        _start = isRelative ? TMath.Add(current, _endGiven) : _endGiven;
        _end = current;
        _startKnown = true;
        Set(_start);
        return this;
    }

    internal override bool Startup()
    {
        if (_startKnown) return true;
        try { _start = _getter(); }
        catch (Exception e)
        {
            _world.ReportException(e, $"Getter of a tween{Describe()}");
            return false;
        }
        _end = _relative ? TMath.Add(_start, _endGiven) : _endGiven;
        _startKnown = true;
        return true;
    }

    internal override bool Evaluate(int loop, float easedFraction)
    {
        T value = TMath.Lerp(_start, _end, easedFraction);
        if (_loopType == LoopType.Incremental && loop > 0)
            value = TMath.Add(value, TMath.Repeat(TMath.Diff(_end, _start), loop));
        return Set(value);
    }

    private bool Set(T value)
    {
        try
        {
            _setter(value);
            return true;
        }
        catch (Exception e)
        {
            _world.ReportException(e, $"Setter of a tween{Describe()}");
            return false;
        }
    }
}
