using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.Match;

/// <summary>On the time-out panel: opening it makes the current loss one by time.</summary>
public sealed class TimeOutPanel : Behaviour
{
    protected override void OnEnable()
    {
        var hud = GameplayUiManager.instance;
        if (hud != null) hud.onTimerEndRevivePanel();
    }
}
