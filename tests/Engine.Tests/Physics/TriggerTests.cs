/*
 * Drives a headless physics host through small scenes and checks which trigger and contact events
 * the objects in them hear, and how often. Each test makes its own host first, then the objects,
 * then advances a known number of fixed steps of 0.02 s and compares event counts with the number
 * of steps. Most tests read an EventLog, which records events as "Kind:OtherName"; two small
 * counting behaviours stand in where a listener must hear only one kind. Changes such as
 * disabling, reparenting or rescaling are made between steps, so the counts also pin down at which
 * step a change is noticed.
 */
using System.Numerics;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tests.Physics;

using Physics = Sinkhole.Engine.Physics.Physics;

public class TriggerTests
{
    [Fact]
    public void StandingTrigger_ReportsEnterOnceAndStayEveryStep_ForASleepingPropInside()
    {
        using var host = PhysicsKit.Host();
        PhysicsKit.Ground(1, 1, 10f);
        // The zone spans y 0 to 2 and the unit prop rests on y 0 to 1, so the prop is inside from
        // the first step and settling cannot carry it out.
        var zone = PhysicsKit.BoxTrigger("Zone", new Vector3(0, 1, 0), new Vector3(3, 2, 3));
        var prop = PhysicsKit.Box("Prop", new Vector3(0, 0.5f, 0), Vector3.One, body: true);
        var propLog = prop.AddComponent<EventLog>();
        var log = zone.GetComponent<EventLog>()!;
        host.Step(150); // 3 s: long enough to fall asleep
        Assert.True(prop.GetComponent<Rigidbody>()!.IsSleeping());
        Assert.Equal(1, log.Count("TriggerEnter", "Prop"));
        // The step that reports the enter reports a stay as well, so 150 steps give 150 stays, and
        // falling asleep must not interrupt them.
        Assert.Equal(150, log.Count("TriggerStay", "Prop"));
        Assert.Equal(0, log.Count("TriggerExit", "Prop"));
        // The prop hears about the same overlap from its side.
        Assert.Equal(1, propLog.Count("TriggerEnter", "Zone"));
        Assert.Equal(150, propLog.Count("TriggerStay", "Zone"));
    }

    public enum Removal { DisableCollider, DeactivateObject, DestroyObject }

    /// <summary>
    /// The stay counts follow from five steps before the removal and five after. A disabled or
    /// deactivated prop is already gone at step 6, which reports the exit, leaving 5 stays. A
    /// destroyed one is still there for step 6, giving 6 stays, and exits at step 7.
    /// </summary>
    [Theory]
    [InlineData(Removal.DisableCollider, 5)]
    [InlineData(Removal.DeactivateObject, 5)]
    [InlineData(Removal.DestroyObject, 6)] // destruction happens at the end of the frame, after that frame's step
    public void ColliderRemovedWhileInside_IsReportedAsLeavingOnce(Removal how, int stays)
    {
        using var host = PhysicsKit.Host();
        // Both boxes are centred on the origin and nothing moves, so only the removal can end the
        // overlap.
        var zone = PhysicsKit.BoxTrigger("Zone", Vector3.Zero, new Vector3(4, 4, 4));
        var prop = PhysicsKit.Box("Prop", Vector3.Zero, Vector3.One);
        var log = zone.GetComponent<EventLog>()!;
        host.Step(5);
        switch (how)
        {
            case Removal.DisableCollider: prop.GetComponent<BoxCollider>()!.enabled = false; break;
            case Removal.DeactivateObject: prop.SetActive(false); break;
            case Removal.DestroyObject: EngineObject.Destroy(prop); break;
        }
        host.Step(5);
        Assert.Equal(1, log.Count("TriggerEnter", "Prop"));
        Assert.Equal(1, log.Count("TriggerExit", "Prop"));
        Assert.Equal(stays, log.Count("TriggerStay", "Prop"));
        // The exit must be the last entry: the steps left after it add nothing, neither a late
        // stay nor a second exit.
        Assert.Equal("TriggerExit:Prop", log.events[^1]);
    }

    /// <summary>
    /// In the first two cases a listener is added during the overlap. In the last one the listener
    /// exists from the start and it is the prop that changes bodies.
    /// </summary>
    public enum NewListener { OnTheProp, OnItsBodyObject, PropMovedUnderAListeningBody }

    [Theory]
    [InlineData(NewListener.OnTheProp)]
    [InlineData(NewListener.OnItsBodyObject)]
    [InlineData(NewListener.PropMovedUnderAListeningBody)]
    public void PropInsideThatGainsAListener_HearsTheNextStays(NewListener how)
    {
        using var host = PhysicsKit.Host();
        PhysicsKit.BoxTrigger("Zone", Vector3.Zero, new Vector3(4, 4, 4));
        var cart = new SceneObject("Cart");
        cart.AddComponent<Rigidbody>(rb => rb.isKinematic = true);
        var other = new SceneObject("Other cart");
        other.AddComponent<Rigidbody>(rb => rb.isKinematic = true);
        var otherLog = other.AddComponent<EventLog>();
        var prop = PhysicsKit.Box("Prop", Vector3.Zero, Vector3.One);
        prop.transform.SetParent(cart.transform);
        host.Step(3); // nobody on the prop's side listens yet
        var log = how switch
        {
            NewListener.OnTheProp => prop.AddComponent<EventLog>(),
            NewListener.OnItsBodyObject => cart.AddComponent<EventLog>(),
            _ => otherLog,
        };
        if (how == NewListener.PropMovedUnderAListeningBody) prop.transform.SetParent(other.transform);
        host.Step(2);
        // Comparing the whole list also proves that no enter is repeated: the overlap began before
        // the listener could hear it, and neither a new listener nor a new parent body starts it
        // afresh. The two stays are the two steps after the change.
        Assert.Equal(new[] { "TriggerStay:Zone", "TriggerStay:Zone" }, log.events);
    }

    /// <summary>
    /// Overrides the enter callback alone. An EventLog would not do here, since it records stays
    /// too and its side would be listening for them from the start.
    /// </summary>
    private sealed class EntersOnly : Behaviour
    {
        public int enters;
        protected internal override void OnTriggerEnter(Collider other) => enters++;
    }

    private sealed class StaysOnly : Behaviour
    {
        public int stays;
        protected internal override void OnTriggerStay(Collider other) => stays++;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StayListener_AddedBesideAnEnterListener_HearsTheNextStays(bool onTheProp)
    {
        using var host = PhysicsKit.Host();
        // Built by hand because PhysicsKit.BoxTrigger brings an EventLog, which would already hear
        // stays on the zone's side.
        var zone = new SceneObject("Zone") { layer = LayerMask.Hole };
        zone.AddComponent<BoxCollider>(b => { b.size = new Vector3(4, 4, 4); b.isTrigger = true; });
        var prop = PhysicsKit.Box("Prop", Vector3.Zero, Vector3.One);
        var side = onTheProp ? prop : zone;
        var enters = side.AddComponent<EntersOnly>();
        host.Step(3); // its side hears enters only: stays to it are skipped from here on
        var stays = side.AddComponent<StaysOnly>();
        host.Step(2);
        // Still one enter after five steps: the second listener joins the running overlap without
        // restarting it.
        Assert.Equal(1, enters.enters);
        Assert.Equal(2, stays.stays);
    }

    [Fact]
    public void MovingTrigger_EntersAndLeaves_WhatItPassesOver()
    {
        using var host = PhysicsKit.Host();
        var mouth = PhysicsKit.Sphere("Mouth", new Vector3(-5, 0, 0), 1f, trigger: true, layer: LayerMask.Hole);
        var mouthBody = mouth.AddComponent<Rigidbody>(rb => rb.isKinematic = true);
        mouth.AddComponent<StepMover>(m => m.velocity = new Vector3(5, 0, 0));
        var log = mouth.AddComponent<EventLog>();
        // The prop's half width of 0.25 plus the mouth's radius of 1 gives the reach of 1.25 on
        // either side used below.
        PhysicsKit.Box("Prop", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        // 2 s at 5 u/s: from x = -5 to x = 5, passing through the prop near x = 0.
        host.Step(100);
        Assert.Equal(1, log.Count("TriggerEnter", "Prop"));
        Assert.Equal(1, log.Count("TriggerExit", "Prop"));
        // Overlapping while the centre is within 1.25 of the prop: about 2.5 / 0.1 = 25 steps.
        Assert.InRange(log.Count("TriggerStay", "Prop"), 23, 27);
        // 100 steps of 0.1 from -5 end at 5, which confirms the travel per step that the stay
        // range relies on.
        Assert.Equal(5f, mouth.transform.position.X, 3);
        Assert.NotNull(mouthBody);
    }

    [Fact]
    public void GrowingTrigger_CatchesAPropItDidNotReachBefore()
    {
        using var host = PhysicsKit.Host();
        var mouth = PhysicsKit.Sphere("Mouth", Vector3.Zero, 0.5f, trigger: true, layer: LayerMask.Hole);
        var log = mouth.AddComponent<EventLog>();
        PhysicsKit.Box("Prop", new Vector3(2, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
        // At radius 0.5 the mouth stops 1.25 short of the prop's near face, so these steps must
        // stay silent.
        host.Step(5);
        Assert.Equal(0, log.Count("TriggerEnter"));
        mouth.transform.localScale = new Vector3(4, 4, 4); // radius 2 now reaches the prop's face at 1.75
        host.Step();
        Assert.Equal(1, log.Count("TriggerEnter", "Prop"));
    }

    [Fact]
    public void TwoTriggers_ReportTheirOverlapOnceToEachSide()
    {
        using var host = PhysicsKit.Host();
        var a = PhysicsKit.BoxTrigger("A", Vector3.Zero, Vector3.One);
        var b = PhysicsKit.BoxTrigger("B", new Vector3(0.5f, 0, 0), Vector3.One);
        host.Step(3);
        // A ends at x 0.5 and B starts at x 0, so they overlap throughout. Full lists check the
        // order too: the enter comes before the stay of the same step, and three steps give three
        // stays.
        Assert.Equal(new[] { "TriggerEnter:B", "TriggerStay:B", "TriggerStay:B", "TriggerStay:B" }, a.GetComponent<EventLog>()!.events);
        Assert.Equal(new[] { "TriggerEnter:A", "TriggerStay:A", "TriggerStay:A", "TriggerStay:A" }, b.GetComponent<EventLog>()!.events);
    }

    [Fact]
    public void Trigger_IgnoresColliders_OnLayersThatDoNotCollideWithIt()
    {
        using var host = PhysicsKit.Host();
        Physics.IgnoreLayerCollision(LayerMask.Hole, LayerMask.Pickup);
        var zone = PhysicsKit.BoxTrigger("Zone", Vector3.Zero, new Vector3(4, 4, 4));
        var item = PhysicsKit.Box("Item", Vector3.Zero, Vector3.One, layer: LayerMask.Pickup);
        // Sits exactly where the item does but on a layer the zone meets, so its enter shows that
        // the item is left out by its layer and not by its place.
        PhysicsKit.Box("Prop", Vector3.Zero, Vector3.One);
        var log = zone.GetComponent<EventLog>()!;
        host.Step(2);
        Assert.Equal(0, log.Count("TriggerEnter", "Item"));
        Assert.Equal(1, log.Count("TriggerEnter", "Prop"));
        // Moving the item to a colliding layer makes it enter at the next step.
        item.layer = LayerMask.Default;
        host.Step();
        Assert.Equal(1, log.Count("TriggerEnter", "Item"));
    }

    [Fact]
    public void Contact_ReportsEnterOnce_WhenABodyLandsOnAPlane()
    {
        using var host = PhysicsKit.Host();
        var plane = PhysicsKit.Box("KillPlane", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), layer: LayerMask.Bottom);
        var log = plane.AddComponent<EventLog>();
        var ball = PhysicsKit.Sphere("Ball", new Vector3(0, 2, 0), 0.5f);
        ball.AddComponent<Rigidbody>();
        // The ball's underside starts 1.5 above the plane's top at y 0. Two seconds cover the fall
        // and a while of lying there, when a contact reported anew would raise the count.
        host.RunFor(2f);
        Assert.Equal(1, log.Count("CollisionEnter", "Ball"));
        EngineObject.Destroy(ball);
        // Destruction waits for the end of the frame, so the ball is still present in the first
        // step and the second one is needed for the exit.
        host.Step(2);
        Assert.Equal(1, log.Count("CollisionExit", "Ball"));
    }
}
