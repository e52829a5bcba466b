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

            var systems = w.systems;
            for (int i = 0; i < systems.Count; i++) systems[i].FrameStart();

            w.RunPendingStarts();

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
                    for (int i = 0; i < systems.Count; i++) systems[i].FixedStep();
                    w.coroutines.ProcessFixedStep();
                }
                finally
                {
                    c.inFixedStep = false;
                }
                steps++;
            }

            w.timers.Process();
            w.coroutines.ProcessFrame();
            w.RunUpdate();
            for (int i = 0; i < systems.Count; i++) systems[i].AfterUpdate();
            w.RunLateUpdate();
            for (int i = 0; i < systems.Count; i++) systems[i].LateFrame();
            w.coroutines.ProcessEndOfFrame();
            w.ProcessDestroys();
            w.Compact();
            for (int i = 0; i < systems.Count; i++) systems[i].EndFrame();
            w.scenes.ProcessPending();
        }
        finally
        {
            w.inFrame = false;
            World.MakeCurrent(previous ?? w);
        }
    }
}
