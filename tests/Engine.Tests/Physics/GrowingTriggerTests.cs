using System.Numerics;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tests.Physics;

using Physics = Sinkhole.Engine.Physics.Physics;

/// <summary>
/// Triggers under a moving body that grows and shrinks frame by frame, as a hole's mouth and the zones below it
/// do: their shapes follow the scale at every step, from every side, and queries between steps see the new size.
/// </summary>
public class GrowingTriggerTests
{
    public enum Kind { Sphere, Box, Capsule }

    /// <summary>A kinematic root with one trigger child, placed off the root's centre so that its offset scales too.</summary>
    private static (SceneObject root, EventLog log) Hole(Kind kind)
    {
        var root = new SceneObject("Hole") { layer = LayerMask.Hole };
        root.AddComponent<Rigidbody>(rb => rb.isKinematic = true);
        var zone = new SceneObject("Zone", root.transform) { layer = LayerMask.Hole };
        zone.transform.localPosition = new Vector3(0.5f, 0, 0);
        switch (kind)
        {
            case Kind.Sphere: zone.AddComponent<SphereCollider>(c => { c.radius = 0.5f; c.isTrigger = true; }); break;
            case Kind.Box: zone.AddComponent<BoxCollider>(c => { c.size = Vector3.One; c.isTrigger = true; }); break;
            default: zone.AddComponent<CapsuleCollider>(c => { c.radius = 0.5f; c.height = 1f; c.direction = 0; c.isTrigger = true; }); break;
        }
        return (root, zone.AddComponent<EventLog>());
    }

    [Theory]
    [InlineData(Kind.Sphere)]
    [InlineData(Kind.Box)]
    [InlineData(Kind.Capsule)]
    public void TriggerOnABody_FollowsItsScaleStepByStep_InBothDirections(Kind kind)
    {
        using var host = PhysicsKit.Host();
        var (root, log) = Hole(kind);
        // At scale s the zone spans x from 0 to s (its centre at 0.5 s, half-width 0.5 s): the prop's face at x = 3.
        PhysicsKit.Box("Prop", new Vector3(3.25f, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
        int enteredAt = -1, leftAt = -1;
        for (int step = 1; step <= 60; step++)
        {
            // Grows by 0.1 a step up to 4, then shrinks back.
            float s = step <= 30 ? 1f + 0.1f * step : 4f - 0.1f * (step - 30);
            root.transform.localScale = new Vector3(s);
            host.Step();
            if (enteredAt < 0 && log.Count("TriggerEnter", "Prop") == 1) enteredAt = step;
            if (leftAt < 0 && log.Count("TriggerExit", "Prop") == 1) leftAt = step;
        }
        // Reaches x = 3 at scale 3 (step 20) and lets go below it again (step 41, scale 2.9).
        Assert.InRange(enteredAt, 20, 21);
        Assert.InRange(leftAt, 40, 41);
        Assert.Equal(1, log.Count("TriggerEnter", "Prop"));
        Assert.Equal(1, log.Count("TriggerExit", "Prop"));
    }

    [Theory]
    [InlineData(Kind.Sphere)]
    [InlineData(Kind.Box)]
    [InlineData(Kind.Capsule)]
    public void GrownTrigger_IsFoundByAQueryBeforeTheNextStep(Kind kind)
    {
        using var host = PhysicsKit.Host();
        var (root, _) = Hole(kind);
        // Others in the tree, so that a query walks down to the zone through boxes the tree keeps for it.
        for (int i = 0; i < 8; i++) PhysicsKit.Box("Far" + i, new Vector3(-20 - 3 * i, 0, 10), Vector3.One);
        host.Step(2);
        var probe = new Vector3(2.5f, 0, 0);
        Assert.Empty(Physics.OverlapSphere(probe, 0.1f, Physics.AllLayers, QueryTriggerInteraction.Collide));
        root.transform.localScale = new Vector3(3f); // now spans x from 0 to 3
        Assert.Single(Physics.OverlapSphere(probe, 0.1f, Physics.AllLayers, QueryTriggerInteraction.Collide));
        root.transform.localScale = Vector3.One;
        Assert.Empty(Physics.OverlapSphere(probe, 0.1f, Physics.AllLayers, QueryTriggerInteraction.Collide));
    }
}
