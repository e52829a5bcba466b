/*
 * Feeds swallows straight into a hole and checks what its growth table makes of them: level, bar,
 * texts, size and sound. Each table row holds the points that fill the level and the size that
 * goes with it, and the last row needs none. Most tests build an ArenaKit, place a hole, let the
 * host run so the first sizing is done, feed props and then read the hole. Level, count and texts
 * change within the feeding call, but the size follows on the clock, so the size checks come after
 * a run.
 */
using System.Numerics;
using Sinkhole.Engine.Audio;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.App;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Arena;

/// <summary>
/// The hole tests turn the floor off and call the controller themselves, so nothing here depends on
/// a prop physically falling in.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class HoleGrowthTests
{
    // Two levels that grow the hole, then the last level.
    private static EatItemProfile ShortTable() => ArenaKit.Growth((5, 2f), (8, 3f), (0, 4f));

    // Each level fills with one point: quick level-ups.
    private static EatItemProfile OnePointLevels() => ArenaKit.Growth((1, 2f), (1, 3f), (1, 4f), (1, 5f), (0, 6f));

    /// <summary>
    /// Calls the controller's swallow callback once per prop, all within one frame and with one
    /// shared crumb. Several level-ups can therefore happen before the host steps again, and a test
    /// that needs time between them must run the kit itself.
    /// </summary>
    private static void Feed(Player hole, int props, int eatPoint = 1)
    {
        var crumb = ArenaKit.Crumb(eatPoint);
        for (int i = 0; i < props; i++) hole.controller!.OnPropDestroyedCallback(Vector3.Zero, 1f, crumb);
    }

    [Fact]
    public void LevelBar_FillsRisesAndStopsAtLvMax_WhenPropsAreSwallowed()
    {
        // The label canvas is needed here because the test reads the level text, the count and the
        // slider that hang on it.
        using var kit = new ArenaKit(ShortTable(), floor: false);
        var hole = kit.Hole(Vector3.Zero, labelCanvas: kit.LabelCanvas());
        kit.host.Step();
        Assert.Equal("LV1", hole.levelText!.text);
        Assert.Equal("0/5", hole.fillerText!.text);

        // Four of the five points leave the level alone; the slider's range is the points needed,
        // so it stands at 4 between 0 and 5.
        Feed(hole, 4);
        Assert.Equal("LV1", hole.levelText.text);
        Assert.Equal("4/5", hole.fillerText.text);
        Assert.Equal((0f, 5f, 4f), (hole.fillSlider!.minValue, hole.fillSlider.maxValue, hole.fillSlider.value));

        // The fifth point reaches the first row's 5: the level rises at once, the count returns to
        // 0 and the slider's maximum becomes the second row's 8.
        Feed(hole, 1);
        Assert.Equal("LV2", hole.levelText.text);
        Assert.Equal("0/8", hole.fillerText.text);
        Assert.Equal((0f, 8f, 0f), (hole.fillSlider.minValue, hole.fillSlider.maxValue, hole.fillSlider.value));
        // The texts are already right at this point, but the size only reaches the second row's 3
        // once the grow animation has played.
        kit.Run(1f);
        Assert.Equal(3f, hole.GetSize(), 4);

        // Eight points fill the second row and lead to the last one, which has nothing to fill:
        // the count is hidden and the max object takes its place.
        Feed(hole, 8);
        Assert.Equal(2, hole.currentLevel);
        Assert.Equal("LV MAX", hole.levelText.text);
        Assert.False(hole.fillerText.sceneObject.activeSelf);
        Assert.True(hole.maxFillerObj!.activeSelf);
        Assert.Equal(0f, hole.fillSlider.value);

        // Further props change nothing a player sees, and the hole keeps the size it had.
        Feed(hole, 6);
        kit.Run(1f);
        Assert.Equal(2, hole.currentLevel);
        // At the last level the count stays at 0, so six more props leave no hidden progress
        // behind.
        Assert.Equal(0, hole.currentItemLevel);
        Assert.Equal("LV MAX", hole.levelText.text);
        Assert.False(hole.fillerText.sceneObject.activeSelf);
        Assert.True(hole.maxFillerObj.activeSelf);
        // The last row's size is 4, yet a hole that climbs into that row keeps the 3 it had.
        Assert.Equal(3f, hole.GetSize(), 4);
    }

    // A size loan ending puts the hole back two steps with what it ate meanwhile: more than the lower step needs.
    [Theory]
    [InlineData(7, "7/5")]
    [InlineData(-1, "-1/5")]
    [InlineData(int.MaxValue, "2147483647/5")]
    public void CountOutsideTheStepsTable_IsShownAsItStands_WithoutAllocating(int eaten, string shown)
    {
        using var kit = new ArenaKit(ShortTable(), floor: false);
        var hole = kit.Hole(Vector3.Zero, labelCanvas: kit.LabelCanvas());
        kit.host.Step();
        // The first update lets any text for this value be made before the measurement. Setting 0
        // in between changes the label, so the measured update has to put the other text back and
        // cannot pass merely by finding it already there.
        hole.currentItemLevel = eaten;
        hole.updatePlayerLevelText();
        hole.currentItemLevel = 0;
        hole.updatePlayerLevelText();
        hole.currentItemLevel = eaten;

        // The counter covers this thread alone, so allocations made by other threads do not
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        hole.updatePlayerLevelText();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(shown, hole.fillerText!.text);
        Assert.Equal(shown, LevelLabels.Count(0, eaten, 5));
    }

    [Fact]
    public void Overflow_IsDropped_WhenABigPropFillsTheBar()
    {
        using var kit = new ArenaKit(ShortTable(), floor: false);
        var hole = kit.Hole(Vector3.Zero, labelCanvas: kit.LabelCanvas());
        kit.host.Step();
        Feed(hole, 4);
        // With 4 of 5 points in the bar, a prop worth 3 makes 7. The 2 points beyond the need are
        // lost, so the next level starts at 0/8 and not at 2/8.
        Feed(hole, 1, eatPoint: 3);
        Assert.Equal(1, hole.currentLevel);
        Assert.Equal("0/8", hole.fillerText!.text);
        Assert.Equal(0f, hole.fillSlider!.value);
    }

    [Fact]
    public void GrowAnimation_WaitsHalfASecond_OvershootsThenSettlesOnTheLevelSize_AndTheLabelKeepsItsWorldSize()
    {
        using var kit = new ArenaKit(ShortTable(), floor: false);
        var hole = kit.Hole(Vector3.Zero, labelCanvas: kit.LabelCanvas());
        // The first sizing must be over before the growth starts, or the two would mix in the
        // readings below.
        kit.Run(1f);
        const float labelWorld = 0.01981555f;
        Assert.Equal(2f, hole.GetSize(), 4);
        Assert.Equal(labelWorld, hole.canvas!.transform.lossyScale.X, 6);

        Feed(hole, 5);
        // Just short of the half-second wait, so the hole must still have its old size although
        // its level has already risen.
        kit.Run(0.46f);
        Assert.Equal(2f, hole.GetSize(), 4);
        float peak = 0f;
        // The overshoot lasts only a few frames, so the size is sampled after each step and the
        // largest kept; a single reading could miss it.
        for (int i = 0; i < 25; i++)
        {
            kit.host.Step();
            peak = MathF.Max(peak, hole.GetSize());
        }
        // Out-back toward 1.1 × 3 overshoots even that a little before the settle to 3.
        Assert.True(peak > 3.3f && peak < 3.6f, $"peak {peak}");
        kit.Run(0.3f);
        Assert.Equal(3f, hole.GetSize(), 4);
        Assert.Equal(new Vector3(3f), hole.transform.localScale);
        // The hole went from 2 to 3, so a label that simply scaled with it would now be half as
        // large again.
        Assert.Equal(labelWorld, hole.canvas.transform.lossyScale.X, 6);
    }

    [Fact]
    public void TwoLevelUpsInQuickSuccession_SettleOnTheLaterLevelsSize()
    {
        using var kit = new ArenaKit(OnePointLevels(), floor: false);
        var hole = kit.Hole(Vector3.Zero);
        kit.Run(1f);
        Feed(hole, 1);
        kit.Run(0.3f);
        // This level-up comes 0.3 s after the first, while that one is still in its half-second
        // wait. Both growths are then under way, and the earlier one must not leave the hole at 3
        // when the later level's size is 4.
        Feed(hole, 1);
        kit.Run(1.5f);
        Assert.Equal(2, hole.currentLevel);
        Assert.Equal(4f, hole.GetSize(), 4);
    }

    [Fact]
    public void GrowSound_PlaysOnceForLevelUpsWithinHalfASecond_AndOnlyForThePlayersHole()
    {
        using var kit = new ArenaKit(OnePointLevels(), floor: false);
        var rec = new RecordingAudioBackend();
        kit.host.world.GetSystem<AudioSystem>().SetBackend(rec);
        SoundRig.BuildAudioManager();
        var player = kit.Hole(Vector3.Zero);
        var rival = kit.Hole(new Vector3(10, 0, 0), isPlayer: false);
        kit.host.Step();
        Assert.Equal(0, rec.PlayCount("levelup")); // the silent first sizing

        Feed(player, 1);
        Feed(rival, 1);
        kit.Run(0.2f);
        // Only 0.2 s after the first level-up: the level rises again, but no second sound starts.
        Feed(player, 1);
        Feed(rival, 1);
        Assert.Equal(1, rec.PlayCount("levelup"));
        Assert.True(player.onplayerSCaleUp!.isPlaying);

        // The third level-up comes 0.6 s after the one that sounded but only 0.4 s after the
        // silent one. It plays, so a silent level-up does not start the half second anew.
        kit.Run(0.4f);
        Feed(player, 1);
        Assert.Equal(2, rec.PlayCount("levelup"));
        Assert.Equal(3, player.currentLevel);
        // The rival rose twice without adding to the play count, so the sound depends on whose
        // hole it is and not on the level-up itself.
        Assert.Equal(2, rival.currentLevel);
    }

    /// <summary>
    /// The share is (size − 2) / (MaxSize − 2), held between 0 and 1. With a maximum of 10, size 6
    /// gives 4/8 = 0.5, size 12 gives 10/8 and is cut to 1, and size 1 would be negative and is
    /// raised to 0.
    /// </summary>
    [Theory]
    [InlineData(10f, 2f, 0f)]
    [InlineData(10f, 6f, 0.5f)]
    [InlineData(10f, 12f, 1f)]
    [InlineData(10f, 1f, 0f)]
    [InlineData(2f, 5f, 0f)]  // a table whose largest size is the smallest: no share at all, not a division by zero
    public void SizePercent_MeasuresSizeBetweenTwoAndMaxSize(float maxSize, float size, float expected)
    {
        using var host = new HeadlessHost();
        var so = new SceneObject("Hole");
        // The size is read from the transform's scale, so a bare object with a Player on it is
        // enough and no growth table is needed.
        so.transform.localScale = Vector3.One * size;
        var record = so.AddComponent<Player>(p => p.MaxSize = maxSize);
        Assert.Equal(expected, record.GetSizePercent(), 5);
    }

    [Theory]
    [InlineData(true, "rival", 50, 0)]   // a swallowed rival is worth experience but no bar progress
    [InlineData(true, "prop", 7, 1)]     // a prop: its level points and its eat points
    [InlineData(false, "player", 0, 0)]  // a rival swallowing the player's hole earns the match nothing
    [InlineData(false, "prop", 0, 1)]    // a rival's props fill its bar only
    [InlineData(true, "player", 0, 0)]
    public void Experience_ComesFromThePlayersSwallows_AndARivalIsWorthFifty(bool eaterIsPlayer, string swallowed, int experience, int bar)
    {
        using var kit = new ArenaKit(ShortTable(), floor: false);
        var eater = kit.Hole(Vector3.Zero, isPlayer: eaterIsPlayer, labelCanvas: kit.LabelCanvas());
        var other = kit.Hole(new Vector3(10, 0, 0), isPlayer: swallowed == "player");
        // Experience is kept by the match's director and not by the hole, so this test needs a
        // match around the two holes.
        var match = kit.BuildMatch(eater, other);
        kit.host.Step();

        // The two kinds of swallow enter by different doors: a prop through the controller's
        // callback with its crumb, a hole through IncreaseScore with the swallowed hole and no
        // crumb.
        if (swallowed == "prop") eater.controller!.OnPropDestroyedCallback(Vector3.Zero, 1f, ArenaKit.Crumb(eatPoint: 1, levelPoint: 7));
        else eater.IncreaseScore(4f, other, null);

        Assert.Equal(experience, match.director.currentlevelPointObjective);
        Assert.Equal(bar, eater.currentItemLevel);
        Assert.Equal(bar + "/5", eater.fillerText!.text);
        // The item total counts a swallow of either kind, even one that brings neither experience
        // nor bar progress.
        Assert.Equal(1, eater.totalItemsEat);
    }

    [Theory]
    [InlineData(0, 2, 1, "LV2", "0/8", 3f)]
    [InlineData(1, 3, 2, "LV MAX", null, 3f)] // the last level does not grow the hole
    [InlineData(2, 0, 2, "LV MAX", null, 4f)] // already at the last level (placed there): it stays there
    public void ReviveScaleUp_GainsExactlyOneLevel(int startLevel, int pointsSoFar, int level, string label, string? bar, float size)
    {
        using var kit = new ArenaKit(ShortTable(), floor: false);
        var hole = kit.Hole(Vector3.Zero, labelCanvas: kit.LabelCanvas());
        // Level and points are set before the host first runs, so the hole is first sized for the
        // row it is placed in; that is how the third case comes to stand at 4.
        hole.currentLevel = startLevel;
        hole.currentItemLevel = pointsSoFar;
        kit.Run(1f);

        hole.reviveScaleUpPlayer();
        Assert.Equal(level, hole.currentLevel);
        // Points gathered toward the old level are not carried over: 2 of 5 or 3 of 8 both become
        // 0.
        Assert.Equal(0, hole.currentItemLevel);
        Assert.Equal(label, hole.levelText!.text);
        if (bar != null) Assert.Equal(bar, hole.fillerText!.text);
        else Assert.True(hole.maxFillerObj!.activeSelf);
        kit.Run(1f);
        Assert.Equal(size, hole.GetSize(), 4);
    }
}
