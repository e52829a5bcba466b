using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Match;

namespace Sinkhole.Dev;

/// <summary>
/// Keeps a match on its opening overview (the whole start of the level from high up) instead of blending to
/// the hole: the heaviest view of a level, held for measuring and looking at it.
/// </summary>
public sealed class OverviewHold : Behaviour
{
    public GameplayManager? director;

    protected override void Update()
    {
        if (director == null) return;
        if (director.startVCam is { enabled: false } start) start.enabled = true;
        if (director.playerVCam is { enabled: true } follow) follow.enabled = false;
    }

    /// <summary>Puts the hold on the match director of the gameplay scene just built.</summary>
    public static OverviewHold? Attach()
    {
        var director = EngineObject.FindObjectOfType<GameplayManager>(includeInactive: true);
        return director?.sceneObject.AddComponent<OverviewHold>(h => h.director = director);
    }
}
