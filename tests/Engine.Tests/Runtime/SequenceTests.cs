/*
 * Checks in which frame coroutines and Invoke callbacks run, on a HeadlessHost whose frames the
 * tests advance with Step. Runner gives them a live behaviour and a string log; Script writes a
 * line stamped with Time.frameCount when it starts and another when it resumes, so timing and
 * order compare as plain text. StartCoroutine runs a sequence up to its first yield at once, so
 * starts made before any Step are stamped frame 0.
 */
using System.Collections;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tests.Runtime;

public class SequenceTests
{
    private sealed class Runner : Behaviour
    {
        public readonly List<string> log = new();
    }

    /// <summary>
    /// The body runs as the iterator is advanced: the first advance logs the start and hands out
    /// the wait, the second logs the label. A lone start line means it never resumed.
    /// </summary>
    private static IEnumerator Script(List<string> log, object wait, string label = "resumed")
    {
        log.Add($"start@{Time.frameCount}");
        yield return wait;
        log.Add($"{label}@{Time.frameCount}");
    }

    /// <summary>
    /// A negative expected frame means the sequence must still be waiting when the steps run out.
    /// </summary>
    public static IEnumerable<object[]> WaitCases()
    {
        // wait, time scale, frames stepped, expected resume frame (null: never within the steps)
        yield return new object[] { "frame", 1f, 3, 1 };
        yield return new object[] { "frame", 0f, 3, 1 };
        yield return new object[] { "seconds", 1f, 20, 10 };   // 1 s at 0.1 s frames
        yield return new object[] { "seconds", 0f, 20, -1 };   // game time stands still
        yield return new object[] { "real", 0f, 20, 10 };      // real time goes on
        yield return new object[] { "fixed", 1f, 3, 1 };
        yield return new object[] { "fixed", 0f, 5, -1 };      // no physics steps at time scale 0
        yield return new object[] { "end", 0f, 2, 0 };         // same frame it was started in (between frames: next frame's end)
    }

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void Wait_ResumesAtTheRightFrame_UnderTimeScale(string kind, float timeScale, int frames, int expectedFrame)
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var r = new SceneObject("r").AddComponent<Runner>();
        Time.timeScale = timeScale;
        object wait = kind switch
        {
            "frame" => Wait.Frame,
            "seconds" => Wait.Seconds(1f),
            "real" => Wait.RealSeconds(1f),
            "fixed" => Wait.FixedStep,
            _ => Wait.EndOfFrame,
        };
        r.StartCoroutine(Script(r.log, wait));
        host.Step(frames);
        // Math.Max changes the "end" row alone: its 0 becomes 1, because the sequence is started
        // between frames and the next end of frame belongs to frame 1.
        if (expectedFrame < 0)
            Assert.Equal(new[] { "start@0" }, r.log);
        else
            Assert.Equal(new[] { "start@0", $"resumed@{Math.Max(expectedFrame, 1)}" }, r.log);
    }

    [Fact]
    public void UntilAndWhile_ResumeInTheFrameTheConditionChanges()
    {
        using var host = new HeadlessHost();
        var r = new SceneObject("r").AddComponent<Runner>();
        bool flag = false;
        r.StartCoroutine(Script(r.log, Wait.Until(() => flag), "until"));
        r.StartCoroutine(Script(r.log, Wait.While(() => !flag), "while"));
        // Five frames with the flag unset leave just the two start lines. The flag flips between
        // frames 5 and 6, so both waits end in frame 6, in the order they were started.
        host.Step(5);
        Assert.Equal(2, r.log.Count);
        flag = true;
        host.Step();
        Assert.Equal(new[] { "start@0", "start@0", "until@6", "while@6" }, r.log);
    }

    [Fact]
    public void NestedSequences_RunToTheirEnd_BeforeTheOuterGoesOn()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var r = new SceneObject("r").AddComponent<Runner>();
        IEnumerator Inner()
        {
            r.log.Add("inner-a");
            yield return Wait.Seconds(0.3f);
            r.log.Add($"inner-b@{Time.frameCount}");
        }
        // At 0.1 s a frame the first Inner starts at frame 0 and ends at frame 3, where Outer goes
        // on in the same frame. The second starts there and ends at frame 6. Yielding the
        // enumerator and yielding the started handle must both hold Outer back.
        IEnumerator Outer()
        {
            yield return Inner();
            r.log.Add($"outer@{Time.frameCount}");
            var started = r.StartCoroutine(Inner());
            yield return started;
            r.log.Add($"outer-after-started@{Time.frameCount}");
        }
        r.StartCoroutine(Outer());
        host.Step(10);
        Assert.Equal(new[] { "inner-a", "inner-b@3", "outer@3", "inner-a", "inner-b@6", "outer-after-started@6" }, r.log);
    }

    [Fact]
    public void Sequences_StopWhenTheObjectIsDeactivatedOrDestroyed_ButNotWhenTheBehaviourIsDisabled()
    {
        using var host = new HeadlessHost();
        var objs = new[] { new SceneObject("deactivated"), new SceneObject("destroyed"), new SceneObject("disabled") };
        var runners = objs.Select(o => o.AddComponent<Runner>()).ToArray();
        // Counts include the tick made inside StartCoroutine, so two steps bring each entry to 3.
        // The deactivated one stays there, the destroyed one gets one more, and the disabled one
        // ticks on through six further frames to 9.
        int[] ticks = new int[3];
        IEnumerator Tick(int i)
        {
            while (true)
            {
                ticks[i]++;
                yield return null;
            }
        }
        for (int i = 0; i < 3; i++) runners[i].StartCoroutine(Tick(i));
        host.Step(2);
        objs[0].SetActive(false);
        EngineObject.Destroy(objs[1]);
        runners[2].enabled = false;
        host.Step(3);
        objs[0].SetActive(true); // a stopped sequence does not come back
        host.Step(3);
        Assert.Equal(3, ticks[0]);
        Assert.Equal(4, ticks[1]); // it still ran in the frame of the destroy call
        Assert.Equal(9, ticks[2]);
    }

    [Fact]
    public void StartCoroutine_OnInactiveObject_ReturnsNullWithAWarning()
    {
        using var host = new HeadlessHost();
        var go = new SceneObject("off");
        var r = go.AddComponent<Runner>();
        go.SetActive(false);
        Assert.Null(r.StartCoroutine(Script(r.log, Wait.Frame)));
        Assert.Empty(r.log);
        Assert.Contains(host.log.entries, e => e.level == LogLevel.Warning);
    }

    [Fact]
    public void StopCoroutine_ByHandleAndByRoutine_AndStopAll()
    {
        using var host = new HeadlessHost();
        var r = new SceneObject("r").AddComponent<Runner>();
        // Kept in a variable because stopping by routine needs the instance that was started;
        // calling Script again would make another.
        var routine = Script(r.log, Wait.Frame, "a");
        r.StartCoroutine(routine);
        var handle = r.StartCoroutine(Script(r.log, Wait.Frame, "b"));
        r.StartCoroutine(Script(r.log, Wait.Frame, "c"));
        r.StopCoroutine(routine);
        r.StopCoroutine(handle);
        host.Step();
        Assert.Equal(new[] { "start@0", "start@0", "start@0", "c@1" }, r.log);
        Assert.True(handle!.isDone);
        r.StartCoroutine(Script(r.log, Wait.Frame, "d"));
        r.StopAllCoroutines();
        host.Step();
        Assert.DoesNotContain("d@2", r.log);
    }

    [Fact]
    public void Invoke_RunsAfterGameTimeDelay_CanBeCancelled_AndRepeats()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var r = new SceneObject("r").AddComponent<Runner>();
        void Once() => r.log.Add($"once@{Time.frameCount}");
        void Cancelled() => r.log.Add("cancelled");
        void Repeat() => r.log.Add($"repeat@{Time.frameCount}");
        r.Invoke(Once, 0.5f);
        r.Invoke(Cancelled, 0.2f);
        r.InvokeRepeating(Repeat, 0.3f, 0.3f);
        // Each use of Cancelled makes a delegate over the same method and captured variables, and
        // such delegates compare equal, so the pending call can be found again.
        Assert.True(r.IsInvoking(Cancelled));
        r.CancelInvoke(Cancelled);
        Assert.False(r.IsInvoking(Cancelled));
        Assert.True(r.IsInvoking());
        // The single call falls due at 0.5 / 0.1 = frame 5, the repeating one at frames 3, 6 and
        // 9. Uncancelled, it would fire again at frame 12, within the five extra steps below.
        host.Step(9);
        Assert.Equal(new[] { "repeat@3", "once@5", "repeat@6", "repeat@9" }, r.log);
        r.CancelInvoke();
        host.Step(5);
        Assert.Equal(4, r.log.Count);
    }

    [Fact]
    public void Invoke_StopsAtTimeScaleZero_AndWhenTheObjectIsDeactivated()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var go = new SceneObject("r");
        var r = go.AddComponent<Runner>();
        r.Invoke(() => r.log.Add("a"), 0.2f);
        Time.timeScale = 0f;
        // Ten frames would be 1 s, five times the delay, but at scale 0 no game time passes.
        // Deactivating the object then drops the pending call, and activating it again does not
        // bring it back.
        host.Step(10);
        Assert.Empty(r.log);
        Time.timeScale = 1f;
        go.SetActive(false);
        go.SetActive(true);
        host.Step(10);
        Assert.Empty(r.log);
    }
}
