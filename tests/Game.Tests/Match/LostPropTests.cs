using System.Numerics;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Match;

[Collection(GameCollection.Name)]
public sealed class LostPropTests
{
    // Lost under the floor after a mouth let go of it, or pushed off the edge untouched: either way the group
    // could never be cleared if the prop did not count (it is counted, not credited to any hole).
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void PropThatReachesTheKillPlane_CountsTowardItsGroup_WhetherOrNotAMouthHadTakenIt(bool taken, bool completes)
    {
        using var kit = new HudKit(1).LoadLevel();
        var bottom = new SceneObject("KillPlane") { layer = LayerMask.Bottom };
        bottom.transform.position = new Vector3(500f, -60f, 0f);
        bottom.AddComponent<BoxCollider>(c => c.size = new Vector3(50f, 2f, 50f));
        bottom.AddComponent<PropDestroyer>();

        var prop = kit.groups[0][0];
        prop.transform.position = new Vector3(500f, -50f, 0f);
        prop.sceneObject.AddComponent<SphereCollider>(c => c.radius = 0.5f);
        prop.sceneObject.AddComponent<Rigidbody>(b => b.mass = 1f);
        if (taken) prop.hole = new SceneObject("Some hole").AddComponent<AiController>();

        kit.host.RunFor(3f);
        Assert.True(prop == null, "the kill plane destroys the prop");
        Assert.Equal(completes, kit.LevelCompleteShown);
    }

    public static TheoryData<string, Vector3, Vector3> Escapes => new()
    {
        // which way, where it starts (the ground is 20 × 20, centred), its speed
        { "east, fast", new Vector3(9f, 0.5f, 0f), new Vector3(40f, 2f, 0f) },
        { "west", new Vector3(-9f, 0.5f, 0f), new Vector3(-12f, 0f, 0f) },
        { "north, very fast", new Vector3(0f, 0.5f, 9f), new Vector3(0f, 0f, 400f) },
        { "south, diagonally", new Vector3(8f, 0.5f, -8f), new Vector3(15f, 0f, -15f) },
        { "straight up", new Vector3(0f, 0.5f, 0f), new Vector3(0f, 300f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Escapes))]
    public void APropLeavingTheLevel_AnyWayAndAtAnySpeed_IsRemovedAtOnce_AndItsGroupStillCompletes(string way, Vector3 start, Vector3 velocity)
    {
        using var kit = new HudKit(1).LoadLevel();
        var bounds = new SceneObject("Bounds").AddComponent<LevelBounds>(b =>
        {
            b.halfExtents = new Vector2(10f, 10f);
            b.maxPropSpeed = 1000f; // the speed limit is tested on its own below
        });
        var prop = kit.groups[0][0];
        prop.transform.position = start;
        prop.sceneObject.AddComponent<SphereCollider>(c => c.radius = 0.3f);
        var body = prop.sceneObject.AddComponent<Rigidbody>(b => { b.mass = 1f; b.useGravity = false; });
        prop.rig = body;
        kit.host.Step();
        body.velocity = velocity;

        int outsideSince = -1, step = 0;
        for (; step < 200 && prop != null; step++)
        {
            kit.host.Step();
            if (prop != null && outsideSince < 0 && !bounds.IsInside(prop.transform.position)) outsideSince = step;
        }

        Assert.True(prop == null, $"{way}: the prop is still in play");
        // Out in one step, gone after the next: never left falling or flying outside the level.
        Assert.True(step - 1 - outsideSince <= 1, $"{way}: outside from step {outsideSince}, removed at step {step - 1}");
        Assert.Equal(1, bounds.removed);
        Assert.True(kit.LevelCompleteShown, $"{way}: the group of the lost prop could not be completed");
    }

    [Fact]
    public void APropThrownByAHole_IsHeldToAPushedPropsSpeed_AndStaysOnTheLevel()
    {
        using var kit = new HudKit(1).LoadLevel();
        var bounds = new SceneObject("Bounds").AddComponent<LevelBounds>(b => b.halfExtents = new Vector2(30f, 30f));
        var prop = kit.groups[0][0];
        prop.transform.position = new Vector3(0f, 0.5f, 0f);
        prop.sceneObject.AddComponent<SphereCollider>(c => c.radius = 0.3f);
        var body = prop.sceneObject.AddComponent<Rigidbody>(b => { b.mass = 1f; b.useGravity = false; });
        prop.rig = body;
        kit.host.Step();
        body.velocity = new Vector3(40f, 30f, 0f); // what a mouth letting go flung a pedestrian with

        kit.host.Step(3);

        Assert.True(prop != null);
        Assert.True(new Vector2(body.velocity.X, body.velocity.Z).Length() <= bounds.maxPropSpeed + 0.01f);
        Assert.True(body.velocity.Y <= bounds.maxPropSpeed + 0.01f);
        Assert.Equal(0, bounds.removed);
    }
}
