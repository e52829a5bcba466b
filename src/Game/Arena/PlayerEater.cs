using Sinkhole.Engine.Runtime;
using Sinkhole.Game.App;
using Sinkhole.Game.Match;

namespace Sinkhole.Game.Arena;

/// <summary>
/// Lets a hole swallow a smaller one: every frame it looks over the roster for a hole at least one whole
/// unit of size smaller whose centre is well inside this hole's rim, and takes at most one such hole.
/// </summary>
public sealed class PlayerEater : Behaviour
{
    public Player? player;
    public float detectionRadiusMultiplier = 0.5f;

    protected override void Update() => DetectEatablePlayers();

    public void DetectEatablePlayers()
    {
        if (player == null || !CanEat(player)) return;
        var roster = GameplayManager.instance != null ? GameplayManager.instance.playerManager : null;
        if (roster == null) return;
        float a = player.GetSize();
        float m = detectionRadiusMultiplier;
        var centre = transform.position;
        foreach (var p in roster.players)
        {
            if (p == null || p.isGotEaten || (p.controller != null && p.controller.isShieldActive)) continue;
            float b = p.GetSize();
            if (!(a >= b + 1f)) continue;
            float d = System.Numerics.Vector3.Distance(centre, p.transform.position);
            if (d + b * m * 0.5f < a * m)
            {
                EatPlayer(p);
                return;
            }
        }
    }

    // A swallowed hole eats nothing more, and neither does a stopped one: before the start, during a break
    // and after the end the holes stand, and a rival's agent finishing its last path must not decide the match.
    private static bool CanEat(Player eater)
    {
        if (eater.isGotEaten) return false;
        return eater.controller switch
        {
            AiController ai => ai.canMove,
            PlayerController pc => pc.canMove,
            _ => true,
        };
    }

    public void EatPlayer(Player playerToEat)
    {
        if (player == null || playerToEat == null) return;
        player.IncreaseScore(playerToEat.GetSize(), playerToEat, null);
        playerToEat.GetEaten();
        onPLayerDeath(playerToEat);
    }

    public void onPLayerDeath(Player playerToEat)
    {
        if (player == null || playerToEat == null) return;
        if (playerToEat.isPlayer)
        {
            playerToEat.controller?.onPLayerDeath();
            return;
        }
        playerToEat.controller?.respawnAi();
        if (player.onEatAiPart != null) player.onEatAiPart.Play();
        player.controller?.onKill();
        player.IncreaseScore(player.GetSize(), playerToEat, null);
        var audio = AudioManager.instance;
        if (audio != null && audio.eatAi != null) audio.eatAi.Play();
    }
}
