using System.Numerics;
using Sinkhole.Engine.Navigation;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Content.Data;
using Sinkhole.Game.Content.Levels;

namespace Sinkhole.Game.Content.Scenes;

/// <summary>
/// The "Level N" scenes: each is built from its generated layout. The object tree of a level:
/// <code>
/// Level N            (root, LevelBehaviour)
///   Ground           ground cells with colliders (layer Ground) and the drawn ground and its patches
///   KillPlane        a solid slab far below everything (layer Bottom) that removes what falls that far
///   StartPos         where the player's hole starts, facing its forward
///   RivalStarts/Rival i
///   Props/&lt;group name&gt;/…   each group (AllHoleLevelData) with its props, in group order
///   Props/Decor/…    every other prop
///   SpawnAreas/SpawnArea i   map-item areas: a hidden 10 × 10-cell plane gives their corners; its items under it
///   Routes/CarRoad i, Routes/FootPath i
/// </code>
/// </summary>
public static class LevelScenes
{
    public static SceneRegistry Register(SceneRegistry registry, GameContent content)
    {
        var meshes = new Lazy<PropMeshes>(() => new PropMeshes(content.props), LazyThreadSafetyMode.ExecutionAndPublication);
        registry.RegisterStagedPattern(name =>
        {
            var number = LevelNames.ParseSceneName(name);
            if (number == null || !content.recipes.ContainsKey(number.Value)) return null;
            return scene => BuildInStages(content.Layout(number.Value), meshes.Value, _ => { });
        });
        return registry;
    }

    /// <summary>Props placed between two pauses of a staged build: a few milliseconds of work.</summary>
    public const int PropsPerStage = 250;

    /// <summary>The largest ground cell, of 16, 8 or 4 units, that divides both sides of the level.</summary>
    internal static float GroundCell(float width, float depth)
    {
        foreach (var g in new[] { 16f, 8f })
            if (width % g == 0f && depth % g == 0f) return g;
        return LevelRecipes.CellSize;
    }

    /// <summary>Builds a level's objects into the active scene; returns the root.</summary>
    public static SceneObject Build(LevelLayout layout, PropMeshes meshes)
    {
        SceneObject? root = null;
        foreach (var _ in BuildInStages(layout, meshes, r => root = r)) { }
        return root!;
    }

    /// <summary>
    /// Builds a level in stages (the ground, the props a batch at a time, then the rest), yielding the share done
    /// after each, so a loading screen keeps drawing while a large level is put together. The objects are the
    /// same, made in the same order, as in one go.
    /// </summary>
    public static IEnumerable<float> BuildInStages(LevelLayout layout, PropMeshes meshes, Action<SceneObject> rootMade)
    {
        var root = new SceneObject(layout.name);
        rootMade(root);
        BuildGround(layout, root.transform);
        LevelBackdrop.Build(layout, root.transform);
        BuildKillPlane(layout, root.transform);
        root.AddComponent<TrafficPause>();
        root.AddComponent<LevelBounds>(b =>
        {
            b.halfExtents = new Vector2(layout.width / 2f, layout.depth / 2f);
            b.floor = KillPlaneTop;
        });

        var start = new SceneObject("StartPos", root.transform);
        start.transform.SetPositionAndRotation(layout.startPosition, Rotation.Euler(0f, layout.startYaw, 0f));

        var rivals = new SceneObject("RivalStarts", root.transform);
        for (int i = 0; i < layout.rivalStarts.Count; i++)
            new SceneObject($"Rival {i}", rivals.transform).transform.position = layout.rivalStarts[i];

        var templates = new PropTemplates(meshes);
        var props = new SceneObject("Props", root.transform);
        var groupParents = layout.groups.Select(g => new SceneObject(g.itemName, props.transform)).ToArray();
        var decor = new SceneObject("Decor", props.transform);
        yield return 0.1f;
        for (int i = 0; i < layout.props.Count; i++)
        {
            if (i > 0 && i % PropsPerStage == 0) yield return 0.1f + 0.8f * i / layout.props.Count;
            var p = layout.props[i];
            var parent = p.group >= 0 ? groupParents[p.group].transform : decor.transform;
            var obj = EngineObject.Instantiate(templates.For(p.kind), p.position, Rotation.Euler(0f, p.yaw, 0f), parent);
            obj.name = p.kind.id;
            if (p.group >= 0)
            {
                // Group props take part in the compass; it switches their markers on.
                var group = layout.groups[p.group];
                obj.AddComponent<NavigationMarker>(m =>
                {
                    m.icon = group.spriteId;
                    m.offset = new Vector3(0f, p.kind.height + 0.5f, 0f);
                    m.enabled = false;
                });
            }
            if (p.isMoving) AddMover(obj, p, layout);
        }
        // The pedestrians' walk and fall styles, one set per level.
        root.AddComponent<HumanController>(h =>
        {
            h.walk_lists = MoverAnimations.Walks();
            h.randomFall_con = MoverAnimations.Falls();
        });

        for (int g = 0; g < layout.groups.Count; g++)
        {
            var group = layout.groups[g];
            var parent = groupParents[g];
            var eatables = parent.transform.children.Select(c => c.sceneObject.GetComponent<EatableObject>()).ToArray();
            parent.AddComponent<AllHoleLevelData>(d =>
            {
                d.itemName = group.itemName;
                d.itemSprite = group.spriteId;
                d.eatables = eatables;
            });
        }
        root.AddComponent<LevelBehaviour>(l =>
        {
            l.startPosBehaviour = start.transform;
            l.eatableObjectsParent = groupParents.Select(p => p.GetComponent<AllHoleLevelData>()!).ToArray();
        });

        var spawns = new SceneObject("SpawnAreas", root.transform);
        for (int i = 0; i < layout.spawnAreas.Count; i++)
        {
            var area = layout.spawnAreas[i];
            var obj = new SceneObject($"SpawnArea {i}", spawns.transform);
            obj.transform.position = area.center + new Vector3(0f, 0.02f, 0f);
            var plane = MeshBuilder.Plane(area.size, area.size, 10, 10);
            obj.AddComponent<MeshRenderer>(r =>
            {
                r.mesh = plane;
                r.shadow = ShadowMode.None;
                r.enabled = false;
            });
            MapItems.Fill(obj, i, layout.spawnAreas.Count);
        }

        var routes = new SceneObject("Routes", root.transform);
        for (int i = 0; i < layout.carRoads.Count; i++) AddRoute(routes.transform, $"CarRoad {i}", layout.carRoads[i], true);
        for (int i = 0; i < layout.footPaths.Count; i++) AddRoute(routes.transform, $"FootPath {i}", layout.footPaths[i], false);
        yield return 1f;
    }

    /// <summary>
    /// A car drives its road, a pedestrian walks its path: the route, a follower starting where the generator
    /// put the prop, and the reaction to mouths. The speeds here are only until the prop picks its own.
    /// </summary>
    private static void AddMover(SceneObject obj, PlacedProp p, LevelLayout layout)
    {
        bool car = p.carRoad >= 0;
        var path = car ? layout.carRoads[p.carRoad] : layout.footPaths[p.footPath];
        obj.AddComponent<PropRoute>(r =>
        {
            r.points = path.points;
            r.closed = path.closed;
            r.startDistance = p.pathDistance;
            r.isCarRoad = car;
        });
        var follower = obj.AddComponent<SplineFollower>(f =>
        {
            f.followSpeed = car ? 7f : 3.5f;
            f.endMode = SplineEndMode.PingPong;
        });
        follower.SetSpline(path.points, path.closed, p.pathDistance);
        if (car)
        {
            obj.AddComponent<HoleCarBehaviour>(c => { c.isPolice = p.kind.isPolice; c.splineFollower = follower; });
        }
        else
        {
            obj.AddComponent<HumanSplineBehaviour>(h => { h.isFemale = p.kind.isFemale; h.splineFollower = follower; });
        }
    }

    private static void AddRoute(Transform parent, string name, PathSpline path, bool car)
    {
        new SceneObject(name, parent).AddComponent<PropRoute>(r =>
        {
            r.points = path.points;
            r.closed = path.closed;
            r.isCarRoad = car;
        });
    }

    private static readonly Dictionary<GroundKind, Color> GroundColors = new()
    {
        [GroundKind.Grass] = new Color(0.45f, 0.74f, 0.32f),
        [GroundKind.Road] = new Color(0.24f, 0.25f, 0.28f),
        [GroundKind.Sidewalk] = new Color(0.76f, 0.77f, 0.79f),
        [GroundKind.Plaza] = new Color(0.89f, 0.83f, 0.71f),
        [GroundKind.Lot] = new Color(0.62f, 0.70f, 0.52f),
        [GroundKind.Parking] = new Color(0.35f, 0.36f, 0.39f),
        [GroundKind.Yard] = new Color(0.60f, 0.60f, 0.57f),
        [GroundKind.Water] = new Color(0.25f, 0.62f, 0.84f),
    };

    /// <summary>Top of the kill plane: below the removal trigger of the largest hole (size × 5.7 under its rim).</summary>
    public const float KillPlaneTop = -150f;

    /// <summary>
    /// A prop a mouth let go of under the floor, or one pushed off the edge, would otherwise fall for the rest of
    /// the match, awake and costing a physics body. The slab is thick, so that nothing falls through it in one step,
    /// and wider than the level, to catch what leaves over an edge.
    /// </summary>
    private static void BuildKillPlane(LevelLayout layout, Transform parent)
    {
        const float thickness = 10f, margin = 60f;
        var plane = new SceneObject("KillPlane", parent) { layer = LayerMask.Bottom };
        plane.transform.position = new Vector3(0f, KillPlaneTop - thickness / 2f, 0f);
        plane.AddComponent<BoxCollider>(b => b.size = new Vector3(layout.width + 2f * margin, thickness, layout.depth + 2f * margin));
        plane.AddComponent<PropDestroyer>();
    }

    /// <summary>
    /// The floor: a ground grid of collider cells (centred on the origin, top face at height 0), and the drawn
    /// ground. Cells are as large as the level's size allows, up to 16 units: props pass through or rest on
    /// them the same whatever their size, and every cell is one more shape for each moving hole to sweep past.
    /// </summary>
    private static void BuildGround(LevelLayout layout, Transform parent)
    {
        var ground = new SceneObject("Ground", parent) { layer = LayerMask.Ground };
        var template = SceneObject.CreateTemplate("Cell");
        template.layer = LayerMask.Ground;
        template.AddComponent<BoxCollider>(b => b.size = Vector3.One);
        float g = GroundCell(layout.width, layout.depth);
        new SceneObject("Cells", ground.transform) { layer = LayerMask.Ground }.AddComponent<ColliderGrid>(grid =>
        {
            grid.colliderTemplate = template;
            grid.gridSize = g;
            grid.xSubdivisions = (int)MathF.Round(layout.width / g);
            grid.ySubdivisions = (int)MathF.Round(layout.depth / g);
        });

        // Drawn ground: the base, then each surface kind merged into one mesh, each a hair above the last.
        var drawn = new List<(GroundKind kind, Mesh mesh)>
        {
            (GroundKind.Grass, MeshBuilder.Plane(layout.width, layout.depth, 1, 1, Color.white)),
        };
        int order = 1;
        foreach (var kind in Enum.GetValues<GroundKind>())
        {
            var patches = layout.patches.Where(p => p.kind == kind).ToList();
            if (patches.Count == 0) continue;
            var parts = patches.Select(p =>
            {
                var size = p.max - p.min;
                var c = (p.min + p.max) / 2f;
                return new MeshPart(MeshBuilder.Plane(size.X, size.Y), Matrix4x4.CreateTranslation(c.X, 0.004f * order, c.Y));
            }).ToList();
            drawn.Add((kind, MeshBuilder.Merge(parts, "Ground " + kind)));
            order++;
        }
        foreach (var (kind, mesh) in drawn)
        {
            var obj = new SceneObject("Surface " + kind, ground.transform) { layer = LayerMask.Ground };
            obj.AddComponent<MeshRenderer>(r =>
            {
                r.mesh = mesh;
                r.sharedMaterial = new Material("Ground " + kind, GroundColors[kind]);
                r.isGround = true;
                r.shadow = ShadowMode.None;
            });
        }
    }
}
