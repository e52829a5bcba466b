/*
 * Checks the engine's clock, its random generator and the clearing of static state between hosts.
 * The clock tests choose a frame time, step a HeadlessHost and compare the static Time values, or
 * what a behaviour saw in FixedUpdate, with the expected sums. The generator tests need no host,
 * since an Rng depends on its seed alone. The last test runs two hosts one after the other and
 * looks for leftovers of the first.
 */
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tests.Runtime;

public class ClockAndRandomTests
{
    [Fact]
    public void TimeScale_ScalesGameTime_NotRealTime_AndCapsLongFrames()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        Time.timeScale = 0.5f;
        host.Step(10);
        // Ten frames of 0.1 s make 1 s of real time and, at half speed, 0.5 s of game time.
        Assert.Equal(0.5f, Time.time, 3);
        Assert.Equal(1.0f, Time.unscaledTime, 3);
        Assert.Equal(10, Time.frameCount);

        Time.timeScale = 1f;
        host.loop.Frame(5f); // a stall: game time advances at most maximumDeltaTime
        Assert.Equal(0.5f + Time.maximumDeltaTime, Time.time, 3);
    }

    [Fact]
    public void FixedSteps_Run_AtFixedRate_IndependentOfFrameRate()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        host.Step(60);
        Assert.InRange(counter.steps, 49, 51); // 1 s at 0.02 s steps
        Assert.All(counter.deltas, d => Assert.Equal(0.02f, d, 5));
    }

    private sealed class StepCounter : Behaviour
    {
        public int steps;
        public List<float> deltas = new();
        protected internal override void FixedUpdate()
        {
            steps++;
            // Inside FixedUpdate, deltaTime is the fixed step of 0.02 s and not the 1/60 s of the
            // frame.
            deltas.Add(Time.deltaTime);
        }
    }

    [Fact]
    public void Rng_IsDeterministic_AndHonoursBounds()
    {
        var a = new Rng(42);
        var b = new Rng(42);
        for (int i = 0; i < 100; i++) Assert.Equal(a.NextUInt(), b.NextUInt());

        var r = new Rng(7);
        bool sawMaxInt = false;
        for (int i = 0; i < 10_000; i++)
        {
            int v = r.NextInt(0, 3);
            Assert.InRange(v, 0, 2);
            // The upper bound 3 is exclusive, so 2 is the largest result; the flag proves that it
            // does turn up.
            sawMaxInt |= v == 2;
            float f = r.NextRange(1f, 2f);
            Assert.InRange(f, 1f, 2f);
        }
        Assert.True(sawMaxInt);
        // An empty range returns its lower bound.
        Assert.Equal(5, r.NextInt(5, 5));
        Assert.Equal(1f, new Rng(1).NextRange(1f, 1f));
    }

    [Fact]
    public void Host_ResetsProcessWideReferences()
    {
        using (new HeadlessHost())
        {
            Singleton.instance = new SceneObject("s").AddComponent<Singleton>();
            Singleton.counter = 5;
            Singleton.names.Add("x");
        }
        using var host = new HeadlessHost();
        // The instance field carries no reset attribute, unlike the two below, yet it must be
        // cleared as well.
        Assert.Null(Singleton.instance);
        Assert.Equal(0, Singleton.counter);
        Assert.Empty(Singleton.names);
    }

    private sealed class Singleton : Behaviour
    {
        public static Singleton? instance;
        [ResetOnHostStart] public static int counter;
        [ResetOnHostStart] public static List<string> names = new();
    }
}
