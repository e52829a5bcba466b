/*
 * Checks that frame timings charge a Behaviour's work to the Update phase and count frames and
 * fixed steps until Reset. BusyUpdate supplies a known cost for the test to find.
 */
using System.Diagnostics;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tests.Hosting;

public class FrameTimingsTests
{
    private sealed class BusyUpdate : Behaviour
    {
        public double milliseconds;

        protected internal override void Update()
        {
            // Spins and does not sleep, so the time is spent inside Update and is at least the
            // length asked for.
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed.TotalMilliseconds < milliseconds) { }
        }
    }

    [Fact]
    public void Timings_AttributeAnUpdatesCostToTheUpdatePhase_AndCountFramesAndSteps_UntilReset()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        new SceneObject("Busy").AddComponent<BusyUpdate>(b => b.milliseconds = 2);
        // The first frame carries start-up costs, so it is run and then dropped by the Reset. The
        // five frames after it cost at least 5 × 2 = 10 ms.
        host.Step();
        host.loop.timings.Reset();

        host.Step(5);
        var t = host.loop.timings;
        Assert.Equal(5, t.frames);
        Assert.Equal(5, t.fixedSteps);
        // The busy wait guarantees at least its own length in Update; every other phase here is nearly empty.
        Assert.True(t.TotalMilliseconds(FramePhase.Update) >= 10.0, t.Report());
        Assert.Equal(FramePhase.Update, Enum.GetValues<FramePhase>().MaxBy(t.MicrosecondsPerFrame));
        Assert.StartsWith("frame ", t.Report());
        Assert.Contains("Update", t.Report());

        t.Reset();
        Assert.Equal(0, t.frames);
        Assert.Equal(0.0, t.TotalMilliseconds(FramePhase.Update));
    }
}
