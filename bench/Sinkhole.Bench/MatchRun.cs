using System.Diagnostics;
using Sinkhole.Dev;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Progress;

namespace Sinkhole.Bench;

/// <summary>What one simulated match measured.</summary>
internal sealed record MatchRun(
    int level,
    double wallSeconds,
    int frames,
    int props,
    int propsLeft,
    int holes,
    int swallowed,
    int steadyFrames,
    long openingBytes,
    int allocatingFrames,
    long steadyBytes,
    long allocatedBytes,
    long worstFrameBytes,
    float worstFrameTime,
    PhysicsStepTimings[] phases,
    string loopPhases)
{
    /// <summary>
    /// One match of <paramref name="seconds"/> of play on a level, the player's hole driven by the autopilot
    /// (the same route every run), frame by frame at 60 frames a second on this thread. Each frame's allocation
    /// is read (the opening, while the level settles, apart from steady play); the physics timings are cut at the phase boundaries (seconds of play). A warm-up match pauses the
    /// game thread now and then: the runtime starts counting calls for optimisation only once it has compiled
    /// nothing new for a moment, which a busy game thread on one core never gives it.
    /// </summary>
    /// <summary>Seconds of play that count as the opening: clouds part, the camera blends, the holes are placed.</summary>
    public const float OpeningSeconds = 5f;

    public static MatchRun Simulate(SceneRegistry registry, int level, float seconds, float[] phaseEnds, CompilerWatch? compiler = null, bool warmUp = false)
    {
        var dir = Path.Combine(Path.GetTempPath(), "sinkhole-matchbench-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The last match's timed frames end here, not as its loop ends: what the compiler did in them may be heard
            // a moment late, and the idle wait between matches has passed since.
            if (compiler != null) compiler.timing = false;
            using var host = new HeadlessHost(seed: 1, dataPath: dir, scenes: registry);
            MyGamePrefs.setSelectedLevel(level);
            host.scenes.LoadScene(DevScenes.GameAutopilot);
            if (!host.RunUntil(() => LevelBehaviour.instance != null, 5f)) throw new InvalidOperationException($"Level {level} did not load.");
            int props = EngineObject.FindObjectsOfType<EatableObject>().Count;
            var physics = host.world.GetSystem<PhysicsSystem>();
            int frames = Math.Max(1, (int)MathF.Round(seconds / host.frameTime));
            var phases = new PhysicsStepTimings[phaseEnds.Length];
            int phase = 0;
            var phaseStart = physics.timings;

            int allocating = 0, steady = 0;
            long steadyBytes = 0;
            long opening = 0;
            long worst = 0;
            float worstAt = 0f;
            long allocBefore = GC.GetAllocatedBytesForCurrentThread();
            long frameStart = allocBefore;
            host.loop.timings.Reset();
            if (compiler != null) compiler.timing = true;
            var watch = Stopwatch.StartNew();
            int pauseEvery = Math.Max(1, frames / 8);
            // The last frame of the opening: the frames after it must not allocate.
            int openingFrames = (int)MathF.Floor(OpeningSeconds / host.frameTime + 1e-3f);
            for (int f = 1; f <= frames; f++)
            {
                if (warmUp && f % pauseEvery == 0)
                {
                    watch.Stop();
                    Thread.Sleep(150);
                    watch.Start();
                }
                host.Step();
                compiler?.Frame();
                long now = GC.GetAllocatedBytesForCurrentThread();
                long bytes = now - frameStart;
                frameStart = now;
                // Warm-ups meet the run's first uses (a type's first callbacks, static set-up): sample measured matches only.
                if (f == openingFrames && !warmUp)
                {
                    AllocationWatch.Steady(true, level);
                    // The watcher's own mark (its event source made at the first) is not the game's: the next frame starts after it.
                    frameStart = GC.GetAllocatedBytesForCurrentThread();
                }
                if (f * host.frameTime <= OpeningSeconds)
                {
                    opening += bytes;
                }
                else
                {
                    steady++;
                    steadyBytes += bytes;
                    if (bytes > 0) allocating++;
                    if (bytes > worst) { worst = bytes; worstAt = f * host.frameTime; }
                }
                while (phase < phaseEnds.Length && f * host.frameTime >= phaseEnds[phase] - 1e-4f)
                {
                    var t = physics.timings;
                    phases[phase++] = t - phaseStart;
                    phaseStart = t;
                }
            }
            watch.Stop();
            if (frames >= openingFrames && !warmUp) AllocationWatch.Steady(false, level);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
            var players = PlayersManager.instance!.players;
            return new MatchRun(level, watch.Elapsed.TotalSeconds, frames, props,
                EngineObject.FindObjectsOfType<EatableObject>().Count, players.Count, players[0].totalItemsEat,
                steady, opening, allocating, steadyBytes, allocated, worst, worstAt, phases, host.loop.timings.Report());
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
