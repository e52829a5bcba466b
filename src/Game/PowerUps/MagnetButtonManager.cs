/*
 * Binds the magnet's saved unlock flag, stock, HUD objects and grant call to the slot logic it
 * inherits. The public methods are entry points that only forward to inherited actions, so the
 * flow of starting, refilling and closing the hint stays in the base class.
 */
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Match;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.PowerUps;

/// <summary>The magnet slot, from level 5.</summary>
public sealed class MagnetButtonManager : UnlockablePowerUp
{
    public override string unlockLabel => "LVL 5";
    /// <summary>
    /// Zero-based, so index 4 is the fifth level, matching the "LVL 5" label; change the two
    /// together.
    /// </summary>
    public override int unlockLevelIndex => 4;

    protected override int unlockFlag
    {
        get => MyGamePrefs.MagnetPowerUp;
        set => MyGamePrefs.MagnetPowerUp = value;
    }

    protected override int stock
    {
        get => MyGamePrefs.setMagnetAmount;
        set => MyGamePrefs.setMagnetAmount = value;
    }

    /// <summary>
    /// Read from the upgrade table at the saved magnet level, or 0 while no profile is loaded.
    /// </summary>
    public override int durationSeconds => MagnetSeconds;
    protected override void grant(GameplayManager director) => director.givePlayerMagnet();
    protected override SceneObject? hint => Hud?.magnetHint;
    protected override SceneObject? panel => Hud?.magnetPanel;
    protected override float videoStartDelay => 0.1f;
    protected override bool opensOnlyWhenEmpty => true;

    public void startMagnet() => StartPower();
    public void giveMagnetAd() => VideoGrant();
    public void magnetButtonClicked() => OpenPanel();
    public void AdMagnetButton() => VideoRefill();
    public void MagnetAddThroughCash() => CoinRefill();
    public void MagnetHintPanel() => HintClose();
}
