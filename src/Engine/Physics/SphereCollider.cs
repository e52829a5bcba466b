/*
 * Turns a local centre and radius into a physics sphere. Changing either calls ShapeChanged;
 * BuildShapes then makes a new shape, while TryResize edits an existing one and returns false if
 * TrySingle finds none. Both must compute radius and offset alike.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Physics;

/// <summary>A sphere at <see cref="center"/>; its radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] private Vector3 _center;
    [SerializeField] private float _radius = 0.5f;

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

    /// <summary>
    /// The box edge is the scaled diameter: radius 0.5 at scale (1, 2, 1) gives 2 * 0.5 * 2 = 2 on
    /// each axis.
    /// </summary>
    internal override Bounds ComputeBounds(Matrix4x4 localToWorld, Vector3 lossyScale)
        => new(Vector3.Transform(_center, localToWorld), new Vector3(2f * MathF.Abs(_radius) * MaxAbs(lossyScale)));

    internal override bool TryResize(Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        if (!TrySingle<SphereShape>(out var owned, out var sphere)) return false;
        sphere.Radius = Positive(_radius * MaxAbs(scale));
        owned.Resized(offset + Vector3.Transform(_center * scale, rotation));
        return true;
    }

    internal override void BuildShapes(Vector3 scale, Vector3 offset, Quaternion rotation, bool onMovingBody, List<RigidBodyShape> into)
    {
        var sphere = new SphereShape(Positive(_radius * MaxAbs(scale)));
        // Scale is applied before rotation because it acts along the object's own axes.
        var at = offset + Vector3.Transform(_center * scale, rotation);
        into.Add(new OwnedShape(this, sphere, at, rotation));
    }
}
