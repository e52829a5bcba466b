/*
 * Checks how a CameraBrain drives the scene camera from competing VirtualCamera shots. Each scene
 * test builds a Rig, adds shots, then steps the headless host; the camera's position and field of
 * view are read only after a step, because that is when the brain picks a shot and moves the
 * camera. Blend positions follow from the number of steps, so the rig's frame time and the step
 * counts must be changed together. The easing curve is tested directly, without a rig.
 */
using System.Numerics;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using static Sinkhole.Engine.Tests.Rendering.MeshBuilderTests;

namespace Sinkhole.Engine.Tests.Rendering;

public class CameraBrainTests
{
    private sealed class Rig
    {
        /// <summary>
        /// At 0.1 s a frame, a one-second blend takes ten steps after the one that starts it. The
        /// step counts in the tests rest on this.
        /// </summary>
        public readonly HeadlessHost host = new(frameTime: 0.1f);
        public readonly Camera camera;
        public readonly CameraBrain brain;

        public Rig(float blendTime, BlendCurve curve = BlendCurve.Linear)
        {
            var so = new SceneObject("Main Camera");
            camera = so.AddComponent<Camera>();
            brain = so.AddComponent<CameraBrain>(b => { b.defaultBlendTime = blendTime; b.defaultBlendCurve = curve; });
        }

        /// <summary>
        /// Priority and field of view are set while the component is added, the position just
        /// afterwards; callers must step the host before the brain's choice shows.
        /// </summary>
        public VirtualCamera Shot(string name, Vector3 at, int priority, float fov = 60f)
        {
            var v = new SceneObject(name).AddComponent<VirtualCamera>(c => { c.priority = priority; c.fieldOfView = fov; });
            v.transform.position = at;
            return v;
        }
    }

    [Fact]
    public void Brain_ShowsTheHighestPriorityShot_AtOnceOnTheFirstFrame()
    {
        var rig = new Rig(blendTime: 1f);
        rig.Shot("low", new Vector3(0, 0, 0), 5);
        var high = rig.Shot("high", new Vector3(10, 0, 0), 20, fov: 40f);

        rig.host.Step();

        Assert.Same(high, rig.brain.activeVirtualCamera);
        Assert.False(rig.brain.isBlending);
        AssertClose(new Vector3(10, 0, 0), rig.camera.transform.position, 1e-5f);
        Assert.Equal(40f, rig.camera.fieldOfView);
    }

    [Fact]
    public void Brain_BlendsOverTheDefaultTime_WhenAHigherShotComesLive()
    {
        var rig = new Rig(blendTime: 1f);
        rig.Shot("overview", new Vector3(0, 20, 0), 10, fov: 60f);
        rig.host.Step();
        var follow = rig.Shot("player", new Vector3(10, 0, 0), 30, fov: 40f);

        // This step only starts the blend, at progress 0, so the camera has not moved yet although
        // the new shot is already chosen.
        rig.host.Step(); // the blend starts where the camera was
        AssertClose(new Vector3(0, 20, 0), rig.camera.transform.position, 1e-4f);
        rig.host.Step(5); // half-way (linear)
        Assert.True(rig.brain.isBlending);
        // Five steps of 0.1 s out of 1 s give 0.5: the position lies midway between (0, 20, 0) and
        // (10, 0, 0), and the field of view midway between 60 and 40.
        Assert.Equal(0.5f, rig.brain.blendProgress, 3);
        AssertClose(new Vector3(5, 10, 0), rig.camera.transform.position, 1e-3f);
        Assert.Equal(50f, rig.camera.fieldOfView, 3);
        rig.host.Step(5);

        Assert.False(rig.brain.isBlending);
        Assert.Same(follow, rig.brain.activeVirtualCamera);
        AssertClose(new Vector3(10, 0, 0), rig.camera.transform.position, 1e-4f);
    }

    /// <summary>
    /// The ease-in-out values fit 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625. Progress
    /// past the end must be clamped first, since the bare formula gives 0 at 1.5. A cut is complete
    /// at any progress listed here.
    /// </summary>
    [Theory]
    [InlineData(BlendCurve.Linear, 0.25f, 0.25f)]
    [InlineData(BlendCurve.EaseInOut, 0.25f, 0.15625f)]
    [InlineData(BlendCurve.EaseInOut, 0.5f, 0.5f)]
    [InlineData(BlendCurve.EaseInOut, 1.5f, 1f)]
    [InlineData(BlendCurve.Cut, 0.1f, 1f)]
    public void Ease_ShapesTheBlend(BlendCurve curve, float t, float expected)
        => Assert.Equal(expected, CameraBrain.Ease(curve, t), 5);

    [Fact]
    public void Brain_CutsWithoutBlending_WhenTheCurveIsCut()
    {
        var rig = new Rig(blendTime: 2f, BlendCurve.Cut);
        rig.Shot("a", Vector3.Zero, 10);
        rig.host.Step();
        rig.Shot("b", new Vector3(0, 0, 50), 11);
        rig.host.Step();

        Assert.False(rig.brain.isBlending);
        AssertClose(new Vector3(0, 0, 50), rig.camera.transform.position, 1e-5f);
    }

    [Fact]
    public void Brain_BlendsBack_WhenTheLiveShotIsDisabled_AndTheLatestWinsATie()
    {
        var rig = new Rig(blendTime: 0.5f);
        var a = rig.Shot("a", Vector3.Zero, 10);
        var b = rig.Shot("b", new Vector3(4, 0, 0), 10);
        rig.host.Step();
        // Both shots have priority 10, so only their order of creation decides, and the later one
        // wins.
        Assert.Same(b, rig.brain.activeVirtualCamera);

        b.enabled = false;
        rig.host.Step();
        Assert.Same(a, rig.brain.activeVirtualCamera);
        Assert.True(rig.brain.isBlending);
        // The blend lasts five steps after its first, so six leave one to spare.
        rig.host.Step(6);
        AssertClose(Vector3.Zero, rig.camera.transform.position, 1e-4f);
    }

    [Fact]
    public void VirtualCamera_KeepsItsOffsetFromTheFollowTarget_AndLooksAtItsTarget()
    {
        var rig = new Rig(blendTime: 1f);
        var hole = new SceneObject("Hole");
        var shot = rig.Shot("player", Vector3.Zero, 10);
        shot.follow = hole.transform;
        shot.lookAt = hole.transform;
        shot.followOffset = new Vector3(0, 5, -10);

        hole.transform.position = new Vector3(3, 0, 7);
        rig.host.Step();

        // The hole's position plus the offset: (3, 0, 7) + (0, 5, -10). As the first shot is taken
        // without a blend, one step is enough.
        AssertClose(new Vector3(3, 5, -3), rig.camera.transform.position, 1e-4f);
        var toHole = Vector3.Normalize(hole.transform.position - rig.camera.transform.position);
        AssertClose(toHole, rig.camera.transform.forward, 1e-4f);
    }
}
