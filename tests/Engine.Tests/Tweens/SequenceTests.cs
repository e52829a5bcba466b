/*
 * Checks how a sequence places tweens on one timeline and drives them through playback, reversal,
 * loops and death. Each test opens a TweenWorld, builds a sequence from Probe or transform tweens,
 * advances time with w.Run and compares the values reached. Run lengths are multiples of the 0.125
 * s frame, so an expected value is the time spent inside a tween divided by its duration. A
 * sequence has to be complete before the first Run, because it refuses additions once it has
 * started.
 */
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Tweens;

namespace Sinkhole.Engine.Tests.Tweens;

public class SequenceTests
{
    [Fact]
    public void AppendJoinInsert_PlaceTweensOnTheTimeline()
    {
        using var w = new TweenWorld();
        var a = new Probe();
        var b = new Probe();
        var c = new Probe();
        var d = new Probe();
        var s = Tweening.Sequence()
            .Append(a.To(1f, 1f))        // 0 .. 1
            .Append(b.To(1f, 1f))        // 1 .. 2
            .Join(c.To(1f, 0.5f))        // 1 .. 1.5, with b
            .Insert(0.5f, d.To(1f, 1f)); // 0.5 .. 1.5
        Assert.Equal(2f, s.Duration());

        // At 0.5 a is halfway, while d has only just reached its insert point and still reads 0.
        w.Run(0.5f);
        Assert.Equal((0.5f, 0f, 0f, 0f), (a.value, b.value, c.value, d.value));
        // Now at 1.25: b is 0.25 into 1 s, c is 0.25 into 0.5 s, and d is 0.75 into 1 s.
        w.Run(0.75f);
        Assert.Equal(1f, a.value);
        Assert.Equal(0.25f, b.value, 4);
        Assert.Equal(0.5f, c.value, 4);
        Assert.Equal(0.75f, d.value, 4);
        // The timeline ends at exactly 2. Without SetAutoKill(false) the finished sequence dies,
        // so it is no longer active.
        w.Run(0.75f);
        Assert.Equal((1f, 1f, 1f, 1f), (a.value, b.value, c.value, d.value));
        Assert.False(s.IsActive());
    }

    [Fact]
    public void IntervalAndCallback_FireOnceAtTheirPlace()
    {
        using var w = new TweenWorld();
        var p = new Probe();
        var times = new List<float>();
        Tweening.Sequence()
            .AppendCallback(() => times.Add(Time.time))
            .AppendInterval(0.5f)
            .AppendCallback(() => times.Add(Time.time))
            .Append(p.To(1f, 0.5f))
            .AppendCallback(() => times.Add(Time.time));
        w.Run(2f);
        // The first callback sits at position 0 but can fire no earlier than the first frame,
        // whose time is 0.125. The other two land on frames that match their places exactly.
        Assert.Equal(new[] { 0.125f, 0.5f, 1f }, times);
        Assert.Equal(1f, p.value);
    }

    [Fact]
    public void SameValueTweenedTwice_InOrder_ReadsTheFirstTweensEnd()
    {
        // The grow-then-settle pattern: up to 1.1 then down to 1, each from where the last ended.
        using var w = new TweenWorld();
        var t = w.Make().transform;
        // Both tweens are created while the scale is still 1. A start value read at creation would
        // make the second run from 1 to 1; the 1.05 seen halfway shows that it is read when the
        // member's turn comes.
        Tweening.Sequence()
            .Append(t.DOScale(1.1f, 0.25f).SetEase(Ease.Linear))
            .Append(t.DOScale(1f, 0.25f).SetEase(Ease.Linear));
        w.Run(0.25f);
        Assert.Equal(1.1f, t.localScale.X, 4);
        w.Run(0.125f);
        Assert.Equal(1.05f, t.localScale.X, 4);
        w.Run(0.125f);
        Assert.Equal(1f, t.localScale.X, 4);
    }

    [Fact]
    public void Sequence_PlayedBackwards_RestoresEveryMemberInReverse()
    {
        using var w = new TweenWorld();
        var t = w.Make().transform;
        // SetAutoKill(false) keeps the sequence alive after its end, which PlayBackwards needs.
        var s = Tweening.Sequence()
            .Append(t.DOScale(2f, 0.5f).SetEase(Ease.Linear))
            .Append(t.DOLocalMoveX(3f, 0.5f).SetEase(Ease.Linear))
            .SetAutoKill(false);
        bool rewound = false;
        s.OnRewind(() => rewound = true);
        w.Run(1f);
        Assert.Equal(2f, t.localScale.X);
        Assert.Equal(3f, t.localPosition.X);

        s.PlayBackwards();
        // Going back 0.25 from the end puts the timeline at 0.75, halfway through the move (1.5),
        // while the scale that ended at 0.5 is still untouched.
        w.Run(0.25f);
        Assert.Equal(2f, t.localScale.X);
        Assert.Equal(1.5f, t.localPosition.X, 4);
        w.Run(0.75f);
        Assert.Equal(1f, t.localScale.X);
        Assert.Equal(0f, t.localPosition.X);
        Assert.True(rewound);
    }

    [Fact]
    public void LoopingSequence_RestartsItsMembers_AndRepeatsCallbacks()
    {
        using var w = new TweenWorld();
        var p = new Probe();
        int calls = 0;
        var s = Tweening.Sequence()
            .Append(p.To(1f, 0.5f))
            .AppendCallback(() => calls++)
            .SetLoops(3);
        // 0.75 is halfway through the second pass: the probe has gone back to 0 and risen to 0.5,
        // and the callback at the end of the first pass has fired once.
        w.Run(0.75f);
        Assert.Equal(0.5f, p.value, 4);
        Assert.Equal(1, calls);
        w.Run(0.75f);
        Assert.Equal(1f, p.value);
        Assert.Equal(3, calls);
        Assert.False(s.IsActive());
    }

    [Fact]
    public void KillingTheSequence_KillsItsMembers_AndMembersAreNotReachedByTarget()
    {
        using var w = new TweenWorld();
        var t = w.Make().transform;
        // Kept in a variable so that the test can check the member's own state after its sequence
        // is killed.
        var member = t.DOScale(2f, 1f);
        var s = Tweening.Sequence().Append(member);
        Assert.Equal(0, t.DOKill()); // the sequence owns it now
        w.Run(0.5f);
        s.Kill();
        // The value is noted after the kill, so any later change would mean the member was still
        // being driven.
        float at = t.localScale.X;
        w.Run(1f);
        Assert.Equal(at, t.localScale.X);
        Assert.False(member.IsActive());
    }

    [Fact]
    public void MemberWhoseObjectDies_StopsQuietly_WhileTheSequenceGoesOn()
    {
        using var w = new TweenWorld();
        var doomed = w.Make("Doomed");
        var p = new Probe();
        bool done = false;
        Tweening.Sequence()
            .Append(doomed.transform.DOScale(3f, 1f))
            .Join(p.To(1f, 1f))
            .OnComplete(() => done = true);
        // The object dies a quarter of the way in. The remaining 1 s takes the timeline past its 1
        // s end, so OnComplete must still fire and the joined probe must still arrive.
        w.Run(0.25f);
        EngineObject.Destroy(doomed);
        w.Run(1f);
        Assert.True(done);
        Assert.Equal(1f, p.value);
    }

    [Fact]
    public void BuildingAStartedSequence_OrAddingATweenTwice_IsRefusedWithAWarning()
    {
        using var w = new TweenWorld();
        var p = new Probe();
        var shared = p.To(1f, 1f);
        var first = Tweening.Sequence().Append(shared);
        // The tween already belongs to the first sequence, so this append adds nothing and the
        // second keeps a duration of 0.
        var second = Tweening.Sequence().Append(shared);
        Assert.Equal(1f, first.Duration());
        Assert.Equal(0f, second.Duration());
        // One Run is enough to start the sequence. The interval appended afterwards is refused,
        // leaving the duration at 1 instead of 6.
        w.Run(0.25f);
        first.AppendInterval(5f);
        Assert.Equal(1f, first.Duration());
        Assert.Contains(w.host.log.entries, e => e.message.Contains("sequence"));
    }
}
