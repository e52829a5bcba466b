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

    public PropTemplates(PropMeshes meshes) => _meshes = meshes.byKind;

    public SceneObject For(PropKind kind)
    {
        if (_templates.TryGetValue(kind.id, out var t)) return t;
        t = SceneObject.CreateTemplate(kind.id);
        var mesh = _meshes[kind.id];
        // The group's icon is a picture of this model, drawn by the host once per run.
        World.Current.GetSystem<IconRequests>().Ask(kind.spriteId, mesh, material);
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

    public static Mesh Build(PropKind kind)
    {
        var parts = new List<MeshPart>(kind.parts.Count);
        foreach (var p in kind.parts)
        {
            var (mesh, scale) = Unit(p);
            var transform = Matrix4x4.CreateScale(scale)
                            * Matrix4x4.CreateFromQuaternion(Rotation.Euler(p.rotation))
                            * Matrix4x4.CreateTranslation(p.offset);
            parts.Add(new MeshPart(mesh, transform, new Color(p.color.X, p.color.Y, p.color.Z, p.color.W)));
        }
        return MeshBuilder.Merge(parts, kind.id);
    }

    // Unit primitives scaled to the part's size; low-poly on purpose (the look, and the draw cost of thousands of props).
    private static readonly Mesh UnitBox = MeshBuilder.Box(Vector3.One);
    private static readonly Mesh UnitCylinder = MeshBuilder.Cylinder(0.5f, 1f, 12);
    private static readonly Mesh UnitCone = MeshBuilder.Cone(0.5f, 1f, 12);
    private static readonly Mesh UnitSphere = MeshBuilder.Sphere(0.5f, 12, 8);

    private static (Mesh mesh, Vector3 scale) Unit(PropPart p) => p.shape switch
    {
        PrimitiveShape.Box => (UnitBox, p.size),
        PrimitiveShape.Cylinder => (UnitCylinder, p.size),
        PrimitiveShape.Cone => (UnitCone, p.size),
        PrimitiveShape.Sphere => (UnitSphere, p.size),
        // A capsule keeps round caps: built at its own radius and height, only squeezed on z.
        _ => (MeshBuilder.Capsule(p.size.X / 2f, MathF.Max(p.size.Y, p.size.X), 12), new Vector3(1f, 1f, p.size.Z / p.size.X)),
    };
}
