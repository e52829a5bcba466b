using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Sinkhole.Engine;

/// <summary>A body shape that knows the collider it stands for (read by filters, triggers and queries).</summary>
internal interface IOwnedShape
{
    Collider owner { get; }
}

/// <summary>A primitive placed in its body's frame: the collider's centre and orientation, scale baked in.</summary>
internal sealed class OwnedShape : TransformedShape, IOwnedShape
{
    public OwnedShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix transform)
        : base(shape, translation, transform) => this.owner = owner;

    public Collider owner { get; }
}

/// <summary>One triangle of a static mesh collider.</summary>
internal sealed class OwnedTriangle : TriangleShape, IOwnedShape
{
    public OwnedTriangle(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) => this.owner = owner;

    public Collider owner { get; }
}
