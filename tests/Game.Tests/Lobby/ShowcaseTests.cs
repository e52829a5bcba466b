/*
 * Drives the lobby's endless street in the real menu scene and checks how its segments and props
 * are reused. MenuKit brings up the scene; after that the hole moves by itself as the host runs,
 * and its triggers make ManuInfinteLevel move a passed segment one ring length ahead and restore
 * its props. The tests follow this through segment positions, prop positions and log messages, so
 * the wording of those messages is part of what they rely on. The last test checks the hole's skin
 * instead.
 */
using System.Numerics;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Content.Menu;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Progress;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Lobby;

/// <summary>The endless street behind the lobby, in the real lobby scene.</summary>
[Collection(GameCollection.Name)]
public sealed class ShowcaseTests
{
    /// <summary>
    /// Valid only once a MenuKit has been created, since the instance comes from the loaded scene.
    /// </summary>
    private static ManuInfinteLevel Ring => ManuInfinteLevel.instance!;
    private static Transform Hole(MenuKit kit) => kit.host.world.Find("ShowcaseHole")!.transform;

    [Fact]
    public void FirstTriggerMovesNothing_TheSecondMovesSegmentZeroARingAhead_WithItsPropsBack()
    {
        using var kit = new MenuKit();
        Assert.Equal(0, Ring.currentLevel);
        // The first trigger has already fired by the time the kit is ready, and it leaves the
        // segments where they are.
        Assert.Equal(1, kit.host.log.Count("First trigger, setting currentLevel to 0."));
        var first = Ring.levels[0];
        Assert.Equal(0f, first.transform.localPosition.Z);

        // Knock a prop of segment 0 out of place, as a swallow would.
        var prop = first.obj[0];
        var stored = prop.localPos;
        // Physics is switched on so that the restore has two things to undo: the position and the
        // non-kinematic body.
        prop.EnablePhysics();
        prop.transform.localPosition = stored + new Vector3(0f, -12f, 0f);

        Assert.True(kit.host.RunUntil(() => Ring.currentLevel == 1, 10f), "the hole reached segment 2");
        Assert.Equal(ManuInfinteLevel.RingLength, first.transform.localPosition.Z, 3);
        Assert.Equal(1, kit.host.log.Count("Platform 0 moved forward. New currentLevel: 1"));
        Assert.True(Vector3.Distance(stored, prop.transform.localPosition) < 1e-3f, "the prop is back");
        Assert.True(prop.rig!.isKinematic);
        // The segments after the first still stand at their index times the segment length, so a
        // single trigger moved a single segment.
        Assert.All(Ring.levels.Skip(1), s => Assert.Equal(s.transform.GetSiblingIndex() * ShowcaseStreet.SegmentLength, s.transform.localPosition.Z, 3));
    }

    [Fact]
    public void AMinuteOfDriving_SwallowsAndPutsBackProps_RecyclingSegments_WithoutMakingOrLosingObjects()
    {
        using var kit = new MenuKit();
        // Inactive objects are counted too, so hiding an object does not look like losing it and a
        // pooled one does not look new.
        int objects = kit.host.world.FindObjectsOfType<Transform>(includeInactive: true).Count;
        Assert.True(objects > 200, "the lobby's objects are counted");
        var props = Ring.levels.SelectMany(s => s.obj).ToList();
        int swallowedAtSomePoint = 0;
        float last = Hole(kit).position.Z;
        for (int second = 0; second < 60; second++)
        {
            kit.host.RunFor(1f);
            // Sampled once a second as a running maximum, because props that fell are put back
            // when their segment is recycled.
            swallowedAtSomePoint = Math.Max(swallowedAtSomePoint, props.Count(p => p.transform.position.Y < -1f));
            // Ahead of the hole the street always goes on for most of a ring.
            float hole = Hole(kit).position.Z;
            Assert.True(hole > last, "the hole drives on");
            last = hole;
            // A segment's position is its near end, so the street ends one segment length beyond
            // the farthest one.
            float end = Ring.levels.Max(s => s.transform.position.Z) + ShowcaseStreet.SegmentLength;
            Assert.True(end - hole > ManuInfinteLevel.RingLength - 2.5f * ShowcaseStreet.SegmentLength, $"street ends {end - hole:F1} ahead");
        }
        Assert.True(swallowedAtSomePoint > 0, "the hole swallowed props");
        int recycled = kit.host.log.entries.Count(e => e.message.StartsWith("Platform ", StringComparison.Ordinal));
        Assert.InRange(recycled, 8, 12); // 300 units of street at 5 a second is ten segments
        Assert.Equal(objects, kit.host.world.FindObjectsOfType<Transform>(includeInactive: true).Count);
        Assert.All(props, p => Assert.False(p == null));
        // Every prop of a segment that came round again and lies ahead stands where it was first put.
        var ahead = Ring.levels.Where(s => s.transform.localPosition.Z >= ManuInfinteLevel.RingLength && s.transform.position.Z > last + 3f).ToList();
        Assert.NotEmpty(ahead);
        foreach (var segment in ahead)
            Assert.All(segment.obj, p => Assert.True(Vector3.Distance(p.localPos, p.transform.localPosition) < 1e-3f, p.name + " is back"));
    }

    [Fact]
    public void ShowcaseHole_WearsTheSelectedSkin()
    {
        using var kit = new MenuKit(_ => MyGamePrefs.getSelectedPlayer = 1);
        var skins = kit.host.world.Find("ShowcaseHole")!.GetComponent<SkinsManager>()!;
        Assert.Equal(1, skins.current);
        // The menu must hold this very manager, so that a skin chosen in the shop dresses the hole
        // seen on the street.
        Assert.Same(skins, kit.menu.playerSkinManager);
    }
}
