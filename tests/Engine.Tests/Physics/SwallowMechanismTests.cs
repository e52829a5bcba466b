using System.Numerics;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tests.Physics;

/// <summary>What a hole's mouth does to a prop, in plain behaviours: a prop that enters is moved onto "InHole".</summary>
public sealed class TestMouth : Behaviour
{
    public bool addBody = true;

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (other.sceneObject.name != "Prop") return;
        other.sceneObject.layer = LayerMask.InHole;
        var rb = other.attachedRigidbody;
        if (rb == null && addBody) rb = other.sceneObject.AddComponent<Rigidbody>(r => r.mass = 100f);
        if (rb != null)
        {
            rb.isKinematic = false;
            rb.AddForce(Vector3.Zero, ForceMode.Impulse);
        }
    }
}

public class SwallowMechanismTests
{
    private sealed class Scene
    {
        public SceneObject prop = null!;
        public SceneObject mouth = null!;
        public EventLog catcher = null!;
    }

    /// <summary>Floor cells on "Ground", a prop on it, a kinematic mouth trigger that drives over it, a catcher under the floor.</summary>
    private static Scene Build(bool propHasBody)
    {
        var s = new Scene();
        PhysicsKit.Ground(3, 3, 4f);
        s.prop = PhysicsKit.Box("Prop", new Vector3(0, 0.5f, 0), Vector3.One, body: propHasBody);
        s.mouth = new SceneObject("Mouth") { layer = LayerMask.Hole };
        s.mouth.transform.position = new Vector3(-6, 0, 0);
        // The mouth reaches below the floor so a prop still touches it while dropping.
        s.mouth.AddComponent<CapsuleCollider>(c => { c.radius = 1f; c.height = 4f; c.isTrigger = true; });
        s.mouth.AddComponent<Rigidbody>(rb => rb.isKinematic = true);
        s.mouth.AddComponent<TestMouth>();
        s.mouth.AddComponent<EventLog>();
        s.catcher = PhysicsKit.BoxTrigger("Catcher", new Vector3(0, -4, 0), new Vector3(12, 1, 12)).GetComponent<EventLog>()!;
        return s;
    }

    [Theory]
    [InlineData(true)]   // a prop resting with a sleeping body of its own
    [InlineData(false)]  // a static prop that gets a body when taken
    public void PropTakenByTheMouth_DropsThroughTheFloorIntoTheCatcher(bool propHasBody)
    {
        using var host = PhysicsKit.Host();
        var s = Build(propHasBody);
        host.RunFor(2f);
        if (propHasBody) Assert.True(s.prop.GetComponent<Rigidbody>()!.IsSleeping(), "the prop rests before the mouth comes");
        Assert.InRange(s.prop.transform.position.Y, 0.45f, 0.55f);
        Assert.Equal(0, s.catcher.Count("TriggerEnter", "Prop"));

        // Drive the mouth over the prop and stop there.
        s.mouth.AddComponent<StepMover>(m => m.velocity = new Vector3(6, 0, 0));
        host.Step(50);
        s.mouth.GetComponent<StepMover>()!.enabled = false;
        Assert.Equal(LayerMask.InHole, s.prop.layer);

        Assert.True(host.RunUntil(() => s.catcher.Count("TriggerEnter", "Prop") == 1, 3f), $"prop stuck at {s.prop.transform.position}");
        var mouthLog = s.mouth.GetComponent<EventLog>()!;
        Assert.Equal(1, mouthLog.Count("TriggerEnter", "Prop"));
        Assert.True(s.prop.transform.position.Y < -3f);
    }

    [Fact]
    public void PropSwitchedBackBeforeItDrops_RestsOnTheFloorAgain()
    {
        using var host = PhysicsKit.Host();
        var s = Build(propHasBody: true);
        host.RunFor(2f);
        var rb = s.prop.GetComponent<Rigidbody>()!;
        Assert.True(rb.IsSleeping());

        s.prop.layer = LayerMask.InHole;  // the sleeping prop must notice at the next step
        host.Step(4);
        Assert.True(s.prop.transform.position.Y < 0.49f, "the prop started to drop");
        s.prop.layer = LayerMask.Default;
        host.RunFor(3f);
        Assert.InRange(s.prop.transform.position.Y, 0.45f, 0.55f);
        Assert.True(rb.IsSleeping(), "it settles and sleeps again");
        Assert.Equal(0, s.catcher.Count("TriggerEnter", "Prop"));
    }
}

public class SleepingPropRelayerTests
{
    [Fact]
    public void RestingProp_UnderATriggerThatJumpedOverIt_FallsWhenMovedOntoInHole()
    {
        // A trigger teleported over a resting body keeps it awake with a spent sleep timer; switching the
        // body to a layer that passes the floor must still let it fall, not put it back to sleep.
        using var host = new HeadlessHost(frameTime: 0.02f);
        PhysicsKit.Ground(1, 1, 4f);
        var prop = new SceneObject("p");
        prop.transform.position = new Vector3(0, 0.5f, 0);
        prop.AddComponent<SphereCollider>(c => c.radius = 0.5f);
        var rb = prop.AddComponent<Rigidbody>(b => b.mass = 1f);
        var trigger = new SceneObject("t") { layer = LayerMask.Hole };
        trigger.transform.position = new Vector3(20, 0, 0);
        trigger.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(2, 2, 2); });
        host.RunFor(1f);
        trigger.transform.position = Vector3.Zero;
        host.Step();
        prop.layer = LayerMask.InHole;
        rb.WakeUp();
        host.RunFor(0.5f);
        Assert.True(prop.transform.position.Y < -0.5f, $"the prop should have dropped through the floor, y = {prop.transform.position.Y}");
    }
}
