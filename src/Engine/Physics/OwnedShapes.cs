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
        // As the wrapper works it out for every box, kept: the turn its matrix stands for, and whether it is one.
        _turn = JQuaternion.CreateFromMatrix(Transformation);
        _turned = MathHelper.IsRotationMatrix(Transformation, 1e-6f);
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

    // The shape's world pose: the centre, and the rotation that takes world directions into the shape's own frame,
    // for the trigger pass to test candidates against. Worked out when read after the library last worked out the
    // shape's world box (a step for a moving body, a set pose otherwise), from the body's pose, so it follows the
    // body exactly as the broad phase sees it. Working it out inside the library's box pass cost every moving shape
    // of every step the work, most of them never a trigger's candidate, and counted it as the library's time.
    private bool _placed;
    private System.Numerics.Vector3 _worldCentre;
    private System.Numerics.Quaternion _worldToShape = System.Numerics.Quaternion.Identity;

    public System.Numerics.Vector3 worldCentre
    {
        get
        {
            if (!_placed) Place();
            return _worldCentre;
        }
    }

    public System.Numerics.Quaternion worldToShape
    {
        get
        {
            if (!_placed) Place();
            return _worldToShape;
        }
    }

    private readonly JQuaternion _turn;
    private readonly bool _turned;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        // The wrapper's own box, worked out the same way with the same numbers, but for the turn its matrix stands
        // for, which it would work out anew for every box (most of the cost of a moving prop's box).
        if (_turned) inner.CalculateBoundingBox(orientation * _turn, JVector.Transform(Translation, orientation) + position, out box);
        else base.CalculateBoundingBox(orientation, position, out box);
        _placed = false;
    }

    private void Place()
    {
        _placed = true;
        if (kind == Kind.Other) return;
        // The library boxes a shape at its body's pose (and also at poses a swept test predicts, which do not count).
        var body = RigidBody;
        var position = JVector.Zero;
        var orientation = JQuaternion.Identity;
        if (body != null)
        {
            ref var data = ref body.Data;
            position = data.Position;
            orientation = data.Orientation;
        }
        var q = orientation.ToN();
        _worldCentre = position.ToN() + System.Numerics.Vector3.Transform(offset, q);
        _worldToShape = System.Numerics.Quaternion.Conjugate(q * rotation);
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
