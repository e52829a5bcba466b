using System.Numerics;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;
using P = Sinkhole.Engine.Physics.Physics;

namespace Sinkhole.Engine.Tests.Physics;


/// <summary>Queries against turned, scaled, offset and meshed shapes, and rays cut off at their length.</summary>
public class QueryShapeTests
{
    /// <summary>
    /// A box turned 45° about y at the origin (corners at ±√2 on x and z), a scaled sphere with an offset centre
    /// (world centre (10, 2, 0), radius 1), an upright capsule whose top is at (20, 1.5, 0), and a unit box on a
    /// child of a body turned 90° about y, which puts the box at (32, 0, 0).
    /// </summary>
    private static void ShapeScene()
    {
        var diamond = PhysicsKit.Box("Diamond", Vector3.Zero, new Vector3(2f, 2f, 2f));
        diamond.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);

        var ball = new SceneObject("Ball");
        ball.transform.position = new Vector3(10, 0, 0);
        ball.transform.localScale = new Vector3(2f, 2f, 2f);
        ball.AddComponent<SphereCollider>(s => { s.radius = 0.5f; s.center = new Vector3(0, 1, 0); });

        var pill = new SceneObject("Pill");
        pill.transform.position = new Vector3(20, 0, 0);
        pill.AddComponent<CapsuleCollider>(c => { c.radius = 0.5f; c.height = 3f; });

        var cart = new SceneObject("Cart");
        cart.transform.position = new Vector3(30, 0, 0);
        cart.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        cart.AddComponent<Rigidbody>(rb => rb.isKinematic = true);
        var crate = new SceneObject("Crate", cart.transform);
        crate.transform.localPosition = new Vector3(0, 0, 2);
        crate.AddComponent<BoxCollider>();
    }

    [Theory]
    [InlineData(1.714f, 0f, 0f, 0.25f, "")]          // 0.3 off the turned corner
    [InlineData(1.714f, 0f, 0f, 0.35f, "Diamond")]
    [InlineData(1.2f, 0f, 1.2f, 0.6f, "")]           // inside the box's world bounds, 0.7 off its face
    [InlineData(1.2f, 0f, 1.2f, 0.75f, "Diamond")]
    [InlineData(10f, 2f, 2.2f, 1.1f, "")]            // centres 2.2 apart, radii 1 + 1.1
    [InlineData(10f, 2f, 2.2f, 1.3f, "Ball")]
    [InlineData(20f, 2f, 0f, 0.4f, "")]              // 0.5 above the capsule's top
    [InlineData(20f, 2f, 0f, 0.6f, "Pill")]
    [InlineData(32.8f, 0f, 0f, 0.25f, "")]           // 0.3 beside the crate, placed through its body
    [InlineData(32.8f, 0f, 0f, 0.35f, "Crate")]
    [InlineData(0f, 0f, 0f, 0f, "Diamond")]          // a point inside
    public void OverlapSphere_FindsShapesItTouches_AndNoneItOnlyNears(float x, float y, float z, float radius, string expected)
    {
        using var host = PhysicsKit.Host();
        ShapeScene();
        host.Step(1); // the body's shapes are placed by a step
        var centre = new Vector3(x, y, z);
        Assert.Equal(expected, string.Join(",", P.OverlapSphere(centre, radius).Select(c => c.name)));

        var reused = new List<Collider> { null! };
        P.OverlapSphereNonAlloc(centre, radius, reused);
        Assert.Equal(expected, string.Join(",", reused.Select(c => c.name)));
    }

    /// <summary>
    /// Boxes "Near" (faces at z 4.5 and 5.5) and "Next" (face at z 7.5) on the z axis; "Shelves", one mesh of
    /// two level squares at y 0 and y 3 around (42, 0).
    /// </summary>
    private static void RayScene()
    {
        PhysicsKit.Box("Near", new Vector3(0, 0, 5), Vector3.One);
        PhysicsKit.Box("Next", new Vector3(0, 0, 8), Vector3.One);
        var shelves = new SceneObject("Shelves");
        shelves.transform.position = new Vector3(42, 0, 0);
        var v = new List<Vector3>();
        foreach (float h in new[] { 0f, 3f })
            v.AddRange(new[] { new Vector3(-2, h, -2), new Vector3(2, h, -2), new Vector3(2, h, 2), new Vector3(-2, h, 2) });
        shelves.AddComponent<MeshCollider>().SetMesh(v.ToArray(), new[] { 0, 2, 1, 0, 3, 2, 4, 6, 5, 4, 7, 6 });
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, 4.49f, "")]                        // just short of the first face
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, 4.5f, "Near@4.5")]                 // reaching it exactly
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, 7.49f, "Near@4.5")]                // the next box just beyond
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, 7.5f, "Near@4.5,Next@7.5")]
    [InlineData(0f, 0f, 20f, 0f, 0f, -1f, 15f, "Next@11.5,Near@14.5")]     // from the far side, nearest first
    [InlineData(42f, 10f, 0f, 0f, -1f, 0f, 6.9f, "")]                      // above the top shelf
    [InlineData(42f, 10f, 0f, 0f, -1f, 0f, 8f, "Shelves@7(0,1,0)")]        // one hit for the mesh, at its top shelf
    [InlineData(42f, 10f, 0f, 0f, -1f, 0f, 50f, "Shelves@7(0,1,0)")]       // the lower shelf does not replace it
    [InlineData(42f, -5f, 0f, 0f, 1f, 0f, 50f, "Shelves@5(0,-1,0)")]       // from below: the normal faces the ray
    [InlineData(45f, 10f, 0f, 0f, -1f, 0f, 50f, "")]                       // beside the mesh
    public void RaycastAll_ReportsTheNearestHitOfEachCollider_WithinItsLength(float ox, float oy, float oz, float dx, float dy, float dz, float maxDistance, string expected)
    {
        using var host = PhysicsKit.Host();
        RayScene();
        var origin = new Vector3(ox, oy, oz);
        var direction = new Vector3(dx, dy, dz);
        string Describe(RaycastHit h)
        {
            string at = $"{h.collider.name}@{h.distance:0.###}";
            if (h.collider.name != "Shelves") return at;
            Assert.Equal(origin + direction * h.distance, h.point);
            return at + $"({(int)MathF.Round(h.normal.X)},{(int)MathF.Round(h.normal.Y)},{(int)MathF.Round(h.normal.Z)})";
        }

        var hits = P.RaycastAll(origin, direction, maxDistance);
        Assert.Equal(expected, string.Join(",", hits.Select(Describe)));

        var reused = new List<RaycastHit> { default };
        Assert.Equal(hits.Length, P.RaycastNonAlloc(origin, direction, reused, maxDistance));
        Assert.Equal(hits, reused);

        Assert.Equal(hits.Length > 0, P.Raycast(origin, direction, out var first, maxDistance));
        if (hits.Length > 0) Assert.Equal(hits[0], first);
    }

    [Fact]
    public void RaycastAll_AcrossAWideGround_ReportsOnlyTheCellsWithinItsLength()
    {
        using var host = PhysicsKit.Host();
        PhysicsKit.Ground(40, 40, 1f); // cells 1 wide, the ground's top at y = 0, spanning x −20 … 20
        // Level with the ground's middle, along x from its left edge: it passes through one cell per unit.
        var hits = P.RaycastAll(new Vector3(-25, -0.5f, 0.25f), Vector3.UnitX, 10.2f);
        Assert.Equal(6, hits.Length); // the cells from x = −20 to −14, entered at 5, 6 … 10
        Assert.Equal(new[] { 5f, 6f, 7f, 8f, 9f, 10f }, hits.Select(h => MathF.Round(h.distance, 3)));
        Assert.Equal(hits.Length, hits.Select(h => h.collider).Distinct().Count());
    }
}
