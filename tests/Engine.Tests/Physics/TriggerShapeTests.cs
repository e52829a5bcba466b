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
}
