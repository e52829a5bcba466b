/*
 * Builds a small physical world in code, so swallowing can be tested without loading a level. The
 * constructor starts a headless host, adds the game manager and then lays a floor. Tests next add
 * holes and props, advance time with Run and dispose the kit, which disposes the host.
 */
using System.Numerics;
using Sinkhole.Engine;
using Sinkhole.Game.Content;

namespace Sinkhole.Game.Tests.Arena;

/// <summary>A small arena for swallowing tests: a floor of cells, the run-wide manager, holes and props.</summary>
internal sealed class ArenaKit : IDisposable
{
    public readonly HeadlessHost host;
    public readonly GameManager gameManager;

    public ArenaKit(EatItemProfile? growth = null, int seed = 1)
    {
        host = new HeadlessHost(seed, frameTime: 0.02f);
        gameManager = new SceneObject("GameManager").AddComponent<GameManager>(g =>
        {
            // With no profile given, the manager keeps whatever it already has.
            if (growth != null) g.eatItemProfile = growth;
        });
        BuildFloor(40f);
    }

    public static EatItemProfile Growth(params (int levelsEat, float size)[] rows) => new()
    {
        eatableDatas = rows.Select(r => new eatableData { levelsEat = r.levelsEat, sizeData = r.size }).ToArray(),
    };

    public void BuildFloor(float extent)
    {
        // The template is a unit cube, so the grid can stretch copies of it to the cell size.
        var template = SceneObject.CreateTemplate("Cell");
        template.layer = LayerMask.Ground;
        template.AddComponent<BoxCollider>(c => c.size = Vector3.One);
        var grid = new SceneObject("Ground").AddComponent<ColliderGrid>(g =>
        {
            g.colliderTemplate = template;
            g.gridSize = 4f;
            // The cast drops any remainder: an extent of 40 gives 10 cells a side, and 42 would
            // also give 10, leaving the floor 40 wide.
            g.xSubdivisions = (int)(extent / 4f);
            g.ySubdivisions = (int)(extent / 4f);
        });
        var bottom = new SceneObject("KillPlane");
        bottom.layer = LayerMask.Bottom;
        // Two units thick and centred at −60, so its top face lies at −59, far below the floor.
        bottom.transform.position = new Vector3(0, -60, 0);
        bottom.AddComponent<BoxCollider>(c => c.size = new Vector3(200, 2, 200));
        bottom.AddComponent<PropDestroyer>();
        // The walkable area spans the same extent about the origin as the floor, −20 to 20 for 40;
        // change both together.
        NavMesh.area = new NavArea(-extent / 2, -extent / 2, extent / 2, extent / 2, 1f);
    }

    public Player Hole(Vector3 at, bool isPlayer = true, float size = 2f, string name = "Hole")
        => HoleFactory.Build(new HoleFactory.Options { name = name, isPlayer = isPlayer, position = at, size = size });

    /// <summary>
    /// The position names the spot on the floor, not the centre: the ball is raised by its radius,
    /// so it starts touching the ground at height 0.
    /// </summary>
    public EatableObject Sphere(Vector3 at, float radius, int eatPoint = 1, string name = "Ball")
    {
        var so = new SceneObject(name);
        so.transform.position = at + new Vector3(0, radius, 0);
        so.AddComponent<SphereCollider>(c => c.radius = radius);
        so.AddComponent<MeshRenderer>(r => { r.mesh = MeshBuilder.Sphere(radius); r.material = new Material("m"); });
        so.AddComponent<Rigidbody>(b => b.mass = 1f);
        return so.AddComponent<EatableObject>(e => e.eatPoint = eatPoint);
    }

    public EatableObject Box(Vector3 at, Vector3 size, int eatPoint = 1, string name = "Crate")
    {
        var so = new SceneObject(name);
        // Raised by half its height for the same reason: a crate 3 high has its centre at 1.5 and
        // its base on the floor.
        so.transform.position = at + new Vector3(0, size.Y / 2, 0);
        so.AddComponent<BoxCollider>(c => c.size = size);
        so.AddComponent<MeshRenderer>(r => { r.mesh = MeshBuilder.Box(size); r.material = new Material("m"); });
        so.AddComponent<Rigidbody>(b => b.mass = 1f);
        return so.AddComponent<EatableObject>(e => e.eatPoint = eatPoint);
    }

    /// <summary>
    /// At 0.02 s a frame, one second is 50 frames.
    /// </summary>
    public void Run(float seconds) => host.RunFor(seconds);

    public void Dispose() => host.Dispose();
}
