/*
 * Checks the rule that decides whether a prop fits into a hole's mouth, and the radius measured
 * from its colliders. Props are built in code under a headless host, then passed straight to the
 * static methods of CanBeEaten. The cases cover the limit for a scaled sphere, the radius rule for
 * each collider shape, and a collider whose object is not eatable.
 */
using System.Numerics;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Arena;

[Collection(GameCollection.Name)]
public sealed class FitTestTests
{
    [Theory]
    [InlineData(0.95f, true)]   // limit 0.95 + 0.05 = 1.0 >= r 1.0
    [InlineData(0.9f, false)]   // limit 0.95 < 1.0
    public void SphereAtScaleTwo_FitsOnlyAWideEnoughMouth(float mouthScale, bool fits)
    {
        using var host = new HeadlessHost();
        var prop = new SceneObject("ball");
        // Scale 2 doubles the collider's radius of 0.5, giving the 1.0 that the limits above are
        // compared with.
        prop.transform.localScale = new Vector3(2, 2, 2);
        var col = prop.AddComponent<SphereCollider>(c => c.radius = 0.5f);
        // Needed even for the failing row: without it the answer is false whatever the size, as
        // the last test shows.
        prop.AddComponent<EatableObject>();
        var mouth = new SceneObject("mouth");
        mouth.transform.localScale = Vector3.One * mouthScale;
        Assert.Equal(fits, CanBeEaten.CanBeEatens(col, 1f, mouth.transform));
    }

    /// <summary>
    /// The first value is both the label and the key that the switch in
    /// PropRadius_FollowsEachShapesRule matches, so change the two together. For the box, only the
    /// floor plan counts: √(2² + 2²) / 2 ≈ 1.41, with the height of 10 ignored.
    /// </summary>
    public static IEnumerable<object[]> Shapes()
    {
        // shape, scale, expected radius
        yield return new object[] { "box 2x10x2", 1f, MathF.Sqrt(8f) / 2f };
        yield return new object[] { "capsule r0.5 h3", 2f, 3f };      // half height 1.5 beats the radius, × scale x
        // Half the height is 0.5, less than the radius, so the radius of 2 decides.
        yield return new object[] { "capsule r2 h1", 1f, 2f };
        yield return new object[] { "sphere r0.25", 4f, 1f };
        // Half extents of 1 on three axes give √3 ≈ 1.73, so height counts here, unlike for the
        // box.
        yield return new object[] { "mesh 2x2x2", 1f, MathF.Sqrt(3f) }; // half-extent vector of the world bounds
        yield return new object[] { "two colliders", 1f, 1.5f };        // the largest decides
        yield return new object[] { "none", 1f, 0f };
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void PropRadius_FollowsEachShapesRule(string shape, float scale, float expected)
    {
        using var host = new HeadlessHost();
        var so = new SceneObject(shape);
        so.transform.localScale = Vector3.One * scale;
        // "none" matches no case on purpose: the object keeps no collider and must measure 0.
        switch (shape)
        {
            case "box 2x10x2": so.AddComponent<BoxCollider>(c => c.size = new Vector3(2, 10, 2)); break;
            case "capsule r0.5 h3": so.AddComponent<CapsuleCollider>(c => { c.radius = 0.5f; c.height = 3f; }); break;
            case "capsule r2 h1": so.AddComponent<CapsuleCollider>(c => { c.radius = 2f; c.height = 1f; }); break;
            case "sphere r0.25": so.AddComponent<SphereCollider>(c => c.radius = 0.25f); break;
            case "mesh 2x2x2":
                var cube = MeshBuilder.Box(new Vector3(2, 2, 2));
                so.AddComponent<MeshCollider>(c => c.SetMesh(cube.vertices, cube.triangles));
                break;
            case "two colliders":
                so.AddComponent<SphereCollider>(c => c.radius = 0.5f);
                so.AddComponent<SphereCollider>(c => c.radius = 1.5f);
                break;
        }
        host.Step();
        Assert.Equal(expected, CanBeEaten.GetLargestColliderRadius(so), 3);
    }

    [Fact]
    public void ColliderWithoutEatable_NeverFits()
    {
        using var host = new HeadlessHost();
        // A tiny ball and a large second argument keep size from being the reason for refusal,
        // leaving the missing EatableObject to decide.
        var col = new SceneObject("rock").AddComponent<SphereCollider>(c => c.radius = 0.01f);
        Assert.False(CanBeEaten.CanBeEatens(col, 100f, new SceneObject("m").transform));
    }
}
