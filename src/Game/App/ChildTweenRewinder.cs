using System.Collections;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Tweens;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.App;

/// <summary>
/// Closes an animated panel by playing its children's animations backwards, the latest-starting
/// first, 0.05 s apart, then (after <see cref="delayClickClose"/>) fires <see cref="onClick"/> and
/// can hide the panel. All waits are real time, so a panel over a stopped match still closes.
/// </summary>
public sealed class ChildTweenRewinder : Behaviour
{
    /// <summary>Real seconds between two backwards starts.</summary>
    public const float StaggerSeconds = 0.05f;

    /// <summary>The panel's child animations; sorted by start delay at the first frame.</summary>
    public List<TweenAnimation> sortedAnimations = new();

    /// <summary>Fired at the end of a rewind.</summary>
    public UiEvent onClick = new();

    /// <summary>Hide this panel at the end of a rewind.</summary>
    public bool closeOnRevers;

    /// <summary>Real seconds between the last backwards start and the end of the rewind.</summary>
    public float delayClickClose = 2f;

    /// <summary>Set when a rewind has run to its end; whoever reopens the panel clears it.</summary>
    public bool isRewindComplete;

    protected override void Start()
    {
        if (sortedAnimations == null) return;
        // Missing entries are dropped rather than tripping the rewind later.
        var list = new List<TweenAnimation>(sortedAnimations.Count);
        foreach (var a in sortedAnimations)
            if (a != null) list.Add(a);
        list.Sort(static (a, b) => a.delay.CompareTo(b.delay));
        sortedAnimations = list;
    }

    /// <summary>Starts a rewind; one already running goes on beside it.</summary>
    public void SmoothRewind() => StartCoroutine(startReverse());

    /// <summary>The rewind itself, for callers that run it as their own sequence.</summary>
    public IEnumerator startReverse()
    {
        yield return Wait.Frame;
        if (sortedAnimations == null || sortedAnimations.Count == 0)
        {
            Log.Warning($"No tween animations to rewind on '{name}'.");
            yield break;
        }
        for (int i = sortedAnimations.Count - 1; i >= 0; i--)
        {
            var a = sortedAnimations[i];
            if (a != null) a.DOPlayBackwards();
            yield return Wait.RealSeconds(StaggerSeconds);
        }
        // A scene value that is negative or not a number would stall the close for ever.
        float pause = float.IsFinite(delayClickClose) ? Math.Max(0f, delayClickClose) : 0f;
        yield return Wait.RealSeconds(pause);
        onClick?.Invoke();
        if (closeOnRevers) sceneObject.SetActive(false);
        isRewindComplete = true;
    }
}
