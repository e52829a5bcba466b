/*
 * Checks the controls on a running tween: kill, pause, rewind, restart, goto and backwards play,
 * along with start values given by From and SetRelative. Most tests animate a Probe, whose Watch
 * records start, complete, rewind and kill in the order they fire, so both the value and the event
 * list can be compared after each step. Tweens die on completion by default, so tests that use one
 * again after its end turn auto-kill off. The tests advance time through TweenWorld, and several
 * call a control and check its effect before the next frame.
 */
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Tweens;

namespace Sinkhole.Engine.Tests.Tweens;

public class TweenControlTests
{
    [Fact]
    public void Kill_StopsWhereItIs_WithoutCompleting()
    {
        using var w = new TweenWorld();
        var p = new Probe();
        var t = p.Watch(p.To(1f, 1f));
        w.Run(0.25f);
        t.Kill();
        w.Run(1f);
        Assert.Equal(0.25f, p.value, 4);
        Assert.Equal(new[] { "start", "kill" }, p.events);
        Assert.False(t.IsActive());
        Assert.False(t.isPlaying);
    }

    [Fact]
    public void KillWithComplete_JumpsToTheEnd_AndFiresComplete_EvenDuringTheDelay()
    {
        using var w = new TweenWorld();
        var p = new Probe();
        // The delay is far longer than the run, so the tween has not begun when it is killed.
        // Completing it still fires "start" first, which keeps the event order the same as in
        // normal play.
        var t = p.Watch(p.To(1f, 1f).SetDelay(5f));
        w.Run(0.25f);
        t.Kill(complete: true);
        Assert.Equal(1f, p.value);
        Assert.Equal(new[] { "start", "complete", "kill" }, p.events);
    }

    [Fact]
    public void KillByTargetOrId_ReachesOnlyThoseTweens()
    {
        using var w = new TweenWorld();
        var a = w.Make("A").transform;
        var b = w.Make("B").transform;
        var p = new Probe();
        a.DOScale(2f, 1f);
        a.DOLocalMoveX(5f, 1f);
        var bScale = b.DOScale(2f, 1f);
        // This tween is reached through its id, the others through their target.
        var tagged = p.Watch(p.To(1f, 1f).SetId("panel"));
        w.Run(0.5f);

        // Each call returns the number of tweens it reached: both tweens of A, the tagged one, and
        // none for an unknown id. B's tween matches no call and plays to its end.
        Assert.Equal(2, a.DOKill());
        Assert.Equal(1, Tweening.Kill("panel", complete: true));
        Assert.Equal(0, Tweening.Kill("nothing"));
        w.Run(1f);

        Assert.True(a.localScale.X is > 1f and < 2f);      // stopped midway
        Assert.True(a.localPosition.X is > 0f and < 5f);
        Assert.Equal(2f, b.localScale.X);                  // untouched, finished
        Assert.False(bScale.IsActive());
        Assert.Equal(1f, p.value);
        Assert.Equal(1, p.Count("complete"));
        Assert.False(tagged.IsActive());
        Assert.False(Tweening.IsTweening(a));
    }

    [Fact]
    public void TweenOnDestroyedObject_DiesQuietly_WithoutCallbacks()
    {
        using var w = new TweenWorld();
        var so = w.Make();
        var calls = new List<string>();
        // Recycling is not involved here: the tween must simply drop its callbacks when its target
        // dies, even OnKill, since they may use the dead object.
        var t = so.transform.DOScale(3f, 1f)
            .OnUpdate(() => calls.Add(so.name)) // would touch the dead object
            .OnComplete(() => calls.Add("complete"))
            .OnKill(() => calls.Add("kill"));
        w.Run(0.25f);
        EngineObject.Destroy(so);
        w.host.Step(); // destruction takes effect at the end of this frame
        // OnUpdate may still have run during the frame in which the object was destroyed, so the
        // count is taken after that frame and must not grow from then on.
        int before = calls.Count;
        w.Run(2f); // throws if any callback failed
        Assert.Equal(before, calls.Count);
        Assert.DoesNotContain("complete", calls);
        Assert.DoesNotContain("kill", calls);
        Assert.False(t.IsActive());
        Assert.Equal(0, Tweening.TotalActiveTweens());
    }

    [Fact]
    public void FailingCallback_IsReported_AndOtherTweensGoOn()
    {
        using var w = new TweenWorld();
        // Turned off so that the callback's exception is collected in unhandledExceptions and does
        // not end the test.
        w.host.throwOnError = false;
        var bad = new Probe();
        var good = new Probe();
        bad.To(1f, 0.25f).OnComplete(() => throw new InvalidOperationException("boom"));
        good.To(1f, 1f);
        w.Run(1f);
        Assert.Contains(w.world.unhandledExceptions, e => e.Message == "boom");
        // The end value is written before OnComplete runs, so the failing tween still reads 1.
        Assert.Equal(1f, bad.value);
        Assert.Equal(1f, good.value);
    }

    [Fact]
    public void PlayBackwards_ReturnsToTheStartOverTheTimePlayed_AndFiresRewind()
    {
        using var w = new TweenWorld();
        var p = new Probe();
        var t = p.Watch(p.To(1f, 1f).SetAutoKill(false));
        // Half a second has been played, so the way back also takes half a second, not the full
        // duration. "rewind" waits until the start is reached.
        w.Run(0.5f);
        t.PlayBackwards();
        Assert.True(t.IsBackwards());
        w.Run(0.25f);
        Assert.Equal(0.25f, p.value, 4);
        Assert.Equal(0, p.Count("rewind"));
        w.Run(0.25f);
        Assert.Equal(0f, p.value);
        Assert.Equal(1, p.Count("rewind"));
        Assert.False(t.isPlaying);
        w.Run(1f);
        Assert.Equal(0f, p.value); // stays at the start
    }

    [Fact]
    public void CompletedReusableTween_PlaysBackwardsAndForwardAgain()
    {
        using var w = new TweenWorld();
        var p = new Probe();
        var t = p.Watch(p.To(1f, 0.5f).SetAutoKill(false));
        w.Run(1f);
        Assert.True(t.IsComplete());
        Assert.True(t.IsActive());

        t.PlayBackwards();
        w.Run(0.5f);
        Assert.Equal(0f, p.value);
        t.PlayForward();
        w.Run(0.5f);
        Assert.Equal(1f, p.value);
        // "start" appears once although the tween sets off three times, while completion is
        // reported for each arrival at the end.
        Assert.Equal(new[] { "start", "complete", "rewind", "complete" }, p.events);
    }

    [Fact]
    public void PlayBackwards_BeforeTheDelayEnded_LeavesTheValue_AndStillReportsRewound()
    {
        using var w = new TweenWorld();
        var p = new Probe { value = 7f };
        // Starting at 7 makes any write visible: a tween that had not begun but still wrote a
        // start of 0 would show here.
        var t = p.Watch(p.To(1f, 1f).SetDelay(1f).SetAutoKill(false));
        w.Run(0.5f);
        // There is nothing to play back during the delay, so a single frame is enough to report
        // "rewind", and "start" has not fired.
        t.PlayBackwards();
        w.host.Step();
        Assert.Equal(7f, p.value);
        Assert.Equal(new[] { "rewind" }, p.events);
    }

    [Fact]
    public void Rewind_ShowsTheStartAndPauses_Restart_ReplaysWithTheDelay()
    {
        using var w = new TweenWorld();
        var p = new Probe();
        var t = p.Watch(p.To(1f, 1f).SetDelay(0.5f).SetAutoKill(false));
        w.Run(1f);
        Assert.Equal(0.5f, p.value, 4);

        // Rewind acts at once and also pauses, which is why the following second changes nothing.
        t.Rewind();
        Assert.Equal(0f, p.value);
        Assert.False(t.isPlaying);
        w.Run(1f);
        Assert.Equal(0f, p.value);

        t.Restart();
        w.Run(0.5f);
        Assert.Equal(0f, p.value); // waiting out the delay again
        w.Run(0.25f);
        Assert.Equal(0.25f, p.value, 4);
        Assert.Equal(1, p.Count("start")); // start fires once per tween's life
        Assert.Equal(1, p.Count("rewind"));
    }

    [Fact]
    public void PauseAndPlay_HoldTheValue_ThenResumeFromThere()
    {
        using var w = new TweenWorld();
        var p = new Probe();
        // An integer serves as an id just as a string does.
        var t = p.To(1f, 1f).SetId(42);
        w.Run(0.25f);
        Assert.Equal(1, Tweening.Pause(42));
        Assert.False(t.isPlaying);
        // Time spent paused does not count: after Play the tween needs another 0.25 s to get from
        // 0.25 to 0.5.
        w.Run(1f);
        Assert.Equal(0.25f, p.value, 4);
        t.Play();
        w.Run(0.25f);
        Assert.Equal(0.5f, p.value, 4);
    }

    [Fact]
    public void Goto_JumpsToATime_AndCompletesWhenPastTheEnd()
    {
        using var w = new TweenWorld();
        var p = new Probe();
        var t = p.Watch(p.To(1f, 1f).SetLoops(2, LoopType.Yoyo).SetAutoKill(false));
        // The second Yoyo pass runs from 1 down to 0, so 1.25 is a quarter of the way down, 0.75.
        // Without andPlay the tween stays paused there.
        t.Goto(1.25f);
        Assert.Equal(0.75f, p.value, 4);
        Assert.False(t.isPlaying);
        w.Run(1f);
        Assert.Equal(0.75f, p.value, 4);

        // From 0.5 in the first pass, a further 0.25 s rises to 0.75: the same value as before,
        // but on the way up.
        t.Goto(0.5f, andPlay: true);
        w.Run(0.25f);
        Assert.Equal(0.75f, p.value, 4);

        // A time past the end is held to the total of 2 s. Two Yoyo passes end where they began,
        // so the completed value is 0.
        t.Goto(99f);
        Assert.Equal(0f, p.value);
        Assert.True(t.IsComplete());
        Assert.Equal(1, p.Count("complete"));
    }

    [Fact]
    public void DeadTween_IgnoresEveryControl()
    {
        using var w = new TweenWorld();
        var p = new Probe();
        var t = p.Watch(p.To(1f, 1f));
        w.Run(0.5f);
        // After the kill the value and the event list must both stay as they are, whichever
        // control is called.
        t.Kill();
        t.Restart();
        t.PlayBackwards();
        t.Complete();
        t.Goto(0.75f);
        w.Run(1f);
        Assert.Equal(0.5f, p.value, 4);
        Assert.Equal(new[] { "start", "kill" }, p.events);
    }

    [Fact]
    public void From_ShowsTheGivenValueAtOnce_AndPlaysToTheCurrentOne()
    {
        using var w = new TweenWorld();
        var panel = w.Make().transform;
        panel.localPosition = new System.Numerics.Vector3(0, 10, 0);
        // From swaps the ends: 4000 becomes the start and the current 10 the end, giving (4000 +
        // 10) / 2 = 2005 halfway.
        panel.DOLocalMoveY(4000f, 1f).SetEase(Ease.Linear).From();
        Assert.Equal(4000f, panel.localPosition.Y);
        w.Run(0.5f);
        Assert.Equal(2005f, panel.localPosition.Y, 2);
        w.Run(0.5f);
        Assert.Equal(10f, panel.localPosition.Y);

        var p = new Probe { value = 1f };
        // A relative From adds the given value to the current one for the start: 1 + 2 = 3, shown
        // before any frame has run.
        p.To(2f, 1f).From(isRelative: true);
        Assert.Equal(3f, p.value);
    }

    [Fact]
    public void Relative_EndsAtStartPlusOffset_TakenWhenPlayBegins()
    {
        using var w = new TweenWorld();
        var p = new Probe { value = 1f };
        p.To(2f, 1f).SetRelative().SetDelay(0.5f);
        // Changed during the delay. The base is read when play begins, so the end is 5 + 2 = 7;
        // reading it at creation would have given 3.
        p.value = 5f;
        w.Run(1.5f);
        Assert.Equal(7f, p.value);
    }
}
