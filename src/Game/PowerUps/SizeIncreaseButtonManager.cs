/*
 * Ties the shared slot flow of UnlockablePowerUp to the size power: its saved stock and flag,
 * duration, hint, panel and grant. The public methods only forward to the base operations.
 */
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Match;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.PowerUps;

/// <summary>The size slot: the hole two levels larger for a while, from level 3.</summary>
public sealed class SizeIncreaseButtonManager : UnlockablePowerUp
{
    public override string unlockLabel => "LVL 3";
    /// <summary>
    /// Zero-based, so 2 is the third level; keep it in step with unlockLabel.
    /// </summary>
    public override int unlockLevelIndex => 2;

    protected override int unlockFlag
    {
        get => MyGamePrefs.SizeIncreasePowerUp;
        set => MyGamePrefs.SizeIncreasePowerUp = value;
    }

    protected override int stock
    {
        // ShrinkButtonManager spends and refills this same saved count.
        get => MyGamePrefs.setSizeIncreaseAmount;
        set => MyGamePrefs.setSizeIncreaseAmount = value;
    }

    public override int durationSeconds => SizeIncreaseSeconds;
    protected override void grant(GameplayManager director) => director.givePlayerSize();
    protected override SceneObject? hint => Hud?.sizeHint;
    protected override SceneObject? panel => Hud?.sizeIncreasePanel;
    /// <summary>
    /// From an empty stock, a video adds RefillUnits, and the start after this delay spends one of
    /// them.
    /// </summary>
    protected override float videoStartDelay => 0.8f;
    protected override bool opensOnlyWhenEmpty => true;

    public void startShrink() => StartPower();
    public void giveShrinkAd() => VideoGrant();
    public void shrinkButtonClicked() => OpenPanel();
    public void AdSizeIncreaseButton() => VideoRefill();
    public void SizeIncreaseWithCash() => CoinRefill();
    public void SizeHintPanel() => HintClose();
}
