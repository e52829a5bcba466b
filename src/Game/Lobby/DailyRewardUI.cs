using System.Globalization;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.Lobby;

public enum DailyRewardState
{
    UNCLAIMED_AVAILABLE = 0,
    UNCLAIMED_UNAVAILABLE = 1,
    CLAIMED = 2,
}

/// <summary>One day tile of the daily-rewards screen.</summary>
public sealed class DailyRewardUI : Behaviour
{
    public bool showRewardName = true;
    public Text? textDay;
    public Text? textDay1;
    public Text? textReward;
    public Image? rewardImage;
    public SceneObject? claimed;
    public SceneObject? available;

    /// <summary>The day, 1-based.</summary>
    public int day;
    public Reward reward = new();
    public DailyRewardState state = DailyRewardState.UNCLAIMED_UNAVAILABLE;

    /// <summary>The pictures of coin and gem days, by the entry's picture index.</summary>
    public Func<RewardType, int, string>? spriteNameOf;

    public void Initialize()
    {
        var dayText = day.ToString(CultureInfo.InvariantCulture);
        if (textDay != null) textDay.text = "Day" + dayText;
        if (textDay1 != null) textDay1.text = dayText;
        if (textReward != null) textReward.text = RewardText(reward, showRewardName);
        if (rewardImage != null && spriteNameOf != null)
        {
            SpriteByName.Show(rewardImage, spriteNameOf(reward.type, reward.rewardIndex));
        }
    }

    /// <summary>The tile's amount label: the amount with its unit, or the unit alone for a skin day.</summary>
    public static string RewardText(Reward reward, bool withName)
    {
        if (reward.type == RewardType.Holes || reward.reward < 1) return reward.unit;
        return withName
            ? reward.reward.ToString(CultureInfo.InvariantCulture) + " " + reward.unit
            : StringFormatNumber.FormatNumberAbbreviated(reward.reward);
    }

    public void Refresh()
    {
        if (available != null) available.SetActive(state == DailyRewardState.UNCLAIMED_AVAILABLE);
        if (claimed != null) claimed.SetActive(state == DailyRewardState.CLAIMED);
    }
}
