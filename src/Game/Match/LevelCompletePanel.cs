using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.Match;

/// <summary>
/// On the level-complete panel: a won match stands still behind it. Without this the clock would run on and
/// the time-out panel could open over the win, and rivals would keep eating the player's hole.
/// </summary>
public sealed class LevelCompletePanel : Behaviour
{
    protected override void OnEnable()
    {
        var timers = TimersManager.instance;
        if (timers != null) timers.gameTimer.timerIsActive = false;
        var director = GameplayManager.instance;
        if (director != null) director.stopAllPlayers();
    }
}
