/*
 * Contrasts two ways of placing a kinematic body. Teleport puts it at a new pose without the jump
 * counting as motion, while writing the transform drives it there during the next step. Both tests
 * step the host twice first, so the body is already in the simulation at its old pose before it is
 * moved.
 */
using System.Numerics;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tests.Physics;

public class RigidbodyTeleportTests
{
    [Fact]
    public void TeleportedKinematicBody_GainsNoVelocityFromTheJump_EvenWhenMadeDynamicNext()
    {
        using var host = new HeadlessHost(seed: 2, frameTime: 0.02f);
        var so = new SceneObject("Car");
        so.transform.position = new Vector3(0, -15, 0);
        so.AddComponent<BoxCollider>(b => b.size = Vector3.One);
        var rb = so.AddComponent<Rigidbody>(b => { b.isKinematic = true; b.useGravity = false; });
        host.Step(2);

        // The jump is about 15.3 units; covered in one 0.02 step it would mean a speed near 765,
        // far above the 0.5 allowed below.
        rb.Teleport(new Vector3(3, 0, 0), Quaternion.Identity);
        host.Step();
        Assert.Equal(new Vector3(3, 0, 0), rb.position);
        // Gravity is off and nothing else is in the scene, so any speed the now dynamic body shows
        // would be left over from the jump.
        rb.isKinematic = false;
        host.Step();
        Assert.True(rb.velocity.Length() < 0.5f, $"velocity {rb.velocity}");
        Assert.True(Vector3.Distance(new Vector3(3, 0, 0), so.transform.position) < 0.05f, $"at {so.transform.position}");
    }

    [Fact]
    public void MovedKinematicBody_StillSweepsToItsNewPose()
    {
        // The contrast: moving the transform is a drive, carried by velocity so the body pushes on its way.
        using var host = new HeadlessHost(seed: 2, frameTime: 0.02f);
        var so = new SceneObject("Pusher");
        so.AddComponent<BoxCollider>(b => b.size = Vector3.One);
        var rb = so.AddComponent<Rigidbody>(b => { b.isKinematic = true; b.useGravity = false; });
        host.Step(2);
        so.transform.position = new Vector3(1, 0, 0);
        host.Step();
        Assert.Equal(1f, rb.position.X, 3);
    }
}
