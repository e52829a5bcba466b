/*
 * Configures one unlockable slot whose power is the player's shield: the overrides give
 * UnlockablePowerUp its level, saved values, duration and HUD objects, and the public methods pass
 * straight into that base class.
 */
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Match;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.PowerUps;

/// <summary>The freeze slot: the shield with the clock frozen, from level 10.</summary>
public sealed class FreezeButtonManager : UnlockablePowerUp
{
    public override string unlockLabel => "LVL 10";
    /// <summary>
    /// Counted from zero: index 9 is the tenth level, matching the label.
    /// </summary>
    public override int unlockLevelIndex => 9;

    protected override int unlockFlag
    {
        get => MyGamePrefs.FreezePowerUp;
        set => MyGamePrefs.FreezePowerUp = value;
    }

    protected override int stock
    {
        get => MyGamePrefs.setFreezeAmount;
        set => MyGamePrefs.setFreezeAmount = value;
    }

    public override int durationSeconds => ShieldSeconds;
    /// <summary>
    /// Shared with the Shield map pickup in GameItem, which also shows ShieldSeconds on its badge.
    /// </summary>
    protected override void grant(GameplayManager director) => director.givePlayerShield();
    protected override SceneObject? hint => Hud?.freezeHint;
    protected override SceneObject? panel => Hud?.freezePanel;
    protected override float videoStartDelay => 0.8f;
    /// <summary>
    /// Bears on DropDownPowerUpManager, which counts onPowerStart and onPowerEnd to hold the tray
    /// down.
    /// </summary>
    protected override bool raisesEvents => false;

    public void startShield() => StartPower();
    public void giveShieldAd() => VideoGrant();
    public void FreezePanelShow() => OpenPanel();
    public void AdFreezeButtonClicked() => VideoRefill();
    public void ShieldThroughCash() => CoinRefill();
    public void FreezeHintPanel() => HintClose();
}
