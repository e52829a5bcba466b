/*
 * Checks how ChildTweenRewinder plays a panel's child animations backwards, fires onClick and,
 * when asked, closes the panel. Panel builds the object under test: children that scale up from
 * zero, one per delay given, plus the rewinder that holds them. Most tests let the children play
 * in first, call SmoothRewind and then run the host long enough for the staggered starts and the
 * close delay to pass. Timing is read from the unscaled clock, so it holds while the match is
 * paused.
 */
using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Tweens;
using Sinkhole.Game.App;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.App;

[Collection(GameCollection.Name)]
public sealed class ChildTweenRewinderTests
{
    /// <summary>A shown panel whose children pop in with the given start delays, listed in that order.</summary>
    private static (SceneObject panel, ChildTweenRewinder rewinder, TweenAnimation[] anims) Panel(bool closeOnRevers, params float[] delays)
    {
        var panel = new SceneObject("Panel");
        var anims = delays.Select((d, i) => new SceneObject($"Child{i}", panel.transform).AddComponent<TweenAnimation>(a =>
        {
            a.animationType = TweenAnimationType.Scale;
            // With isFrom set, zero is the starting scale and the child grows to its own size;
            // played backwards, it shrinks to zero again.
            a.endValueV3 = Vector3.Zero;
            a.isFrom = true;
            a.duration = 0.3f;
            a.delay = d;
            // Keeps the tween moving at a time scale of 0, which the paused case depends on.
            a.isIndependentUpdate = true;
        })).ToArray();
        var rewinder = panel.AddComponent<ChildTweenRewinder>(r =>
        {
            // Handed over in the caller's order, so a test can pass unsorted delays and see the
            // rewinder order them.
            r.sortedAnimations = anims.ToList();
            r.closeOnRevers = closeOnRevers;
        });
        return (panel, rewinder, anims);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // a paused match: the rewind runs on real time
    public void Rewind_StartsChildrenBackwardsLargestDelayFirst_ThenFiresOnClickAndCloses(float timeScale)
    {
        using var host = NoticeKit.Host();
        var (panel, rewinder, anims) = Panel(closeOnRevers: true, 0.2f, 0f, 0.1f);
        host.RunFor(1f); // the children have played in
        var clicks = new List<float>();
        rewinder.onClick.AddListener(() => clicks.Add(host.clock.unscaledTime));
        // Changed after the children have played in, so the rewind alone runs under the tested
        // time scale.
        Time.timeScale = timeScale;

        rewinder.SmoothRewind();
        // Null means not yet seen running backwards, so the first frame of each child is kept. The
        // loop stops at the click, or after 300 frames if it never comes.
        var backwardsAt = new float?[anims.Length];
        for (int frame = 0; frame < 300 && clicks.Count == 0; frame++)
        {
            host.Step();
            for (int i = 0; i < anims.Length; i++)
                if (backwardsAt[i] == null && anims[i].tween!.IsBackwards()) backwardsAt[i] = host.clock.unscaledTime;
        }

        // Listed as 0.2, 0, 0.1: started backwards as 0.2, 0.1, 0, 0.05 s apart.
        float first = backwardsAt[0]!.Value;
        // Index 2 has delay 0.1 and goes second; index 1 has delay 0 and goes last. Times are
        // sampled once per step, which is what the tolerance is for.
        Assert.Equal(0.05f, backwardsAt[2]!.Value - first, 0.011f);
        Assert.Equal(0.10f, backwardsAt[1]!.Value - first, 0.011f);
        Assert.Single(clicks);
        // Three children at 0.05 s each make 0.15 s, and 2 s of close delay follow: 2.15 s after
        // the first start.
        Assert.Equal(2.15f, clicks[0] - first, 0.011f);
        Assert.False(panel.activeSelf);
        Assert.True(rewinder.isRewindComplete);
        Assert.Equal(new[] { 0f, 0.1f, 0.2f }, rewinder.sortedAnimations.Select(a => a.delay));
        Assert.All(anims, a => Assert.True(a.isRewound)); // each played all the way back before the close
    }

    [Fact]
    public void Rewind_WithoutAnimations_WarnsAndLeavesThePanelOpen()
    {
        using var host = NoticeKit.Host();
        var (panel, rewinder, _) = Panel(closeOnRevers: true);
        int clicks = 0;
        rewinder.onClick.AddListener(() => clicks++);
        host.Step();

        rewinder.SmoothRewind();
        // Longer than a normal rewind of about two seconds, so a late click or close would be
        // caught.
        host.RunFor(3f);

        Assert.True(panel.activeSelf);
        Assert.Equal(0, clicks);
        Assert.False(rewinder.isRewindComplete);
        Assert.Contains(host.log.entries, e => e.level == LogLevel.Warning && e.message.Contains("No tween animations to rewind"));
    }

    [Fact]
    public void Rewinder_KeepsItsPanelWhenNotClosing_AndRewindsAgainAfterTheChildrenReplay()
    {
        using var host = NoticeKit.Host();
        var (panel, rewinder, anims) = Panel(closeOnRevers: false, 0f, 0.1f);
        // Two children at 0.05 s plus this 0.5 s give 0.6 s, so the one-second run below covers
        // the whole rewind.
        rewinder.delayClickClose = 0.5f;
        int clicks = 0;
        rewinder.onClick.AddListener(() => clicks++);
        host.RunFor(1f);

        rewinder.SmoothRewind();
        host.RunFor(1f);
        Assert.Equal(1, clicks);
        Assert.True(panel.activeSelf);
        Assert.All(anims, a => Assert.Equal(Vector3.Zero, a.transform.localScale)); // back at their from-value

        // Reopened by its caller: the children play forward by themselves, and a rewind works again.
        panel.SetActive(false);
        panel.SetActive(true);
        // The flag is cleared by hand here, so the final assertion can be met by the second rewind
        // alone.
        rewinder.isRewindComplete = false;
        host.RunFor(1f);
        Assert.All(anims, a => Assert.Equal(Vector3.One, a.transform.localScale));
        rewinder.SmoothRewind();
        host.RunFor(1f);
        Assert.Equal(2, clicks);
        Assert.True(rewinder.isRewindComplete);
    }

    [Fact]
    public void Rewind_WithAnAbsurdCloseDelay_StillEnds()
    {
        using var host = NoticeKit.Host();
        var (panel, rewinder, _) = Panel(closeOnRevers: true, 0f);
        rewinder.delayClickClose = float.NaN;
        host.Step();

        rewinder.SmoothRewind();
        // NaN must not stall the wait: the rewind ends within half a second, far sooner than the
        // usual two-second delay would allow.
        host.RunFor(0.5f);
        Assert.True(rewinder.isRewindComplete);
        Assert.False(panel.activeSelf);
    }

    [Fact]
    public void ASecondRewindStartedWhileOneRuns_RunsBesideIt_AndBothFinish()
    {
        using var host = NoticeKit.Host();
        var (_, rewinder, _) = Panel(closeOnRevers: false, 0f, 0.1f);
        host.RunFor(1f);
        int clicks = 0;
        rewinder.onClick.AddListener(() => clicks++);

        rewinder.SmoothRewind();
        host.RunFor(0.5f);
        rewinder.SmoothRewind(); // the first is still in its close delay
        // The clock is now 2.3 s past the first start. The first rewind was due at 2.1 s and the
        // second, started at 0.5 s, is due at 2.6 s, so one click is expected.
        host.RunFor(1.8f);
        Assert.Equal(1, clicks);  // the first ends 2.1 s after it started
        host.RunFor(0.8f);
        Assert.Equal(2, clicks);  // the second did not take over the first's place in its sequence
    }

    [Fact]
    public void ARewindStartedAgainAfterTheLast_AllocatesNothingToStart()
    {
        using var host = NoticeKit.Host();
        var (_, rewinder, _) = Panel(closeOnRevers: false, 0f, 0.1f);
        host.RunFor(1f);
        // A full rewind first, so that anything created on first use exists before the
        // measurement.
        rewinder.SmoothRewind();
        host.RunFor(3f);
        rewinder.isRewindComplete = false;

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Nothing but this call sits between the two readings, so the zero covers starting the
        // rewind and not the frames that play it.
        rewinder.SmoothRewind();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        host.RunFor(3f);
        Assert.True(rewinder.isRewindComplete);
    }
}
