/*
 * Checks what a tween shows, and which callbacks it fires, at chosen moments: after delays, across
 * loops, under time scaling, with zero or absurd durations and at different frame lengths. The
 * timing tests open a TweenWorld, start tweens on a Probe, pass frames with Run or Step, then
 * compare the probe's value and its event log. Time passes for a tween when the host steps, so
 * each expected number follows from the frames run before it. The frame-rate test builds its own
 * HeadlessHost, because TweenWorld fixes the frame at an eighth of a second.
 */
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Tweens;

namespace Sinkhole.Engine.Tests.Tweens;

public class TweenTimingTests
{
    /// <summary>
    /// Four frames of 0.125 s take the linear tween half way: 10 * 0.5 = 5.
    /// </summary>
    [Fact]
    public void Tween_ReachesEndOnTime_AndFiresCompleteOnce()
    {
        using var w = new TweenWorld();
        var p = new Probe();
        var t = p.Watch(p.To(10f, 1f));

        w.Run(0.5f);
        Assert.Equal(5f, p.value, 4);
        Assert.True(t.isPlaying);
        Assert.DoesNotContain("complete", p.events);

        w.Run(0.5f);
        Assert.Equal(10f, p.value);
        // Runs on past the end, so that a callback fired a second time would show in the list.
        w.Run(1f);
        Assert.Equal(new[] { "start", "complete", "kill" }, p.events);
        Assert.False(t.IsActive()); // autokilled
    }

    /// <summary>
    /// At 0.5 s the delay has just run out and no play time has passed, so "start" has not fired
    /// and the value is still the 2 set from outside. Half a second later it is 2 + (10 - 2) * 0.5
    /// = 6.
    /// </summary>
    [Fact]
    public void Tween_WaitsOutItsDelay_AndTakesItsStartValueWhenPlayBegins()
    {
        using var w = new TweenWorld();
        var p = new Probe();
        p.Watch(p.To(10f, 1f).SetDelay(0.5f));

        w.Run(0.25f);
        p.value = 2f; // changed while the tween still waits
        w.Run(0.25f);
        Assert.Equal(2f, p.value);
        Assert.Empty(p.events);

        w.Run(0.5f);
        Assert.Equal(6f, p.value, 4); // halfway from 2, not from 0
        Assert.Equal(new[] { "start" }, p.events);
        w.Run(0.5f);
        Assert.Equal(10f, p.value);
    }

    /// <summary>
    /// The delay uses 0.0625 s of the 0.125 s frame, and the other 0.0625 s must already move the
    /// tween. A delay that swallowed the whole frame would leave the value at 0.
    /// </summary>
    [Fact]
    public void Tween_CarriesTheFrameRemainder_PastTheEndOfItsDelay()
    {
        using var w = new TweenWorld();
        var p = new Probe();
        p.To(1f, 1f).SetDelay(0.0625f); // ends halfway through the first frame
        w.host.Step();
        Assert.Equal(0.0625f, p.value, 5);
    }

    // Linear 0 -> 1 over 1 s, sampled at whole eighths of a second.
    [Theory]
    [InlineData(LoopType.Restart, 1.25f, 0.25f)]
    [InlineData(LoopType.Restart, 2.5f, 0.5f)]
    [InlineData(LoopType.Restart, 3f, 1f)]      // ends on the end value
    [InlineData(LoopType.Yoyo, 0.75f, 0.75f)]
    [InlineData(LoopType.Yoyo, 1.25f, 0.75f)]   // on its way back
    [InlineData(LoopType.Yoyo, 2.25f, 0.25f)]   // forward again
    [InlineData(LoopType.Yoyo, 3f, 1f)]         // odd count ends at the end
    [InlineData(LoopType.Incremental, 1.5f, 1.5f)]
    [InlineData(LoopType.Incremental, 3f, 3f)]
    public void LoopingTween_ShowsTheRightValue_ThroughItsCycles(LoopType type, float at, float expected)
    {
        // Three cycles of one second. At 1.25 s the second cycle is a quarter done, so Restart
        // shows 0.25 and Yoyo 1 - 0.25 = 0.75; at 1.5 s Incremental adds the finished cycle to the
        // half done one, 1 + 0.5.
        using var w = new TweenWorld();
        var p = new Probe();
        p.To(1f, 1f).SetLoops(3, type);
        w.Run(at);
        Assert.Equal(expected, p.value, 4);
    }

    /// <summary>
    /// Four cycles of 0.5 s last 2 s. The first check comes at 1.875 s, one frame short, and would
    /// catch a "complete" fired at one of the turns in between.
    /// </summary>
    [Fact]
    public void YoyoTween_WithEvenLoops_EndsBackAtTheStart_AndCompletesOnce()
    {
        using var w = new TweenWorld();
        var p = new Probe();
        var t = p.Watch(p.To(1f, 0.5f).SetLoops(4, LoopType.Yoyo));
        w.Run(1.875f);
        Assert.True(t.IsActive());
        Assert.Equal(0, p.Count("complete"));
        w.Run(0.125f);
        Assert.Equal(0f, p.value);
        Assert.Equal(1, p.Count("complete"));
        Assert.False(t.IsActive());
    }

    [Fact]
    public void EndlessTween_NeverCompletes_AndIgnoresComplete()
    {
        using var w = new TweenWorld();
        var p = new Probe();
        var t = p.Watch(p.To(1f, 0.5f).SetLoops(-1, LoopType.Yoyo));
        // 20.25 s is 40.5 cycles of 0.5 s, so the tween is caught half way through a cycle, at
        // 0.5.
        w.Run(20.25f);
        Assert.Equal(0.5f, p.value, 4);
        t.Complete();
        Assert.True(t.isPlaying);
        Assert.Equal(0, p.Count("complete"));
        Assert.Equal(float.PositiveInfinity, t.Duration());
        t.Kill();
        Assert.False(t.IsActive());
    }

    /// <summary>
    /// Run counts frames, not game seconds, so real time still passes at scale 0. The delayed tween
    /// needs 0.5 s of waiting and 0.5 s of play, which fit the first run only if both ignore the
    /// scale. At scale 0.5 the next second gives the game tween 0.5 s.
    /// </summary>
    [Fact]
    public void TimeScaleZero_FreezesGameTimeTweens_ButNotIndependentOnes()
    {
        using var w = new TweenWorld();
        var game = new Probe();
        var menu = new Probe();
        game.To(1f, 1f);
        menu.To(1f, 1f).SetUpdate(true);
        var delayed = new Probe();
        delayed.To(1f, 0.5f).SetDelay(0.5f).SetUpdate(true); // real-time delays too

        Time.timeScale = 0f;
        w.Run(1f);
        Assert.Equal(0f, game.value);
        Assert.Equal(1f, menu.value);
        Assert.Equal(1f, delayed.value);

        Time.timeScale = 0.5f;
        w.Run(1f);
        Assert.Equal(0.5f, game.value, 4);
    }

    [Fact]
    public void Tween_StartedDuringAFrame_FirstMovesInTheNextFrame()
    {
        using var w = new TweenWorld();
        var p = new Probe();
        var starter = w.Make().AddComponent<StartsTweenOnUpdate>();
        starter.probe = p;
        w.host.Step();
        Assert.NotNull(starter.started);
        Assert.Equal(0f, p.value); // no frame of its own has passed yet
        w.host.Step();
        Assert.Equal(0.125f, p.value, 5);
    }

    private sealed class StartsTweenOnUpdate : Behaviour
    {
        public Probe? probe;
        public Tween? started;

        protected internal override void Update()
        {
            // Starts one tween only; without the null check each frame would add another tween
            // writing to the same probe.
            started ??= probe!.To(1f, 1f);
        }
    }

    [Fact]
    public void ZeroDurationTween_LandsOnItsEndInTheFirstFrame()
    {
        using var w = new TweenWorld();
        var p = new Probe();
        p.Watch(p.To(3f, 0f));
        w.host.Step();
        Assert.Equal(3f, p.value);
        Assert.Equal(new[] { "start", "complete", "kill" }, p.events);
    }

    /// <summary>
    /// The same bad number goes in as duration and as delay. With both read back as 0, one step is
    /// enough to land on the end value.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-4f)]
    [InlineData(float.PositiveInfinity)]
    public void AbsurdDurationOrDelay_IsTreatedAsZero(float absurd)
    {
        using var w = new TweenWorld();
        var p = new Probe();
        var t = p.To(3f, absurd).SetDelay(absurd);
        Assert.Equal(0f, t.Duration());
        Assert.Equal(0f, t.Delay());
        w.host.Step();
        Assert.Equal(3f, p.value);
    }
}

public class TweenFrameRateTests
{
    // The same tween sampled at the same moment must not depend on how the time was cut into frames:
    // delay leftovers and loop wraps have to carry across frame boundaries.
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    public void TweenValue_DependsOnTimeNotOnFrameRate(float frameTime)
    {
        using var host = new HeadlessHost(frameTime: frameTime);
        float yoyo = 0f, restart = 0f;
        var seq = new Probe();
        Tweening.To(() => yoyo, v => yoyo = v, 1f, 0.4f).SetEase(Ease.InOutQuad).SetDelay(0.25f).SetLoops(-1, LoopType.Yoyo);
        Tweening.To(() => restart, v => restart = v, 2f, 0.7f).SetEase(Ease.Linear).SetLoops(5);
        Tweening.Sequence().AppendInterval(0.15f).Append(seq.To(1f, 1f)).SetLoops(2);

        const float at = 1.8f;
        host.Step((int)MathF.Round(at / frameTime));
        float t = host.clock.time; // the exact time reached, whatever the rounding of frames

        // One there-and-back takes 0.8 s, so u runs from 0 to 2 and is folded back above 1. At t =
        // 1.8: 1.55 % 0.8 = 0.75, u = 1.875, and the ease is evaluated at 0.125.
        float u = ((t - 0.25f) % 0.8f) / 0.4f;
        float expectedYoyo = EaseCurves.Evaluate(Ease.InOutQuad, u <= 1f ? u : 2f - u);
        Assert.Equal(expectedYoyo, yoyo, 3);
        Assert.Equal(2f * (t % 0.7f) / 0.7f, restart, 3);
        // One pass of the sequence is 0.15 s of waiting plus 1 s of tween. At t = 1.8 the second
        // pass is 0.65 s in, which gives 0.5.
        Assert.Equal(Math.Clamp((t % 1.15f) - 0.15f, 0f, 1f), seq.value, 3);
    }
}
