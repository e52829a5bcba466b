/*
 * Gives ProgressChest its goal, saved progress, label and panel for level wins, and pays the
 * reward when PayBundle is called.
 */
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Progress;

/// <summary>The level chest: 1 point per level won, opens at 15, pays a magnet, a freeze and 5,500 coins.</summary>
public sealed class LevelChestManager : ProgressChest
{
    public const int PointsPerLevel = 1;
    public const int Goal = 15;
    public const int RewardCoins = 5500;

    public static LevelChestManager? instance;

    public SceneObject? levelRewardPanel;
    public Text? levelChestText;

    public LevelChestManager() : base(MyGamePrefs.firstOnlyLevel) { }

    public override int goal => Goal;
    /// <summary>
    /// Reads and writes go straight to the saved value; no copy is kept here to fall out of step.
    /// </summary>
    protected override int progress { get => MyGamePrefs.GetLevelChestReward; set => MyGamePrefs.GetLevelChestReward = value; }
    protected override Text? label => levelChestText;
    protected override SceneObject? rewardPanel => levelRewardPanel;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Only the current holder clears the reference, so a chest that woke later stays
        // reachable.
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Pays in full on each call without looking at progress, so the caller must decide when it is
    /// due.
    /// </summary>
    protected override void PayBundle()
    {
        MyGamePrefs.setMagnetAmount += 1;
        MyGamePrefs.setFreezeAmount += 1;
        MyGamePrefs.addCoins(RewardCoins);
    }
}
