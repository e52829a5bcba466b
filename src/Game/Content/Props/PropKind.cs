using System.Numerics;

namespace Sinkhole.Game.Content.Props;

public enum PrimitiveShape
{
    Box,
    Cylinder,
    Cone,
    Sphere,
    Capsule,
}

/// <summary>
/// One primitive of a prop's model, in the prop's space (y up, base at y 0). <c>size</c> is the full
/// extent before rotation: a box's edges; a cylinder's, cone's or capsule's diameters on x and z and
/// height on y (a cone points up); a sphere's diameters. <c>rotation</c> is Euler degrees about the centre.
/// </summary>
public readonly record struct PropPart(PrimitiveShape shape, Vector3 size, Vector3 offset, Vector3 rotation, Vector4 color);

public enum PropColliderShape
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>A collider of a prop: a box (<c>size</c>), a sphere (<c>radius</c>) or an upright capsule (<c>radius</c>, <c>height</c>).</summary>
public readonly record struct PropCollider(PropColliderShape shape, Vector3 center, Vector3 size, float radius, float height)
{
    /// <summary>The fit-test radius of this collider at scale 1 (box: half its footprint diagonal, height ignored).</summary>
    public float fitRadius => shape switch
    {
        PropColliderShape.Sphere => radius,
        PropColliderShape.Capsule => MathF.Max(radius, height / 2f),
        _ => MathF.Sqrt(size.X * size.X + size.Z * size.Z) / 2f,
    };

    /// <summary>Half extents on x and z of the collider's footprint.</summary>
    public Vector2 halfFootprint => shape == PropColliderShape.Box ? new Vector2(size.X / 2f, size.Z / 2f) : new Vector2(radius, radius);
}

/// <summary>Where in a level a kind of prop is put.</summary>
public enum PropPlacement
{
    /// <summary>The road edge of a sidewalk (lamps, hydrants, cones).</summary>
    Curb,
    /// <summary>The block edge of a sidewalk (bins, benches, mailboxes).</summary>
    Sidewalk,
    Park,
    Plaza,
    /// <summary>A building lot of a block.</summary>
    Lot,
    Parking,
    /// <summary>A harbour yard (containers, crates, barrels).</summary>
    Yard,
    /// <summary>Along a water edge.</summary>
    Dock,
}

public enum PropMotion
{
    None,
    /// <summary>Drives along road splines.</summary>
    Car,
    /// <summary>Walks along path splines.</summary>
    Pedestrian,
}

/// <summary>A kind of prop: its model as primitives, its colliders, its points and where it goes.</summary>
public sealed class PropKind
{
    public required string id { get; init; }

    /// <summary>The display name of the kind, shown as the prop group's name.</summary>
    public required string group { get; init; }

    public required int eatPoint { get; init; }

    /// <summary>Full footprint on x and z (prop space, centred on the origin); every collider lies inside it.</summary>
    public required Vector2 footprint { get; init; }

    public required PropPlacement placement { get; init; }
    public PropMotion motion { get; init; }
    public bool isPolice { get; init; }
    public bool isFemale { get; init; }
    public required IReadOnlyList<PropPart> parts { get; init; }
    public required IReadOnlyList<PropCollider> colliders { get; init; }

    /// <summary>The fit-test radius at scale 1: the largest over the colliders.</summary>
    public float fitRadius => colliders.Count == 0 ? 0f : colliders.Max(c => c.fitRadius);

    /// <summary>Height of the model's top.</summary>
    public float height => parts.Max(p => p.offset.Y + MathF.Max(p.size.X, MathF.Max(p.size.Y, p.size.Z)) / 2f);

    /// <summary>Sprite id of the kind's icon, rendered from the model.</summary>
    public string spriteId => "prop:" + id;

    public override string ToString() => id;
}
