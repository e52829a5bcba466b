using System.Numerics;
using Jitter2.Collision.Shapes;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Physics;

/// <summary>
/// A capsule at <see cref="center"/> whose <see cref="height"/> (end to end, caps included) runs along the
/// object's x, y or z axis (<see cref="direction"/> 0, 1 or 2). The height scales with that axis, the radius
/// with the larger of the other two.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] private Vector3 _center;
    [SerializeField] private float _radius = 0.5f;
    [SerializeField] private float _height = 2f;
    [SerializeField] private int _direction = 1;

    public Vector3 center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    public float radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    public float height
    {
        get => _height;
        set { _height = value; ShapeChanged(); }
    }

    /// <summary>0 = x, 1 = y, 2 = z; other values are read as y.</summary>
    public int direction
    {
        get => _direction;
        set { _direction = value; ShapeChanged(); }
    }

    private int Axis => _direction is 0 or 2 ? _direction : 1;

    private static Vector3 Unit(int axis) => axis == 0 ? Vector3.UnitX : axis == 2 ? Vector3.UnitZ : Vector3.UnitY;

    /// <summary>World radius and distance between the cap centres for a scale.</summary>
    private (float radius, float segment) Scaled(Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        int axis = Axis;
        float along = axis == 0 ? a.X : axis == 2 ? a.Z : a.Y;
        float across = axis == 0 ? MathF.Max(a.Y, a.Z) : axis == 2 ? MathF.Max(a.X, a.Y) : MathF.Max(a.X, a.Z);
        float r = Positive(_radius * across);
        float h = MathF.Max(MathF.Abs(_height) * along, 2f * r);
        return (r, h - 2f * r);
    }

    internal override Bounds ComputeBounds(Matrix4x4 localToWorld, Vector3 lossyScale)
    {
        var (r, segment) = Scaled(lossyScale);
        var c = Vector3.Transform(_center, localToWorld);
        var axis = Vector3.TransformNormal(Unit(Axis), localToWorld);
        axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitY;
        var half = axis * (segment * 0.5f);
        var b = new Bounds(c, Vector3.Zero);
        b.SetMinMax(Vector3.Min(c - half, c + half) - new Vector3(r), Vector3.Max(c - half, c + half) + new Vector3(r));
        return b;
    }

    internal override bool TryResize(Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        if (!TrySingle<CapsuleShape>(out var owned, out var capsule)) return false;
        var (r, segment) = Scaled(scale);
        capsule.Radius = r;
        capsule.Length = segment;
        owned.Resized(offset + Vector3.Transform(_center * scale, rotation));
        return true;
    }

    internal override void BuildShapes(Vector3 scale, Vector3 offset, Quaternion rotation, bool onMovingBody, List<RigidBodyShape> into)
    {
        var (r, segment) = Scaled(scale);
        var capsule = new CapsuleShape(r, segment);
        // The library's capsule runs along y; turn it onto the chosen axis.
        var turn = Axis switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        var at = offset + Vector3.Transform(_center * scale, rotation);
        into.Add(new OwnedShape(this, capsule, at, rotation * turn));
    }
}
