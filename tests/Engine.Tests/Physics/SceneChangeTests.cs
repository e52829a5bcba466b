/*
 * Changes a scene between two steps and checks that the change took hold, by counting logged
 * trigger events, casting rays or reading poses. Each test steps the scene at least once before
 * the change, so what follows tests an update and not the first set-up. EventLog counts add up
 * over the whole test, so a later count includes earlier events. The small listeners StayCounter,
 * Recruiter and EnterCounter serve the cases where the listener itself comes or goes during play.
 */
using System.Numerics;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tests.Physics;

using Physics = Sinkhole.Engine.Physics.Physics;

/// <summary>
/// The physics looks only at what changed since the last step; these are the ways a scene changes between
/// steps, each of which must still reach the simulation, the triggers and the queries.
/// </summary>
public class SceneChangeTests
{
    [Fact]
    public void StaticCollider_MovedByItsParent_EntersAndLeavesAStandingTrigger()
    {
        using var host = PhysicsKit.Host();
        var zone = PhysicsKit.BoxTrigger("Zone", Vector3.Zero, new Vector3(2, 2, 2));
        var log = zone.GetComponent<EventLog>()!;
        var carrier = new SceneObject("Carrier"); // no collider of its own: only its child is watched
        carrier.transform.position = new Vector3(10, 0, 0);
        var crate = PhysicsKit.Box("Crate", new Vector3(10, 0, 0), Vector3.One);
        // The crate keeps its world position when parented, so its local position becomes zero and
        // it goes exactly where the carrier goes. Only the carrier's transform is set from here
        // on.
        crate.transform.SetParent(carrier.transform);
        host.Step(2);
        Assert.Equal(0, log.Count("TriggerEnter", "Crate"));

        carrier.transform.position = Vector3.Zero;
        host.Step();
        Assert.Equal(1, log.Count("TriggerEnter", "Crate"));

        carrier.transform.position = new Vector3(0, 0, -10);
        host.Step();
        Assert.Equal(1, log.Count("TriggerExit", "Crate"));
    }

    [Fact]
    public void Raycast_SeesAColliderWhereItsParentMovedIt_BeforeTheNextStep()
    {
        using var host = PhysicsKit.Host();
        var carrier = new SceneObject("Carrier");
        var crate = PhysicsKit.Box("Crate", Vector3.Zero, Vector3.One);
        crate.transform.SetParent(carrier.transform);
        host.Step();
        carrier.transform.position = new Vector3(0, 0, 5);
        // No step runs between the move and this ray, so the query itself must take in the pending
        // move. The ray starts at y = 5 and meets the crate's top face at 0.5; the second ray
        // checks that nothing is left at the old place.
        Assert.True(Physics.Raycast(new Vector3(0, 5, 5), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal("Crate", hit.collider.name);
        Assert.Equal(0.5f, hit.point.Y, 3);
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 20f));
    }

    [Fact]
    public void Collider_ReparentedUnderABody_FallsWithIt()
    {
        using var host = PhysicsKit.Host();
        PhysicsKit.Ground(1, 1, 40f);
        var crate = PhysicsKit.Box("Crate", new Vector3(0, 3, 0), Vector3.One);
        var carrier = PhysicsKit.Box("Carrier", new Vector3(0, 3, 2), Vector3.One, body: true);
        var rb = carrier.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        host.Step(5);
        Assert.Equal(3f, crate.transform.position.Y, 3);

        // Until now the crate was static and hung at y = 3. Under the carrier its collider must
        // join that body, although the crate has no Rigidbody of its own and stands a unit clear
        // of the carrier's box.
        crate.transform.SetParent(carrier.transform);
        rb.useGravity = true;
        host.RunFor(2f);
        Assert.Same(rb, crate.GetComponent<BoxCollider>()!.attachedRigidbody);
        // Both boxes came down together and rest on the ground.
        Assert.InRange(crate.transform.position.Y, 0.4f, 0.6f);
        Assert.InRange(carrier.transform.position.Y, 0.4f, 0.6f);
    }

    [Fact]
    public void Floor_SwitchedToATrigger_LetsTheBallThrough_AndReportsIt()
    {
        using var host = PhysicsKit.Host();
        var floor = PhysicsKit.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var log = floor.AddComponent<EventLog>();
        var ball = PhysicsKit.Sphere("Ball", new Vector3(0, 0.5f, 0), 0.5f);
        ball.AddComponent<Rigidbody>();
        host.RunFor(3f);
        Assert.True(ball.GetComponent<Rigidbody>()!.IsSleeping());
        Assert.Equal(0.5f, ball.transform.position.Y, 1);

        // The ball is asleep on the floor here, so the switch must both wake it and turn a resting
        // contact into a trigger enter by the next step.
        floor.GetComponent<BoxCollider>()!.isTrigger = true;
        host.Step();
        Assert.Equal(1, log.Count("TriggerEnter", "Ball"));
        host.RunFor(1f);
        // The floor spans y = -1 to 0, so the ball, of radius 0.5, is clear of it once its centre
        // is below -1.5. That is a fall of 2 units, about 0.64 s, so the exit falls within the
        // second.
        Assert.True(ball.transform.position.Y < -2f, $"ball at {ball.transform.position}");
        Assert.Equal(1, log.Count("TriggerExit", "Ball"));

        // Solid again: a new ball rests on it.
        floor.GetComponent<BoxCollider>()!.isTrigger = false;
        // The separate name keeps this ball's events apart from the first one's in the same log.
        var second = PhysicsKit.Sphere("Second", new Vector3(0, 1f, 0), 0.5f);
        second.AddComponent<Rigidbody>();
        host.RunFor(2f);
        Assert.Equal(0.5f, second.transform.position.Y, 1);
        Assert.Equal(0, log.Count("TriggerEnter", "Second"));
    }

    [Theory]
    [InlineData(true, 0)]   // off and on before the next step: the overlap simply goes on
    [InlineData(false, 1)]  // off for a step: the prop hears it leave, then come back
    public void TriggerSwitchedOffAndOn_ReportsLeavingOnlyIfAStepSawItOff(bool sameFrame, int exits)
    {
        using var host = PhysicsKit.Host();
        var zone = PhysicsKit.BoxTrigger("Zone", Vector3.Zero, new Vector3(4, 4, 4));
        var prop = PhysicsKit.Box("Prop", Vector3.Zero, Vector3.One);
        var propLog = prop.AddComponent<EventLog>();
        var trigger = zone.GetComponent<BoxCollider>()!;
        host.Step(3);
        trigger.enabled = false;
        if (!sameFrame) host.Step();
        trigger.enabled = true;
        host.Step(3);
        Assert.Equal(exits, propLog.Count("TriggerExit", "Zone"));
        Assert.Equal(1 + exits, propLog.Count("TriggerEnter", "Zone"));
        Assert.Equal(6, propLog.Count("TriggerStay", "Zone"));
        // The first step reports both an enter and a stay, so three steps fill entries 0 to 3 with
        // one enter and three stays. Entry 4 is then the first event after the switch: another
        // stay if no step saw the trigger off, or the exit if one did. Both cases end with six
        // stays, because the step with the trigger off adds none.
        Assert.Equal(sameFrame ? "TriggerStay:Zone" : "TriggerExit:Zone", propLog.events[4]);
    }

    public enum Resize { TriggerRadius, PropSize }

    [Theory]
    [InlineData(Resize.TriggerRadius)]
    [InlineData(Resize.PropSize)]
    public void ColliderResized_WithoutMoving_ReachesATriggerItDidNotTouch(Resize what)
    {
        using var host = PhysicsKit.Host();
        var mouth = PhysicsKit.Sphere("Mouth", Vector3.Zero, 0.5f, trigger: true, layer: LayerMask.Hole);
        var log = mouth.AddComponent<EventLog>();
        var prop = PhysicsKit.Box("Prop", new Vector3(2, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
        host.Step(3);
        Assert.Equal(0, log.Count("TriggerEnter", "Prop"));
        // The prop's near side is at x = 1.75 and the mouth reaches 0.5. A radius of 2 passes
        // 1.75, while a prop 3.5 wide starts at 0.25. Neither transform changes, so the resize
        // alone must bring the pair to notice.
        if (what == Resize.TriggerRadius) mouth.GetComponent<SphereCollider>()!.radius = 2f;
        else prop.GetComponent<BoxCollider>()!.size = new Vector3(3.5f, 0.5f, 0.5f);
        host.Step();
        Assert.Equal(1, log.Count("TriggerEnter", "Prop"));
    }

    [Fact]
    public void KinematicBody_StandsWhereCodeLeftIt_OnceCodeStopsMovingIt()
    {
        using var host = PhysicsKit.Host();
        var mover = PhysicsKit.Box("Mover", Vector3.Zero, Vector3.One, body: true);
        var rb = mover.GetComponent<Rigidbody>()!;
        rb.isKinematic = true;
        var step = mover.AddComponent<StepMover>(m => m.velocity = new Vector3(4, 0, 0));
        host.Step(10);
        step.enabled = false;
        var left = mover.transform.position;
        host.Step(20);
        // Ten steps at 4 units per second cover 10 * 0.08 = 0.8. Speed left over after the mover
        // is switched off would carry the body another 1.6 units in the next 20 steps, so the
        // position is compared exactly.
        Assert.Equal(0.8f, left.X, 3);
        Assert.Equal(left, mover.transform.position);
        Assert.Equal(Vector3.Zero, rb.velocity);
    }

    /// <summary>Counts trigger stays, to be added and removed while a match runs.</summary>
    private sealed class StayCounter : Behaviour
    {
        public int stays;
        protected internal override void OnTriggerStay(Collider other) => stays++;
    }

    [Fact]
    public void TriggerListener_AddedOrRemovedMidMatch_HearsExactlyTheStepsItWasThereFor()
    {
        using var host = PhysicsKit.Host();
        var zone = PhysicsKit.BoxTrigger("Zone", Vector3.Zero, new Vector3(4, 4, 4));
        var prop = PhysicsKit.Box("Prop", Vector3.Zero, Vector3.One, body: true);
        prop.GetComponent<Rigidbody>()!.useGravity = false;
        host.Step(3);
        // Added on the prop's object after the pair has been reported for a while.
        var late = prop.AddComponent<StayCounter>();
        host.Step(4);
        Assert.Equal(4, late.stays);
        EngineObject.Destroy(late);
        host.Step(4);
        Assert.Equal(5, late.stays); // gone at the end of the frame it was destroyed in, after that frame's step
        // All 3 + 4 + 4 steps are counted on the zone's side: a listener coming or going on the
        // prop must not interrupt the pair or report it anew.
        Assert.Equal(11, zone.GetComponent<EventLog>()!.Count("TriggerStay", "Prop"));
    }

    /// <summary>Adds a <see cref="EnterCounter"/> beside itself on the first enter it hears.</summary>
    private sealed class Recruiter : Behaviour
    {
        public readonly List<string> heard = new();
        protected internal override void OnTriggerEnter(Collider other)
        {
            heard.Add(other.name);
            // Adds the listener while the enter is still being delivered. The count is checked
            // after recording, so the second enter does not add another.
            if (heard.Count == 1) sceneObject.AddComponent<EnterCounter>();
        }
    }

    private sealed class EnterCounter : Behaviour
    {
        public readonly List<string> heard = new();
        protected internal override void OnTriggerEnter(Collider other) => heard.Add(other.name);
    }

    [Fact]
    public void ListenerAddedByACallback_MissesTheEventThatAddedIt_AndHearsTheNextOneOfTheSameStep()
    {
        using var host = PhysicsKit.Host();
        // The zones span x = -3 to 1 and -1 to 3, so a unit box at the origin lies inside both.
        // The prop starts 20 units away along z, touching neither.
        PhysicsKit.BoxTrigger("ZoneA", new Vector3(-1, 0, 0), new Vector3(4, 4, 4));
        PhysicsKit.BoxTrigger("ZoneB", new Vector3(1, 0, 0), new Vector3(4, 4, 4));
        var prop = PhysicsKit.Box("Prop", new Vector3(0, 0, 20), Vector3.One, body: true);
        prop.GetComponent<Rigidbody>()!.useGravity = false;
        var recruiter = prop.AddComponent<Recruiter>();
        host.Step();
        // Into both zones in one step: the prop hears two enters back to back.
        prop.transform.position = Vector3.Zero;
        host.Step();
        Assert.Equal(2, recruiter.heard.Count);
        var recruit = prop.GetComponent<EnterCounter>()!;
        // The order in which the two zones report is left open: whichever came second for the
        // recruiter must be the only one the recruit heard.
        Assert.Equal(new[] { recruiter.heard[1] }, recruit.heard);
    }
}
