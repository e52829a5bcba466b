/*
 * Checks the two fields that help a hole swallow props: the magnet, which pulls them to the
 * centre, and the shrink, which scales down those too large for the mouth. Most tests build an
 * ArenaKit with a hole at the origin, take the effect from its PlayerController and start it for
 * some seconds; a bare HeadlessHost serves where the hole itself would disturb the result. Both
 * effects run for a set time, ignore a second start meanwhile and stand still while the HUD has
 * the game paused.
 */
using System.Numerics;
using Sinkhole.Engine.Audio;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.App;
using Sinkhole.Game.Arena;
using Sinkhole.Game.PowerUps;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.PowerUps;

/// <summary>The magnet and shrink fields of the player's hole (size 2: a mouth of radius 1) and the stand-alone shrink field.</summary>
[Collection(GameCollection.Name)]
public sealed class MagnetAndShrinkTests
{
    /// <summary>
    /// The caller owns the kit and has to dispose it, which is why the tests put it into a using
    /// variable of its own.
    /// </summary>
    private static (ArenaKit kit, Player hole, MagnetEffect magnet) MagnetArena()
    {
        var kit = new ArenaKit();
        var hole = kit.Hole(Vector3.Zero);
        return (kit, hole, ((PlayerController)hole.controller!).magnetEffect!);
    }

    [Fact]
    public void Magnet_PullsAPropThreeUnitsAway_ToTheCentreInAboutSixTenthsOfASecond_ThenHandsItToPhysicsEachStep()
    {
        // A magnet on its own, over a mouth without a trigger, and a prop floating without a body:
        // nothing moves the prop but the pull.
        using var host = new HeadlessHost(frameTime: 0.02f);
        var rig = new SceneObject("Magnet rig");
        var mouth = new SceneObject("Mouth", rig.transform);
        var layer = mouth.AddComponent<LayerManager>();
        layer.player = rig.AddComponent<AiController>();
        var magnet = rig.AddComponent<MagnetEffect>(m => { m.layer = layer; m.magnetRadius = 5f; });
        var prop = new SceneObject("Ball");
        prop.transform.position = new Vector3(3f, 0f, 0f);
        prop.AddComponent<SphereCollider>(c => c.radius = 0.2f);
        var eat = prop.AddComponent<EatableObject>();
        host.Step();

        magnet.startMagnetEffect(2f);
        // Measured on the fixed clock because the pull moves in fixed steps. The wait ends within
        // 0.1 of the centre, so the way is 2.9 units: 2.9 / 5 = 0.58 s, or 29 steps.
        float start = host.clock.fixedTime;
        Assert.True(host.RunUntil(() => Vector3.Distance(prop.transform.position, rig.transform.position) < 0.1f, 1f));
        Assert.InRange(host.clock.fixedTime - start, 0.56f, 0.62f); // 3 units at 5 a second: about 30 steps of 0.02 s
        Assert.Equal(1, host.log.Count("Object Ball reached the center."));
        // The prop was built without a body. Reaching the centre gives it one that is not
        // kinematic, so gravity can take it.
        Assert.NotNull(eat.rig);
        Assert.False(eat.rig!.isKinematic);
        host.Step(5);
        // One message on arrival and one for each of the five steps since: the handing over
        // repeats for as long as the prop stays at the centre.
        Assert.Equal(6, host.log.Count("Object Ball reached the center."));
    }

    [Fact]
    public void AMagnetPreparedAtLoad_PullsPropsFromAllRoundIntoTheHole_WithoutAllocating()
    {
        // The process's first magnet meets its first uses; a match's magnet is counted after one.
        MagnetBytes(mark: false);
        Assert.Equal(0, MagnetBytes(mark: true));
    }

    private static long MagnetBytes(bool mark)
    {
        var (kit, hole, magnet) = MagnetArena();
        using var _ = kit;
        for (int i = 0; i < 6; i++)
        {
            // Six props, 60 degrees apart on a circle of 3.5, all well outside the mouth of radius
            // 1.
            float a = i * MathF.Tau / 6f;
            kit.Sphere(new Vector3(3.5f * MathF.Cos(a), 0f, 3.5f * MathF.Sin(a)), 0.3f);
        }
        kit.Run(1.2f);
        // Nothing may fall in by itself beforehand, or the six counted at the end would not all be
        // the magnet's work.
        Assert.Equal(0, hole.totalItemsEat);
        // Has to come before the count begins: what it sets up is the load's cost, not the
        // magnet's.
        magnet.PrepareAtLoad();

        // Marked for the allocation watch, which names what the count saw (see the benchmark's "allocations").
        if (mark) SteadyPlayEvents.Log.Begin(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        magnet.startMagnetEffect(2f);
        // Runs a second beyond the magnet's two, so its end and the last props falling in are
        // counted as well.
        kit.Run(3f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (mark) SteadyPlayEvents.Log.End();

        Assert.False(magnet.isMagnetActive);
        Assert.Equal(6, hole.totalItemsEat);
        return bytes;
    }

    [Fact]
    public void Magnet_BringsAPropFromBeyondTheMouthIntoTheHole()
    {
        var (kit, hole, magnet) = MagnetArena();
        using var _ = kit;
        var prop = kit.Sphere(new Vector3(4f, 0, 0), 0.3f);
        kit.Run(1.2f);
        Assert.Equal(0, hole.totalItemsEat);
        magnet.startMagnetEffect(3f);
        kit.Run(3f);
        // The local still holds its reference; a destroyed object compares equal to null, so this
        // says that the prop was swallowed.
        Assert.True(prop == null);
        Assert.Equal(1, hole.totalItemsEat);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(1.3f, true)]  // too wide for the mouth, but within 1.4 times it
    [InlineData(1.6f, false)] // beyond 1.4 times the mouth
    [InlineData(2.5f, false)]
    public void Magnet_CatchesOnlyPropsThatFitAMouthOnePointFourTimesTheHoles(float radius, bool caught)
    {
        var (kit, hole, magnet) = MagnetArena();
        using var _ = kit;
        var prop = kit.Sphere(new Vector3(4f, 0, 0), radius);
        kit.Run(1.2f); // past the hole's first grow animation, whose overshoot widens the mouth for a moment
        var restedAt = prop.transform.position;

        magnet.startMagnetEffect(1f);
        // Two frames are enough for the field to collect its props, and too few for a caught one
        // to arrive and be destroyed.
        kit.host.Step(2);
        Assert.Equal(caught, magnet.attractedObjects.Contains(prop));
        kit.Run(1.2f);
        if (!caught)
        {
            Assert.True(prop != null);
            Assert.True(Vector3.Distance(restedAt, prop.transform.position) < 0.05f, $"moved from {restedAt} to {prop.transform.position}");
            Assert.Equal(0, hole.totalItemsEat);
        }
        else
        {
            // A small prop is swallowed, while one of radius 1.3 is caught but too wide to fall
            // through a mouth of radius 1, so being drawn more than 2 units counts as well.
            Assert.True(prop == null || Vector3.Distance(restedAt, prop.transform.position) > 2f);
        }
    }

    [Fact]
    public void Magnet_StartedAgainWhileRunning_ChangesNothing()
    {
        var (kit, _, magnet) = MagnetArena();
        using var __ = kit;
        kit.host.Step();
        magnet.startMagnetEffect(1f);
        kit.Run(0.4f);
        magnet.startMagnetEffect(5f);
        // 0.4 + 0.55 = 0.95 s, just short of the first start's one second; the next 0.1 goes past
        // it. Had the second start counted, the magnet would run on for about five seconds.
        kit.Run(0.55f);
        Assert.True(magnet.isMagnetActive);
        kit.Run(0.1f);
        Assert.False(magnet.isMagnetActive);
        Assert.Equal(1, kit.host.log.Count("Magnet effect stopped."));
        // Long enough for the ignored five-second start to have ended too, which would have logged
        // a second stop.
        kit.Run(5f);
        Assert.Equal(1, kit.host.log.Count("Magnet effect stopped."));
    }

    [Fact]
    public void Magnet_WaitsOutTheMidMatchOffer_WithItsLoopSoundPaused()
    {
        var (kit, hole, magnet) = MagnetArena();
        using var _ = kit;
        var rec = new RecordingAudioBackend();
        // The recording backend goes in before the audio manager is built and the magnet started,
        // so the loop sound is caught from its beginning.
        kit.host.world.GetSystem<AudioSystem>().SetBackend(rec);
        SoundRig.BuildAudioManager();
        var match = kit.BuildMatch(hole);
        kit.host.Step();

        magnet.startMagnetEffect(1f);
        Assert.Equal(1, rec.PlayingCount("loop-magnet"));
        kit.Run(0.4f);
        // Opens the mid-match offer, which pauses the game; clearing isGamePaused further down
        // ends the break.
        match.hud.inGameTimerCalled();
        kit.Run(0.1f);
        Assert.Equal(0, rec.PlayingCount("loop-magnet"));
        kit.Run(0.5f);
        match.hud.isGamePaused = false;
        kit.Run(0.1f);
        Assert.Equal(1, rec.PlayingCount("loop-magnet"));
        Assert.True(magnet.isMagnetActive);
        kit.Run(0.5f); // 0.6 s of unpaused running so far
        Assert.True(magnet.isMagnetActive);
        kit.Run(0.45f);
        Assert.False(magnet.isMagnetActive);
        Assert.Equal(0, rec.PlayingCount("loop-magnet"));
    }

    /// <summary>
    /// The hole's field aims at 0.9 of the mouth's radius: 0.9 / 3 = 0.3 and 0.9 / 1.5 = 0.6, while
    /// 0.9 / 20 = 0.045 is raised to 0.1. The stand-alone field aims at the full radius: 1 / 3, and
    /// 1 / 20 = 0.05. A prop of 0.9 is within the mouth and keeps its scale in both.
    /// </summary>
    [Theory]
    [InlineData(false, 3f, 0.3f)]
    [InlineData(false, 1.5f, 0.6f)]  // too wide for the mouth by half
    [InlineData(false, 20f, 0.1f)]   // 0.045, clamped
    [InlineData(false, 0.9f, 1f)]    // fits already: never shrunk
    [InlineData(true, 3f, 1f / 3f)]
    [InlineData(true, 20f, 0.05f)]   // the stand-alone field has no 0.1 floor
    [InlineData(true, 0.9f, 1f)]
    public void Shrink_ScalesAPropTooLargeForTheMouth_SoItFits(bool standAlone, float radius, float factor)
    {
        using var kit = new ArenaKit();
        // The name matters: the log message looked for below begins with it.
        var prop = kit.Sphere(new Vector3(3.5f, 0, 0), radius, name: "Boulder");
        if (standAlone)
            new SceneObject("Shrink field").AddComponent<TestShrink>(t => { t.baseMouthRadius = 1f; t.shrinkRadius = 4f; });
        else
        {
            var hole = kit.Hole(Vector3.Zero);
            kit.host.Step();
            ((PlayerController)hole.controller!).shrickEffect!.startShrinkEffect(2f);
        }
        kit.Run(0.7f);
        Assert.Equal(factor, prop.transform.localScale.X, 3);
        // The message belongs to a real change, so a prop that already fits must not log it.
        Assert.Equal(factor < 1f, kit.host.log.Contains("Boulder has been resized to fit the mouth."));
        kit.Run(1f);
        Assert.Equal(factor, prop.transform.localScale.X, 3); // once per run
    }

    public static IEnumerable<object[]> ShrinkRadii()
    {
        // shape, object scale, radius by the shrink rule (the fit test reads these differently)
        yield return new object[] { "sphere r0.5", new Vector3(1, 3, 1), 1.5f };        // largest scale component, not x
        // Half the height, 1.5, is more than the radius, and times the largest scale, 2, it makes
        // 3.
        yield return new object[] { "capsule r0.5 h3", new Vector3(1, 2, 1), 3f };
        // The half extents are (1, 5, 1), whose length is the root of 1 + 25 + 1 = 27.
        yield return new object[] { "box 2x10x2", Vector3.One, MathF.Sqrt(27f) };      // half-extent vector of the bounds, height included
        // With several colliders the largest one decides: 1.5, not 0.5 and not their sum.
        yield return new object[] { "two spheres", Vector3.One, 1.5f };
        // An object without a collider gives 0 and does not throw.
        yield return new object[] { "none", Vector3.One, 0f };
    }

    [Theory]
    [MemberData(nameof(ShrinkRadii))]
    public void ShrinkRadius_UsesTheLargestScaleAndTheWholeBounds(string shape, Vector3 scale, float expected)
    {
        using var host = new HeadlessHost();
        var so = new SceneObject(shape);
        so.transform.localScale = scale;
        switch (shape)
        {
            case "sphere r0.5": so.AddComponent<SphereCollider>(c => c.radius = 0.5f); break;
            case "capsule r0.5 h3": so.AddComponent<CapsuleCollider>(c => { c.radius = 0.5f; c.height = 3f; }); break;
            case "box 2x10x2": so.AddComponent<BoxCollider>(c => c.size = new Vector3(2, 10, 2)); break;
            case "two spheres":
                so.AddComponent<SphereCollider>(c => c.radius = 0.5f);
                so.AddComponent<SphereCollider>(c => c.radius = 1.5f);
                break;
        }
        host.Step();
        Assert.Equal(expected, ShrinkEffect.GetLargestColliderRadius(so), 3);
        // The stand-alone field is held to the same radii as the hole's, so a change to the rule
        // has to reach both.
        Assert.Equal(expected, TestShrink.GetLargestColliderRadius(so), 3);
    }

    [Fact]
    public void Shrink_RunWaitsOutTheMidMatchOffer_AndIgnoresASecondStart()
    {
        using var kit = new ArenaKit();
        var hole = kit.Hole(Vector3.Zero);
        var match = kit.BuildMatch(hole);
        var shrink = ((PlayerController)hole.controller!).shrickEffect!;
        kit.host.Step();

        shrink.startShrinkEffect(1f);
        Assert.True(kit.host.log.Contains("This Function Is To Perform The ShrinkFunction"));
        kit.Run(0.3f);
        // Comes 0.3 s into the run and must neither restart nor lengthen it.
        shrink.startShrinkEffect(10f);
        match.hud.inGameTimerCalled();
        // This half second falls into the pause and is not counted: 0.3 + 0.65 = 0.95 s keeps the
        // run alive, and 0.1 more ends it. If it counted, the run would be over before the first
        // check.
        kit.Run(0.5f);
        match.hud.isGamePaused = false;
        kit.Run(0.65f); // 0.95 s of unpaused running
        Assert.True(shrink.isShrinkActive);
        kit.Run(0.1f);
        Assert.False(shrink.isShrinkActive);
        // One message for two starts: the second was turned away before it reached the log.
        Assert.Single(kit.host.log.entries, e => e.message == "This Function Is To Perform The ShrinkFunction");
    }
}
