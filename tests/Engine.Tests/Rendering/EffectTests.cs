/*
 * Tests particle bursts and clip animation by stepping a headless host with a fixed frame time, so
 * that lifetimes and clip times turn into step counts. Burst tests compare live particle counts
 * with what count, rate and lifetime allow. Animator tests share the Walker controller and check
 * that clip poses are offsets laid over the transform, which can be taken off again. A separate
 * class measures that replaying a burst allocates no managed memory.
 */
using System.Numerics;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using static Sinkhole.Engine.Tests.Rendering.MeshBuilderTests;

namespace Sinkhole.Engine.Tests.Rendering;

public class EffectTests
{
    [Fact]
    public void Burst_EmitsItsCount_ThenDiesOutAfterItsLifetime()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var burst = new SceneObject("Pop").AddComponent<ParticleBurst>(p => { p.count = 30; p.lifetime = 0.5f; p.speed = 3f; });
        burst.transform.position = new Vector3(0, 1, 0);
        burst.Play();
        Assert.Equal(30, burst.particleCount);

        // Four steps make 0.2 s, within the 0.5 s lifetime; the eight further down bring it to 0.6
        // s, past it.
        host.Step(4);
        Assert.True(burst.isPlaying);
        foreach (var p in burst.liveParticles) Assert.NotEqual(new Vector3(0, 1, 0), p.position);

        host.Step(8);
        Assert.Equal(0, burst.particleCount);
        Assert.False(burst.isPlaying);
    }

    [Fact]
    public void LoopingBurst_KeepsEmittingUntilStopped_AndAnAbsurdCountIsCapped()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var shield = new SceneObject("Shield").AddComponent<ParticleBurst>(p => { p.count = int.MaxValue; p.loop = true; p.rate = 40; p.lifetime = 0.2f; });
        shield.Play();
        // The cap applies as soon as Play emits, before any step.
        Assert.Equal(ParticleBurst.MaxParticles, shield.particleCount);

        // One second is five lifetimes, so the capped opening burst is gone and only the steady
        // emission is counted: 40 × 0.2 = 8, with room for frame rounding.
        host.Step(20);
        Assert.True(shield.isEmitting);
        Assert.InRange(shield.particleCount, 4, 12); // 40 a second living about 0.2 s
        shield.Stop();
        host.Step(10);
        Assert.Equal(0, shield.particleCount);
    }

    /// <summary>
    /// Builds a looping one-second walk that lifts Body by 0.2 at its middle, and a fall that runs
    /// once and ends turned and squashed. Walk comes first and plays without being asked; fall is
    /// reached by the Trip trigger or by name.
    /// </summary>
    private static AnimatorController Walker()
    {
        var bob = new AnimationClip("walk", loop: true,
            new PoseTrack("Body", new PoseKey(0f, Vector3.Zero, Vector3.Zero), new PoseKey(0.5f, new Vector3(0, 0.2f, 0), new Vector3(0, 0, 10)), new PoseKey(1f, Vector3.Zero, Vector3.Zero)));
        var fall = new AnimationClip("fall", loop: false,
            new PoseTrack("", new PoseKey(0f, Vector3.Zero, Vector3.Zero), new PoseKey(1f, Vector3.Zero, new Vector3(90, 0, 0), new Vector3(1, 0.5f, 1))));
        return new AnimatorController("walker", bob, fall).Trigger("Trip", "fall");
    }

    [Fact]
    public void Animator_AddsClipPosesOnTopOfMovement_AndRebindTakesThemAway()
    {
        using var host = new HeadlessHost(frameTime: 0.25f);
        var walker = new SceneObject("Pedestrian");
        var body = new SceneObject("Body", walker.transform);
        body.transform.localPosition = new Vector3(0, 1, 0);
        var anim = walker.AddComponent<Animator>(a => a.runtimeAnimatorController = Walker());

        host.Step(2); // half a walk cycle
        Assert.Equal("walk", anim.currentClip);
        AssertClose(new Vector3(0, 1.2f, 0), body.transform.localPosition, 1e-4f);

        // Something else moves the body meanwhile; the clip's bob stays on top of it.
        body.transform.localPosition += new Vector3(3, 0, 0);
        // Two more steps complete the cycle, where the bob is zero. The shift by 3 survives only
        // because the animator takes off its last offset before adding the next: (3, 1.2, 0) goes
        // back to (3, 1, 0).
        host.Step(2);
        AssertClose(new Vector3(3, 1, 0), body.transform.localPosition, 1e-4f);

        // Stops at mid-cycle again, so Rebind has both a lift and a 10° turn to remove.
        host.Step(2);
        anim.Rebind();
        AssertClose(new Vector3(3, 1, 0), body.transform.localPosition, 1e-4f);
        Assert.Equal(Quaternion.Identity, body.transform.localRotation);
    }

    [Fact]
    public void Animator_TriggerPlaysItsClipOnce_AndUnknownNamesChangeNothing()
    {
        using var host = new HeadlessHost(frameTime: 0.25f);
        var walker = new SceneObject("Pedestrian");
        _ = new SceneObject("Body", walker.transform);
        var anim = walker.AddComponent<Animator>(a => a.runtimeAnimatorController = Walker());

        anim.SetTrigger("Trip");
        // Two seconds, twice the length of the fall: a clip that does not loop stops, yet its last
        // pose stays on the transform and it remains the current clip.
        host.Step(8);
        Assert.Equal("fall", anim.currentClip);
        Assert.False(anim.isPlaying);
        AssertClose(new Vector3(1, 0.5f, 1), walker.transform.localScale, 1e-4f);

        anim.SetTrigger("NoSuchTrigger");
        anim.Play("NoSuchClip");
        Assert.Equal("fall", anim.currentClip);
        Assert.True(host.log.Contains("Animator on 'Pedestrian' has no clip 'NoSuchClip'.", LogLevel.Warning));
    }

    [Fact]
    public void Animator_SwitchingControllerRemovesTheOldPose()
    {
        using var host = new HeadlessHost(frameTime: 0.25f);
        var walker = new SceneObject("Pedestrian");
        var anim = walker.AddComponent<Animator>(a => a.runtimeAnimatorController = Walker());
        anim.Play("fall");
        host.Step(4);
        Assert.NotEqual(Vector3.One, walker.transform.localScale);

        // The old pose must come off during the assignment itself, as no step follows before the
        // check. A controller without clips leaves no current clip.
        anim.runtimeAnimatorController = new AnimatorController("idle");
        AssertClose(Vector3.One, walker.transform.localScale, 1e-5f);
        Assert.Null(anim.currentClip);
    }
}

/// <summary>Bursts played in play allocate nothing.</summary>
[Collection(AllocationCounts.Name)]
public class EffectAllocationTests
{
    [Fact]
    public void BurstsPlayedOverEachOther_AllocateNothing_AndEachEmitsItsCount()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        var burst = new SceneObject("Pop").AddComponent<ParticleBurst>(p => { p.count = 30; p.lifetime = 0.5f; });

        // The counter covers this thread only, and starts after the host and burst are built, so
        // their set-up is not counted. There is no warm-up: the very first Play must not allocate
        // either.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3; i++)
        {
            burst.Play();
            host.Step();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // Three steps are 0.15 s, under the 0.5 s lifetime, so 3 × 30 particles are all alive;
        // playing again adds to those already there.
        Assert.Equal(90, burst.particleCount);
    }
}
