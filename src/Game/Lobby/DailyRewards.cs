using System.Globalization;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Storage;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Platform;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.Lobby;

/// <summary>
/// The daily-reward streak: one reward per 24-hour step along the list, claimable 24 hours after the last claim;
/// more than 48 hours after it the streak starts again at day 1. The clock is the device's.
/// A clock that stands before the last claim (set back by hand) counts as no time passed: nothing can be claimed
/// and the streak does not break until the clock is 24 hours past the last claim again, so moving the clock
/// farms nothing.
/// </summary>
public sealed class DailyRewards : Behaviour
{
    public static DailyRewards? instance;

    /// <summary>
    /// The test controls and their saved "DebugTime" offset take effect only while this is set; off by default,
    /// so an offset left in the store by a test session never shifts a player's clock. The desktop sets it from its
    /// development switch (--debug-keys) before the game starts.
    /// </summary>
    public static bool debugSetting;

    public List<Reward> rewards = new();
    public DateTime lastRewardTime;
    public int availableReward;
    public int lastReward;
    public bool keepOpen = true;
    public bool isSingleton = true;

    /// <summary>The device clock (UTC, so a daylight-saving change moves no reward by an hour).</summary>
    public DateTime now;
    public bool isInitialized;
    public TimeSpan debugTime;

    /// <summary>Raised at each claim with the day claimed.</summary>
    public event Action<int>? onClaimPrize;

    /// <summary>Raised once the clock has been read: an error flag and a message.</summary>
    public event Action<bool, string>? onInitialize;

    private static PreferenceStore Store => PreferenceStore.current;

    protected override void Awake()
    {
        if (isSingleton)
        {
            if (!RunWide.Claim(ref instance, this)) return;
        }
        else instance = this;
        if (rewards.Count == 0) rewards.AddRange(DailyRewardTable.Shipped);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        ReadClock();
        isInitialized = true;
        debugTime = debugSetting ? TimeSpan.FromHours(Store.GetInt(MyGamePrefs.DebugTime)) : TimeSpan.Zero;
        CheckRewards();
        onInitialize?.Invoke(false, "");
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) ReadClock();
        CheckRewards();
    }

    private void ReadClock() => now = DeviceClock.current.UtcNow;

    /// <summary>The entry of a day (1-based).</summary>
    public Reward GetReward(int day) => rewards[day - 1];

    /// <summary>The moment the clock stands at, test offset included.</summary>
    private DateTime Current => now + debugTime;

    public void CheckRewards()
    {
        var text = Store.GetString(MyGamePrefs.LastRewardTime);
        lastReward = Store.GetInt(MyGamePrefs.LastReward);
        if (string.IsNullOrEmpty(text))
        {
            availableReward = 1;
            return;
        }
        if (!ClockText.TryParseRoundTrip(text, out lastRewardTime))
        {
            // A damaged moment cannot be trusted either way; the next day is offered rather than none for ever.
            Log.Warning("The last daily-reward claim time could not be read; the streak starts again.");
            availableReward = 1;
            lastReward = 0;
            return;
        }
        double hours = (Current - lastRewardTime).TotalHours;
        Log.Info(" Last claim was " + ((long)hours).ToString(CultureInfo.InvariantCulture) + " hours ago.");
        // A clock behind the last claim counts as no time passed.
        long days = (long)(Math.Max(0d, hours) / 24d);
        if (days == 0)
        {
            availableReward = 0;
        }
        else if (days == 1)
        {
            if (lastReward >= rewards.Count)
            {
                availableReward = 1;
                lastReward = 0;
            }
            else
            {
                availableReward = lastReward + 1;
            }
            Log.Info(" Player can claim prize " + availableReward.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            availableReward = 1;
            lastReward = 0;
            Log.Info(" Prize reset ");
        }
    }

    /// <summary>Grants the day that can be claimed now, with <paramref name="amount"/> coins or gems; refuses a second claim.</summary>
    public void ClaimPrize(int amount)
    {
        if (availableReward < 1)
        {
            if (availableReward == 0) Log.Error("Error! The player is trying to claim the same reward twice.");
            CheckRewards();
            return;
        }
        int day = availableReward;
        onClaimPrize?.Invoke(day);
        Log.Info("Reward [" + day.ToString(CultureInfo.InvariantCulture) + "] Claimed!");
        // The claim is recorded before it pays, so nothing that the grant sets off can claim it again.
        Store.SetInt(MyGamePrefs.LastReward, day);
        Store.SetString(MyGamePrefs.LastRewardTime, ClockText.ToRoundTrip(Current));
        Store.SetInt(MyGamePrefs.DebugTime, (int)debugTime.TotalHours);
        availableReward = 0;
        Grant(GetReward(day), amount);
        MyGamePrefs.Save();
        CheckRewards();
    }

    private static void Grant(Reward reward, int amount)
    {
        switch (reward.type)
        {
            case RewardType.Coins:
                RewardGrants.Coins(amount);
                break;
            case RewardType.Gems:
                RewardGrants.Gems(amount);
                break;
            case RewardType.Holes:
                RewardGrants.Skin(reward.rewardIndex, reward.reward);
                break;
        }
    }

    /// <summary>Time left until the next day can be claimed; zero or less when it can.</summary>
    public TimeSpan GetTimeDifference() => lastRewardTime + TimeSpan.FromHours(24) - Current;

    /// <summary>Hours, minutes and seconds as "hh:mm:ss"; whole hours beyond a day are kept (a clock set back shows the true wait).</summary>
    public static string GetFormattedTime(TimeSpan span)
    {
        if (span < TimeSpan.Zero) span = TimeSpan.Zero;
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", (long)span.TotalHours, span.Minutes, span.Seconds);
    }

    /// <summary>Advances the clock; it is read from the device each frame, so it never drifts from it.</summary>
    public void TickTime()
    {
        if (isInitialized) ReadClock();
    }

    /// <summary>Forgets every claim (a test control).</summary>
    public void Reset()
    {
        Store.DeleteKey(MyGamePrefs.LastReward);
        Store.DeleteKey(MyGamePrefs.LastRewardTime);
        Store.DeleteKey(MyGamePrefs.DebugTime);
    }
}
