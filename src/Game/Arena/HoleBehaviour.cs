using System.Numerics;
using Sinkhole.Engine.Navigation;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.Arena;

/// <summary>
/// The steering of a hole, the face the rest of the game talks to: swallow credit, power-up effects,
/// hole-eats-hole outcomes, start and stop. The player's hole and the rivals implement it.
/// </summary>
public abstract class HoleBehaviour : Behaviour
{
    public Rigidbody? rig;
    public Vector2 minMaxSpeed = new(5, 30);
    public Transform? visualHolder;
    public Collider? playerCollider;
    public LayerManager? layerManager;
    public Player? player;
    public NavAgent? agent;
    public bool isShieldActive;
    public int playerKillCount;

    public abstract void OnPropDestroyedCallback(Vector3 propPosition, float propSizeMagnitude, EatableObject eat);
    public abstract void startMagnetEffect(int time);
    public abstract void startSpeedEffect(int time);
    public abstract void startSizeIncreaseEffect(int time);
    public abstract void startShieldEffect(int time);
    public abstract void ResetBlacklist1();
    public abstract void respawnAi();
    public abstract void onPLayerDeath();
    public abstract void onKill();
    public abstract void StartMoving();
    public abstract void StopMoving();
}
