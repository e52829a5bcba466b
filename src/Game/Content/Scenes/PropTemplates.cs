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
    /// The kind's model, with cheaper far versions when it has round parts: the same parts with three quarters,
    /// then half the sides (boxes stay as they are), each the far version of the one before. Each carries how far
    /// its surface departs from the model's, from the roundest part's size, so a renderer switches where that
    /// cannot be seen; the middle one lets the switch come at about half the distance of the coarsest.
    /// </summary>
    public static Mesh Build(PropKind kind)
    {
        var model = Merge(kind, 0, out _);
        var finer = model;
        for (int level = 1; level < Sides.Length; level++)
        {
            var coarser = Merge(kind, level, out float error);
            if (error <= 0f) break;
            finer.SetLowDetail(coarser, error);
            finer = coarser;
        }
        return model;
    }

    private static Mesh Merge(PropKind kind, int level, out float error)
    {
        var parts = new List<MeshPart>(kind.parts.Count);
        error = 0f;
        foreach (var p in kind.parts)
        {
            var (mesh, scale) = Unit(p, level);
            var transform = Matrix4x4.CreateScale(scale)
                            * Matrix4x4.CreateFromQuaternion(Rotation.Euler(p.rotation))
                            * Matrix4x4.CreateTranslation(p.offset);
            parts.Add(new MeshPart(mesh, transform, new Color(p.color.X, p.color.Y, p.color.Z, p.color.W)));
            if (level > 0) error = MathF.Max(error, Departure(p, level));
        }
        return MeshBuilder.Merge(parts, level == 0 ? kind.id : $"{kind.id} (far {level})");
    }

    // Unit primitives scaled to the part's size; low-poly on purpose (the look, and the draw cost of thousands of
    // props). Sides and rings of round parts at each level of detail, the model first.
    private static readonly int[] Sides = [12, 9, 6];
    private static readonly int[] Rings = [8, 6, 4];
    private static readonly Mesh UnitBox = MeshBuilder.Box(Vector3.One);
    private static readonly Mesh[] UnitCylinder = [.. Sides.Select(s => MeshBuilder.Cylinder(0.5f, 1f, s))];
    private static readonly Mesh[] UnitCone = [.. Sides.Select(s => MeshBuilder.Cone(0.5f, 1f, s))];
    private static readonly Mesh[] UnitSphere = [.. Sides.Select((s, i) => MeshBuilder.Sphere(0.5f, s, Rings[i]))];

    private static (Mesh mesh, Vector3 scale) Unit(PropPart p, int level) => p.shape switch
    {
        PrimitiveShape.Box => (UnitBox, p.size),
        PrimitiveShape.Cylinder => (UnitCylinder[level], p.size),
        PrimitiveShape.Cone => (UnitCone[level], p.size),
        PrimitiveShape.Sphere => (UnitSphere[level], p.size),
        // A capsule keeps round caps: built at its own radius and height, only squeezed on z.
        _ => (MeshBuilder.Capsule(p.size.X / 2f, MathF.Max(p.size.Y, p.size.X), Sides[level]), new Vector3(1f, 1f, p.size.Z / p.size.X)),
    };

    /// <summary>How far a part's version at a level lies from the round surface at most (0 for a box, which has one version).</summary>
    private static float Departure(PropPart p, int level)
    {
        float across = MathF.Max(p.size.X, p.size.Z) / 2f;
        int sides = Sides[level];
        return p.shape switch
        {
            PrimitiveShape.Box => 0f,
            // Every version lies inside the round surface, so this bounds how far it lies from the model too;
            // a ball departs most at the middle of a face, half a side around and half a ring up from its corners.
            PrimitiveShape.Sphere => BallError(MathF.Max(across, p.size.Y / 2f), sides, Rings[level]),
            // The capsule's rings, as MeshBuilder.Capsule makes them.
            PrimitiveShape.Capsule => BallError(across, sides, Math.Max(4, sides / 2) & ~1),
            _ => MeshBuilder.RoundError(across, sides),
        };
    }

    private static float BallError(float radius, int sides, int rings)
        => radius * (1f - MathF.Cos(MathF.PI / sides) * MathF.Cos(MathF.PI / (2 * rings)));
}
