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
    /// The kind's model, with three cheaper far versions when it has round parts, each the far version of the one
    /// before (boxes stay as they are). The first two may depart from the model as far as its roundest part does
    /// with three quarters, then half the sides, the last twice as far as the one before; every round part then
    /// takes the fewest sides that keep it within that, so small parts lose more of theirs than the big one that
    /// sets the bound. Each version carries its bound, so a renderer switches where that cannot be seen; the
    /// steps between let each switch come at about half the distance of the next.
    /// </summary>
    public static Mesh Build(PropKind kind)
    {
        var model = Merge(kind, 0f);
        var finer = model;
        float error = 0f;
        for (int level = 1; level <= Sides.Length; level++)
        {
            if (level < Sides.Length)
            {
                error = 0f;
                foreach (var p in kind.parts) error = MathF.Max(error, Departure(p, Sides[level]));
            }
            else error *= 2f;
            if (error <= 0f) break;
            var coarser = Merge(kind, error);
            finer.SetLowDetail(coarser, error);
            finer = coarser;
        }
        return model;
    }

    /// <summary>The parts merged, round ones with the fewest sides that keep them within the error (the model's at 0).</summary>
    private static Mesh Merge(PropKind kind, float error)
    {
        var parts = new List<MeshPart>(kind.parts.Count);
        foreach (var p in kind.parts)
        {
            int sides = Sides[0];
            if (error > 0f)
                while (sides > FewestSides && Departure(p, sides - 1) <= error) sides--;
            var (mesh, scale) = Unit(p, sides);
            // A far ball may do with fewer triangles cut from an icosahedron than in bands.
            if (error > 0f && p.shape == PrimitiveShape.Sphere && CheapestGeosphere(BallRadius(p), error) is { } ball
                && ball.triangleCount < mesh.triangleCount)
                mesh = ball;
            var transform = Matrix4x4.CreateScale(scale)
                            * Matrix4x4.CreateFromQuaternion(Rotation.Euler(p.rotation))
                            * Matrix4x4.CreateTranslation(p.offset);
            parts.Add(new MeshPart(mesh, transform, new Color(p.color.X, p.color.Y, p.color.Z, p.color.W)));
        }
        return MeshBuilder.Merge(parts, error <= 0f ? kind.id : $"{kind.id} (far {error:0.###})");
    }

    // Unit primitives scaled to the part's size; low-poly on purpose (the look, and the draw cost of thousands of
    // props). Sides of round parts: the model's, then the two whose departure bounds the first far versions; a ball
    // has two rings for every three sides.
    private static readonly int[] Sides = [12, 9, 6];
    private const int FewestSides = 3;
    private static int RingsOf(int sides) => Math.Max(2, sides * 2 / 3);
    private static readonly Mesh UnitBox = MeshBuilder.Box(Vector3.One);
    private static readonly Mesh[] UnitCylinder = UnitsBySides(s => MeshBuilder.Cylinder(0.5f, 1f, s));
    private static readonly Mesh[] UnitCone = UnitsBySides(s => MeshBuilder.Cone(0.5f, 1f, s));
    private static readonly Mesh[] UnitSphere = UnitsBySides(s => MeshBuilder.Sphere(0.5f, s, RingsOf(s)));

    private static readonly Mesh[] UnitGeosphere = [.. Enumerable.Range(0, 4).Select(f => f > 0 ? MeshBuilder.Geosphere(0.5f, f) : null!)];

    /// <summary>The icosahedral ball of the fewest triangles that keeps a ball of that radius within the error, or null.</summary>
    private static Mesh? CheapestGeosphere(float radius, float error)
    {
        for (int f = 1; f < UnitGeosphere.Length; f++)
            if (MeshBuilder.GeosphereError(radius, f) <= error) return UnitGeosphere[f];
        return null;
    }

    private static float BallRadius(PropPart p) => MathF.Max(MathF.Max(p.size.X, p.size.Z) / 2f, p.size.Y / 2f);

    private static Mesh[] UnitsBySides(Func<int, Mesh> make)
        => [.. Enumerable.Range(0, Sides[0] + 1).Select(s => s >= FewestSides ? make(s) : null!)];

    private static (Mesh mesh, Vector3 scale) Unit(PropPart p, int sides) => p.shape switch
    {
        PrimitiveShape.Box => (UnitBox, p.size),
        PrimitiveShape.Cylinder => (UnitCylinder[sides], p.size),
        PrimitiveShape.Cone => (UnitCone[sides], p.size),
        PrimitiveShape.Sphere => (UnitSphere[sides], p.size),
        // A capsule keeps round caps: built at its own radius and height, only squeezed on z.
        _ => (MeshBuilder.Capsule(p.size.X / 2f, MathF.Max(p.size.Y, p.size.X), sides), new Vector3(1f, 1f, p.size.Z / p.size.X)),
    };

    /// <summary>How far a part built with so many sides lies from its round surface at most (0 for a box, which has one version).</summary>
    private static float Departure(PropPart p, int sides)
    {
        float across = MathF.Max(p.size.X, p.size.Z) / 2f;
        return p.shape switch
        {
            PrimitiveShape.Box => 0f,
            // Every version lies inside the round surface, so this bounds how far it lies from the model too.
            PrimitiveShape.Sphere => MeshBuilder.BallError(BallRadius(p), sides, RingsOf(sides)),
            // The capsule's rings, as MeshBuilder.Capsule makes them.
            PrimitiveShape.Capsule => MeshBuilder.BallError(across, sides, Math.Max(4, sides / 2) & ~1),
            _ => MeshBuilder.RoundError(across, sides),
        };
    }
}
