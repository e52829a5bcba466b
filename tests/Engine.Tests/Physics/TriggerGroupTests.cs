using System.Numerics;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tests.Physics;

/// <summary>
/// Several triggers carried by one body (a hole's mouth and the zones under it) are looked for together; each must
/// still hear exactly what it alone touches, as the same triggers do when each has a body of its own.
/// </summary>
public class TriggerGroupTests
{
    private static readonly string[] Triggers = ["Mouth", "Zone", "Deep"];

    /// <summary>Every event each trigger heard while the triggers drove 6 units over a row of props at several depths.</summary>
    private static Dictionary<string, List<string>> DriveOver(bool oneBody)
    {
        using var host = PhysicsKit.Host();
        var root = new SceneObject("Hole") { layer = LayerMask.Hole };
        root.transform.position = new Vector3(-3, 0, 0);
        if (oneBody) Carry(root);
        var logs = new Dictionary<string, List<string>>();
        SceneObject Part(string name, Vector3 at)
        {
            var part = new SceneObject(name, oneBody ? root.transform : null) { layer = LayerMask.Hole };
            part.transform.position = root.transform.position + at;
            if (!oneBody) Carry(part);
            logs[name] = part.AddComponent<EventLog>().events;
            return part;
        }
        Part("Mouth", new Vector3(0, -0.5f, 0)).AddComponent<CapsuleCollider>(c => { c.isTrigger = true; c.radius = 0.8f; c.height = 3f; });
        Part("Zone", new Vector3(0, -2.5f, 0)).AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(2.4f, 1.5f, 2.4f); });
        Part("Deep", new Vector3(0.5f, -4f, 0)).AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(1f, 0.6f, 1f); });

        // Props at the surface, under it, deep down and off to the side; a trigger standing in the way.
        float[] depths = [0.3f, -1.2f, -2.4f, -4f];
        for (int i = 0; i < depths.Length; i++)
            for (int k = 0; k < 3; k++)
                PhysicsKit.Box($"P{i}{k}", new Vector3(-1.5f + 1.5f * k, depths[i], 0.3f * k - 0.9f * (i % 2)), new Vector3(0.4f, 0.4f, 0.4f));
        PhysicsKit.Box("Aside", new Vector3(0, -2.5f, 2.2f), new Vector3(0.4f, 0.4f, 0.4f));
        PhysicsKit.BoxTrigger("Gate", new Vector3(1f, -2.5f, 0), new Vector3(0.3f, 3f, 0.3f));
        host.Step(60);
        return logs;

        static void Carry(SceneObject so)
        {
            so.AddComponent<Rigidbody>(rb => { rb.isKinematic = true; rb.useGravity = false; });
            so.AddComponent<StepMover>(m => m.velocity = new Vector3(5, 0, 0));
        }
    }

    [Fact]
    public void TriggersOnOneBody_HearTheSameAsEachOnItsOwnBody()
    {
        var together = DriveOver(oneBody: true);
        var apart = DriveOver(oneBody: false);
        foreach (var name in Triggers)
        {
            // On bodies of their own the triggers also touch one another; on one body they never do.
            var others = apart[name].Where(e => !Triggers.Any(t => e.EndsWith(":" + t, StringComparison.Ordinal)));
            Assert.Equal(others, together[name]);
            // Each heard something of its own, and left what it passed: the drive covers every case.
            Assert.Contains(together[name], e => e.StartsWith("TriggerEnter:P", StringComparison.Ordinal));
            Assert.Contains(together[name], e => e.StartsWith("TriggerExit:P", StringComparison.Ordinal));
        }
        Assert.Contains("TriggerEnter:Gate", together["Zone"]);
        Assert.DoesNotContain(together["Zone"], e => e.EndsWith(":Aside", StringComparison.Ordinal));
        // The mouth only ever reaches the props at and just under the surface.
        Assert.DoesNotContain(together["Mouth"], e => e.Contains(":P2", StringComparison.Ordinal) || e.Contains(":P3", StringComparison.Ordinal));
    }
}
