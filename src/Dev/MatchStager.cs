using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Match;

namespace Sinkhole.Dev;

/// <summary>What a staged match shows once it is under way.</summary>
public enum MatchStage
{
    /// <summary>The mid-match offer of a break, a few seconds in.</summary>
    Break,
    /// <summary>The final ranking of a won match.</summary>
    FinalRanking,
    /// <summary>The level-complete panel with its reward lever.</summary>
    RewardLever,
    /// <summary>The fail board with its climb board.</summary>
    FailBoard,
}

/// <summary>
/// Brings a real match to one of its end screens in a few seconds, for looking at them in the window:
/// it taps to start as soon as the match takes the tap, waits a moment, then moves the match on.
/// </summary>
public sealed class MatchStager : Behaviour
{
    public MatchStage stage;
    public float after = 2f;

    private float _startedAt = -1f;
    private bool _done;

    public static void Attach(MatchStage stage)
    {
        var director = EngineObject.FindObjectOfType<GameplayManager>(includeInactive: true);
        var timers = EngineObject.FindObjectOfType<TimersManager>(includeInactive: true);
        if (director == null) return;
        if (stage == MatchStage.Break && timers != null)
        {
            timers.inGameAdTimer = 3;
            timers.levelSetsClock = false;
        }
        director.sceneObject.AddComponent<MatchStager>(s => s.stage = stage);
    }

    protected override void Update()
    {
        var director = GameplayManager.instance;
        if (director == null || _done) return;
        if (director.isReady && !director.isStarted) director.startGameClicked();
        if (!director.isStarted) return;
        if (_startedAt < 0f) _startedAt = Time.time;
        if (Time.time - _startedAt < after) return;
        switch (stage)
        {
            case MatchStage.Break:
                _done = true; // the clock opens the offer by itself
                break;
            case MatchStage.FinalRanking:
                _done = true;
                director.ShowLevelWon();
                break;
            case MatchStage.RewardLever:
                director.ShowLevelWon();
                if (Time.time - _startedAt < after + 2f) return;
                _done = true;
                GameManager_Old.instance?.finalNextClicked();
                break;
            case MatchStage.FailBoard:
                _done = true;
                director.gameplayUiManager?.onTimerEndRevivePanel();
                director.reviveTimeOut();
                break;
        }
    }
}
