/*
 * Setup builds two worlds once, and each benchmark then advances one of them by a single 1/60 s
 * frame. The worlds persist between calls, so every measured frame continues from the state the
 * last one left.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Bench;

/// <summary>
/// The cost of one engine frame with 10,000 updating behaviours and 1,000 running sequences, against
/// the same frame with no objects (the fixed overhead), and the bytes one frame allocates.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class RuntimeFrameBench
{
    private HeadlessHost _busy = null!;
    private HeadlessHost _empty = null!;

    private sealed class Spinner : Behaviour
    {
        public float angle;
        protected internal override void Update() => angle += Time.deltaTime;
    }

    private sealed class Sequencer : Behaviour
    {
        /// <summary>
        /// One wait object serves all sequencers, so this yield creates nothing per pass.
        /// </summary>
        private static readonly WaitInstruction s_half = Wait.Seconds(0.5f);
        public int ticks;

        protected internal override void Start() => StartCoroutine(Loop());

        private IEnumerator Loop()
        {
            while (true)
            {
                ticks++;
                // Three kinds of wait take turns; at 1/60 s a frame the half second spans about 30
                // frames, so most frames find a sequence waiting there.
                yield return null;
                yield return s_half;
                yield return Wait.FixedStep;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _empty = new HeadlessHost(seed: 1);
        // Created after the empty host because the objects below name no world and must land in
        // this one.
        _busy = new HeadlessHost(seed: 1);
        for (int i = 0; i < 10_000; i++) new SceneObject("s" + i).AddComponent<Spinner>();
        for (int i = 0; i < 1_000; i++) new SceneObject("q" + i).AddComponent<Sequencer>();
        World.MakeCurrent(_busy.world);
        _busy.Step(120); // past start-up: steady state
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame()
    {
        // Both hosts share the process-wide current world, so each benchmark selects its own
        // before stepping.
        World.MakeCurrent(_empty.world);
        _empty.loop.Frame(1f / 60f);
    }

    [Benchmark]
    public void Frame10kBehaviours1kSequences()
    {
        World.MakeCurrent(_busy.world);
        _busy.loop.Frame(1f / 60f);
    }
}
