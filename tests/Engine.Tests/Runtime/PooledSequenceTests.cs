/*
 * Checks coroutines started through StartPooledCoroutine, whose records are used again after a
 * sequence ends. A start runs the routine up to its first yield at once, and each Step resumes it,
 * so the logs hold one entry for the start and one for each frame. The reuse tests compare
 * handle.record to prove that two sequences shared a record, then check that the older one has no
 * hold on the newer. The allocation tests run warm-up rounds first and then expect the thread's
 * allocated byte count to stand still.
 */
using System.Collections;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tests.Runtime;

/// <summary>Sequences started through a handle: records reused once done, handles that go dead, nothing allocated.</summary>
[Collection(AllocationCounts.Name)]
public class PooledSequenceTests
{
    private sealed class Runner : Behaviour { }

    /// <summary>A routine object made once and started again: it waits (asking for its wait each run), then counts a run.</summary>
    private sealed class Countdown(Func<object> wait) : IEnumerator
    {
        /// <summary>
        /// Counts the MoveNext calls since the last Reset; runs is not reset, so it adds up over
        /// all restarts.
        /// </summary>
        private int _step;
        public int runs;
        public object? Current { get; private set; }

        public bool MoveNext()
        {
            // The first call sees 0 and yields the wait. The second raises the count to 2, records
            // a run and ends, and any later call ends without counting again.
            if (_step++ == 0)
            {
                Current = wait();
                return true;
            }
            if (_step == 2) runs++;
            return false;
        }

        public void Reset() { _step = 0; Current = null; }
    }

    private static IEnumerator Forever(List<string> log, string name)
    {
        while (true)
        {
            log.Add(name);
            yield return null;
        }
    }

    [Fact]
    public void ADoneRecord_IsReused_AndTheOldHandleNeitherReadsRunningNorStopsTheNewSequence()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var a = new SceneObject("A").AddComponent<Runner>();
        var b = new SceneObject("B").AddComponent<Runner>();
        var log = new List<string>();
        var first = a.StartPooledCoroutine(new Countdown(static () => Wait.Frame));
        host.Step(2);
        Assert.True(first.isDone);

        var second = b.StartPooledCoroutine(Forever(log, "b"));
        var third = a.StartPooledCoroutine(Forever(log, "a"));
        // The finished record now serves b's sequence, so first and second share it and the
        // handles must be told apart by something else.
        Assert.Same(first.record, second.record);
        // Both owners try the stale handle, including b, which owns the sequence now using that
        // record.
        a.StopCoroutine(first);
        b.StopCoroutine(first);
        host.Step(1);
        Assert.False(second.isDone);
        Assert.False(third.isDone);
        // The first pair was logged by the two starts, the second pair by the one step.
        Assert.Equal(new[] { "b", "a", "b", "a" }, log);

        b.StopCoroutine(second);
        Assert.True(second.isDone);
        a.StopCoroutine(second); // not a's: nothing
        host.Step(1);
        Assert.Equal(new[] { "b", "a", "b", "a", "a" }, log);
    }

    [Fact]
    public void AReusedRecord_RunsOnlyItsNewRoutine_NotWhatTheStoppedOneWasInside()
    {
        using var host = new HeadlessHost();
        var r = new SceneObject("R").AddComponent<Runner>();
        var log = new List<string>();
        IEnumerator Outer()
        {
            // Yielding an enumerator runs it nested, so the record is inside Forever when it is
            // stopped.
            yield return Forever(log, "inner");
        }
        var h = r.StartPooledCoroutine(Outer());
        host.Step(1);
        r.StopCoroutine(h);
        host.Step(1);
        var again = r.StartPooledCoroutine(Forever(log, "new"));
        Assert.Same(h.record, again.record);
        host.Step(2);
        // "inner" was logged at the start and in one frame, and the frame after the stop added
        // nothing. "new" was logged at its start and in two frames.
        Assert.Equal(new[] { "inner", "inner", "new", "new", "new" }, log);
    }

    [Fact]
    public void DisablingTheOwner_StopsAPooledSequence_AndAnInactiveOwnerGetsADoneHandle()
    {
        using var host = new HeadlessHost();
        var r = new SceneObject("R").AddComponent<Runner>();
        var log = new List<string>();
        var h = r.StartPooledCoroutine(Forever(log, "r"));
        r.sceneObject.SetActive(false);
        Assert.True(h.isDone);
        // An inactive owner gets a handle that is already done, and the routine does not run even
        // to its first yield: "late" is missing from the log.
        Assert.True(r.StartPooledCoroutine(Forever(log, "late")).isDone);
        // A default handle belongs to no sequence, and stopping it must do nothing.
        r.StopCoroutine(default(CoroutineHandle));
        host.Step(2);
        Assert.Equal(new[] { "r" }, log);
    }

    // A length yielded again and again is one wait, made once: a routine may ask for it at every run.
    [Theory]
    [InlineData("frame")]
    [InlineData("seconds")]
    [InlineData("real seconds")]
    public void StartingAReusedRoutineAgainAndAgain_AllocatesNothing(string kind)
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var r = new SceneObject("R").AddComponent<Runner>();
        var routine = new Countdown(kind switch
        {
            "frame" => static () => Wait.Frame,
            "seconds" => static () => Wait.Seconds(0.3f),
            _ => static () => Wait.RealSeconds(0.3f),
        });
        CoroutineHandle h = default;
        void Once()
        {
            // On the first round h is still the default handle; on later rounds its sequence is
            // done, as five frames of 0.1 s outlast the 0.3 s wait.
            r.StopCoroutine(h);
            routine.Reset();
            h = r.StartPooledCoroutine(routine);
            host.Step(5);
        }
        // Two rounds outside the measurement let the record and the wait be created before bytes
        // are counted.
        Once();
        Once();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Once();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // Two warm-up rounds and ten measured ones.
        Assert.Equal(12, routine.runs);
    }

    [Fact]
    public void AReusedRoutineStartedWhileOthersRun_RunsBesideThem_AndOverlapsAsDeepAsBeforeAllocateNothing()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var r = new SceneObject("R").AddComponent<Runner>();
        var made = new List<Countdown>();
        var keeper = new ReusedRoutine<Countdown>(() =>
        {
            var c = new Countdown(static () => Wait.Seconds(0.3f));
            made.Add(c);
            return c;
        }, ready: 2);
        Assert.Equal(2, made.Count);
        void ThreeAtOnce()
        {
            // The starts overlap, so the two routines made in advance do not suffice and the
            // factory is called a third time, inside the warm-up round.
            for (int i = 0; i < 3; i++) keeper.Start(r);
            host.Step(5);
        }

        ThreeAtOnce();
        Assert.Equal(3, keeper.kept);
        Assert.All(made, c => Assert.Equal(1, c.runs));

        long before = GC.GetAllocatedBytesForCurrentThread();
        ThreeAtOnce();
        ThreeAtOnce();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(3, made.Count);
        Assert.All(made, c => Assert.Equal(3, c.runs));
        // One at a time, the first kept routine serves every start.
        keeper.Start(r);
        host.Step(5);
        // With nothing else running, the first routine is free again and takes the start, so its
        // count alone rises from 3 to 4.
        Assert.Equal(new[] { 4, 3, 3 }, made.Select(c => c.runs));
    }
}
