/*
 * Puts walkers on a path and moves a hole under them to check their gait, their stumble and
 * recovery, their fall and their shout. A touch stops the follower, frees the body and switches
 * the animator from walk to fall. When the mouth leaves, a walker still near the ground gets up
 * and goes on, while one pulled down more than half a unit remains a falling body. The tests run a
 * second first, because each walker notes its walking style half a second after the start.
 */
using System.Numerics;
using Sinkhole.Engine.Physics;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Arena;

[Collection(GameCollection.Name)]
public sealed class PedestrianTests
{
    [Fact]
    public void Walkers_SetOffAtThreeOrFour_MostlyForward_WithAWalkAndAFallFromTheLevelsStyles()
    {
        using var kit = new MoverKit();
        // Speed, direction and styles differ from walker to walker, so a crowd is needed for the
        // checks on shares to mean anything.
        var walkers = Enumerable.Range(0, 40).Select(i => kit.Walker(startX: -16f + i * 0.8f)).ToList();
        kit.Run(1f);
        var styles = HumanController.instance!;
        foreach (var w in walkers)
        {
            Assert.Contains(w.splineFollower!.followSpeed, new[] { 3f, 4f, -3f, -4f });
            Assert.Contains(w.walk, styles.walk_lists);
            Assert.Contains(w.fall, styles.randomFall_con);
            Assert.Same(w.walk, w.anim!.runtimeAnimatorController);
            Assert.Same(w.walk, w.beforeFall); // taken half a second after the start
            Assert.Equal("walk", w.anim.currentClip);
        }
        // 65 % walk with the path; forty walkers land well inside this band.
        int forward = walkers.Count(w => w.splineFollower!.followSpeed > 0f);
        // The expected number is 0.65 × 40 = 26, and the band allows 10 either way, over three
        // standard deviations of about 3.
        Assert.InRange(forward, 16, 36);
        Assert.True(walkers.Count(w => w.splineFollower!.followSpeed < 0f) > 0, "some walk against the path");
    }

    [Fact]
    public void Walker_TouchedByAMouthTooSmallToTakeIt_Stumbles_ThenWalksOnAfterTheMouthLeaves()
    {
        using var kit = new MoverKit();
        var walker = kit.Walker(radius: 1.5f); // fit radius 1.5: a size-2 hole's limit is 1.05
        var hole = kit.Hole();
        kit.Run(1f);
        hole.transform.position = walker.transform.position;
        kit.host.Step(2);
        var rig = walker.GetComponent<Rigidbody>()!;
        Assert.Equal("fall", walker.anim!.currentClip);
        // As with a car, the follower must let go and the body stop being kinematic before physics
        // can move it.
        Assert.False(walker.splineFollower!.follow);
        Assert.False(rig.isKinematic);
        Assert.Equal(LayerMask.Default, walker.sceneObject.layer);
        kit.Run(0.3f);

        hole.transform.position = new Vector3(0, 0, -15);
        // Two steps are enough here: a walker gets up as soon as the mouth is gone, where a car
        // waits half a second.
        kit.host.Step(2);
        Assert.Equal("walk", walker.anim.currentClip);
        Assert.True(walker.splineFollower.follow);
        Assert.True(rig.isKinematic);
        Assert.False(rig.useGravity);
        var at = walker.transform.position;
        // The body moved freely while touched, so height and tilt must both be put right before it
        // walks on.
        Assert.Equal(0f, at.Y, 2);
        Assert.True(Vector3.Dot(walker.transform.up, Vector3.UnitY) > 0.99f, "upright again");
        kit.Run(0.5f);
        // The slowest walker, at 3, covers 1.5 units in half a second, in either direction.
        Assert.True(Vector3.Distance(at, walker.transform.position) > 1f, "it walks on");
    }

    [Fact]
    public void Walker_PulledDownHalfAUnit_StaysAFallingBody_AfterTheMouthLeaves()
    {
        using var kit = new MoverKit();
        var walker = kit.Walker();
        var hole = kit.Hole(size: 2f); // takes it
        kit.Run(1f);
        hole.transform.position = walker.transform.position;
        // Waits until the walker is at −0.6, clearly below the half unit that decides whether it
        // may get up.
        Assert.True(kit.host.RunUntil(() => walker.transform.position.Y < -0.6f, 2f), "it drops into the hole");
        hole.transform.position = new Vector3(0, 0, -15);
        kit.host.Step(2);
        // The walker may already have been swallowed and destroyed, which counts as not getting
        // up; if it still exists, its follower must stay off.
        Assert.True(walker == null || !walker.splineFollower!.follow);
        kit.Run(1f);
        Assert.True(walker == null || (!walker.splineFollower!.follow && !walker.GetComponent<Rigidbody>()!.isKinematic));
    }

    [Theory]
    [InlineData(true, true, "yelp-female-", 1)]
    [InlineData(true, false, "yelp-male-", 1)]
    [InlineData(false, true, "yelp-", 0)]
    public void Walker_ShoutsOnlyForThePlayersHole_InItsOwnVoice(bool isPlayer, bool isFemale, string prefix, int expected)
    {
        using var kit = new MoverKit(sound: true);
        var walker = kit.Walker(isFemale: isFemale);
        var hole = kit.Hole(isPlayer);
        kit.Run(1f);
        hole.transform.position = walker.transform.position;
        kit.host.Step(2);
        Assert.Equal(expected, kit.audio.plays.Count(p => p.clip.StartsWith(prefix)));
        // Counting yelps of both voices as well catches a shout in the wrong voice or in two at
        // once.
        Assert.Equal(expected, kit.audio.plays.Count(p => p.clip.StartsWith("yelp-")));
    }
}
