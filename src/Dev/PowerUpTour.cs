using System.Collections;
using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Match;
using Sinkhole.Game.PowerUps;

namespace Sinkhole.Dev;

/// <summary>
/// Shows the power-ups for a look at them: taps to start, parks the player's hole beside the nearest map item,
/// then drives it over the item so a pickup badge runs, presses the first slot that has stock, then an empty one.
/// </summary>
public sealed class PowerUpTour : Behaviour
{
    public float parkAt = 1f;
    public float takeAt = 4f;

    protected override void Start() => StartCoroutine(Tour());

    private IEnumerator Tour()
    {
        yield return Wait.Until(() => GameplayManager.instance != null && GameplayManager.instance.isReady);
        var director = GameplayManager.instance!;
        director.startGameClicked();
        var hole = director.playerManager != null ? director.playerManager.player : null;
        if (hole == null) yield break;
        yield return Wait.Seconds(parkAt);
        var item = Nearest(hole.transform.position);
        if (item == null) yield break;
        var toItem = item.transform.position - hole.transform.position;
        var side = toItem.LengthSquared() > 1e-6f ? Vector3.Normalize(new Vector3(toItem.X, 0f, toItem.Z)) : Vector3.UnitX;
        hole.transform.position = item.transform.position - side * 4f;
        yield return Wait.Seconds(takeAt - parkAt);
        hole.transform.position = item.transform.position;
        yield return Wait.Seconds(1.5f);
        Press(director, empty: false);
        // Then an empty slot, which offers its refill.
        yield return Wait.Seconds(2f);
        Press(director, empty: true);
    }

    private static void Press(GameplayManager director, bool empty)
    {
        foreach (var slot in director.powerUps)
        {
            if (slot == null || slot.powerButton == null || !slot.powerButton.interactable || slot.amountText == null) continue;
            if ((slot.amountText.text == "AD") != empty) continue;
            slot.powerButton.onClick.Invoke();
            return;
        }
    }

    private static GameItem? Nearest(Vector3 from)
    {
        GameItem? best = null;
        float bestDistance = float.MaxValue;
        foreach (var item in EngineObject.FindObjectsOfType<GameItem>())
        {
            float d = Vector3.DistanceSquared(item.transform.position, from);
            if (d < bestDistance) { bestDistance = d; best = item; }
        }
        return best;
    }
}
