using System.Numerics;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tests.Physics;

/// <summary>
/// Every way a shape can come within a standing trigger's reach without the trigger moving (set down by code,
/// pushed or falling in and so placed anew in the library's tree, woken, made, grown, re-layered) and every way the
/// trigger itself can change (grown, set down elsewhere) must reach the trigger at the step it happens, for a
/// trigger on its own and for one among several on a body (looked for together).
/// </summary>
public class TriggerReachTests
{
    public enum Change
    {
        Teleported,        // a sleeping prop far off set down inside by code
        Pushed,            // a prop sliding in from afar, re-placed in the tree by the library as it goes
        Fell,              // a prop made high above, falling in
        Woken,             // a sleeping prop beside the trigger, woken by a push
        Created,           // a new prop made inside
        StaticMoved,       // a collider with no body of its own, moved by its transform
        PropGrown,         // a prop beside the trigger rescaled until it reaches in
        TriggerGrown,      // the trigger's own shape grown to five times its size
        TriggerTeleported, // the trigger set down somewhere else at once
    }

    private const int Ignored = 13;  // a layer the triggers are made not to meet

    private sealed class Scene : IDisposable
    {
        public readonly Sinkhole.Engine.Hosting.HeadlessHost host = PhysicsKit.Host();
        public readonly EventLog log;
        public readonly SceneObject trigger;  // what carries the trigger (its body's object when grouped)
        public readonly SphereCollider mouth;

        public Scene(bool grouped)
        {
            host.world.GetSystem<PhysicsSystem>().IgnoreLayerCollision(LayerMask.Hole, Ignored);
            PhysicsKit.Ground(1, 1, 80f);
            trigger = new SceneObject("Hole") { layer = LayerMask.Hole };
            trigger.transform.position = new Vector3(0, 0.5f, 0);
            var mouthObject = trigger;
            if (grouped)
            {
                // A mouth and a zone under it on one moving body, as a hole carries them.
                trigger.AddComponent<Rigidbody>(rb => { rb.isKinematic = true; rb.useGravity = false; });
                mouthObject = new SceneObject("Mouth", trigger.transform) { layer = LayerMask.Hole };
                mouthObject.transform.localPosition = Vector3.Zero;
                var zone = new SceneObject("Zone", trigger.transform) { layer = LayerMask.Hole };
                zone.transform.localPosition = new Vector3(0, -3f, 0);
                zone.AddComponent<BoxCollider>(b => { b.size = new Vector3(2, 1, 2); b.isTrigger = true; });
            }
            mouth = mouthObject.AddComponent<SphereCollider>(s => { s.radius = 1f; s.isTrigger = true; });
            log = mouthObject.AddComponent<EventLog>();
        }

        public void Dispose() => host.Dispose();
    }

    private static SceneObject Prop(string name, Vector3 at, bool body = true)
        => PhysicsKit.Box(name, at, new Vector3(0.5f, 0.5f, 0.5f), body);

    [Theory]
    [InlineData(Change.Teleported, false)]
    [InlineData(Change.Teleported, true)]
    [InlineData(Change.Pushed, false)]
    [InlineData(Change.Pushed, true)]
    [InlineData(Change.Fell, false)]
    [InlineData(Change.Fell, true)]
    [InlineData(Change.Woken, false)]
    [InlineData(Change.Woken, true)]
    [InlineData(Change.Created, false)]
    [InlineData(Change.Created, true)]
    [InlineData(Change.StaticMoved, false)]
    [InlineData(Change.StaticMoved, true)]
    [InlineData(Change.PropGrown, false)]
    [InlineData(Change.PropGrown, true)]
    [InlineData(Change.TriggerGrown, false)]
    [InlineData(Change.TriggerGrown, true)]
    [InlineData(Change.TriggerTeleported, false)]
    [InlineData(Change.TriggerTeleported, true)]
    public void ShapeComingNear_EntersAStandingTrigger_AtTheStepItReaches(Change change, bool grouped)
    {
        using var scene = new Scene(grouped);
        var log = scene.log;
        // A prop the trigger touches from the start, so that its set holds something before the change.
        Prop("Resting", new Vector3(0.6f, 0.25f, 0));
        SceneObject? target = change switch
        {
            Change.Teleported => Prop("Target", new Vector3(15, 0.25f, 0)),
            Change.Pushed => Prop("Target", new Vector3(12, 0.25f, 0)),
            Change.Woken => Prop("Target", new Vector3(-2.2f, 0.25f, 0)),
            Change.StaticMoved => Prop("Target", new Vector3(0, 0.25f, 15), body: false),
            Change.PropGrown => Prop("Target", new Vector3(-2.3f, 0.25f, 0), body: false),
            Change.TriggerGrown => Prop("Target", new Vector3(-4.5f, 0.25f, 0), body: false),
            Change.TriggerTeleported => Prop("Target", new Vector3(30, 0.25f, 30), body: false),
            _ => null,
        };
        scene.host.Step(80); // props settle and fall asleep
        Assert.Equal(1, log.Count("TriggerEnter", "Resting"));
        Assert.Equal(0, log.Count("TriggerEnter", "Target"));

        int steps = 1;
        switch (change)
        {
            case Change.Teleported: target!.transform.position = new Vector3(-0.4f, 0.25f, 0); break;
            case Change.Pushed: target!.GetComponent<Rigidbody>()!.velocity = new Vector3(-12f, 0, 0); steps = 60; break;
            case Change.Fell: target = Prop("Target", new Vector3(-0.3f, 14f, 0)); steps = 120; break;
            case Change.Woken: target!.GetComponent<Rigidbody>()!.velocity = new Vector3(3f, 0, 0); steps = 30; break;
            case Change.Created: target = Prop("Target", new Vector3(-0.4f, 0.25f, 0.3f)); break;
            case Change.StaticMoved: target!.transform.position = new Vector3(0, 0.25f, -0.5f); break;
            case Change.PropGrown: target!.transform.localScale = new Vector3(8f, 1f, 1f); break;
            case Change.TriggerGrown: scene.mouth.radius = 5f; break;
            case Change.TriggerTeleported:
                scene.trigger.transform.position = new Vector3(30, 0.5f, 30);
                if (grouped) scene.host.world.GetSystem<PhysicsSystem>().SyncTransforms();
                break;
        }
        // Steps one at a time: the enter comes at the step the target first touches, never later.
        int step = 0;
        while (step < steps && log.Count("TriggerEnter", "Target") == 0)
        {
            scene.host.Step();
            step++;
        }
        Assert.Equal(1, log.Count("TriggerEnter", "Target"));
        if (change == Change.TriggerTeleported) Assert.Equal(1, log.Count("TriggerExit", "Resting"));
        else Assert.Equal(0, log.Count("TriggerExit", "Resting"));
        if (change is Change.Teleported or Change.Created or Change.StaticMoved or Change.PropGrown or Change.TriggerGrown
            or Change.TriggerTeleported)
            Assert.Equal(1, step); // set down, made or grown within reach: heard at the very next step
    }

    public enum Leaving { LayerIgnored, ColliderDisabled, ObjectDestroyed, DisabledByACallback }

    [Theory]
    [InlineData(Leaving.LayerIgnored, false)]
    [InlineData(Leaving.LayerIgnored, true)]
    [InlineData(Leaving.ColliderDisabled, false)]
    [InlineData(Leaving.ColliderDisabled, true)]
    [InlineData(Leaving.ObjectDestroyed, false)]
    [InlineData(Leaving.ObjectDestroyed, true)]
    [InlineData(Leaving.DisabledByACallback, false)]
    [InlineData(Leaving.DisabledByACallback, true)]
    public void KeptShapeThatStopsCounting_Exits_AndCountsAgainWhenBack(Leaving leaving, bool grouped)
    {
        using var scene = new Scene(grouped);
        var log = scene.log;
        var prop = Prop("Prop", new Vector3(0.5f, 0.25f, 0));
        var collider = prop.GetComponent<BoxCollider>()!;
        scene.host.Step(60);
        Assert.Equal(1, log.Count("TriggerEnter", "Prop"));

        switch (leaving)
        {
            case Leaving.LayerIgnored: prop.layer = Ignored; break;
            case Leaving.ColliderDisabled: collider.enabled = false; break;
            case Leaving.ObjectDestroyed: EngineObject.Destroy(prop); break;
            case Leaving.DisabledByACallback:
                // A second prop's enter switches the first off while the step's callbacks run.
                log.sceneObject.AddComponent<SwitchOff>(s => s.target = collider);
                Prop("Trip", new Vector3(-0.5f, 0.25f, 0));
                break;
        }
        scene.host.Step(3);
        Assert.Equal(1, log.Count("TriggerExit", "Prop"));
        if (leaving == Leaving.ObjectDestroyed) return;

        if (leaving == Leaving.LayerIgnored) prop.layer = LayerMask.Default;
        else collider.enabled = true;
        scene.host.Step(2);
        Assert.Equal(2, log.Count("TriggerEnter", "Prop"));
        Assert.Equal(1, log.Count("TriggerExit", "Prop"));
    }

    private sealed class SwitchOff : Behaviour
    {
        public Collider target = null!;

        protected internal override void OnTriggerEnter(Collider other)
        {
            if (other.name == "Trip") target.enabled = false;
        }
    }

    [Fact]
    public void MovingTrigger_OverARowOfProps_HearsEachInTurn()
    {
        // The hole drives 24 units over sleeping props 1.5 apart.
        using var scene = new Scene(grouped: true);
        scene.trigger.AddComponent<StepMover>(m => m.velocity = new Vector3(6f, 0, 0));
        scene.trigger.transform.position = new Vector3(-12f, 0.5f, 0);
        var names = new List<string>();
        for (int i = 0; i < 14; i++)
        {
            Prop("R" + i, new Vector3(-10.5f + 1.5f * i, 0.25f, 0.3f * (i % 3) - 0.3f));
            names.Add("R" + i);
        }
        scene.host.Step(200);
        var enters = scene.log.events.Where(e => e.StartsWith("TriggerEnter:R", StringComparison.Ordinal)).ToList();
        Assert.Equal(names.Select(n => "TriggerEnter:" + n), enters);
        foreach (var n in names) Assert.Equal(1, scene.log.Count("TriggerExit", n));
    }
}
