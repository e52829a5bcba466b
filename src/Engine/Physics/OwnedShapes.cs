using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Sinkhole.Engine.Physics;

/// <summary>A body shape that knows the collider it stands for (read by filters, triggers and queries).</summary>
internal interface IOwnedShape
{
    Collider owner { get; }
}

/// <summary>
/// The owner's layer and trigger flag as of the last sync, kept on the shape itself: the library's pair filter
/// and the trigger queries read them for every candidate pair, and the shape is already at hand there.
/// </summary>
internal struct SyncedFlags
{
    public int layer;
    public bool trigger;

    public static SyncedFlags Of(Collider c) => new() { layer = c._syncedLayer, trigger = c._syncedTrigger };
}

/// <summary>A primitive placed in its body's frame: the collider's centre and orientation, scale baked in.</summary>
internal sealed class OwnedShape : TransformedShape, IOwnedShape
{
    public enum Kind { Other, Sphere, Box }

    public OwnedShape(Collider owner, RigidBodyShape shape, System.Numerics.Vector3 translation, System.Numerics.Quaternion rotation)
        : base(shape, translation.ToJ(), PhysicsMath.RotationMatrix(rotation))
    {
        this.owner = owner;
        ownerId = owner.id;
        synced = SyncedFlags.Of(owner);
        offset = translation;
        this.rotation = rotation;
        switch (shape)
        {
            case SphereShape sphere:
                kind = Kind.Sphere;
                halfExtents = new System.Numerics.Vector3(sphere.Radius);
                break;
            case BoxShape box:
                kind = Kind.Box;
                halfExtents = box.Size.ToN() * 0.5f;
                break;
        }
    }

    public Collider owner { get; }
    public long ownerId { get; }  // the collider's id, read by the trigger pass without visiting the collider
    public SyncedFlags synced;

    // Kept for quick exact overlap tests of spheres against spheres and boxes.
    public readonly Kind kind;
    public System.Numerics.Vector3 offset { get; private set; }
    public readonly System.Numerics.Quaternion rotation;
    public System.Numerics.Vector3 halfExtents { get; private set; }

    /// <summary>The wrapped primitive, resized in place when only its collider's scale changed.</summary>
    public RigidBodyShape inner => OriginalShape;

    /// <summary>
    /// After the wrapped primitive was resized: moves it to its new place in the body's frame, refreshes the
    /// kept extents and the world box. The shape keeps its id, its body and its node in the tree.
    /// </summary>
    public void Resized(System.Numerics.Vector3 translation)
    {
        offset = translation;
        halfExtents = OriginalShape switch
        {
            SphereShape sphere => new System.Numerics.Vector3(sphere.Radius),
            BoxShape box => box.Size.ToN() * 0.5f,
            _ => halfExtents,
        };
        // Setting the translation makes the wrapper take in its primitive's new size.
        Translation = translation.ToJ();
        if (RigidBody != null) UpdateWorldBoundingBox();
    }

    // The shape's world pose as of its last world box: the centre, and the rotation that takes world directions
    // into the shape's own frame. The library works out the box whenever the body's pose changes (a step for a
    // moving body, a set pose otherwise), so these follow the body exactly as the broad phase sees it, and the
    // trigger pass tests candidates without reaching for their bodies.
    public System.Numerics.Vector3 worldCentre;
    public System.Numerics.Quaternion worldToShape = System.Numerics.Quaternion.Identity;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        base.CalculateBoundingBox(orientation, position, out box);
        if (kind == Kind.Other) return;
        // Only the body's own pose counts: the library also asks for boxes at poses a swept test predicts.
        var body = RigidBody;
        if (body != null)
        {
            ref var data = ref body.Data;
            if (data.Position != position || data.Orientation != orientation) return;
        }
        var q = orientation.ToN();
        worldCentre = position.ToN() + System.Numerics.Vector3.Transform(offset, q);
        worldToShape = System.Numerics.Quaternion.Conjugate(q * rotation);
    }
}

/// <summary>One triangle of a static mesh collider.</summary>
internal sealed class OwnedTriangle : TriangleShape, IOwnedShape
{
    public OwnedTriangle(Collider owner, TriangleMesh mesh, int index) : base(mesh, index)
    {
        this.owner = owner;
        ownerId = owner.id;
        synced = SyncedFlags.Of(owner);
    }

    public Collider owner { get; }
    public long ownerId { get; }  // the collider's id, read by the trigger pass without visiting the collider
    public SyncedFlags synced;
}
