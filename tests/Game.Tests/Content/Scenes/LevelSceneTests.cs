/*
 * Loads generated level scenes into a headless host and compares what was built with the layout it
 * came from: props, ground cells, spawn areas and start points. Other tests let the physics run,
 * to see that resting props stay put and that lost ones are removed by the kill plane. Nearly all
 * of them go through HostWithLevel and then find objects by name or path, so the names in the
 * scene hierarchy are part of what is checked. The layouts come from one static GameContent shared
 * by the tests.
 */
using System.Numerics;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Navigation;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Content;
using Sinkhole.Game.Content.Data;
using Sinkhole.Game.Content.Levels;
using Sinkhole.Game.Content.Scenes;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Content.Scenes;

[Collection(GameCollection.Name)]
public class LevelSceneTests
{
    private static readonly GameContent Content = GameContent.Load(ContentFolder.Default);

    /// <summary>
    /// Returns a host whose level is loaded and has run two frames, so moving props have already
    /// left their placed positions. The caller must dispose it.
    /// </summary>
    private static HeadlessHost HostWithLevel(int number)
    {
        var registry = LevelScenes.Register(new SceneRegistry(), Content);
        var host = new HeadlessHost(1, null, registry);
        host.scenes.LoadScene(LevelNames.SceneName(number));
        host.Step(2);
        return host;
    }

    [Fact]
    public void LevelScene_HoldsEveryPropOfTheLayout_InItsGroups()
    {
        using var host = HostWithLevel(0);
        var layout = Content.Layout(0);
        var root = SceneObject.Find("Level 0");
        Assert.NotNull(root);
        var props = root!.transform.Find("Props")!;
        for (int g = 0; g < layout.groups.Count; g++)
        {
            var group = props.Find(layout.groups[g].itemName)!;
            Assert.Equal(layout.groups[g].props.Count, group.childCount);
            Assert.All(group.children, c => Assert.Equal(layout.groups[g].kind.id, c.sceneObject.name));
        }
        // Sums over every child of Props, not just the listed groups, so props outside them, such
        // as those under Decor, are counted and a prop built twice would show.
        int total = props.children.Sum(c => c.childCount);
        Assert.Equal(layout.props.Count, total);

        var start = root.transform.Find("StartPos")!;
        Assert.Equal(layout.startPosition, start.position);
        Assert.Equal(layout.rivalStarts.Count, root.transform.Find("RivalStarts")!.childCount);
    }

    [Fact]
    public void Props_CarryModelAndCollidersMatchingTheirKind_WherePlaced()
    {
        using var host = HostWithLevel(2);
        var layout = Content.Layout(2);
        var root = SceneObject.Find("Level 2")!;
        var backdrop = root.transform.Find("Backdrop")!; // what lies beyond the level is no prop
        // Leaves one renderer per prop: the ground, disabled renderers such as the spawn areas,
        // and the backdrop are dropped. Where the model sits on a child named BodyPath, the parent
        // is taken, since that is the object carrying the kind's name and colliders.
        var placed = root.GetComponentsInChildren<MeshRenderer>()
            .Where(r => !r.isGround && r.enabled && !r.transform.IsChildOf(backdrop))
            .Select(r => r.sceneObject.name == MoverAnimations.BodyPath ? r.transform.parent!.sceneObject : r.sceneObject).ToList();
        // Zip stops at the shorter list, so the counts must agree first. It also pairs by
        // position, which needs the scene to hold its props in layout order.
        Assert.Equal(layout.props.Count, placed.Count);
        foreach (var (p, obj) in layout.props.Zip(placed))
        {
            Assert.Equal(p.kind.id, obj.name);
            // Moving props have set off along their routes already (two frames at most a few units a second).
            Assert.True(Vector3.Distance(p.position, obj.transform.position) < (p.isMoving ? 0.4f : 1e-3f));
            Assert.Equal(p.kind.colliders.Count, obj.GetComponents<Collider>().Length);
            // The model stands on the ground and keeps within the footprint the generator kept free for it.
            var b = obj.GetComponentInChildren<MeshRenderer>()!.bounds;
            Assert.InRange(b.min.Y, p.isMoving ? -0.05f : -0.01f, p.isMoving ? 0.15f : 0.05f); // a walker sways and bobs
            var fp = p.footprint.boundsHalf;
            Assert.True(b.extents.X <= fp.X + 0.35f && b.extents.Z <= fp.Y + 0.35f, $"{p.kind.id} model is wider than its footprint");
            // The pattern is false when there is no body at all, so a moving prop needs a body
            // that is present and kinematic, driven by its route rather than by forces.
            Assert.Equal(p.isMoving, obj.GetComponent<Rigidbody>() is { isKinematic: true });
            Assert.Equal(p.isMoving, obj.GetComponent<PropRoute>() != null);
        }
    }

    [Fact]
    public void Ground_IsAGridOfCellsCentredOnTheOriginWithItsTopAtZero()
    {
        using var host = HostWithLevel(0);
        var layout = Content.Layout(0);
        var cells = SceneObject.Find("Level 0/Ground/Cells")!.transform;
        Assert.Equal(layout.xCells * layout.zCells, cells.childCount);
        var all = cells.children.Select(c => c.sceneObject.GetComponent<BoxCollider>()!.bounds).ToList();
        Assert.All(all, b => Assert.Equal(0f, b.max.Y, 4));
        // The outermost cell edges must lie half the level's width and depth from the origin; a
        // grid starting at the origin would have its smallest X at 0.
        Assert.Equal(-layout.width / 2f, all.Min(b => b.min.X), 3);
        Assert.Equal(layout.depth / 2f, all.Max(b => b.max.Z), 3);
        Assert.All(cells.children, c => Assert.Equal(LayerMask.Ground, c.sceneObject.layer));
        Assert.Contains(SceneObject.Find("Level 0/Ground")!.GetComponentsInChildren<MeshRenderer>(), r => r.isGround);
    }

    [Fact]
    public void SpawnAreas_AreHiddenPlanesOfElevenByElevenVertices()
    {
        using var host = HostWithLevel(20);
        var areas = SceneObject.Find("Level 20/SpawnAreas")!.transform;
        Assert.Equal(Content.Layout(20).spawnAreas.Count, areas.childCount);
        Assert.All(areas.children, a =>
        {
            var r = a.sceneObject.GetComponent<MeshRenderer>()!;
            Assert.False(r.enabled);
            // 11 × 11 = 121 vertices; the mesh must be there even though its renderer is off.
            Assert.Equal(121, r.mesh!.vertexCount);
        });
    }

    [Fact]
    public void Props_StayWhereTheyStand_WhenPhysicsRuns()
    {
        using var host = HostWithLevel(1);
        // Props under a SplineFollower are left out because they travel by design.
        var props = SceneObject.Find("Level 1/Props")!.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.GetComponentInParent<SplineFollower>() == null).Select(r => r.transform).ToList();
        // ToList reads the positions now; a lazy query would read them after the run and compare
        // each prop with itself.
        var before = props.Select(t => t.position).ToList();
        host.RunFor(1f);
        for (int i = 0; i < props.Count; i++) Assert.True(Vector3.Distance(before[i], props[i].position) < 0.01f, props[i].sceneObject.name);
    }

    [Fact]
    public void PropLostUnderTheFloorOrOverTheEdge_IsRemovedByTheKillPlane()
    {
        using var host = HostWithLevel(0);
        var layout = Content.Layout(0);
        // Picks resting decor: edible, but with no Rigidbody yet, so nothing moves it until
        // EnablePhysics is called.
        var decor = SceneObject.Find("Level 0/Props/Decor")!.transform.children.Select(c => c.sceneObject)
            .Where(o => o.GetComponent<EatableObject>() != null && o.GetComponent<Rigidbody>() == null).Take(2).ToList();
        Assert.Equal(2, decor.Count);
        // One let go of under the floor (solid to the ground again, but already beneath it), one off the edge.
        decor[0].transform.position = new Vector3(0f, -3f, 0f);
        decor[1].transform.position = new Vector3(layout.width / 2f + 5f, 1f, 0f);
        // Moving the transforms alone would leave the props hanging where they were put; this lets
        // them fall to the kill plane.
        foreach (var o in decor) o.GetComponent<EatableObject>()!.EnablePhysics();
        host.RunFor(10f);
        // The list still holds the references, so this relies on the engine's own == treating a
        // destroyed object as null. A plain reference check would fail.
        Assert.All(decor, o => Assert.True(o == null, "the prop is gone"));
    }

    [Fact]
    public void KillPlane_LiesBelowTheRemovalTriggerOfTheLargestHole()
    {
        using var host = HostWithLevel(0);
        float largest = Content.eatItemProfile.eatableDatas.Max(e => e.sizeData);
        var hole = HoleFactory.Build(new HoleFactory.Options { size = largest });
        var removal = hole.transform.Find("Destroyer")!.sceneObject.GetComponent<BoxCollider>()!.bounds;
        var plane = SceneObject.Find("Level 0/KillPlane")!;
        Assert.Equal(LayerMask.Bottom, plane.layer);
        // Compares the plane's top with the trigger's bottom, so the two boxes may not even touch
        // in height.
        Assert.True(plane.GetComponent<BoxCollider>()!.bounds.max.Y < removal.min.Y,
            "a prop falling through the largest hole is removed by the hole before it reaches the kill plane");
    }

    /// <summary>
    /// "Level 07" differs from a proper scene name only by its leading zero, so a name must match
    /// exactly; reading the number out of it is not enough.
    /// </summary>
    [Theory]
    [InlineData("Level 50")]
    [InlineData("Level 07")]
    [InlineData("Level")]
    [InlineData("Menu")]
    public void Registry_DoesNotBuild_NamesThatAreNotShippedLevels(string name)
        => Assert.False(LevelScenes.Register(new SceneRegistry(), Content).Contains(name));
}
