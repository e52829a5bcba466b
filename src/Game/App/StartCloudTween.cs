using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Tweens;

namespace Sinkhole.Game.App;

/// <summary>
/// The cloud transition that covers a scene change: cloud pictures whose animations play from
/// their start on request. Whoever opens a scene shows and hides this object itself.
/// </summary>
public sealed class StartCloudTween : Behaviour
{
    /// <summary>The animations under this object, collected at creation.</summary>
    public List<TweenAnimation> childAnimations = new();

    protected override void Awake()
    {
        childAnimations = new List<TweenAnimation>(GetComponentsInChildren<TweenAnimation>(includeInactive: true));
    }

    // Shown again after a run, the clouds would stand where they ended (gone); a transition that
    // is shown must cover the screen until it is started.
    protected override void OnEnable()
    {
        foreach (var a in childAnimations)
            if (a != null) a.DORewind();
    }

    /// <summary>Plays every cloud animation from its start.</summary>
    public void startAnim()
    {
        foreach (var a in childAnimations)
            if (a != null) a.DORestart();
    }
}
