using System.Numerics;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Content.Props;

namespace Sinkhole.Game.Content.Scenes;

/// <summary>
/// One template object per prop kind: the kind's primitives merged into one vertex-coloured mesh,
/// its colliders, and for moving kinds a kinematic body. Level scenes copy these templates.
/// </summary>
public sealed class PropTemplates
{
    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Mesh> _meshes;

    /// <summary>The material every prop shares: white, so the mesh's vertex colours show.</summary>
    public readonly Material material = new("Props", Color.white);

    private readonly bool _iconsWhenIdle;

    /// <param name="iconsWhenIdle">Whether the kinds' pictures can wait for an idle frame: true for a scene that
    /// shows no prop pictures (the lobby's street); a match asks for them again and has them made then.</param>
    public PropTemplates(PropMeshes meshes, bool iconsWhenIdle = false)
    {
        _meshes = meshes.byKind;
        _iconsWhenIdle = iconsWhenIdle;
    }

    public SceneObject For(PropKind kind)
    {
        if (_templates.TryGetValue(kind.id, out var t)) return t;
        t = SceneObject.CreateTemplate(kind.id);
        var mesh = _meshes[kind.id];
        // The group's icon is a picture of this model, drawn by the host once per run.
        var icons = World.Current.GetSystem<IconRequests>();
        if (_iconsWhenIdle) icons.AskWhenIdle(kind.spriteId, mesh, material);
        else icons.Ask(kind.spriteId, mesh, material);
        if (kind.motion == PropMotion.Pedestrian)
        {
            // A pedestrian's model sits on a child its animator poses (walk bob, fall), apart from its colliders.
            var body = new SceneObject(MoverAnimations.BodyPath, t.transform);
            body.AddComponent<MeshRenderer>(r =>
            {
                r.mesh = mesh;
                r.sharedMaterial = material;
            });
            t.AddComponent<Animator>();
        }
        else
        {
            t.AddComponent<MeshRenderer>(r =>
            {
                r.mesh = mesh;
                r.sharedMaterial = material;
            });
        }
        foreach (var c in kind.colliders)
        {
            switch (c.shape)
            {
                case PropColliderShape.Box:
                    t.AddComponent<BoxCollider>(b => { b.center = c.center; b.size = c.size; });
                    break;
                case PropColliderShape.Sphere:
                    t.AddComponent<SphereCollider>(s => { s.center = c.center; s.radius = c.radius; });
                    break;
                default:
                    t.AddComponent<CapsuleCollider>(s => { s.center = c.center; s.radius = c.radius; s.height = c.height; s.direction = 1; });
                    break;
            }
        }
        // The marker and state of an edible prop sits with its colliders: the mouth finds it through them.
        t.AddComponent<EatableObject>(e => e.eatPoint = kind.eatPoint);
        if (kind.motion != PropMotion.None)
        {
            // Moving props ride their route until a mouth catches them; then they turn into falling bodies.
            t.AddComponent<Rigidbody>(b => { b.isKinematic = true; b.useGravity = false; });
        }
        _templates[kind.id] = t;
        return t;
    }
}

/// <summary>The merged model of every prop kind, built once and shared by every level.</summary>
public sealed class PropMeshes
{
    public readonly Dictionary<string, Mesh> byKind = new(StringComparer.Ordinal);

    public PropMeshes(PropLibrary library)
    {
        foreach (var kind in library.kinds) byKind[kind.id] = Build(kind);
    }

    /// <summary>
    /// The kind's model, with a cheaper far version when it has round parts: the same parts with half the
    /// sides (boxes stay as they are). The far version carries how far its surface departs from the model's,
    /// from the roundest part's size, so a renderer switches where that cannot be seen.
    /// </summary>
    public static Mesh Build(PropKind kind)
    {
        var mesh = Merge(kind, far: false, out _);
        var far = Merge(kind, far: true, out float error);
        if (error > 0f) mesh.SetLowDetail(far, error);
        return mesh;
    }

    private static Mesh Merge(PropKind kind, bool far, out float error)
    {
        var parts = new List<MeshPart>(kind.parts.Count);
        error = 0f;
        foreach (var p in kind.parts)
        {
            var (mesh, scale) = Unit(p, far);
            var transform = Matrix4x4.CreateScale(scale)
                            * Matrix4x4.CreateFromQuaternion(Rotation.Euler(p.rotation))
                            * Matrix4x4.CreateTranslation(p.offset);
            parts.Add(new MeshPart(mesh, transform, new Color(p.color.X, p.color.Y, p.color.Z, p.color.W)));
            if (far) error = MathF.Max(error, FarError(p));
        }
        return MeshBuilder.Merge(parts, far ? kind.id + " (far)" : kind.id);
    }

    // Unit primitives scaled to the part's size; low-poly on purpose (the look, and the draw cost of thousands of props).
    private const int Sides = 12, FarSides = 6;
    private const int Rings = 8, FarRings = 4;
    private static readonly Mesh UnitBox = MeshBuilder.Box(Vector3.One);
    private static readonly Mesh UnitCylinder = MeshBuilder.Cylinder(0.5f, 1f, Sides);
    private static readonly Mesh UnitCone = MeshBuilder.Cone(0.5f, 1f, Sides);
    private static readonly Mesh UnitSphere = MeshBuilder.Sphere(0.5f, Sides, Rings);
    private static readonly Mesh FarCylinder = MeshBuilder.Cylinder(0.5f, 1f, FarSides);
    private static readonly Mesh FarCone = MeshBuilder.Cone(0.5f, 1f, FarSides);
    private static readonly Mesh FarSphere = MeshBuilder.Sphere(0.5f, FarSides, FarRings);

    private static (Mesh mesh, Vector3 scale) Unit(PropPart p, bool far) => p.shape switch
    {
        PrimitiveShape.Box => (UnitBox, p.size),
        PrimitiveShape.Cylinder => (far ? FarCylinder : UnitCylinder, p.size),
        PrimitiveShape.Cone => (far ? FarCone : UnitCone, p.size),
        PrimitiveShape.Sphere => (far ? FarSphere : UnitSphere, p.size),
        // A capsule keeps round caps: built at its own radius and height, only squeezed on z.
        _ => (MeshBuilder.Capsule(p.size.X / 2f, MathF.Max(p.size.Y, p.size.X), far ? FarSides : Sides), new Vector3(1f, 1f, p.size.Z / p.size.X)),
    };

    /// <summary>How far a part's far version lies from its model at most (0 for a box, which has no far version).</summary>
    private static float FarError(PropPart p)
    {
        float across = MathF.Max(p.size.X, p.size.Z) / 2f;
        return p.shape switch
        {
            PrimitiveShape.Box => 0f,
            // Both versions lie inside the round surface; the far one departs most at the middle of a face,
            // half a side around and half a ring up from its corners.
            PrimitiveShape.Sphere => BallError(MathF.Max(across, p.size.Y / 2f), FarRings),
            PrimitiveShape.Capsule => BallError(across, Math.Max(4, FarSides / 2) & ~1),
            _ => MeshBuilder.RoundError(across, FarSides),
        };
    }

    private static float BallError(float radius, int rings)
        => radius * (1f - MathF.Cos(MathF.PI / FarSides) * MathF.Cos(MathF.PI / (2 * rings)));
}
