using System.Numerics;
using Sinkhole.Engine;

namespace Sinkhole.Game;

/// <summary>
/// A rival hole without a driver: it swallows what falls into it and grows, but does not move.
/// Used where a rival only needs to stand (the render test, early levels of the tutorial, tests).
/// </summary>
public sealed class StandingRival : HoleBehaviour
{
    public bool canMove;

    public override void OnPropDestroyedCallback(Vector3 propPosition, float propSizeMagnitude, EatableObject eat)
        => player?.IncreaseScore(propSizeMagnitude, player, eat);

    public override void startMagnetEffect(int time) => throw new NotImplementedException("Rivals have no magnet.");
    public override void startSpeedEffect(int time) => throw new NotImplementedException("Rivals have no compass.");
    public override void startSizeIncreaseEffect(int time) => throw new NotImplementedException("Rivals have no size increase.");

    public override void startShieldEffect(int time)
    {
        isShieldActive = true;
        Invoke(() => isShieldActive = false, time);
    }

    public override void ResetBlacklist1() { }

    public override void respawnAi()
    {
        canMove = false;
        if (player != null && player.mainVisual != null) player.mainVisual.SetActive(false);
    }

    public override void onPLayerDeath() => throw new NotImplementedException("Only the player's hole dies.");

    public override void onKill() { }

    public override void StartMoving() => canMove = true;

    public override void StopMoving() => canMove = false;
}
