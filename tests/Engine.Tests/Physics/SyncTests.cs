using System.Numerics;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tests.Physics;

using Physics = Sinkhole.Engine.Physics.Physics;

/// <summary>
/// The step brings in line only what changed since the last one, in registration order. These are the changes
/// a skipped or misordered sync would lose: each must still reach the simulation.
/// </summary>
public class SyncTests
{
    private static bool Finds(Vector3 at, Collider c) => Physics.OverlapSphere(at, 0.05f).Contains(c);

    [Fact]
    public void KinematicBody_MovedAndMovedBackInOneFrame_StaysAndPushesNothing()
    {
        using var host = PhysicsKit.Host();
        PhysicsKit.Ground(1, 1, 40f);
        var mover = PhysicsKit.Box("Mover", new Vector3(0, 0.5f, 0), Vector3.One, body: true);
        var rb = mover.GetComponent<Rigidbody>()!;
        rb.isKinematic = true;
        var crate = PhysicsKit.Box("Crate", new Vector3(1.2f, 0.5f, 0), Vector3.One, body: true);
        host.RunFor(1f);
        var crateAt = crate.transform.position;

        // A jump into the crate and back before the step: the body's pose is the same, so nothing is swept.
        mover.transform.position = new Vector3(3, 0.5f, 0);
        mover.transform.position = new Vector3(0, 0.5f, 0);
        host.Step();
        Assert.Equal(Vector3.Zero, rb.velocity);
        Assert.Equal(new Vector3(0, 0.5f, 0), rb.position);
        host.Step(5);
        Assert.True(Vector3.Distance(crateAt, crate.transform.position) < 1e-3f, $"crate moved to {crate.transform.position}");
    }

    [Fact]
    public void StaticCollider_MovedAndMovedBack_IsFoundWhereItStands()
    {
        using var host = PhysicsKit.Host();
        var post = PhysicsKit.Box("Post", Vector3.Zero, Vector3.One);
        var box = post.GetComponent<BoxCollider>()!;
        host.Step();
        post.transform.position = new Vector3(5, 0, 0);
        host.Step();
        post.transform.position = new Vector3(9, 0, 0);
        post.transform.position = new Vector3(5, 0, 0);
        host.Step();
        Assert.True(Finds(new Vector3(5, 0, 0), box));
        Assert.False(Finds(new Vector3(9, 0, 0), box));
        Assert.False(Finds(Vector3.Zero, box));
    }

    public enum ParentChange { Moved, Turned, Scaled }

    /// <summary>
    /// A trigger on a child of a kinematic body, whose own local pose never changes: the parent's move, turn or
    /// scale alone must carry it to a prop it did not reach before.
    /// </summary>
    [Theory]
    [InlineData(ParentChange.Moved)]
    [InlineData(ParentChange.Turned)]
    [InlineData(ParentChange.Scaled)]
    public void ChildTrigger_FollowsItsBody_WhenOnlyTheParentChanges(ParentChange change)
    {
        using var host = PhysicsKit.Host();
        var hole = new SceneObject("Hole") { layer = LayerMask.Hole };
        hole.AddComponent<Rigidbody>(b => { b.isKinematic = true; b.useGravity = false; });
        var zone = PhysicsKit.BoxTrigger("Zone", new Vector3(2, 0, 0), Vector3.One);
        zone.transform.SetParent(hole.transform);
        var log = zone.GetComponent<EventLog>()!;
        // Reached only by a zone moved 4 along x, turned a half turn about y, or a hole scaled 3 times (the zone's
        // centre then 6 along x, its half width 1.5).
        var prop = PhysicsKit.Box("Prop", change switch
        {
            ParentChange.Moved => new Vector3(6, 0, 0),
            ParentChange.Turned => new Vector3(-2, 0, 0),
            _ => new Vector3(4.8f, 0, 0),
        }, new Vector3(0.4f, 0.4f, 0.4f));
        host.Step(3);
        Assert.Equal(0, log.Count("TriggerEnter", "Prop"));
        var local = zone.transform.localPosition;

        switch (change)
        {
            case ParentChange.Moved: hole.transform.position = new Vector3(4, 0, 0); break;
            case ParentChange.Turned: hole.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); break;
            case ParentChange.Scaled: hole.transform.localScale = new Vector3(3, 3, 3); break;
        }
        host.Step(2);
        Assert.Equal(local, zone.transform.localPosition);
        Assert.Equal(1, log.Count("TriggerEnter", "Prop"));
    }

    [Theory]
    [InlineData(false)] // its transform set, as code moves a prop
    [InlineData(true)]  // teleported
    public void SleepingBody_PutElsewhere_WakesThereAndFallsFromThere(bool teleport)
    {
        using var host = PhysicsKit.Host();
        PhysicsKit.Ground(1, 1, 40f);
        var crate = PhysicsKit.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, body: true);
        var rb = crate.GetComponent<Rigidbody>()!;
        host.RunFor(3f);
        Assert.True(rb.IsSleeping());

        var to = new Vector3(8, 6, 0);
        if (teleport) rb.Teleport(to, Quaternion.Identity);
        else crate.transform.position = to;
        host.Step();
        Assert.False(rb.IsSleeping());
        Assert.True(rb.position.Y < 6f && rb.position.Y > 5.5f, $"at {rb.position}");
        Assert.Equal(8f, rb.position.X, 3);
        host.RunFor(3f);
        Assert.Equal(8f, crate.transform.position.X, 2);
        Assert.Equal(0.5f, crate.transform.position.Y, 1);
        Assert.False(Finds(new Vector3(0, 0.5f, 0), crate.GetComponent<BoxCollider>()!));
    }

    [Theory]
    [InlineData(false)] // a static collider
    [InlineData(true)]  // on a body
    public void Collider_MovedWhileDisabled_IsFoundOnlyWhereItIsWhenEnabledAgain(bool body)
    {
        using var host = PhysicsKit.Host();
        var post = PhysicsKit.Box("Post", Vector3.Zero, Vector3.One, body: body);
        if (body) post.GetComponent<Rigidbody>()!.isKinematic = true;
        var box = post.GetComponent<BoxCollider>()!;
        host.Step(2);
        box.enabled = false;
        post.transform.position = new Vector3(0, 0, 7);
        host.Step();
        Assert.False(Finds(Vector3.Zero, box));
        Assert.False(Finds(new Vector3(0, 0, 7), box));
        box.enabled = true;
        host.Step();
        Assert.True(Finds(new Vector3(0, 0, 7), box));
        Assert.False(Finds(Vector3.Zero, box));
    }

    public enum Removed { FirstCollider, LastCollider, FirstBody, LastBody, DrivenBody }

    /// <summary>
    /// Posts moved, then one of them taken out of the physics before the step: the one moved into its place in the
    /// registration list keeps its pending move, and none of the others is lost.
    /// </summary>
    [Theory]
    [InlineData(Removed.FirstCollider)]
    [InlineData(Removed.LastCollider)]
    [InlineData(Removed.FirstBody)]
    [InlineData(Removed.LastBody)]
    [InlineData(Removed.DrivenBody)]
    public void ThingRemovedWhileItsMoveWaits_LeavesTheOthersMovesInPlace(Removed removed)
    {
        using var host = PhysicsKit.Host();
        bool bodies = removed is not (Removed.FirstCollider or Removed.LastCollider);
        var posts = new List<SceneObject>();
        for (int i = 0; i < 4; i++)
        {
            var post = PhysicsKit.Box("Post" + i, new Vector3(3 * i, 0, 0), Vector3.One, body: bodies);
            if (bodies) post.GetComponent<Rigidbody>()!.isKinematic = true;
            posts.Add(post);
        }
        host.Step(2);
        var gone = removed switch
        {
            Removed.FirstCollider or Removed.FirstBody => posts[0],
            Removed.DrivenBody => posts[1],
            _ => posts[3],
        };
        if (removed == Removed.DrivenBody)
        {
            // Driven last step, so it is looked at again in this one.
            gone.transform.position += new Vector3(0, 0, 1);
            host.Step();
        }
        // Moved in the opposite order to their registration.
        for (int i = posts.Count - 1; i >= 0; i--) posts[i].transform.position += new Vector3(0, 0, 5);
        // A query in between brings static colliders in line at once and leaves the bodies' moves for the step.
        Assert.Equal(!bodies, Finds(posts[2].transform.position, posts[2].GetComponent<BoxCollider>()!));
        if (bodies) gone.SetActive(false);
        else gone.GetComponent<BoxCollider>()!.enabled = false;
        host.Step(2);

        foreach (var post in posts)
        {
            var at = post.transform.position;
            if (post == gone) Assert.False(Finds(at, post.GetComponent<BoxCollider>()!));
            else Assert.True(Finds(at, post.GetComponent<BoxCollider>()!), $"{post.name} is not at {at}");
        }
    }

    public enum Elsewhere { BodyAddedToAnotherProp, OwnBodyRemoved, SecondBodyOnItsObject, OwnBodyMadeDynamic }

    /// <summary>
    /// A collider on a kinematic body's own object, driven along while bodies come and go: elsewhere (as props are
    /// caught), its own body leaving (it then stands alone where its transform is), a second body beside its own
    /// (the first still carries it), its own body made dynamic (it falls with it). Each step it is found where its
    /// transform is, and nowhere else.
    /// </summary>
    [Theory]
    [InlineData(Elsewhere.BodyAddedToAnotherProp)]
    [InlineData(Elsewhere.OwnBodyRemoved)]
    [InlineData(Elsewhere.SecondBodyOnItsObject)]
    [InlineData(Elsewhere.OwnBodyMadeDynamic)]
    public void ColliderOnItsBodysObject_IsFoundWhereItIs_WhileBodiesComeAndGo(Elsewhere change)
    {
        using var host = PhysicsKit.Host();
        var car = PhysicsKit.Box("Car", Vector3.Zero, Vector3.One, body: true);
        var rb = car.GetComponent<Rigidbody>()!;
        rb.isKinematic = true;
        rb.useGravity = false;
        var box = car.GetComponent<BoxCollider>()!;
        var prop = PhysicsKit.Box("Prop", new Vector3(0, 0, -20), Vector3.One);
        var mover = car.AddComponent<StepMover>(m => m.velocity = new Vector3(5, 0, 0));
        host.Step(3);
        switch (change)
        {
            case Elsewhere.BodyAddedToAnotherProp: prop.AddComponent<Rigidbody>(b => b.useGravity = false); break;
            case Elsewhere.OwnBodyRemoved: EngineObject.DestroyImmediate(rb); break;
            case Elsewhere.SecondBodyOnItsObject: car.AddComponent<Rigidbody>(b => { b.isKinematic = true; b.useGravity = false; }); break;
            case Elsewhere.OwnBodyMadeDynamic: mover.enabled = false; rb.isKinematic = false; rb.useGravity = true; break;
        }
        for (int i = 0; i < 4; i++)
        {
            var before = car.transform.position;
            host.Step();
            var at = car.transform.position;
            Assert.True(Finds(at, box), $"step {i}: not found at {at}");
            if (Vector3.Distance(before, at) > 0.3f) Assert.False(Finds(before, box), $"step {i}: still found at {before}");
        }
        Assert.Equal(change == Elsewhere.OwnBodyMadeDynamic, car.transform.position.Y < -0.01f);
        if (change == Elsewhere.SecondBodyOnItsObject) Assert.Same(rb, box.attachedRigidbody);
    }

    /// <summary>Moves kinematic bodies in a set order each step, pushing a crate each.</summary>
    private static List<Vector3> PushedCrates(bool reverse)
    {
        using var host = PhysicsKit.Host();
        PhysicsKit.Ground(1, 1, 60f);
        var movers = new List<Transform>();
        var crates = new List<Transform>();
        for (int i = 0; i < 5; i++)
        {
            var mover = PhysicsKit.Box("Mover" + i, new Vector3(-3, 0.5f, 3 * i), Vector3.One, body: true);
            mover.GetComponent<Rigidbody>()!.isKinematic = true;
            movers.Add(mover.transform);
            crates.Add(PhysicsKit.Box("Crate" + i, new Vector3(-1.5f + 0.1f * i, 0.5f, 3 * i + 0.2f * i), Vector3.One, body: true).transform);
        }
        for (int step = 0; step < 60; step++)
        {
            for (int k = 0; k < movers.Count; k++)
            {
                var t = movers[reverse ? movers.Count - 1 - k : k];
                t.position += new Vector3(0.05f, 0, 0);
                t.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.01f * step);
            }
            host.Step();
        }
        return crates.Select(c => c.position).ToList();
    }

    [Fact]
    public void Simulation_DoesNotDependOnTheOrderCodeMovedThingsIn()
    {
        var inOrder = PushedCrates(reverse: false);
        var reversed = PushedCrates(reverse: true);
        Assert.True(inOrder[0].X > -1.4f, $"the first crate was pushed: {inOrder[0]}");
        Assert.Equal(inOrder, reversed); // exactly, not nearly
    }
}
