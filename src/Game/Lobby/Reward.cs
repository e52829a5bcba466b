

namespace Sinkhole.Game.Lobby;

/// <summary>What a day of the daily rewards grants.</summary>
public enum RewardType
{
    Coins = 0,
    Gems = 1,
    Holes = 2,
}

/// <summary>One day of the daily-reward list.</summary>
[Serializable]
public sealed class Reward
{
    public RewardType type;

    /// <summary>Label shown with the amount; shown alone when <see cref="reward"/> is below 1.</summary>
    public string unit = "";

    /// <summary>For coins and gems the picture to show (0 small pile, 1 big pile); for holes the hole-skin index.</summary>
    public int rewardIndex;

    /// <summary>Coins or gems granted; for holes, the coins paid instead when the skin is already owned.</summary>
    public int reward;
}
