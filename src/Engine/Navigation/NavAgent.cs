using System.Numerics;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Navigation;

/// <summary>
/// Drives its object over the world's walkable area (<see cref="NavMesh.area"/>) toward a destination, on the
/// ground plane: it accelerates to <see cref="speed"/>, brakes to stop within <see cref="stoppingDistance"/>,
/// turns to face where it goes, and steers around blocked cells. While enabled it also keeps its object on the
/// area: an object that code moves off it is put back at the nearest walkable point (the area's edge).
/// Heights are left as they are.
/// </summary>
public sealed class NavAgent : Behaviour
{
    public float speed = 3.5f;
    public float acceleration = 8f;
    /// <summary>Degrees per second.</summary>
    public float angularSpeed = 120f;
    public float stoppingDistance;
    public bool updateRotation = true;
    public bool autoBraking = true;

    private readonly List<Vector3> _corners = new();
    private int _corner;
    private Vector3 _destination;
    private Vector3 _velocity;
    private Vector3 _desiredVelocity;
    private bool _isStopped;

    public Vector3 destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>Actual velocity over the last frame (zero when it could not move).</summary>
    public Vector3 velocity => _velocity;

    /// <summary>The velocity it wants to have toward its next corner.</summary>
    public Vector3 desiredVelocity => _desiredVelocity;

    public bool isStopped
    {
        get => _isStopped;
        set => _isStopped = value;
    }

    /// <summary>Paths are worked out at once, so none is ever waiting.</summary>
    public bool pathPending => false;

    public bool hasPath => _corner < _corners.Count;

    public bool isOnNavMesh
    {
        get
        {
            var a = Area;
            return a != null && a.IsWalkable(transform.position);
        }
    }

    /// <summary>Distance left along the path (0 without one).</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasPath) return 0f;
            var p = Flat(transform.position);
            float d = 0f;
            for (int i = _corner; i < _corners.Count; i++)
            {
                var c = Flat(_corners[i]);
                d += Vector3.Distance(p, c);
                p = c;
            }
            return d;
        }
    }

    /// <summary>The path's corners still ahead.</summary>
    public IReadOnlyList<Vector3> pathCorners => _corners.Skip(_corner).ToArray();

    private NavArea? Area => world.GetSystem<NavigationSystem>().area;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Plans a path to the walkable point nearest the target. False when none can be found (the agent then stands).</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!PhysicsMath.IsFinite(target))
        {
            Log.Warning($"NavAgent on '{name}': destination {target} ignored.");
            return false;
        }
        _destination = target;
        _corners.Clear();
        _corner = 0;
        var area = Area;
        if (area == null) return false;
        var from = transform.position;
        if (!area.ClosestWalkable(from, out from) || !area.ClosestWalkable(target, out var to)) return false;
        return area.FindPath(from, to, _corners);
    }

    public void ResetPath()
    {
        _corners.Clear();
        _corner = 0;
    }

    /// <summary>Moves the object at once to the walkable point nearest <paramref name="position"/>, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        var area = Area;
        ResetPath();
        _velocity = Vector3.Zero;
        if (area == null || !area.ClosestWalkable(position, out var p))
        {
            transform.position = position;
            return false;
        }
        transform.position = p;
        return true;
    }

    protected internal override void Update()
    {
        var area = Area;
        float dt = Time.deltaTime;
        if (area == null)
        {
            _velocity = _desiredVelocity = Vector3.Zero;
            return;
        }
        var pos = transform.position;
        if (!area.IsWalkable(pos) && area.ClosestWalkable(pos, out var back))
        {
            transform.position = back;
            pos = back;
        }
        if (dt <= 0f) return;

        _desiredVelocity = Vector3.Zero;
        if (hasPath && !_isStopped)
        {
            // Skip corners already reached.
            while (_corner < _corners.Count && Vector3.Distance(Flat(pos), Flat(_corners[_corner])) < 1e-3f) _corner++;
            float remaining = remainingDistance;
            if (!hasPath || remaining <= stoppingDistance)
            {
                if (!hasPath || remaining < 1e-3f) ResetPath();
            }
            else
            {
                var to = Flat(_corners[_corner]) - Flat(pos);
                float top = speed;
                if (autoBraking && acceleration > 0f)
                    top = MathF.Min(top, MathF.Sqrt(2f * acceleration * MathF.Max(0f, remaining - stoppingDistance)));
                _desiredVelocity = Vector3.Normalize(to) * top;
            }
        }

        var v = MoveTowards(Flat(_velocity), _desiredVelocity, MathF.Max(0f, acceleration) * dt);
        var step = v * dt;
        // Do not overshoot the corner in this frame.
        if (hasPath)
        {
            var toCorner = Flat(_corners[_corner]) - Flat(pos);
            if (step.Length() > toCorner.Length() && Vector3.Dot(step, toCorner) > 0f) step = toCorner;
        }
        var target = pos + step;
        if (!area.IsWalkable(target))
        {
            // Slide along whichever axis is still free; otherwise stand.
            var alongX = new Vector3(target.X, pos.Y, pos.Z);
            var alongZ = new Vector3(pos.X, pos.Y, target.Z);
            target = area.IsWalkable(alongX) ? alongX : area.IsWalkable(alongZ) ? alongZ : pos;
        }
        var moved = target - pos;
        _velocity = moved / dt;
        if (moved != Vector3.Zero) transform.position = target;

        if (updateRotation && moved.LengthSquared() > 1e-10f)
        {
            var look = Rotation.LookRotation(Vector3.Normalize(Flat(moved)), Vector3.UnitY);
            transform.rotation = RotateTowards(transform.rotation, look, angularSpeed * dt);
        }
    }

    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        return len <= maxDelta || len < 1e-9f ? target : current + d / len * maxDelta;
    }

    private static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(from, to)));
        float angle = 2f * MathF.Acos(dot) * Mathf.Rad2Deg;
        if (angle <= maxDegrees || angle < 1e-4f) return to;
        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }
}
