using Sinkhole.Engine.Input;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Match;

namespace Sinkhole.Game.PowerUps;

/// <summary>
/// The desktop's shortcuts to the power-up slots: keys 1 to 4 press the director's slots in order, as a tap
/// on the button would (a locked, cooling or spent button ignores the key as it would the tap).
/// </summary>
public sealed class PowerUpKeys : Behaviour
{
    private static readonly Key[] s_keys = { Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4 };
    private readonly PointerEventData _press = new();

    protected override void Update()
    {
        var director = GameplayManager.instance;
        if (director == null || !director.isStarted || director.isFail) return;
        // Not under the break offer or the pause menu: a tap could not reach the slots there either.
        var hud = director.gameplayUiManager;
        if (hud != null && (hud.isGamePaused || (hud.pausePanel != null && hud.pausePanel.activeSelf))) return;
        var slots = director.powerUps;
        for (int i = 0; i < s_keys.Length && i < slots.Length; i++)
        {
            if (!Input.GetKeyDown(s_keys[i])) continue;
            var button = slots[i] != null ? slots[i].powerButton : null;
            if (button != null) button.OnPointerClick(_press);
        }
    }
}
