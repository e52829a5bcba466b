/*
 * Checks the TweenAnimation component, which holds animation settings on a scene object and plays
 * them when that object becomes active or a control is called. SlidingPanel builds the common
 * case, a hidden panel whose child records its complete and rewind events; the tests then show the
 * panel, advance time and compare positions with those events. Other tests cover ids, staggered
 * closing, template copies and playing without allocation. The collection attribute keeps xUnit
 * from running this class in parallel with others in the same collection.
 */
using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Tweens;

namespace Sinkhole.Engine.Tests.Tweens;

[Collection(AllocationCounts.Name)]
public class TweenAnimationTests
{
    /// <summary>A hidden panel with one child that slides up from 500 below its built place.</summary>
    private static (SceneObject panel, TweenAnimation anim, List<string> events) SlidingPanel(TweenWorld w, float delay = 0f, bool autoPlay = true)
    {
        var panel = w.Make("Panel");
        // Hidden before the child is added, so the animation does not begin while it is being set
        // up. Tests can still change its settings until they show the panel.
        panel.SetActive(false);
        var child = w.Make("Child", panel.transform);
        child.transform.localPosition = new Vector3(0, 10, 0);
        var events = new List<string>();
        var anim = child.AddComponent<TweenAnimation>(a =>
        {
            a.animationType = TweenAnimationType.LocalMove;
            // With isFrom and isRelative together, the offset is added to the built place to give
            // the start: 10 - 500 = -490. The animation then plays up to 10.
            a.endValueV3 = new Vector3(0, -500, 0);
            a.isFrom = true;
            a.isRelative = true;
            a.duration = 0.5f;
            a.delay = delay;
            a.easeType = Ease.Linear;
            a.autoPlay = autoPlay;
            a.onComplete += () => events.Add("complete");
            a.onRewind += () => events.Add("rewind");
        });
        return (panel, anim, events);
    }

    // A panel built hidden at load first shows in play: with the pools filled for its animations beforehand,
    // waking them and playing them through makes nothing. A first panel runs the code once; the second is measured.
    [Fact]
    public void AHiddenPanelsAnimations_PrewarmedAtLoad_ShowAndPlayWithoutAllocating()
    {
        using var w = new TweenWorld();
        (SceneObject panel, List<TweenAnimation> anims) Panel(string name)
        {
            var panel = w.Make(name);
            panel.SetActive(false);
            var anims = new List<TweenAnimation>();
            var kinds = new[] { TweenAnimationType.LocalMove, TweenAnimationType.Scale, TweenAnimationType.LocalRotate, TweenAnimationType.PunchScale };
            // The index runs over all twelve, but 3, 7 and 11 are punches and are skipped, leaving
            // nine animations. The last, at index 10, starts at 1.25 and ends at 1.5, well inside
            // the 2 s run.
            for (int i = 0; i < 12; i++)
            {
                var kind = kinds[i % kinds.Length];
                if (kind == TweenAnimationType.PunchScale) continue; // punches are not pooled
                anims.Add(w.Make($"Child {i}", panel.transform).AddComponent<TweenAnimation>(a =>
                {
                    a.animationType = kind;
                    a.endValueV3 = new Vector3(0, 90, 0);
                    a.duration = 0.25f;
                    a.delay = i * 0.125f;
                }));
            }
            return (panel, anims);
        }
        var first = Panel("First");
        var second = Panel("Second");
        // This pass gets one-time costs such as JIT compilation out of the way, so that they do
        // not count against the second panel.
        TweenAnimation.PrewarmPools(first.anims);
        first.panel.SetActive(true);
        w.Run(2f);
        // Filled again for the second panel, and before the counter is read, so the cost of
        // prewarming stays outside the measurement.
        TweenAnimation.PrewarmPools(second.anims);

        // The counter covers the current thread only. Nothing but showing the panel and running
        // the frames may stand between the two readings, and the asserts come after them because
        // they may allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        second.panel.SetActive(true);
        w.Run(2f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.All(second.anims, a => Assert.True(a.isComplete));
        Assert.Equal(new Vector3(0, 90, 0), second.anims[0].transform.localPosition);
        Assert.Equal(0, bytes);
    }

    private static float Y(TweenAnimation a) => a.transform.localPosition.Y;

    [Fact]
    public void Animation_PlaysForwardWhenItsPanelIsShown_FromItsFromValue()
    {
        using var w = new TweenWorld();
        // Time line after showing: 0.25 s of delay at -490, halfway at 0.5 s (-490 + 250 = -240),
        // and the built place at 0.75 s.
        var (panel, anim, events) = SlidingPanel(w, delay: 0.25f);
        w.Run(1f);
        Assert.Equal(10f, Y(anim)); // hidden: nothing plays

        panel.SetActive(true);
        Assert.Equal(-490f, Y(anim)); // shown at its from-value at once
        w.Run(0.25f);
        Assert.Equal(-490f, Y(anim)); // its delay
        w.Run(0.25f);
        Assert.Equal(-240f, Y(anim), 3);
        w.Run(0.25f);
        Assert.Equal(10f, Y(anim));
        Assert.Equal(new[] { "complete" }, events);
        Assert.True(anim.tween!.IsActive()); // kept for backwards play
    }

    [Fact]
    public void Animation_ReplaysFromTheStart_EachTimeThePanelIsShownAgain()
    {
        using var w = new TweenWorld();
        var (panel, anim, events) = SlidingPanel(w);
        panel.SetActive(true);
        w.Run(1f);
        // Hiding the finished panel adds no event. Showing it again puts the child straight back
        // at -490 and plays the whole 0.5 s, so a second "complete" is the only addition.
        panel.SetActive(false);
        w.Run(1f);
        panel.SetActive(true);
        Assert.Equal(-490f, Y(anim));
        w.Run(0.25f);
        Assert.Equal(-240f, Y(anim), 3);
        w.Run(0.25f);
        Assert.Equal(new[] { "complete", "complete" }, events);
    }

    [Fact]
    public void PlayBackwards_ReturnsFromWhereItStands_AndReportsRewound()
    {
        using var w = new TweenWorld();
        var (panel, anim, events) = SlidingPanel(w);
        panel.SetActive(true);
        // 0.375 of 0.5 s puts the child at -490 + 375 = -115.
        w.Run(0.375f); // three quarters of the way in
        Assert.False(anim.isRewound);

        anim.DOPlayBackwards();
        // Running back 0.25 s leaves 0.125 s on the clock, which is -490 + 125 = -365. The start
        // is not reached yet, so no event has fired, and "complete" never does because the end was
        // never reached.
        w.Run(0.25f);
        Assert.Equal(-365f, Y(anim), 3);
        Assert.Empty(events);
        w.Run(0.125f);
        Assert.Equal(-490f, Y(anim));
        Assert.Equal(new[] { "rewind" }, events);
        Assert.True(anim.isRewound);
        Assert.False(anim.isPlaying);
    }

    [Fact]
    public void PlayBackwards_RunsWhileGameTimeIsStopped_WhenIndependent()
    {
        using var w = new TweenWorld();
        var (panel, anim, events) = SlidingPanel(w);
        // Set while the panel is still hidden, before the animation starts.
        anim.isIndependentUpdate = true;
        panel.SetActive(true);
        w.Run(1f);
        // With game time stopped, an ordinary tween would stand still. The "rewind" event can
        // arrive only if this one follows unscaled time.
        Time.timeScale = 0f;
        anim.DOPlayBackwards();
        w.Run(0.5f);
        Assert.Equal(new[] { "complete", "rewind" }, events);
    }

    [Fact]
    public void WithoutAutoPlay_ItWaitsForAPlayControl()
    {
        using var w = new TweenWorld();
        var (panel, anim, events) = SlidingPanel(w, autoPlay: false);
        panel.SetActive(true);
        w.Run(1f);
        Assert.Equal(-490f, Y(anim)); // a from-animation still shows its start
        // The restart plays the full 0.5 s forward. The tween survives its completion, so DORewind
        // can put the child back at -490 at once and report "rewind".
        anim.DORestart();
        w.Run(0.5f);
        Assert.Equal(10f, Y(anim));
        anim.DORewind();
        Assert.Equal(-490f, Y(anim));
        Assert.Equal(new[] { "complete", "rewind" }, events);
    }

    [Fact]
    public void KilledAnimation_RebuildsFromItsBuiltValues_NotFromWhereItWasStopped()
    {
        using var w = new TweenWorld();
        var (panel, anim, _) = SlidingPanel(w);
        panel.SetActive(true);
        w.Run(0.25f);
        // The animation's tween has the transform as its target, so a kill by target reaches it
        // and leaves the child where it stood.
        anim.transform.DOKill(); // someone stops every tween of the object
        Assert.Equal(-240f, Y(anim), 3);

        // The restart has to build a new tween from the values the object was built with. Taking
        // the current -240 as the base would give a start of -740 and an end of -240.
        anim.DORestart();
        Assert.Equal(-490f, Y(anim));
        w.Run(0.5f);
        Assert.Equal(10f, Y(anim));
    }

    [Fact]
    public void ByIdControls_ReachOnlyTheAnimationsOfTheSameObject()
    {
        using var w = new TweenWorld();
        // Adds a scale animation that waits for a control, so any change of scale comes from the
        // call by id.
        TweenAnimation Pop(SceneObject so, string id) => so.AddComponent<TweenAnimation>(a =>
        {
            a.animationType = TweenAnimationType.Scale;
            a.endValueV3 = new Vector3(2f);
            a.duration = 0.25f;
            a.id = id;
            a.autoPlay = false;
        });
        var dots = w.Make("Dots");
        var drop = w.Make("Drop");
        var dots0 = Pop(dots, "0");
        Pop(dots, "1");
        // Same id as the first animation but on another object, so its scale must stay at 1.
        Pop(drop, "0");

        dots0.DORestartById("0");
        w.Run(0.5f);
        Assert.Equal(2f, dots.transform.localScale.X);
        Assert.Equal(1f, drop.transform.localScale.X);
        Assert.True(dots0.isComplete);
    }

    [Fact]
    public void StaggeredChildren_CanBeListedByDelay_AndClosedOneAfterAnother()
    {
        using var w = new TweenWorld();
        var panel = w.Make("Panel");
        foreach (var (name, delay) in new[] { ("A", 0.2f), ("B", 0f), ("C", 0.1f) })
        {
            var child = w.Make(name, panel.transform);
            child.AddComponent<TweenAnimation>(a =>
            {
                a.animationType = TweenAnimationType.Scale;
                a.endValueV3 = Vector3.Zero;
                a.isFrom = true;
                a.duration = 0.25f;
                a.delay = delay;
            });
        }
        w.Run(1f);
        // The largest delay comes first, so the child that opened last is the first to close: A
        // (0.2), C (0.1), B (0).
        var sorted = panel.GetComponentsInChildren<TweenAnimation>(true).OrderByDescending(a => a.delay).ToList();
        Assert.Equal(new[] { "A", "C", "B" }, sorted.Select(a => a.name));

        var order = new List<string>();
        // Closing takes 0.25 s and the next child begins 0.125 s later, so the movements overlap
        // but end in the order they began. The foreach variable is new in every round, so each
        // callback adds its own name.
        foreach (var a in sorted)
        {
            a.onRewind += () => order.Add(a.name);
            a.DOPlayBackwards();
            w.Run(0.125f);
        }
        // Gives the last children time to finish; the loop itself stops 0.125 s after B has begun
        // to close.
        w.Run(0.5f);
        Assert.Equal(new[] { "A", "C", "B" }, order);
        Assert.All(sorted, a => Assert.Equal(Vector3.Zero, a.transform.localScale));
    }

    [Fact]
    public void CopiesOfATemplate_EachPlayTheirOwnAnimation()
    {
        using var w = new TweenWorld();
        var template = SceneObject.CreateTemplate("Coin");
        template.AddComponent<TweenAnimation>(a =>
        {
            a.animationType = TweenAnimationType.Scale;
            a.endValueV3 = new Vector3(2f);
            a.duration = 0.5f;
            a.easeType = Ease.Linear;
        });
        var first = EngineObject.Instantiate(template);
        // The copies are made 0.25 s apart. After another 0.25 s the first is finished at 2 while
        // the second is halfway at 1.5, so they cannot be sharing a tween.
        w.Run(0.25f);
        var second = EngineObject.Instantiate(template);
        w.Run(0.25f);
        Assert.Equal(2f, first.transform.localScale.X);
        Assert.Equal(1.5f, second.transform.localScale.X, 4);
        Assert.Equal(1f, template.transform.localScale.X); // the template itself never plays
        // Reversing the first copy must leave the second alone: in the same 0.5 s one returns to 1
        // while the other finishes at 2.
        first.GetComponent<TweenAnimation>()!.DOPlayBackwards();
        w.Run(0.5f);
        Assert.Equal(1f, first.transform.localScale.X);
        Assert.Equal(2f, second.transform.localScale.X);
    }
}
