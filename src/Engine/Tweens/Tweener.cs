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

/// <summary>
/// A value tween over a type with tween arithmetic. The value is read and written either through closures
/// (<c>Tweening.To</c>) or through a target and two delegates
/// that take it (the shortcuts), which are made once, so starting a shortcut tween allocates nothing but the tween.
/// </summary>
internal sealed class ValueTweener<T, TMath> : Tweener where T : struct where TMath : struct, ITweenMath<T>
{
    private Func<T>? _getter;
    private Action<T>? _setter;
    private Func<object, T>? _targetGetter;
    private Action<object, T>? _targetSetter;
    private object? _owner;
    private T _start;
    private T _end;
    private T _endGiven;
    private bool _startKnown;

    public ValueTweener(World world) : base(world, 0f) { }

    internal void Setup(Func<T> getter, Action<T> setter, T end)
    {
        _getter = getter;
        _setter = setter;
        Setup(end);
    }

    internal void Setup(object owner, Func<object, T> getter, Action<object, T> setter, T end)
    {
        _owner = owner;
        _targetGetter = getter;
        _targetSetter = setter;
        Setup(end);
    }

    private void Setup(T end)
    {
        _relative = false;
        _isFrom = false;
        _startKnown = false;
        _start = default;
        _endGiven = end;
        _end = end;
    }

    internal override void Recycle()
    {
        base.Recycle();
        _getter = null;
        _setter = null;
        _targetGetter = null;
        _targetSetter = null;
        _owner = null;
    }

    private T Get() => _getter != null ? _getter() : _targetGetter!(_owner!);

    public override Tweener From(bool isRelative = false)
    {
        if (_killed || _started)
        {
            Log.Warning("From() must be set before a tween starts; ignored.");
            return this;
        }
        if (IsTargetDead()) { KillQuietly(); return this; }
        T current;
        try { current = Get(); }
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
        try { _start = Get(); }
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
            if (_setter != null) _setter(value);
            else _targetSetter!(_owner!, value);
            return true;
        }
        catch (Exception e)
        {
            _world.ReportException(e, $"Setter of a tween{Describe()}");
            return false;
        }
    }
}
