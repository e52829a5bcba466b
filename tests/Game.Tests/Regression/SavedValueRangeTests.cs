/*
 * Puts out-of-range numbers straight into the preference store, as a hand edit would, and checks
 * that the game reads them as usable values. Each test first builds a kit or host, which provides
 * the store, then plants the value under MyGamePrefs' own key constant and follows it through a
 * freeze, a counter raise or the lobby label.
 */
using Sinkhole.Engine.Storage;
using Sinkhole.Game.Progress;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Regression;

/// <summary>
/// Saved numbers a hand edit can put anywhere: shield level 99 threw in the freeze and left the clock frozen,
/// chest counters wrapped negative at the int limit, and the lobby read "Level -2147483648".
/// </summary>
[Collection(GameCollection.Name)]
public sealed class SavedValueRangeTests
{
    [Theory]
    [InlineData(99)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void AnUpgradeLevelOutsideTheTable_RunsTheFreezeForTheNearestStep_AndTheClockGoesOn(int saved)
    {
        // Two steps make the clamping visible in time: level 99 must use the last entry, 4 s, and
        // level -1 the first, 2 s. The run below lasts 0.2 s longer than the expected step.
        using var kit = new ArenaKit(powers: ArenaKit.Powers(shield: new[] { 2, 4 }), floor: false, frameTime: 0.05f);
        PreferenceStore.current.SetInt(MyGamePrefs.setShieldTimerAmountKey, saved);
        var hole = kit.Hole(System.Numerics.Vector3.Zero);
        var match = kit.BuildMatch(hole);
        kit.host.Step();
        match.timers.StartGameTimer();
        kit.Run(1.5f);

        hole.controller!.startShieldEffect(5);
        kit.Run(saved < 0 ? 2.2f : 4.2f); // the base step's 2 s below the table, the last step's 4 s above it

        Assert.False(hole.controller.isShieldActive);
        Assert.True(match.clock.timerIsActive, "the clock was left frozen");
        Assert.InRange(MyGamePrefs.setShieldTimerAmount, 0, MyGamePrefs.MaxUpgradeLevel);
    }

    /// <summary>
    /// Reads are already limited, so a raise starts from the limited value: -5 reads as 0 and += 3
    /// gives 3, while int.MaxValue reads as MaxCount and must not pass it.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, MyGamePrefs.MaxCount)]
    [InlineData(int.MaxValue - 1, MyGamePrefs.MaxCount)]
    [InlineData(-5, 0)]
    public void ChestCountersAndStocks_RaisedOnAHugeOrNegativeSavedValue_NeverWrapNegative(int saved, int reads)
    {
        using var host = new Sinkhole.Engine.Hosting.HeadlessHost();
        foreach (var key in new[] { MyGamePrefs.GetStarLevelChestKey, MyGamePrefs.GetLevelChestRewardKey, MyGamePrefs.setMagnetAmountKey })
            PreferenceStore.current.SetInt(key, saved);

        Assert.Equal(reads, MyGamePrefs.GetStarLevelChest);
        MyGamePrefs.GetStarLevelChest += 3;
        MyGamePrefs.GetLevelChestReward += 1;
        MyGamePrefs.setMagnetAmount += 1;

        Assert.True(MyGamePrefs.GetStarLevelChest >= reads && MyGamePrefs.GetStarLevelChest <= MyGamePrefs.MaxCount);
        Assert.True(MyGamePrefs.GetLevelChestReward >= reads);
        Assert.True(MyGamePrefs.setMagnetAmount >= reads);
    }

    [Fact]
    public void GemsRaisedOnTheIntLimit_StayPositive()
    {
        using var host = new Sinkhole.Engine.Hosting.HeadlessHost();
        PreferenceStore.current.SetInt(MyGamePrefs.ownGems, int.MaxValue);

        // The compound assignment reads, adds and writes through the property, so both the read
        // and the sum have to respect MaxCount.
        MyGamePrefs.totalOwnGems += 100;

        Assert.Equal(MyGamePrefs.MaxCount, MyGamePrefs.totalOwnGems);
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    public void ANegativeSavedLevelIndex_OpensTheLobbyOnTheFirstLevel(int saved)
    {
        // The value is planted through the kit's callback so that it is in place when the lobby
        // fills its label. Index 0 is shown as "Level 1".
        using var kit = new MenuKit(k => PreferenceStore.current.SetInt(MyGamePrefs.selectedLevelId, saved));

        Assert.Equal(0, MyGamePrefs.getSelectedLevel());
        Assert.Equal("Level 1", kit.ui.levelText!.text);
    }
}
