using System.Numerics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Navigation;

/// <summary>Which way along its spline a follower runs; the sign of its speed flips it again.</summary>
public enum FollowDirection
{
    Forward,
    Backward,
}

/// <summary>What a follower does when it reaches an end of an open spline (a closed one always wraps).</summary>
public enum SplineEndMode
{
    /// <summary>Stays at the end; <see cref="SplineFollower.endReached"/> turns true.</summary>
    Stop,
    /// <summary>Jumps back to the other end.</summary>
    Loop,
    /// <summary>Turns round and goes back (the speed's sign flips).</summary>
    PingPong,
}

/// <summary>
/// Carries its object along a point list (a polyline in world space) at <see cref="followSpeed"/> units per
/// second, facing its way of travel. Paused by <see cref="follow"/> = false or <see cref="Pause"/>; resuming puts
/// the object back on the spline where it stopped, so whatever moved it meanwhile (a fall) is undone.
/// Moves in Update, so a body it carries should be kinematic.
/// </summary>
public sealed class SplineFollower : Behaviour
{
    public float followSpeed = 1f;
    public FollowDirection direction = FollowDirection.Forward;
    public bool follow = true;
    public bool applyRotation = true;
    public SplineEndMode endMode = SplineEndMode.Stop;

    private Vector3[] _points = [];
    private float[] _along = [];
    private bool _closed;
    private float _length;
    private float _distance;

    /// <summary>True once <see cref="SetSpline"/> gave it at least two points.</summary>
    public bool isBound => _points.Length >= 2;

    public bool closed => _closed;

    public float length => _length;

    public bool endReached { get; private set; }

    /// <summary>The signed speed along the spline's own direction (units per second).</summary>
    public float velocityAlong => direction == FollowDirection.Forward ? followSpeed : -followSpeed;

    /// <summary>Where on the spline the follower is, from its first point; kept inside the spline.</summary>
    public float distance
    {
        get => _distance;
        set
        {
            _distance = Wrap(value);
            endReached = false;
        }
    }

    /// <summary>
    /// Binds the follower to a spline. Fewer than two points, or points that are not finite numbers, leave
    /// it unbound (it stays where it is) with a warning.
    /// </summary>
    public void SetSpline(IReadOnlyList<Vector3>? points, bool isClosed, float startDistance = 0f)
    {
        if (points == null || points.Count < 2 || points.Any(p => !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)))
        {
            if (points != null) Log.Warning($"Spline of '{name}' has {points.Count} usable points; it stays put.");
            _points = [];
            _along = [];
            _length = 0f;
            return;
        }
        _points = points.ToArray();
        _closed = isClosed;
        int segments = isClosed ? _points.Length : _points.Length - 1;
        _along = new float[segments + 1];
        for (int i = 0; i < segments; i++)
            _along[i + 1] = _along[i] + Vector3.Distance(_points[i], _points[(i + 1) % _points.Length]);
        _length = _along[segments];
        distance = float.IsFinite(startDistance) ? startDistance : 0f;
        ApplyPose();
    }

    /// <summary>The point at a distance along the spline and the spline's own direction there (unit length).</summary>
    public (Vector3 position, Vector3 direction) Sample(float at)
    {
        if (!isBound) return (transform.position, transform.forward);
        if (_length <= 0f) return (_points[0], Vector3.UnitZ);
        at = Wrap(at);
        int segments = _along.Length - 1;
        int lo = 0, hi = segments - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (_along[mid] <= at) lo = mid;
            else hi = mid - 1;
        }
        // Skip zero-length segments (repeated points): they have no direction.
        int i = lo;
        while (i < segments - 1 && _along[i + 1] - _along[i] <= 1e-6f) i++;
        var a = _points[i];
        var b = _points[(i + 1) % _points.Length];
        float seg = _along[i + 1] - _along[i];
        if (seg <= 1e-6f) return (a, Vector3.UnitZ);
        var dir = (b - a) / seg;
        return (a + dir * Math.Clamp(at - _along[i], 0f, seg), dir);
    }

    public void Pause() => follow = false;

    /// <summary>Goes on from where it stopped, first putting the object back on the spline.</summary>
    public void Resume()
    {
        follow = true;
        ApplyPose();
    }

    protected internal override void Update()
    {
        if (!follow || !isBound || _length <= 0f) return;
        float v = velocityAlong;
        if (v == 0f || !float.IsFinite(v)) return;
        float next = _distance + v * Time.deltaTime;
        if (_closed)
        {
            _distance = Wrap(next);
        }
        else if (next < 0f || next > _length)
        {
            switch (endMode)
            {
                case SplineEndMode.Loop:
                    _distance = ((next % _length) + _length) % _length;
                    break;
                case SplineEndMode.PingPong:
                    _distance = next < 0f ? MathF.Min(-next, _length) : MathF.Max(2f * _length - next, 0f);
                    followSpeed = -followSpeed;
                    break;
                default:
                    _distance = Math.Clamp(next, 0f, _length);
                    endReached = true;
                    break;
            }
        }
        else
        {
            _distance = next;
        }
        ApplyPose();
    }

    private float Wrap(float d)
    {
        if (_length <= 0f || !float.IsFinite(d)) return 0f;
        return _closed ? ((d % _length) + _length) % _length : Math.Clamp(d, 0f, _length);
    }

    private void ApplyPose()
    {
        if (!isBound) return;
        var (position, dir) = Sample(_distance);
        if (applyRotation)
        {
            var facing = velocityAlong < 0f ? -dir : dir;
            facing.Y = 0f;
            if (facing.LengthSquared() > 1e-8f)
            {
                transform.SetPositionAndRotation(position, Rotation.LookRotation(Vector3.Normalize(facing)));
                return;
            }
        }
        transform.position = position;
    }
}
