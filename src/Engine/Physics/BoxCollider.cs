/*
 * Turns a centre and full size into a world box for bounds and a single physics box for the body;
 * the setters only mark the shape as changed, and the new numbers reach physics through TryResize
 * or BuildShapes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Physics;

/// <summary>A box in its object's frame: <see cref="center"/> and full <see cref="size"/>, both scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] private Vector3 _center;
    [SerializeField] private Vector3 _size = Vector3.One;

    public Vector3 center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    public Vector3 size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    internal override Bounds ComputeBounds(Matrix4x4 localToWorld, Vector3 lossyScale)
        => new Bounds(_center, _size).Transformed(localToWorld);

    internal override bool TryResize(Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        // Works only on the one box BuildShapes made; otherwise nothing has been touched yet when
        // it returns false.
        if (!TrySingle<BoxShape>(out var owned, out var box)) return false;
        var s = _size * scale;
        // Positive drops signs and keeps flat sides above zero: (2, 0, -3) becomes (2, 0.0001, 3).
        box.Size = new Jitter2.LinearMath.JVector(Positive(s.X), Positive(s.Y), Positive(s.Z));
        owned.Resized(offset + Vector3.Transform(_center * scale, rotation));
        return true;
    }

    internal override void BuildShapes(Vector3 scale, Vector3 offset, Quaternion rotation, bool onMovingBody, List<RigidBodyShape> into)
    {
        var s = _size * scale;
        var box = new BoxShape(Positive(s.X), Positive(s.Y), Positive(s.Z));
        // Scale first, then turn, then offset: centre (1, 0, 0) at scale 2, a quarter turn about z
        // and offset (0, 5, 0) give (0, 7, 0).
        var at = offset + Vector3.Transform(_center * scale, rotation);
        into.Add(new OwnedShape(this, box, at, rotation));
    }
}
