/*
 * Supplies the base chest with a goal, saved star count, label, panel and bundle; the base class
 * decides when to open, pay and deduct.
 */
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Progress;

/// <summary>The star chest: 3 stars per level won, opens at 20, pays a size increase, a compass and 1,500 coins.</summary>
public sealed class StarManager : ProgressChest
{
    public const int StarsPerLevel = 3;
    /// <summary>
    /// Seven wins give 21 stars, so a payout leaves 1.
    /// </summary>
    public const int Goal = 20;
    public const int RewardCoins = 1500;

    public static StarManager? instance;

    public SceneObject? starRewardPanel;
    public Text? starText;

    public StarManager() : base(MyGamePrefs.firstOnly) { }

    public override int goal => Goal;
    protected override int progress { get => MyGamePrefs.GetStarLevelChest; set => MyGamePrefs.GetStarLevelChest = value; }
    protected override Text? label => starText;
    protected override SceneObject? rewardPanel => starRewardPanel;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Leaves the reference alone if a newer chest's Awake has already replaced it.
        if (instance == this) instance = null;
    }

    protected override void PayBundle()
    {
        // An unsaved stock reads as 2, so its first payout stores 3; giveReward commits the writes
        // afterwards.
        MyGamePrefs.setSizeIncreaseAmount += 1;
        MyGamePrefs.setCompusAmount += 1;
        MyGamePrefs.addCoins(RewardCoins);
    }
}
