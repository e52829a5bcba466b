using System.Numerics;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tests.Physics;

/// <summary>
/// What a hole's triggers report for props clearly inside, clearly apart and at their edge: an upright capsule
/// (the mouth) and a box turned about the vertical (the zones below it), both on a moving body.
/// </summary>
public class TriggerShapeTests
{
    private static EventLog Trigger(bool capsule)
    {
        var root = new SceneObject("Hole") { layer = LayerMask.Hole };
        root.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f); // 45° about y
        root.AddComponent<Rigidbody>(rb => rb.isKinematic = true);
        var zone = new SceneObject("Zone", root.transform) { layer = LayerMask.Hole };
        if (capsule) zone.AddComponent<CapsuleCollider>(c => { c.radius = 1f; c.height = 4f; c.isTrigger = true; });
        else zone.AddComponent<BoxCollider>(c => { c.size = new Vector3(2f, 2f, 2f); c.isTrigger = true; });
        return zone.AddComponent<EventLog>();
    }

    [Theory]
    // Upright capsule of radius 1 from y -1 to 1 (caps to ±2): inside, beside, above its cap, at a slant.
    [InlineData(true, 0.3f, 0f, 0f, true)]
    [InlineData(true, 1.4f, 0f, 0f, false)]
    [InlineData(true, 1.15f, 0f, 0f, true)]   // the prop's near face at 0.9: touching
    [InlineData(true, 0f, 2.4f, 0f, false)]
    [InlineData(true, 1f, 2f, 0f, false)]     // beside the rounded cap (1.06 from its centre), inside the capsule's box
    [InlineData(true, 0.9f, 1.9f, 0f, true)]  // nearer the cap: 0.92 from its centre
    // A 2 m box turned 45°: its corner reaches 1.41 along x, its face only 1 along the diagonal.
    [InlineData(false, 0f, 0f, 0f, true)]
    [InlineData(false, 1.5f, 0f, 0f, true)]   // the prop's near face at 1.25, inside the corner
    [InlineData(false, 1.2f, 0f, 1.2f, false)] // along the face normal: 1.70 out, the prop's near corner at 1.45
    [InlineData(false, 0f, 1.4f, 0f, false)]
    public void HoleTriggers_ReportPropsTheyReallyTouch(bool capsule, float x, float y, float z, bool touches)
    {
        using var host = PhysicsKit.Host();
        var log = Trigger(capsule);
        PhysicsKit.Box("Prop", new Vector3(x, y, z), new Vector3(0.5f, 0.5f, 0.5f));
        host.Step(3);
        Assert.Equal(touches ? 1 : 0, log.Count("TriggerEnter", "Prop"));
    }

    /// <summary>
    /// Turned box props all round a hole's trigger, from well inside to well apart and at its caps: each is
    /// reported exactly when the library's own test of the two shapes says they overlap.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HoleTriggers_AgreeWithTheExactTest_ForTurnedBoxesAllRound(bool capsule)
    {
        using var host = PhysicsKit.Host();
        var log = Trigger(capsule);
        var trigger = log.GetComponent<Collider>()!;
        Quaternion[] turns = [Quaternion.Identity, Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f), Quaternion.CreateFromYawPitchRoll(0.3f, 0.6f, 0.9f)];
        float[] heights = [0f, 1.5f, 2.3f];
        var props = new List<Collider>();
        foreach (var turn in turns)
        foreach (float y in heights)
        for (int k = 0; k <= 14; k++)
        {
            float d = 0.6f + 0.1f * k;   // from the trigger's axis
            float a = props.Count * 2.4f; // round it, a different bearing each
            var so = PhysicsKit.Box($"P{props.Count}", new Vector3(d * MathF.Cos(a), y, d * MathF.Sin(a)), new Vector3(0.6f, 0.4f, 0.8f));
            so.transform.rotation = turn;
            props.Add(so.GetComponent<Collider>()!);
        }
        host.Step(2);
        int touching = 0;
        foreach (var prop in props)
        {
            bool exact = ExactOverlap(trigger, prop);
            Assert.True(log.Count("TriggerEnter", prop.name) == (exact ? 1 : 0), $"{prop.name} at {prop.transform.position}: exact test says {exact}");
            if (exact) touching++;
        }
        // The ring straddles the surface: both answers are given many times.
        Assert.InRange(touching, 20, props.Count - 20);
    }

    private static bool ExactOverlap(Collider a, Collider b)
    {
        var ba = a._host!;
        var bb = b._host!;
        return Jitter2.Collision.NarrowPhase.Overlap(a._shapes[0], b._shapes[0], ba.Orientation, bb.Orientation, ba.Position, bb.Position);
    }
}
