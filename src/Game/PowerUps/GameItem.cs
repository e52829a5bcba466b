using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.App;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Match;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.PowerUps;

/// <summary>
/// A map pickup. Only the player's hole can swallow one; at the bottom of the hole it is handed back to
/// its spawn area (which puts it down again elsewhere) and grants its power with a countdown badge on the HUD.
/// While the player's hole is small the item keeps a third of the mouth's size, so it always fits.
/// </summary>
public class GameItem : Behaviour
{
    /// <summary>Up to this level index the item follows the mouth's size; past it, it keeps the size it had.</summary>
    public const int FollowMouthUpToLevel = 7;

    public EGameItemType eItemType;

    /// <summary>The spawn area that owns the item; set when the area places it.</summary>
    public FindRandomPoint? rand;

    /// <summary>The hole that took the item last.</summary>
    public Player? player;

    /// <summary>The item has reached the deep trigger of a hole.</summary>
    public bool isReachMid;

    protected override void Update()
    {
        var director = GameplayManager.instance;
        var hole = director != null && director.playerManager != null ? director.playerManager.player : null;
        if (hole == null || hole.player == null || hole.layerManager == null) return;
        if (hole.player.currentLevel > FollowMouthUpToLevel) return;
        float r = hole.layerManager.mouthRadius / 3f;
        transform.localScale = new System.Numerics.Vector3(r, r, r);
    }

    /// <summary>The item has been swallowed by <paramref name="head"/>'s hole.</summary>
    public virtual void OnGet(Player? head)
    {
        player = head;
        OnReturn(head);
    }

    /// <summary>Hands the item back to its area and, for the player's hole, grants its power and badge.</summary>
    public void OnReturn(Player? head)
    {
        if (rand != null) rand.despawnFeed(this);
        // Only the player's hole can take an item; anything else hands it back without a power.
        if (head == null || !head.isPlayer) return;
        var director = GameplayManager.instance;
        var hud = GameplayUiManager.instance;
        switch (eItemType)
        {
            case EGameItemType.Magnet:
                // A magnet that already pulls ignores a second start; its badge then keeps counting what is
                // left rather than promise seconds the magnet will not give.
                bool pulling = IsMagnetRunning(director);
                director?.givePlayerMagnet();
                if (!pulling) hud?.startEnvMagnet(PowerUpManager.MagnetSeconds, true);
                break;
            case EGameItemType.SizeIncrease:
                director?.givePlayerSize();
                hud?.startEnvShrink(PowerUpManager.SizeIncreaseSeconds, true);
                break;
            case EGameItemType.Shield:
                director?.givePlayerShield();
                hud?.startEnvShield(PowerUpManager.ShieldSeconds, true);
                break;
            case EGameItemType.Speed:
                director?.givePlayerBoost();
                hud?.startEnvSpeed(PowerUpManager.SpeedSeconds, true);
                break;
        }
    }

    public void generatePowerUp(FindRandomPoint area) => rand = area;

    private static bool IsMagnetRunning(GameplayManager? director)
    {
        var hole = director != null && director.playerManager != null ? director.playerManager.player as PlayerController : null;
        return hole != null && hole.magnetEffect != null && hole.magnetEffect.isMagnetActive;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Giftcar"))
        {
            var body = GetComponent<Rigidbody>();
            if (body != null)
            {
                body.useGravity = true;
                body.isKinematic = false;
            }
            var hole = other.GetComponentInParent<Player>();
            if (hole != null && hole.isPlayer) PlayPickSound();
        }
        else if (other.CompareTag("Collectable"))
        {
            isReachMid = true;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Giftcar") || isReachMid) return;
        var body = GetComponent<Rigidbody>();
        if (body != null) body.isKinematic = false;
    }

    private void PlayPickSound()
    {
        var audio = AudioManager.instance;
        if (audio == null) return;
        var source = eItemType switch
        {
            EGameItemType.Magnet => audio.magnetPick,
            EGameItemType.SizeIncrease => audio.shrinkPick,
            EGameItemType.Shield => audio.shieldPick,
            _ => audio.speedPick,
        };
        source?.Play();
    }
}
