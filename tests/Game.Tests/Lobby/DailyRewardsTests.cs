using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Storage;
using Sinkhole.Game.Content.Data;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Platform;
using Sinkhole.Game.Progress;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Lobby;

[Collection(GameCollection.Name)]
public sealed class DailyRewardsTests
{
    private static readonly DateTime Start = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>A four-day list: coins, gems, coins, then hole skin 2 (or 1,000 coins when it is owned).</summary>
    private static List<Reward> FourDays() => new()
    {
        new Reward { type = RewardType.Coins, unit = "Coins", reward = 100 },
        new Reward { type = RewardType.Gems, unit = "Gems", reward = 5 },
        new Reward { type = RewardType.Coins, unit = "Coins", reward = 300 },
        new Reward { type = RewardType.Holes, unit = "New Skin", rewardIndex = 2, reward = 1000 },
    };

    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost host = new(frameTime: 0.05f);
        public readonly TestClock clock = new(Start);
        public readonly DailyRewards rewards;

        public Rig(List<Reward>? list = null)
        {
            DeviceClock.Use(clock);
            new SceneObject("GameManager").AddComponent<GameManager>();
            rewards = new SceneObject("DailyRewards").AddComponent<DailyRewards>(d =>
            {
                d.isSingleton = false;
                d.rewards = list ?? FourDays();
            });
            host.Step();
        }

        /// <summary>Moves the device clock and lets the rewards read it.</summary>
        public void Clock(TimeSpan by)
        {
            clock.Advance(by);
            rewards.TickTime();
            rewards.CheckRewards();
        }

        /// <summary>Claims the days in turn, each exactly 25 hours after the one before.</summary>
        public void ClaimDays(int days)
        {
            for (int d = 0; d < days; d++)
            {
                if (d > 0) Clock(TimeSpan.FromHours(25));
                rewards.ClaimPrize(rewards.GetReward(rewards.availableReward).reward);
            }
        }

        public void Dispose() => host.Dispose();
    }

    [Fact]
    public void FreshInstall_DayOneAtOnce_ThenA24HourCountdown()
    {
        using var rig = new Rig();
        Assert.Equal(1, rig.rewards.availableReward);

        rig.rewards.ClaimPrize(100);
        Assert.Equal(100, MyGamePrefs.getCoins());
        Assert.Equal(0, rig.rewards.availableReward);
        Assert.Equal(1, PreferenceStore.current.GetInt(MyGamePrefs.LastReward));
        rig.Clock(TimeSpan.FromSeconds(1));
        Assert.Equal("23:59:59", DailyRewards.GetFormattedTime(rig.rewards.GetTimeDifference()));
    }

    [Theory]
    [InlineData(23 * 60 + 59, 0, 3)] // not yet: nothing to claim, the streak stands
    [InlineData(30 * 60, 4, 3)] // the next day
    [InlineData(50 * 60, 1, 0)] // past 48 hours: the streak starts again, no day shows claimed
    [InlineData(-3 * 24 * 60, 0, 3)] // clock set back three days: nothing, and the streak does not break
    public void AfterClaimingDayThree_TheClockDecidesTheNextDay(int minutes, int available, int lastClaimed)
    {
        using var rig = new Rig();
        rig.ClaimDays(3);
        Assert.Equal(3, rig.rewards.lastReward);

        rig.Clock(TimeSpan.FromMinutes(minutes));

        Assert.Equal(available, rig.rewards.availableReward);
        Assert.Equal(lastClaimed, rig.rewards.lastReward);
    }

    [Fact]
    public void ClockSetBackAfterAClaim_GrantsNothing_UntilItIs24HoursPastTheClaimAgain()
    {
        using var rig = new Rig();
        rig.ClaimDays(1);
        int coins = MyGamePrefs.getCoins();

        rig.Clock(TimeSpan.FromDays(-3));
        rig.rewards.ClaimPrize(1000);
        Assert.Equal(coins, MyGamePrefs.getCoins());
        // The countdown shows the true wait: three days back plus the day to go.
        Assert.Equal("96:00:00", DailyRewards.GetFormattedTime(rig.rewards.GetTimeDifference()));

        rig.Clock(TimeSpan.FromDays(3) + TimeSpan.FromHours(23));
        Assert.Equal(0, rig.rewards.availableReward);
        rig.Clock(TimeSpan.FromHours(1));
        Assert.Equal(2, rig.rewards.availableReward); // day 2: the set-back did not break the streak
    }

    [Fact]
    public void AfterTheLastDay_TheNextDayOffersDayOne()
    {
        using var rig = new Rig();
        rig.ClaimDays(4);
        rig.Clock(TimeSpan.FromHours(25));
        Assert.Equal(1, rig.rewards.availableReward);
        Assert.Equal(0, rig.rewards.lastReward);
    }

    [Fact]
    public void SecondClaimWithin24Hours_IsRefused_AndLogged()
    {
        using var rig = new Rig();
        rig.rewards.ClaimPrize(100);
        rig.rewards.ClaimPrize(100);
        rig.Clock(TimeSpan.FromHours(23));
        rig.rewards.ClaimPrize(100);

        Assert.Equal(100, MyGamePrefs.getCoins());
        Assert.Contains(rig.host.log.entries, e => e.level == LogLevel.Error && e.message.Contains("claim the same reward twice"));
    }

    [Fact]
    public void SkinDay_GrantsTheSkin_AndAnOwnedSkinPaysItsCoinsInstead()
    {
        using var rig = new Rig();
        rig.ClaimDays(3);
        int coins = MyGamePrefs.getCoins();
        rig.Clock(TimeSpan.FromHours(25));
        Assert.Equal(4, rig.rewards.availableReward);

        rig.rewards.ClaimPrize(rig.rewards.GetReward(4).reward * 2); // the doubled amount means nothing for a skin
        Assert.Equal(1, MyGamePrefs.getOwnPlayer(2));
        Assert.Equal(coins, MyGamePrefs.getCoins());

        // Round two: the skin is owned, so its day pays the listed coins once.
        rig.Clock(TimeSpan.FromHours(25));
        rig.ClaimDays(4);
        Assert.Equal(coins + 100 + 300 + 1000, MyGamePrefs.getCoins());
    }

    [Fact]
    public void SavedDebugOffset_NeverShiftsAPlayersClock()
    {
        using var host = new HeadlessHost();
        var clock = new TestClock(Start);
        DeviceClock.Use(clock);
        // A test session claimed with a 48-hour offset: its claim time lies two days ahead of the device clock.
        PreferenceStore.current.SetInt(MyGamePrefs.DebugTime, 48);
        PreferenceStore.current.SetInt(MyGamePrefs.LastReward, 1);
        PreferenceStore.current.SetString(MyGamePrefs.LastRewardTime, ClockText.ToRoundTrip(Start + TimeSpan.FromHours(48)));
        var rewards = new SceneObject("DailyRewards").AddComponent<DailyRewards>(d => { d.isSingleton = false; d.rewards = FourDays(); });
        host.Step();

        Assert.Equal(TimeSpan.Zero, rewards.debugTime);
        Assert.Equal(0, rewards.availableReward); // the offset would have made day 2 claimable at once
    }

    [Fact]
    public void ShippedTable_Loads_AndABadEntryNamesItsField()
    {
        var shipped = DailyRewardTable.Shipped;
        Assert.Contains(shipped, r => r.type == RewardType.Holes);
        Assert.Contains(shipped, r => r.type == RewardType.Gems);

        var bad = Assert.Throws<DataAssetException>(() => DailyRewardTable.Parse(
            """{ "rewards": [ { "type": "holes", "unit": "Skin", "rewardIndex": 40 } ] }""", skinCount: 15));
        Assert.Contains("rewards[0].rewardIndex", bad.Message);
        var empty = Assert.Throws<DataAssetException>(() => DailyRewardTable.Parse("""{ "rewards": [ { "type": "coins", "unit": "Coins", "reward": 0 } ] }""", 15));
        Assert.Contains("rewards[0].reward", empty.Message);
    }
}
