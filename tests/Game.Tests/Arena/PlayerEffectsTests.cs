/*
 * Checks the power-ups of the player's hole by starting each effect on its controller and letting
 * simulated time pass. A test builds an ArenaKit with a table of seconds per upgrade step, picks
 * the step through MyGamePrefs where it matters, and then makes the hole. kit.Run moves the clock
 * to just before and just after the expected end, so each pair of checks brackets the duration.
 * The shield tests also build a match, because the freeze acts on its clock and HUD, while the
 * compass test builds a level with markers.
 */
using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Progress;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Arena;

/// <summary>The player-only power-up effects of the hole: the size loan, the freeze shield and the compass.</summary>
[Collection(GameCollection.Name)]
public sealed class PlayerEffectsTests
{
    // Five levels, each filled by one point; index 3 is the second-to-last, 4 the last.
    private static EatItemProfile Table() => ArenaKit.Growth((1, 2f), (1, 3f), (1, 4f), (1, 5f), (0, 6f));

    /// <summary>
    /// Calls the controller's callback directly, so a prop counts as swallowed without any physics.
    /// With Table() one crumb is enough to fill a level.
    /// </summary>
    private static void Swallow(Player hole) => hole.controller!.OnPropDestroyedCallback(Vector3.Zero, 1f, ArenaKit.Crumb());

    [Theory]
    [InlineData(0, 2, 0)]
    [InlineData(2, 4, 2)]
    [InlineData(3, 3, 3)] // second-to-last: no room for two more, nothing is lent and nothing taken back
    [InlineData(4, 4, 4)]
    public void SizeIncrease_LendsTwoLevelsForTheUpgradedStepsDuration_ThenTakesThemBack(int start, int during, int after)
    {
        using var kit = new ArenaKit(Table(), powers: ArenaKit.Powers(size: new[] { 2, 3 }), floor: false);
        // Upgrade level 1: the loan lasts that step's 3 s, not the first step's 2 s.
        MyGamePrefs.setSizeIncreaseTimerAmount = 1;
        var hole = kit.Hole(Vector3.Zero, labelCanvas: kit.LabelCanvas());
        hole.currentLevel = start;
        kit.Run(1f);
        float startSize = hole.GetSize();

        // The 99 does not set the duration: the loan still ends after the 3 s of the chosen
        // upgrade step.
        hole.controller!.startSizeIncreaseEffect(99);
        Assert.Equal(during, hole.currentLevel);
        // Levels count from zero but the label counts from one, so level index 2 reads LV3.
        Assert.Equal("LV" + (during + 1), hole.levelText!.text);
        // Level and label are checked right after the start, the size only after some time has
        // passed. Starting from level 0, the hole is then at index 2, which is size 4.
        kit.Run(1.5f);
        Assert.Equal(Table().eatableDatas[during].sizeData, hole.GetSize(), 4);
        // Now 2.5 s into the loan, past the first step's 2 s, so a level still lent proves that
        // the second step was used.
        kit.Run(1f);
        Assert.Equal(during, hole.currentLevel);

        // 3.1 s in total, just past the 3 s loan. The level is back at once, and the size gets
        // another second to follow.
        kit.Run(0.6f);
        Assert.Equal(after, hole.currentLevel);
        Assert.Equal("LV" + (after + 1), hole.levelText.text);
        kit.Run(1f);
        Assert.Equal(startSize, hole.GetSize(), 4);
    }

    [Fact]
    public void LevelUpDuringTheLoan_Stays_SoTheHoleEndsOneLevelAboveItsStart()
    {
        using var kit = new ArenaKit(Table(), powers: ArenaKit.Powers(size: new[] { 3 }), floor: false);
        var hole = kit.Hole(Vector3.Zero, labelCanvas: kit.LabelCanvas());
        kit.Run(1f);
        // World scale of the label at the starting size. It must read the same once the hole has
        // grown, so the canvas has to shrink locally as its parent gets bigger.
        const float labelWorld = 0.01981555f;
        Assert.Equal(labelWorld, hole.canvas!.transform.lossyScale.X, 6);

        hole.controller!.startSizeIncreaseEffect(0);
        kit.Run(1f);
        // Level 0 plus the two lent levels is 2, and the crumb makes it 3. The end of the loan
        // subtracts two rather than restoring the old level, which leaves 1.
        Swallow(hole);
        Assert.Equal(3, hole.currentLevel);
        kit.Run(1f);
        Assert.Equal(5f, hole.GetSize(), 4);
        Assert.Equal(labelWorld, hole.canvas.transform.lossyScale.X, 6);

        kit.Run(1.1f);
        Assert.Equal(1, hole.currentLevel);
        Assert.Equal("LV2", hole.levelText!.text);
        // The hole goes from size 5 to size 3 while the canvas keeps its local scale, so the
        // label's world scale drops to 3/5.
        kit.Run(1f);
        Assert.Equal(3f, hole.GetSize(), 4);
        // The label is only ever made smaller: shrinking the hole leaves it smaller than before.
        Assert.Equal(labelWorld * 3f / 5f, hole.canvas.transform.lossyScale.X, 6);
    }

    [Fact]
    public void FreezeShield_StopsTheMatchClock_ShowsTheFrozenLook_ForTheUpgradesSeconds_ThenRestoresAll()
    {
        using var kit = new ArenaKit(powers: ArenaKit.Powers(shield: new[] { 2, 4 }), floor: false, frameTime: 0.05f);
        // Picks the second entry of the shield table, 4 s. The 5 passed to startShieldEffect below
        // does not change that.
        MyGamePrefs.setShieldTimerAmount = 1;
        var hole = kit.Hole(Vector3.Zero);
        var match = kit.BuildMatch(hole);
        kit.host.Step();
        match.timers.StartGameTimer();
        // Lets the clock count for a while first, so that the later standstill is known to come
        // from the shield and not from a clock that never ran.
        kit.Run(2.5f);
        int before = match.clock.timer;
        Assert.True(before < 120);

        hole.controller!.startShieldEffect(5);
        Assert.True(hole.controller.isShieldActive);
        Assert.True(kit.host.log.Contains("Not clicking---------------", LogLevel.Error));
        Assert.True(match.hud.timmerFreezePanel!.activeSelf);
        Assert.True(match.hud.freezeStripe!.activeSelf);
        Assert.Same(match.hud.freezeSprite, match.hud.timmerImage!.sprite);

        // 3.9 s is just inside the 4 s shield and the 0.2 s below carries it just past, a margin
        // of two frames of 0.05 s on either side.
        kit.Run(3.9f);
        Assert.Equal(before, match.clock.timer);
        Assert.True(hole.controller.isShieldActive);

        kit.Run(0.2f);
        Assert.False(hole.controller.isShieldActive);
        Assert.False(match.hud.timmerFreezePanel.activeSelf);
        Assert.False(match.hud.freezeStripe.activeSelf);
        Assert.Same(match.hud.simpleSprite, match.hud.timmerImage.sprite);
        Assert.True(match.clock.timerIsActive);
        // Slightly over two seconds, so that a clock counting whole seconds has dropped by at
        // least 2 if it really resumed.
        kit.Run(2.1f);
        Assert.True(match.clock.timer <= before - 2, $"clock at {match.clock.timer}, was {before}");
    }

    [Fact]
    public void OverlappingShields_KeepTheShieldAndTheFrozenClock_UntilTheLaterOneEnds()
    {
        using var kit = new ArenaKit(powers: ArenaKit.Powers(shield: new[] { 2 }), floor: false, frameTime: 0.05f);
        var hole = kit.Hole(Vector3.Zero);
        var match = kit.BuildMatch(hole);
        kit.host.Step();
        match.timers.StartGameTimer();
        kit.Run(1.5f);
        int frozenAt = match.clock.timer;

        hole.controller!.startShieldEffect(5); // the freeze button
        kit.Run(1f);
        hole.controller.startShieldEffect(5);  // a shield picked up on the map meanwhile
        // The first shield covers 0 to 2 s and the second 1 to 3 s. At 2.5 s only the second is
        // left, so both protection and freeze must still hold.
        kit.Run(1.5f);
        Assert.True(hole.controller.isShieldActive, "the first shield's end must not take the second one's protection");
        Assert.True(match.hud.timmerFreezePanel!.activeSelf);
        Assert.Equal(frozenAt, match.clock.timer);

        kit.Run(0.6f);
        Assert.False(hole.controller.isShieldActive);
        Assert.False(match.hud.timmerFreezePanel.activeSelf);
        kit.Run(1.1f);
        Assert.True(match.clock.timer < frozenAt);
    }

    [Fact]
    public void OverlappingShields_PickedUpAgain_AllocateNothing()
    {
        using var kit = new ArenaKit(powers: ArenaKit.Powers(shield: new[] { 2 }), floor: false, frameTime: 0.05f);
        var hole = kit.Hole(Vector3.Zero);
        var match = kit.BuildMatch(hole);
        kit.host.Step();
        match.timers.StartGameTimer();
        void TwoShields()
        {
            hole.controller!.startShieldEffect(5);
            kit.Run(1f);
            hole.controller.startShieldEffect(5);
            // The second shield ends 3 s after the first began. This runs on to 4 s, so each round
            // leaves no shield behind for the next.
            kit.Run(3f);
        }
        // A warm-up round: what is allocated only on first use happens here, outside the
        // measurement.
        TwoShields();

        long before = GC.GetAllocatedBytesForCurrentThread();
        TwoShields();
        // Taken before the assertions so that their own allocations are not counted. The counter
        // covers the calling thread only.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.False(hole.controller!.isShieldActive);
        Assert.False(match.hud.timmerFreezePanel!.activeSelf);
    }

    [Fact]
    public void Freeze_LeavesAClockThatWasStandingBeforeIt_Standing()
    {
        using var kit = new ArenaKit(powers: ArenaKit.Powers(shield: new[] { 1 }), floor: false, frameTime: 0.05f);
        var hole = kit.Hole(Vector3.Zero);
        var match = kit.BuildMatch(hole);
        kit.host.Step();
        match.director.testStopTimer = true; // the test mode's clock stands from the start
        match.timers.StartGameTimer();

        hole.controller!.startShieldEffect(5);
        // Outlasts the 1 s shield by two seconds, enough for a clock wrongly restarted by the
        // shield's end to show a value below 120.
        kit.Run(3f);
        Assert.False(hole.controller.isShieldActive);
        Assert.False(match.clock.timerIsActive);
        Assert.Equal(120, match.clock.timer);
    }

    [Fact]
    public void Compass_SwitchesEveryGroupsMarkersOn_ForTheUpgradesSeconds_ThenOff()
    {
        using var kit = new ArenaKit(powers: ArenaKit.Powers(compass: new[] { 2, 3 }), floor: false);
        MyGamePrefs.setSpeedTimerAmount = 1;
        var hole = kit.Hole(Vector3.Zero);
        var props = new List<EatableObject>();
        AllHoleLevelData Group(string name, int count)
        {
            var g = new SceneObject(name).AddComponent<AllHoleLevelData>();
            // ToArray runs the lambda once per prop, so every prop is created once and lands in
            // props in creation order, with props[0] the first cone.
            g.eatables = Enumerable.Range(0, count).Select(i =>
            {
                var prop = ArenaKit.Crumb();
                prop.sceneObject.AddComponent<NavigationMarker>(m => m.enabled = false);
                props.Add(prop);
                return (EatableObject?)prop;
            }).ToArray();
            return g;
        }
        var level = new SceneObject("Level").AddComponent<LevelBehaviour>(l => l.eatableObjectsParent = new[] { Group("Cones", 2), Group("Cars", 3) });
        kit.host.Step();
        level.addco();
        kit.Run(1f);
        // Fetched once and read again after every change, so the checks below rely on the system
        // updating this same collection.
        var shown = kit.host.world.GetSystem<NavigationMarkers>().shown;
        Assert.Empty(shown);

        hole.controller!.startSpeedEffect(0);
        Assert.Equal(5, shown.Count);
        // Two cones and three cars give five markers. Destroying one prop must take its marker
        // away at once, not when the compass ends.
        EngineObject.Destroy(props[0].sceneObject); // swallowed while the compass runs
        kit.Run(2.9f);
        Assert.Equal(4, shown.Count);
        kit.Run(0.2f);
        Assert.Empty(shown);
        // Skips props[0], which has been destroyed and has no marker left to ask.
        Assert.All(props.Skip(1), p => Assert.False(p.GetComponent<NavigationMarker>()!.enabled));

        // A second compass while one runs: the markers stay until the later one ends.
        hole.controller.startSpeedEffect(0);
        // The second compass starts at 2 s and ends at 5 s. The check at 4 s falls after the first
        // one's end at 3 s, and the last one at 5.1 s.
        kit.Run(2f);
        hole.controller.startSpeedEffect(0);
        kit.Run(2f);
        Assert.Equal(4, shown.Count);
        kit.Run(1.1f);
        Assert.Empty(shown);
    }
}
