/*
 * Fills in what sets one unlockable slot apart, namely its unlock level, saved values, power and
 * HUD objects, while UnlockablePowerUp runs the flow and the public methods only forward to it.
 * The power granted is the player's boost.
 */
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Match;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.PowerUps;

/// <summary>The compass slot: markers over every prop left, from level 8.</summary>
public sealed class CompusButtonManager : UnlockablePowerUp
{
    public override string unlockLabel => "LVL 8";
    /// <summary>
    /// Counted from zero, so index 7 is the level labelled 8; change both together.
    /// </summary>
    public override int unlockLevelIndex => 7;

    protected override int unlockFlag
    {
        get => MyGamePrefs.CompusPowerUp;
        set => MyGamePrefs.CompusPowerUp = value;
    }

    protected override int stock
    {
        get => MyGamePrefs.setCompusAmount;
        set => MyGamePrefs.setCompusAmount = value;
    }

    public override int durationSeconds => SpeedSeconds;
    /// <summary>
    /// The same call a Speed map pickup makes in GameItem, whose badge also counts SpeedSeconds.
    /// </summary>
    protected override void grant(GameplayManager director) => director.givePlayerBoost();
    protected override SceneObject? hint => Hud?.campusHint;
    protected override SceneObject? panel => Hud?.campusPanel;
    protected override float videoStartDelay => 0.1f;

    public void startNitro() => StartPower();
    public void giveNitroAd() => VideoGrant();
    public void CampusPanelOpen() => OpenPanel();
    public void nitroButtonAd() => VideoRefill();
    public void NitroAddThroughCash() => CoinRefill();
    public void CampusHintPanel() => HintClose();
}
