/*
 * Checks sphere overlaps and raycasts: what they find, in which order, and how layer masks,
 * trigger settings and unusable input change the result. Each test opens its own host, places a
 * few colliders at round distances and queries at once, without stepping the host. Expected
 * distances therefore follow from the shapes' sizes and positions alone.
 */
using System.Numerics;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;
using P = Sinkhole.Engine.Physics.Physics;

namespace Sinkhole.Engine.Tests.Physics;


public class QueryTests
{
    [Fact]
    public void OverlapSphere_ReturnsTouchedColliders_InCreationOrder_FilteredByMask()
    {
        using var host = PhysicsKit.Host();
        var c = PhysicsKit.Box("C", new Vector3(0, 0, 1.5f), Vector3.One);
        var a = PhysicsKit.Box("A", new Vector3(1.5f, 0, 0), Vector3.One);
        PhysicsKit.Box("Far", new Vector3(5, 0, 0), Vector3.One);
        var g = PhysicsKit.Box("G", new Vector3(-1.5f, 0, 0), Vector3.One, layer: LayerMask.Ground);
        // The three near boxes have their closest faces 1 away (1.5 - 0.5), within the radius of
        // 1.1; Far's face is 4.5 away.
        var hits = P.OverlapSphere(Vector3.Zero, 1.1f);
        // C, A and G are equally near, so distance cannot explain this order; it is the order they
        // were created in.
        Assert.Equal(new[] { "C", "A", "G" }, hits.Select(h => h.name));
        Assert.Equal(new[] { "G" }, P.OverlapSphere(Vector3.Zero, 1.1f, LayerMask.GetMask("Ground")).Select(h => h.name));
        Assert.Equal(new[] { "C", "A" }, P.OverlapSphere(Vector3.Zero, 1.1f, ~LayerMask.GetMask("Ground")).Select(h => h.name));
        Assert.NotNull(c); Assert.NotNull(a); Assert.NotNull(g);
    }

    [Theory]
    [InlineData(QueryTriggerInteraction.Collide, true, true)]
    [InlineData(QueryTriggerInteraction.Ignore, true, false)]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, true)]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, false)]
    public void Queries_IncludeTriggers_OnlyWhenAsked(QueryTriggerInteraction q, bool globalHitsTriggers, bool expectTrigger)
    {
        using var host = PhysicsKit.Host();
        // Set after the host is made and read through UseGlobal; the Collide and Ignore rows name
        // their answer themselves.
        P.queriesHitTriggers = globalHitsTriggers;
        PhysicsKit.BoxTrigger("Trigger", new Vector3(3, 0, 0), Vector3.One, layer: 0);
        PhysicsKit.Box("Solid", new Vector3(6, 0, 0), Vector3.One);
        var overlap = P.OverlapSphere(new Vector3(3, 0, 0), 0.2f, P.AllLayers, q);
        Assert.Equal(expectTrigger, overlap.Any(h => h.name == "Trigger"));
        var ray = P.RaycastAll(Vector3.Zero, Vector3.UnitX, 100f, P.AllLayers, q);
        // The solid box behind is hit either way: a trigger neither ends the ray nor hides what
        // lies beyond it.
        Assert.Equal(expectTrigger ? new[] { "Trigger", "Solid" } : new[] { "Solid" }, ray.Select(h => h.collider.name));
    }

    [Fact]
    public void RaycastAll_ReportsEachHitNearestFirst_WithPointNormalAndDistance()
    {
        using var host = PhysicsKit.Host();
        PhysicsKit.Box("Far", new Vector3(0, 0, 10), Vector3.One);
        PhysicsKit.Sphere("Near", new Vector3(0, 0, 4), 1f);
        PhysicsKit.Box("Beyond", new Vector3(0, 0, 30), Vector3.One);
        // The direction has length 2, yet distances and the limit are in world units: the sphere
        // is met at 4 - 1 = 3 and Far at 10 - 0.5 = 9.5, while Beyond's face at 29.5 is past the
        // limit of 20.
        var hits = P.RaycastAll(Vector3.Zero, new Vector3(0, 0, 2), 20f);
        Assert.Equal(new[] { "Near", "Far" }, hits.Select(h => h.collider.name));
        Assert.Equal(3f, hits[0].distance, 3);
        Assert.Equal(new Vector3(0, 0, 3), hits[0].point);
        // The normal points back towards the ray's origin, against its +z direction.
        Assert.Equal(-1f, hits[0].normal.Z, 3);
        Assert.Equal(9.5f, hits[1].distance, 3);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var first, 20f));
        Assert.Equal("Near", first.collider.name);
        // The nearest surface is at 3, so a length of 2.5 stops short of it.
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, 2.5f));
    }

    [Fact]
    public void Raycast_SeesScaledMovedAndMeshColliders_WithoutWaitingForAStep()
    {
        using var host = PhysicsKit.Host();
        var floor = new SceneObject("Floor");
        // Two triangles wound to face up, sharing the diagonal where x equals z. The ray below
        // comes down at (1, 1), right on that shared edge, and must still hit.
        floor.AddComponent<MeshCollider>().SetMesh(
            new[] { new Vector3(-5, 0, -5), new Vector3(5, 0, -5), new Vector3(5, 0, 5), new Vector3(-5, 0, 5) },
            new[] { 0, 2, 1, 0, 3, 2 });
        Assert.True(P.Raycast(new Vector3(1, 10, 1), -Vector3.UnitY, out var hit, 50f));
        Assert.Equal("Floor", hit.collider.name);
        Assert.Equal(10f, hit.distance, 3);

        var box = PhysicsKit.Box("Box", new Vector3(20, 0, 0), Vector3.One);
        // No step runs between this change and the ray, so the query itself has to take up the new
        // scale. From y = 10 down to 4 is a distance of 6.
        box.transform.localScale = new Vector3(1, 8, 1); // reaches up to y = 4
        Assert.True(P.Raycast(new Vector3(20, 10, 0), -Vector3.UnitY, out hit, 50f));
        Assert.Equal("Box", hit.collider.name);
        Assert.Equal(6f, hit.distance, 3);
        box.transform.position = new Vector3(30, 0, 0);
        // The old place must be empty at once; a stale box in the query's tree would still be hit
        // here.
        Assert.False(P.Raycast(new Vector3(20, 10, 0), -Vector3.UnitY, 50f, ~0));
        Assert.Equal(new Bounds(new Vector3(30, 0, 0), new Vector3(1, 8, 1)), box.GetComponent<BoxCollider>()!.bounds);
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(0f, float.PositiveInfinity)]
    [InlineData(0f, -1f)]
    public void Queries_WithUnusableInput_FindNothingAndDoNotThrow(float coordinate, float radius)
    {
        using var host = PhysicsKit.Host();
        PhysicsKit.Box("Box", Vector3.Zero, Vector3.One);
        Assert.Empty(P.OverlapSphere(new Vector3(coordinate, 0, 0), radius));
        // The radius doubles as a factor on the direction. Infinity makes it NaN on x and z, as
        // zero times infinity is NaN, while -1 turns the ray upwards, away from the box.
        Assert.Empty(P.RaycastAll(new Vector3(coordinate, 5, 0), new Vector3(0, -1, 0) * radius, 10f));
        // A zero direction has no heading to normalise; this holds whatever the row's values are.
        Assert.Empty(P.RaycastAll(new Vector3(0, 5, 0), Vector3.Zero, 10f));
    }
}
