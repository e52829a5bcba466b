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
        // Missing entries are dropped rather than tripping the rewind later; in place, as the panel first shows in play.
        sortedAnimations.RemoveAll(s_missing);
        sortedAnimations.Sort(s_byDelay);
    }

    private static readonly Predicate<TweenAnimation> s_missing = static a => a == null;
    private static readonly ByDelay s_byDelay = new();

    private sealed class ByDelay : IComparer<TweenAnimation>
    {
        public int Compare(TweenAnimation? a, TweenAnimation? b) => a!.delay.CompareTo(b!.delay);
    }

    /// <summary>Starts a rewind; one already running goes on beside it.</summary>
    public void SmoothRewind()
    {
        // Breaks rewind their panel in play.
        _rewind.Start(this);
    }

    private readonly ReusedRoutine<Rewind> _rewind;

    public ChildTweenRewinder() => _rewind = new ReusedRoutine<Rewind>(() => new Rewind(this));

    /// <summary>The rewind itself, for callers that run it as their own sequence.</summary>
    public IEnumerator startReverse() => new Rewind(this);

    // One frame, then each animation backwards from the latest-starting, the stagger after each, the pause, the close.
    private sealed class Rewind(ChildTweenRewinder owner) : IEnumerator
    {
        private int _step;
        private int _next;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _step = 1;
                    Current = Wait.Frame;
                    return true;
                case 1:
                    if (owner.sortedAnimations == null || owner.sortedAnimations.Count == 0)
                    {
                        Log.Warning($"No tween animations to rewind on '{owner.name}'.");
                        return End();
                    }
                    _next = owner.sortedAnimations.Count - 1;
                    _step = 2;
                    goto case 2;
                case 2:
                    if (_next >= 0)
                    {
                        var a = owner.sortedAnimations![_next--];
                        if (a != null) a.DOPlayBackwards();
                        Current = Wait.RealSeconds(StaggerSeconds);
                        return true;
                    }
                    // A scene value that is negative or not a number would stall the close for ever.
                    float delay = owner.delayClickClose;
                    float pause = float.IsFinite(delay) ? Math.Max(0f, delay) : 0f;
                    _step = 3;
                    Current = Wait.RealSeconds(pause);
                    return true;
                case 3:
                    owner.onClick?.Invoke();
                    if (owner.closeOnRevers) owner.sceneObject.SetActive(false);
                    owner.isRewindComplete = true;
                    return End();
                default:
                    return false;
            }
        }

        private bool End()
        {
            _step = 4;
            Current = null;
            return false;
        }

        public void Reset()
        {
            _step = 0;
            Current = null;
        }
    }
}
