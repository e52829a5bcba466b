using Sinkhole.Engine.Navigation;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Match;

namespace Sinkhole.Game.Arena;

/// <summary>
/// Stops the level's cars and pedestrians while the match is paused (the pause menu or the mid-match offer),
/// and lets the same ones go on when it resumes: the match halts through its clock and its holes, so without
/// this the traffic would drive on under the pause. Movers a mouth had stopped stay as they were.
/// </summary>
public sealed class TrafficPause : Behaviour
{
    private readonly List<SplineFollower> _stopped = new();
    private readonly List<SplineFollower> _all = new();
    private bool _paused;

    /// <summary>True while the match shows its pause menu or its mid-match offer.</summary>
    public static bool MatchPaused
    {
        get
        {
            var hud = GameplayUiManager.instance;
            return hud != null && (hud.isGamePaused || (hud.pausePanel != null && hud.pausePanel.activeInHierarchy));
        }
    }

    protected override void Start()
    {
        // Room for every mover the level starts with, so that the mid-match offer's pause makes no lists.
        FindObjectsOfType(_all, includeInactive: true);
        _stopped.Capacity = _all.Capacity = Math.Max(_all.Count * 2, 16);
        _all.Clear();
    }

    protected override void Update()
    {
        bool paused = MatchPaused;
        if (paused == _paused) return;
        _paused = paused;
        if (paused)
        {
            _all.Clear();
            FindObjectsOfType(_all);
            foreach (var f in _all)
            {
                if (!f.follow) continue;
                f.Pause();
                _stopped.Add(f);
            }
            return;
        }
        foreach (var f in _stopped)
            if (f != null && !f.isDestroyed) f.Resume();
        _stopped.Clear();
    }
}
