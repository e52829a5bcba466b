using System.Numerics;
using System.Reflection;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tests.Physics;

using Physics = Sinkhole.Engine.Physics.Physics;

/// <summary>
/// Simulation bodies and shapes are kept and taken again rather than made anew: a body left by a removed
/// Rigidbody serves the next one, and a static collider that only changes size keeps its shapes. What the
/// scene sees must be the same as with fresh ones.
/// </summary>
public class BodyReuseTests
{
    [Theory]
    [InlineData(false, false)]  // a plain dynamic body
    [InlineData(true, false)]   // the body before was kinematic
    [InlineData(false, true)]   // the body before froze its rotation and ignored gravity
    public void BodyAddedAfterOneWasRemoved_StartsFromItsOwnSettings(bool previousKinematic, bool previousOdd)
    {
        using var host = PhysicsKit.Host();
        PhysicsKit.Ground(3, 3, 4f);
        var first = PhysicsKit.Box("First", new Vector3(-3, 2, 0), Vector3.One);
        var old = first.AddComponent<Rigidbody>(rb =>
        {
            rb.isKinematic = previousKinematic;
            if (previousOdd) { rb.freezeRotation = true; rb.useGravity = false; }
        });
        old.velocity = new Vector3(0, 0, 3f);
        host.Step(5);
        EngineObject.Destroy(old);
        host.Step();

        // The new body starts where its object stands, still, with gravity, and falls onto the floor.
        var prop = PhysicsKit.Box("Prop", new Vector3(3, 3, 0), Vector3.One);
        var rb = prop.AddComponent<Rigidbody>();
        host.Step(3);
        Assert.InRange(prop.transform.position.X, 2.99f, 3.01f);
        Assert.InRange(rb.velocity.Z, -1e-3f, 1e-3f);
        Assert.True(rb.velocity.Y < 0f, "it falls");
        host.RunFor(2f);
        Assert.InRange(prop.transform.position.Y, 0.45f, 0.55f);
        Assert.InRange(prop.transform.position.Z, -0.01f, 0.01f);

        // A push turns it: its rotation is free, whatever the body before allowed.
        rb.angularVelocity = new Vector3(0, 2f, 0);
        host.Step(3);
        Assert.NotEqual(Quaternion.Identity, prop.transform.rotation);
    }

    [Fact]
    public void RemovedBody_LeavesNothingBehindToTouch()
    {
        using var host = PhysicsKit.Host();
        PhysicsKit.Ground(3, 3, 4f);
        var gone = PhysicsKit.Box("Gone", new Vector3(0, 0.5f, 0), Vector3.One, body: true);
        host.RunFor(1f);
        EngineObject.Destroy(gone);
        host.Step();

        // Where it rested there is nothing: queries find nothing, and a falling ball passes to the floor.
        Assert.Empty(Physics.OverlapSphere(new Vector3(0, 0.5f, 0), 0.2f));
        var ball = PhysicsKit.Sphere("Ball", new Vector3(0, 3, 0), 0.25f);
        ball.AddComponent<Rigidbody>();
        host.RunFor(2f);
        Assert.InRange(ball.transform.position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void BodyTakenAgainInTheStepItWasLeft_StillFalls()
    {
        using var host = PhysicsKit.Host();
        PhysicsKit.Ground(1, 1, 4f);
        var falling = PhysicsKit.Box("Falling", new Vector3(0, 4, 0), Vector3.One, body: true);
        host.Step(3);
        // Removed and replaced between two steps: the same simulation body may serve both.
        EngineObject.Destroy(falling.GetComponent<Rigidbody>());
        host.Step();
        var again = falling.AddComponent<Rigidbody>();
        host.Step();
        Assert.False(again.IsSleeping());
        float y = falling.transform.position.Y;
        host.Step(10);
        Assert.True(falling.transform.position.Y < y - 0.1f, "the replacement body falls");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StaticColliderThatGrowsAndShrinks_IsMetAtItsCurrentSize(bool trigger)
    {
        using var host = PhysicsKit.Host();
        var pad = new SceneObject("Pad");
        pad.AddComponent<BoxCollider>(c => { c.size = Vector3.One; c.isTrigger = trigger; });
        host.Step();
        foreach (float scale in new[] { 3f, 1.5f, 4f })
        {
            pad.transform.localScale = new Vector3(scale);
            host.Step();
            float half = scale / 2f;
            Assert.Single(Physics.OverlapSphere(new Vector3(half - 0.05f, 0, 0), 0.01f));
            Assert.Empty(Physics.OverlapSphere(new Vector3(half + 0.05f, 0, 0), 0.01f));
        }
        if (trigger) return;

        // Solid: a ball dropped on it rests on its top face at the last size.
        var ball = PhysicsKit.Sphere("Ball", new Vector3(0, 4, 0), 0.25f);
        ball.AddComponent<Rigidbody>();
        host.RunFor(2f);
        Assert.InRange(ball.transform.position.Y, 2.2f, 2.3f);
        pad.transform.localScale = new Vector3(2f);
        host.RunFor(2f);
        Assert.InRange(ball.transform.position.Y, 1.2f, 1.3f);
    }

    [Theory]
    [InlineData("box", 0.5f)]
    [InlineData("sphere", 0.5f)]
    [InlineData("capsule", 1f)]
    public void StaticColliderGivenABody_MovesItsShapesWithNewIds_AndFallsOntoTheFloor(string kind, float restY)
    {
        using var host = PhysicsKit.Host();
        PhysicsKit.Ground(3, 3, 4f);
        var prop = new SceneObject("Prop");
        prop.transform.position = new Vector3(0, 3, 0);
        Collider collider = kind switch
        {
            "box" => prop.AddComponent<BoxCollider>(),
            "sphere" => prop.AddComponent<SphereCollider>(),
            _ => prop.AddComponent<CapsuleCollider>(),
        };
        host.Step();
        var shape = Assert.Single(collider._shapes);
        ulong id = shape.ShapeId;

        var body = prop.AddComponent<Rigidbody>(rb => rb.freezeRotation = true);
        host.Step();

        // The caught prop's shape goes with it to its falling body, under an id no shape had.
        Assert.Same(shape, Assert.Single(collider._shapes));
        Assert.True(shape.ShapeId > id);
        Assert.Same(body._body, shape.RigidBody);
        host.RunFor(2f);
        Assert.InRange(prop.transform.position.Y, restY - 0.05f, restY + 0.05f);
        Assert.Same(collider, Assert.Single(Physics.OverlapSphere(prop.transform.position, 0.1f)));
    }

    [Fact]
    public void StaticColliderResizedAsItGetsABody_IsBuiltAnewAtItsNewSize()
    {
        using var host = PhysicsKit.Host();
        PhysicsKit.Ground(3, 3, 4f);
        var prop = PhysicsKit.Box("Prop", new Vector3(0, 3, 0), Vector3.One);
        var box = prop.GetComponent<BoxCollider>()!;
        host.Step();
        var shape = Assert.Single(box._shapes);

        box.size = new Vector3(2f);
        prop.AddComponent<Rigidbody>(rb => rb.freezeRotation = true);
        host.Step();

        Assert.NotSame(shape, Assert.Single(box._shapes));
        host.RunFor(2f);
        Assert.InRange(prop.transform.position.Y, 0.95f, 1.05f);
    }

    [Theory]
    [InlineData("box", 1.3f, 1.3f, 1.3f, false)]
    [InlineData("box", 1.2f, 0.8f, 1.5f, false)]
    [InlineData("box", 1.2f, 0.8f, 1.5f, true)]
    [InlineData("sphere", 1.3f, 1.3f, 1.3f, false)]
    [InlineData("sphere", 1.2f, 0.8f, 1.5f, false)]
    [InlineData("sphere", 1.3f, 1.3f, 1.3f, true)]
    [InlineData("capsule-x", 1.2f, 0.8f, 1.5f, false)]
    [InlineData("capsule-y", 0.6f, 2f, 0.9f, false)]
    [InlineData("capsule-y", 0.6f, 2f, 0.9f, true)]
    [InlineData("capsule-z", 1.2f, 0.8f, 1.5f, false)]
    public void RescaledSolidCollider_KeepsItsShapeForItsNextBody_SizedExactlyAsANewBuild(string kind, float x, float y, float z, bool rescaledWhileStatic)
    {
        using var host = PhysicsKit.Host();
        var item = Item(kind, withBody: !rescaledWhileStatic);
        var collider = item.GetComponent<Collider>()!;
        host.Step();
        var shape = Assert.Single(collider._shapes);
        ulong id = shape.ShapeId;

        // On its body, a new scale moves it to the body anew; static, it is resized in place and then given a body.
        var scale = new Vector3(x, y, z);
        item.transform.localScale = scale;
        host.Step();
        if (rescaledWhileStatic)
        {
            item.AddComponent<Rigidbody>(rb => { rb.isKinematic = true; rb.useGravity = false; });
            host.Step();
        }

        // The same shape, taken again under a new id rather than made anew.
        Assert.Same(shape, Assert.Single(collider._shapes));
        Assert.True(shape.ShapeId > id);
        // Field for field what a collider built at that scale on its body from the start has (a twin at the same
        // place: both bodies kinematic, so they do not push each other).
        var twin = Item(kind, withBody: true);
        twin.transform.localScale = scale;
        host.Step();
        var fresh = Assert.Single(twin.GetComponent<Collider>()!._shapes);
        AssertSameGeometry(fresh, shape);
        AssertSameGeometry(((OwnedShape)fresh).inner, ((OwnedShape)shape).inner);
        Assert.Equal(fresh.WorldBoundingBox.Min, shape.WorldBoundingBox.Min);
        Assert.Equal(fresh.WorldBoundingBox.Max, shape.WorldBoundingBox.Max);
    }

    /// <summary>A pickup-like item: one collider off its centre, turned a little, on a kinematic body of its own if asked.</summary>
    private static SceneObject Item(string kind, bool withBody)
    {
        var item = new SceneObject("Item");
        item.transform.position = new Vector3(1f, 2f, -1f);
        item.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.2f, 0f);
        var center = new Vector3(0.1f, 0.2f, -0.3f);
        switch (kind)
        {
            case "box": item.AddComponent<BoxCollider>(b => { b.center = center; b.size = new Vector3(1f, 2f, 0.5f); }); break;
            case "sphere": item.AddComponent<SphereCollider>(b => { b.center = center; b.radius = 0.7f; }); break;
            default:
                int axis = kind[^1] - 'x';
                item.AddComponent<CapsuleCollider>(b => { b.center = center; b.radius = 0.4f; b.height = 2f; b.direction = axis; });
                break;
        }
        if (withBody) item.AddComponent<Rigidbody>(rb => { rb.isKinematic = true; rb.useGravity = false; });
        return item;
    }

    /// <summary>Every field of the two shapes, but what ties a shape to its collider, body and place in the tree.</summary>
    private static void AssertSameGeometry(object expected, object actual)
    {
        string[] links = ["ShapeId", "RigidBody", "NodePtr", "SetIndex", "WorldBoundingBox", "OriginalShape", "owner", "synced"];
        int compared = 0;
        for (var type = expected.GetType(); type != null && type != typeof(object); type = type.BaseType)
        {
            Assert.Equal(type, type == expected.GetType() ? actual.GetType() : type);
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (links.Any(l => field.Name.Contains(l, StringComparison.Ordinal))) continue;
                Assert.True(Equals(field.GetValue(expected), field.GetValue(actual)),
                    $"{type.Name}.{field.Name}: {field.GetValue(expected)} built, {field.GetValue(actual)} resized");
                compared++;
            }
        }
        Assert.True(compared > 0);
    }
}
