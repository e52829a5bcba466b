using System.Numerics;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tests.Physics;

/// <summary>
/// A trigger's stays go to the listeners it has at each one: a callback that changes them partway through a step's
/// stays changes who hears the rest of that step's.
/// </summary>
public class DispatchTests
{
    /// <summary>Hears stays and names them, "Name:Prop".</summary>
    private sealed class StayNamer : Behaviour
    {
        public List<string> heard = null!;
        public string label = "";
        protected internal override void OnTriggerStay(Collider other) => heard.Add($"{label}:{other.name}");
    }

    public enum OnFirstStay { AddsAListener, DestroysAListener, SwitchesAListenerOff }

    /// <summary>What the first stay of a step does to the zone's listeners.</summary>
    private sealed class Meddler : Behaviour
    {
        public OnFirstStay what;
        public List<string> heard = null!;
        public StayNamer victim = null!;
        public bool armed;
        private bool _done;

        protected internal override void OnTriggerStay(Collider other)
        {
            heard.Add($"Meddler:{other.name}");
            if (!armed || _done) return;
            _done = true;
            switch (what)
            {
                case OnFirstStay.AddsAListener: sceneObject.AddComponent<StayNamer>(n => { n.heard = heard; n.label = "Late"; }); break;
                case OnFirstStay.DestroysAListener: EngineObject.DestroyImmediate(victim); break;
                case OnFirstStay.SwitchesAListenerOff: victim.enabled = false; break;
            }
        }
    }

    [Theory]
    // The one added hears from the next stay on; the lists of a stay are taken before its callbacks run.
    [InlineData(OnFirstStay.AddsAListener, "Meddler:A,Other:A,Meddler:B,Other:B,Late:B,Meddler:C,Other:C,Late:C")]
    // A destroyed one hears nothing more, not even the stay it was destroyed in.
    [InlineData(OnFirstStay.DestroysAListener, "Meddler:A,Meddler:B,Meddler:C")]
    // Switched off, it still hears, as in the engine the game was written for.
    [InlineData(OnFirstStay.SwitchesAListenerOff, "Meddler:A,Other:A,Meddler:B,Other:B,Meddler:C,Other:C")]
    public void ListenersChangedByAStay_HearTheRestOfThatStepsStaysAsTheyAreThen(OnFirstStay what, string expected)
    {
        using var host = PhysicsKit.Host();
        var zone = new SceneObject("Zone") { layer = LayerMask.Hole };
        zone.AddComponent<BoxCollider>(b => { b.size = new Vector3(10, 2, 2); b.isTrigger = true; });
        var heard = new List<string>();
        var meddler = zone.AddComponent<Meddler>(m => { m.what = what; m.heard = heard; });
        // Added after the meddler: it hears each stay after the meddler has.
        var other = zone.AddComponent<StayNamer>(n => { n.heard = heard; n.label = "Other"; });
        meddler.victim = other;
        foreach (var (name, x) in new[] { ("A", -3f), ("B", 0f), ("C", 3f) }) PhysicsKit.Box(name, new Vector3(x, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
        // The first step only brings the props in; the meddler waits for the second, when all three stay.
        host.Step();
        heard.Clear();
        meddler.armed = true;
        host.Step();
        Assert.Equal(expected, string.Join(",", heard));
    }
}
