using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Match;

/// <summary>
/// Shows the break countdown label only while a break is due in the next five seconds; the clock writes the
/// text and leaves the last value standing, which would otherwise read "00:00" for the rest of the match.
/// </summary>
public sealed class BreakCountdownLabel : Behaviour
{
    private Text? _text;

    protected override void Awake() => _text = GetComponent<Text>();

    protected override void LateUpdate()
    {
        if (_text == null) return;
        var timers = TimersManager.instance;
        var clock = timers != null ? timers.gameTimer : null;
        bool due = clock != null && clock.timerIsActive && !clock.tempStopTimer
                   && clock.inGameAd != -1 && clock.adTimer > 0 && clock.adTimer <= 5;
        if (_text.enabled != due) _text.enabled = due;
    }
}
