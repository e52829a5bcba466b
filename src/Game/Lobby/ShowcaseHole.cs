using System.Numerics;
using Sinkhole.Game.Arena;

namespace Sinkhole.Game.Lobby;

/// <summary>
/// The steering face of the lobby's showcase hole: its mouth takes props like any hole's, but it is driven
/// straight ahead by <see cref="PlayerMoving"/>, grows from nothing and takes no power-ups.
/// </summary>
public sealed class ShowcaseHole : HoleBehaviour
{
    public override void OnPropDestroyedCallback(Vector3 propPosition, float propSizeMagnitude, EatableObject eat) { }
    public override void startMagnetEffect(int time) => throw new NotImplementedException("The showcase hole takes no power-ups.");
    public override void startSpeedEffect(int time) => throw new NotImplementedException("The showcase hole takes no power-ups.");
    public override void startSizeIncreaseEffect(int time) => throw new NotImplementedException("The showcase hole takes no power-ups.");
    public override void startShieldEffect(int time) => throw new NotImplementedException("The showcase hole takes no power-ups.");
    public override void ResetBlacklist1() { }
    public override void respawnAi() => throw new NotImplementedException("The showcase hole is never swallowed.");
    public override void onPLayerDeath() { }
    public override void onKill() { }
    public override void StartMoving() { if (GetComponent<PlayerMoving>() is { } m) m.enabled = true; }
    public override void StopMoving() { if (GetComponent<PlayerMoving>() is { } m) m.enabled = false; }
}
