/*
 * Checks that tweens marked recyclable go back to a pool when they die and come out again as clean
 * tweens. A direct reference may then point to a tween with a new job, so the tests take a Handle
 * for each life that they need to follow and compare references with Assert.Same or NotSame to see
 * whether an object was reused. The last test measures allocation, and the collection attribute
 * keeps xUnit from running this class in parallel with others in the same collection.
 */
using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Tweens;
using Sinkhole.Engine.UI;

namespace Sinkhole.Engine.Tests.Tweens;

/// <summary>Recyclable tweens: reused from the pool once dead, fresh when reused, and dead to handles kept from before.</summary>
[Collection(AllocationCounts.Name)]
public class TweenPoolTests
{
    [Fact]
    public void ACompletedRecyclableTween_IsReused_AndItsOldHandleCannotTouchTheNewTween()
    {
        using var w = new TweenWorld();
        var a = w.Make("A").transform;
        var b = w.Make("B").transform;
        var first = a.DOScale(2f, 0.25f).SetRecyclable();
        // Taken while the tween is alive, since the handle belongs to this one life. The variable
        // first will later refer to the same object as second.
        var firstHandle = first.Handle();
        w.Run(0.5f);
        Assert.False(firstHandle.IsActive());

        var second = b.DOScale(3f, 0.5f).SetEase(Ease.Linear).SetRecyclable();
        var secondHandle = second.Handle();
        // Without real reuse the stale-handle checks below would prove nothing.
        Assert.Same(first, second);

        // Everything the stale handle offers does nothing to the tween now animating B.
        firstHandle.Kill();
        firstHandle.Pause();
        firstHandle.Complete();
        Assert.Null(firstHandle.tween);
        Assert.False(firstHandle.isPlaying);
        Assert.True(secondHandle.IsActive());
        // B passes 2 halfway from 1 to 3 and then reaches 3, which it could not do if the old
        // handle's Kill, Pause or Complete had got through.
        w.Run(0.25f);
        Assert.Equal(2f, b.localScale.X, 4);
        w.Run(0.25f);
        Assert.Equal(new Vector3(3f), b.localScale);
        Assert.Equal(new Vector3(2f), a.localScale);
        Assert.False(secondHandle.IsActive());
    }

    [Fact]
    public void AReusedTween_StartsFresh_WithNoneOfTheOldSettingsOrCallbacks()
    {
        using var w = new TweenWorld();
        var p = new Probe();
        var a = w.Make("A").transform;
        // Nearly every setting is given an unusual value, so that leftovers can be noticed later.
        // One second of delay and three passes of 0.25 s end at 1.75, inside the 2 s run.
        a.DOScale(5f, 0.25f).SetDelay(1f).SetLoops(3, LoopType.Yoyo).SetId("old").SetUpdate(true).SetEase(Ease.InBack)
            .OnComplete(() => p.events.Add("old complete")).OnKill(() => p.events.Add("old kill")).SetRecyclable();
        w.Run(2f);
        Assert.Equal(new[] { "old complete", "old kill" }, p.events);
        // Emptied so that an old callback firing during the next tween would stand out.
        p.events.Clear();

        var b = w.Make("B").transform;
        var reused = b.DOMoveX(4f, 0.5f).SetEase(Ease.Linear).SetRecyclable();
        Assert.Equal(0f, reused.Delay());
        Assert.Equal(1, reused.Loops());
        Assert.Null(reused.id);
        Assert.Same(b, reused.target);
        Assert.False(Tweening.IsTweening("old"));
        // Halfway on a linear path from 0 to 4 is 2. A leftover 1 s delay would still show 0, and
        // the old ease would bend the value away from 2.
        w.Run(0.25f);
        Assert.Equal(2f, b.position.X, 4);
        w.Run(0.25f);
        Assert.Equal(4f, b.position.X, 4);
        Assert.Empty(p.events);
    }

    [Fact]
    public void TweensNotMarkedRecyclable_AreNeverHandedOutAgain()
    {
        using var w = new TweenWorld();
        var a = w.Make("A").transform;
        // Not marked, so a caller may go on holding this reference: it stays dead and never
        // becomes somebody else's tween.
        var kept = a.DOScale(2f, 0.25f);
        w.Run(0.5f);
        var next = a.DOScale(1f, 0.25f);
        Assert.NotSame(kept, next);
        Assert.False(kept.IsActive());
    }

    [Fact]
    public void ATweenStartedFromTheOnCompleteOfAnother_IsNotThatOne_EvenWhenBothAreRecyclable()
    {
        // The hole's grow: a pop out whose end starts the settle back.
        using var w = new TweenWorld();
        var hole = w.Make("Hole").transform;
        Tweener? back = null;
        // The callback runs while pop is still finishing, so pop must not be in the pool yet. If
        // it were, the settle tween would be given the very object that is about to be cleaned up.
        var pop = hole.DOScale(1.1f, 0.25f).SetEase(Ease.Linear).SetRecyclable()
            .OnComplete(() => back = hole.DOScale(1f, 0.25f).SetEase(Ease.Linear).SetRecyclable());
        w.Run(0.25f);
        Assert.NotNull(back);
        Assert.NotSame(pop, back);
        // The settle begins at 1.1 and is halfway to 1 after 0.125 s: 1.05.
        w.Run(0.125f);
        Assert.Equal(1.05f, hole.localScale.X, 4);
        w.Run(0.125f);
        Assert.Equal(1f, hole.localScale.X, 4);
    }

    [Fact]
    public void ARecyclableSequence_TakesItsRecyclableMembersBackToThePool_AndTheirHandlesGoDead()
    {
        using var w = new TweenWorld();
        var a = w.Make("A").transform;
        var member = a.DOScale(2f, 0.25f).SetRecyclable();
        var memberHandle = member.Handle();
        // The interval makes the sequence last 0.5 s, so the member ends well before its owner
        // does.
        var seq = Tweening.Sequence().Append(member).AppendInterval(0.25f).SetRecyclable();
        var seqHandle = seq.Handle();
        w.Run(1f);
        Assert.False(seqHandle.IsActive());
        Assert.False(memberHandle.IsActive());

        // The reused sequence must come back empty: a duration of 0 shows that the old member and
        // interval are gone.
        var reusedSequence = Tweening.Sequence();
        Assert.Same(seq, reusedSequence);
        Assert.Equal(0f, reusedSequence.Duration());
        // The member has been returned as well, so the next scale tween gets that same object.
        Assert.Same(member, a.DOScale(1f, 0.25f));
    }

    [Theory]
    [InlineData(false)] // the sequence and its member die in the frame the member first steps
    [InlineData(true)]  // killed before it ever stepped, member still listed behind it
    public void ASequenceDyingEarly_PutsItsMemberInThePoolOnce(bool killAtOnce)
    {
        using var w = new TweenWorld();
        var a = w.Make("A").transform;
        var seq = Tweening.Sequence().SetRecyclable();
        // The member lasts a single frame, so without the early kill both it and the sequence
        // finish on the first step.
        seq.Append(a.DOScale(2f, TweenWorld.Frame).SetRecyclable());
        if (killAtOnce) seq.Kill();
        w.Run(0.5f);

        // A member put in the pool twice would be handed out twice, making these two the same
        // object and leaving one animation lost. The final count of 2 confirms that both are
        // running.
        var first = a.DOScale(3f, 1f);
        var second = a.DOMove(Vector3.One, 1f);
        Assert.NotSame(first, second);
        w.Run(0.5f);
        Assert.Equal(2, Tweening.TotalActiveTweens());
    }

    [Fact]
    public void ATweenOnADestroyedTarget_IsRecycled_WithoutTouchingTheTargetAgain()
    {
        using var w = new TweenWorld();
        var so = new SceneObject("Coin", null, new RectTransform());
        var image = so.AddComponent<Image>();
        // The failing OnKill guards both lives: it must not fire when the target dies, nor be left
        // behind when the object is reused below.
        var fade = image.DOFade(0f, 1f).SetRecyclable().OnKill(() => Assert.Fail("a dead target's tween fires no callback"));
        var handle = fade.Handle();
        w.Run(0.25f);
        EngineObject.Destroy(so);
        w.Run(0.5f);
        Assert.False(handle.IsActive());

        var other = new SceneObject("Other", null, new RectTransform()).AddComponent<Image>();
        // The same object now fades another image, so the death of a target returns the tween to
        // the pool just as completion does.
        Assert.Same(fade, other.DOFade(0.5f, 0.25f));
        w.Run(0.25f);
        Assert.Equal(0.5f, other.color.a, 4);
    }

    /// <summary>Starting shortcut tweens of each kind, playing them out, and starting them again allocates nothing once the pool holds them.</summary>
    [Fact]
    public void RecyclableShortcuts_ReusedFromThePool_AllocateNothing()
    {
        using var w = new TweenWorld();
        var so = new SceneObject("Coin", null, new RectTransform());
        var rt = (RectTransform)so.transform;
        var image = so.AddComponent<Image>();
        var group = so.AddComponent<CanvasGroup>();
        int completed = 0;
        // Created once here, because a new lambda for each burst could allocate and spoil the
        // count.
        Action done = () => completed++;
        void Burst()
        {
            rt.DOKill();
            rt.DOAnchorPos(new Vector2(30f, 40f), 0.25f).SetEase(Ease.OutQuad).SetDelay(0.125f).SetRecyclable();
            rt.DOScale(1f, 0.25f).SetEase(Ease.OutBack).SetRecyclable().OnComplete(done);
            image.DOFade(0f, 0.25f).SetRecyclable();
            group.DOFade(1f, 0.25f).SetRecyclable();
            rt.DOLocalRotate(new Vector3(0f, 0f, 90f), 0.25f).SetRecyclable();
            Tweening.Sequence().Append(rt.DOSizeDelta(new Vector2(10f, 10f), 0.125f).SetRecyclable()).AppendCallback(done).SetRecyclable();
            // The longest tween ends at 0.125 + 0.25 = 0.375, so all of them are finished and back
            // in the pool before the next burst asks for them.
            w.Run(0.5f);
        }
        // The first burst fills the pool and runs the code once; the second goes through the reuse
        // path before anything is measured.
        Burst();
        Burst();

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The frames run inside Burst are counted too, so stepping the tweens must be as free of
        // allocation as starting them.
        for (int i = 0; i < 5; i++) Burst();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // Seven bursts in all, each calling done twice: once for the scale tween and once from the
        // sequence.
        Assert.Equal(14, completed);
        Assert.Equal(new Vector2(30f, 40f), rt.anchoredPosition);
        Assert.Equal(0f, image.color.a);
    }
}
