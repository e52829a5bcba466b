using System.Numerics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tweens;

/// <summary>
/// A kick away from the start value that swings back and settles on the start: the value is
/// start + punch × a decaying oscillation, exactly the start at both ends.
/// </summary>
internal sealed class PunchTweener : Tweener
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _punch;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private Vector3 _start;

    public PunchTweener(World world, Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(world, duration)
    {
        _getter = getter;
        _setter = setter;
        _punch = punch;
        _vibrato = Math.Clamp(vibrato, 1, 100);
        _elasticity = Math.Clamp(float.IsFinite(elasticity) ? elasticity : 1f, 0f, 1f);
        _ease = Ease.Linear;
    }

    public override Tweener From(bool isRelative = false)
    {
        Log.Warning("A punch tween has no From(); ignored.");
        return this;
    }

    internal override bool Startup()
    {
        try { _start = _getter(); return true; }
        catch (Exception e)
        {
            _world.ReportException(e, $"Getter of a punch tween{Describe()}");
            return false;
        }
    }

    internal override bool Evaluate(int loop, float t)
    {
        // vibrato half-swings; the swings back past the start are scaled by the elasticity.
        float swing = MathF.Sin(MathF.PI * _vibrato * t);
        if (swing < 0f) swing *= _elasticity;
        var value = t >= 1f ? _start : _start + _punch * (swing * (1f - t));
        try
        {
            _setter(value);
            return true;
        }
        catch (Exception e)
        {
            _world.ReportException(e, $"Setter of a punch tween{Describe()}");
            return false;
        }
    }
}
