using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Hosting;

/// <summary>
/// Runs the frames of one world. One frame: clock, systems' frame start (input snapshot), Start calls,
/// the physics steps due (each: FixedUpdate, physics step with trigger and contact dispatch, sequences
/// waiting for the step), delayed calls, sequences, Update, tweens, LateUpdate, end-of-frame sequences,
/// destruction, scene loads. Rendering happens outside, after the frame, and only reads.
/// </summary>
public sealed class GameLoop
{
    public readonly World world;

    /// <summary>Physics steps allowed in one frame; the rest of a long frame is dropped, so a stall cannot spiral.</summary>
    public int maxFixedStepsPerFrame = 10;

    /// <summary>Where the frames' time went, phase by phase; read by benchmarks and the desktop's run summary.</summary>
    public readonly FrameTimings timings = new();

    public GameLoop(World world) => this.world = world;

    public void Frame(float realDeltaSeconds)
    {
        var w = world;
        var previous = World.CurrentOrNull;
        World.MakeCurrent(w);
        var c = w.clock;
        w.inFrame = true;
        try
        {
            realDeltaSeconds = Math.Max(0f, realDeltaSeconds);
            c.frameCount++;
            c.unscaledDeltaTime = realDeltaSeconds;
            c.unscaledTime += realDeltaSeconds;
            c.realtimeSinceStartup += realDeltaSeconds;
            float dt = Math.Min(realDeltaSeconds, c.maximumDeltaTime) * c.timeScale;
            c.deltaTime = dt;
            c.time += dt;

            var t = timings;
            long mark = FrameTimings.Now(), now;
            var systems = w.systems;
            for (int i = 0; i < systems.Count; i++) systems[i].FrameStart();
            now = FrameTimings.Now(); t.Add(FramePhase.Input, mark, now); mark = now;

            w.RunPendingStarts();
            now = FrameTimings.Now(); t.Add(FramePhase.Starts, mark, now); mark = now;

            c.fixedAccumulator += dt;
            int steps = 0;
            // A small tolerance keeps 1/60 s frames from drifting past 0.02 s boundaries.
            while (c.fixedAccumulator >= c.fixedDeltaTime - 1e-6f)
            {
                if (steps == maxFixedStepsPerFrame)
                {
                    c.fixedAccumulator = 0f;
                    break;
                }
                c.fixedAccumulator -= c.fixedDeltaTime;
                c.fixedTime += c.fixedDeltaTime;
                c.inFixedStep = true;
                try
                {
                    w.RunFixedUpdate();
                    now = FrameTimings.Now(); t.Add(FramePhase.FixedUpdate, mark, now); mark = now;
                    for (int i = 0; i < systems.Count; i++) systems[i].FixedStep();
                    now = FrameTimings.Now(); t.Add(FramePhase.Physics, mark, now); mark = now;
                    w.coroutines.ProcessFixedStep();
                    now = FrameTimings.Now(); t.Add(FramePhase.Coroutines, mark, now); mark = now;
                }
                finally
                {
                    c.inFixedStep = false;
                }
                steps++;
                t.CountFixedStep();
            }

            w.timers.Process();
            now = FrameTimings.Now(); t.Add(FramePhase.DelayedCalls, mark, now); mark = now;
            w.coroutines.ProcessFrame();
            now = FrameTimings.Now(); t.Add(FramePhase.Coroutines, mark, now); mark = now;
            w.RunUpdate();
            now = FrameTimings.Now(); t.Add(FramePhase.Update, mark, now); mark = now;
            for (int i = 0; i < systems.Count; i++) systems[i].AfterUpdate();
            now = FrameTimings.Now(); t.Add(FramePhase.Tweens, mark, now); mark = now;
            w.RunLateUpdate();
            now = FrameTimings.Now(); t.Add(FramePhase.LateUpdate, mark, now); mark = now;
            for (int i = 0; i < systems.Count; i++) systems[i].LateFrame();
            w.coroutines.ProcessEndOfFrame();
            w.ProcessDestroys();
            w.Compact();
            for (int i = 0; i < systems.Count; i++) systems[i].EndFrame();
            now = FrameTimings.Now(); t.Add(FramePhase.EndOfFrame, mark, now); mark = now;
            w.scenes.ProcessPending();
            now = FrameTimings.Now(); t.Add(FramePhase.SceneLoads, mark, now);
            t.CountFrame();
        }
        finally
        {
            w.inFrame = false;
            World.MakeCurrent(previous ?? w);
        }
    }
}
