/*
 * Checks how a Rigidbody responds to forces, gravity, rest, kinematic movement and being added
 * late. Each test opens its own physics host, builds its objects through PhysicsKit, advances time
 * in steps of 0.02 s and reads the transform or velocity back. The host comes before the objects
 * and is disposed when the test ends, so no simulation state passes between tests.
 */
using System.Numerics;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// A push of 4 on a mass of 2 gives a different speed in each of the four modes, so one mode
    /// mistaken for another fails.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.04f)]          // F / m * dt = 4 / 2 * 0.02
    [InlineData(ForceMode.Acceleration, 0.08f)]   // a * dt
    [InlineData(ForceMode.Impulse, 2f)]           // J / m
    [InlineData(ForceMode.VelocityChange, 4f)]
    public void AddForce_ChangesVelocityByMode_InTheStepItIsAddedFor(ForceMode mode, float expected)
    {
        using var host = PhysicsKit.Host();
        var so = PhysicsKit.Box("Body", new Vector3(0, 10, 0), Vector3.One, body: true, mass: 2f);
        var rb = so.GetComponent<Rigidbody>()!;
        rb.useGravity = false;
        host.Step();
        rb.AddForce(new Vector3(4, 0, 0), mode);
        host.Step();
        Assert.Equal(expected, rb.velocity.X, 3);
        Assert.True(so.transform.position.X > 0f, "the body moved along the push");
    }

    [Fact]
    public void Rigidbody_FallsUnderGravity_AndWritesItsPoseBack()
    {
        using var host = PhysicsKit.Host();
        var so = PhysicsKit.Box("Body", new Vector3(0, 100, 0), Vector3.One, body: true);
        // One second is 50 steps. Adding gravity to the speed before moving gives 9.8 * 0.0004 *
        // 1275, about 5.0 units; moving first gives about 4.8. The range below leaves room for
        // either.
        host.RunFor(1f);
        // Free fall for 1 s: about 4.9 units down, falling at about 9.8 per second.
        Assert.InRange(100f - so.transform.position.Y, 4.7f, 5.1f);
        Assert.InRange(so.GetComponent<Rigidbody>()!.velocity.Y, -10f, -9.6f);
    }

    [Fact]
    public void Rigidbody_WithoutGravityOrKinematic_StaysPut()
    {
        using var host = PhysicsKit.Host();
        var floating = PhysicsKit.Box("Floating", new Vector3(0, 10, 0), Vector3.One, body: true);
        floating.GetComponent<Rigidbody>()!.useGravity = false;
        var kinematic = PhysicsKit.Box("Kinematic", new Vector3(5, 10, 0), Vector3.One, body: true);
        // Gravity is left as it was for this body, so isKinematic alone has to hold it up.
        kinematic.GetComponent<Rigidbody>()!.isKinematic = true;
        host.RunFor(1f);
        Assert.Equal(10f, floating.transform.position.Y, 4);
        Assert.Equal(10f, kinematic.transform.position.Y, 4);
    }

    [Fact]
    public void RestingBody_FallsAsleep_AndAZeroImpulseWakesIt()
    {
        using var host = PhysicsKit.Host();
        PhysicsKit.Ground(1, 1, 10f);
        var so = PhysicsKit.Box("Prop", new Vector3(0, 0.5f, 0), Vector3.One, body: true);
        var rb = so.GetComponent<Rigidbody>()!;
        Assert.True(host.RunUntil(() => rb.IsSleeping(), 5f), "a resting prop goes to sleep");
        Assert.InRange(so.transform.position.Y, 0.45f, 0.55f);
        // A zero impulse adds no speed, so only the call itself can wake the body. It is checked
        // before any step and again after one, since a body lying still could go straight back to
        // sleep.
        rb.AddForce(Vector3.Zero, ForceMode.Impulse);
        Assert.False(rb.IsSleeping());
        host.Step();
        Assert.False(rb.IsSleeping());
    }

    [Fact]
    public void KinematicBody_MovedByCode_PushesADynamicBodyAside()
    {
        using var host = PhysicsKit.Host();
        PhysicsKit.Ground(1, 1, 40f);
        var pusher = PhysicsKit.Box("Pusher", new Vector3(-3, 1f, 0), new Vector3(1, 2, 3), body: true);
        pusher.GetComponent<Rigidbody>()!.isKinematic = true;
        // At 3 units per second for 2 s the pusher goes from x = -3 to 3. The facing sides start 2
        // units apart, so they meet after about 0.67 s.
        pusher.AddComponent<StepMover>(m => m.velocity = new Vector3(3, 0, 0));
        var prop = PhysicsKit.Box("Prop", new Vector3(0, 0.5f, 0), Vector3.One, body: true);
        host.RunFor(2f);
        // The pusher went where code sent it and the prop ended up ahead of it.
        Assert.Equal(3f, pusher.transform.position.X, 1);
        Assert.True(prop.transform.position.X > pusher.transform.position.X, $"prop at {prop.transform.position}, pusher at {pusher.transform.position}");
    }

    [Fact]
    public void Rigidbody_AddedMidMatch_TakesOverTheStaticCollider()
    {
        using var host = PhysicsKit.Host();
        PhysicsKit.Ground(1, 1, 10f);
        var prop = PhysicsKit.Box("Prop", new Vector3(0, 3f, 0), Vector3.One);
        host.RunFor(0.5f);
        Assert.Equal(3f, prop.transform.position.Y, 4); // static: hangs in the air
        var rb = prop.AddComponent<Rigidbody>(r => r.mass = 100f);
        // No step has run since the body was added, so the link must already be there.
        Assert.Same(rb, prop.GetComponent<BoxCollider>()!.attachedRigidbody);
        host.RunFor(2f);
        Assert.InRange(prop.transform.position.Y, 0.45f, 0.55f); // fell and landed on the ground
    }

    [Fact]
    public void Simulation_IsRepeatable_ForTheSameSceneAndSeed()
    {
        static Vector3[] Run()
        {
            using var host = PhysicsKit.Host();
            PhysicsKit.Ground(2, 2, 4f);
            var props = new List<SceneObject>();
            for (int i = 0; i < 12; i++)
            {
                // Four columns, with i / 4 as a whole-number row: i = 5 lands at (-0.3, 5.5, 0.6).
                // The differing tilts make the boxes tumble unevenly.
                var p = PhysicsKit.Box($"P{i}", new Vector3((i % 4) * 0.7f - 1f, 1f + i * 0.9f, (i / 4) * 0.6f), new Vector3(0.5f, 0.5f, 0.5f), body: true);
                p.transform.rotation = Quaternion.CreateFromYawPitchRoll(i * 0.3f, i * 0.2f, 0f);
                props.Add(p);
            }
            host.RunFor(3f);
            // ToArray reads the positions before the host is disposed on return; the second run
            // then starts from a new host.
            return props.Select(p => p.transform.position).ToArray();
        }
        var first = Run();
        var second = Run();
        Assert.Equal(first, second);
    }
}
