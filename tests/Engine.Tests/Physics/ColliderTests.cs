/*
 * Checks that colliders have the size their settings and world scale call for, both in their
 * reported bounds and in what rays and bodies meet. The tests build objects in a PhysicsKit host.
 * The capsule and sphere tests cast rays without stepping first, while the mesh tests run frames
 * before looking at the result.
 */
using System.Numerics;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;
using P = Sinkhole.Engine.Physics.Physics;

namespace Sinkhole.Engine.Tests.Physics;


public class ColliderTests
{
    private static readonly Vector3[] Quad = { new(-5, 0, -5), new(5, 0, -5), new(5, 0, 5), new(-5, 0, 5) };

    [Theory]
    [InlineData(0, 2f, 0.5f, 0.5f)] // along x: 2 long, 1 wide
    [InlineData(1, 0.5f, 2f, 0.5f)]
    [InlineData(2, 0.5f, 0.5f, 2f)]
    public void CapsuleBounds_RunAlongItsDirection(int direction, float ex, float ey, float ez)
    {
        using var host = PhysicsKit.Host();
        var so = new SceneObject("Capsule");
        // The height counts the round caps, so the half-length is 4 / 2 = 2, not 2 plus the
        // radius.
        var c = so.AddComponent<CapsuleCollider>(k => { k.radius = 0.5f; k.height = 4f; k.direction = direction; });
        var e = c.bounds.extents;
        Assert.Equal(new Vector3(ex, ey, ez), e);
        // The shape the simulation uses has the same reach: a ray down the long axis hits its cap at 2.
        var axis = direction == 0 ? Vector3.UnitX : direction == 2 ? Vector3.UnitZ : Vector3.UnitY;
        Assert.True(P.Raycast(axis * 10f, -axis, out var hit, 20f));
        Assert.Equal(8f, hit.distance, 2);
    }

    [Fact]
    public void SphereRadius_FollowsTheLargestAxisOfTheWorldScale()
    {
        using var host = PhysicsKit.Host();
        var parent = new SceneObject("Parent");
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new SceneObject("Child", parent.transform);
        // The world scale is (2, 6, 2). A sphere cannot stretch, so the largest axis sets its
        // radius: 0.5 * 6 = 3, and the ray from x = 10 hits after 7.
        child.transform.localScale = new Vector3(1, 3, 1);
        var s = child.AddComponent<SphereCollider>(k => k.radius = 0.5f);
        Assert.Equal(new Vector3(3, 3, 3), s.bounds.extents);
        Assert.True(P.Raycast(new Vector3(10, 0, 0), -Vector3.UnitX, out var hit, 20f));
        Assert.Equal(7f, hit.distance, 3);
    }

    [Fact]
    public void Body_RestsOnAStaticTriangleMesh()
    {
        using var host = PhysicsKit.Host();
        var floor = new SceneObject("Floor") { layer = LayerMask.Ground };
        // Both triangles are wound so that the cross product of their edges points up. They share
        // the diagonal x = z, and the box comes down right over that seam.
        floor.AddComponent<MeshCollider>().SetMesh(Quad, new[] { 0, 2, 1, 0, 3, 2 });
        var prop = PhysicsKit.Box("Prop", new Vector3(1, 2, 1), Vector3.One, body: true);
        host.RunFor(3f);
        Assert.InRange(prop.transform.position.Y, 0.4f, 0.6f);
    }

    [Theory]
    [InlineData(new[] { 0, 1 })]        // not whole triangles
    [InlineData(new[] { 0, 1, 7 })]     // index past the positions
    [InlineData(new[] { 0, -1, 2 })]
    public void MeshCollider_WithBadTriangles_HasNoShapeAndSaysWhy(int[] indices)
    {
        using var host = PhysicsKit.Host();
        var floor = new SceneObject("Floor");
        // Bad indices do not throw here; the error goes to the host's log. Quad has four
        // positions, so 3 is the highest valid index.
        floor.AddComponent<MeshCollider>().SetMesh(Quad, indices);
        host.Step(2);
        // This ray would cross the quad at (1, 0, 1), so finding nothing means that no shape was
        // made, not even from part of the data.
        Assert.Empty(P.RaycastAll(new Vector3(1, 10, 1), -Vector3.UnitY, 50f));
        Assert.Contains(host.log.entries, e => e.level == LogLevel.Error && e.message.StartsWith("MeshCollider on 'Floor'", StringComparison.Ordinal));
    }
}
