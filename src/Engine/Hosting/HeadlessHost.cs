using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;

namespace Sinkhole.Engine.Hosting;

/// <summary>
/// Runs a world without a window, in fixed frames of game time, for tests and tools.
/// Creating a host resets every process-wide reference and makes its world current on this thread.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    [ThreadStatic] private static HeadlessHost? t_current;

    /// <summary>The host created last on this thread (until disposed), for test helpers that step frames.</summary>
    public static HeadlessHost? Current => t_current;

    public readonly World world;
    public readonly GameLoop loop;
    public readonly float frameTime;

    /// <summary>Throw after a frame in which a game callback threw (on by default: tests must see faults).</summary>
    public bool throwOnError = true;

    public HeadlessHost(int seed = 1, string? dataPath = null, SceneRegistry? scenes = null, float frameTime = 1f / 60f)
    {
        if (frameTime <= 0f) throw new ArgumentOutOfRangeException(nameof(frameTime));
        StaticReset.ResetAll();
        dataPath ??= Path.Combine(Path.GetTempPath(), "sinkhole-headless", Guid.NewGuid().ToString("N"));
        world = new World(seed, dataPath, scenes);
        World.MakeCurrent(world);
        world.GetSystem<Platform>().service = platform;
        loop = new GameLoop(world);
        this.frameTime = frameTime;
        t_current = this;
    }

    /// <summary>What the game asked of the machine (addresses opened, frame-rate cap), and the clock it reads.</summary>
    public readonly HeadlessPlatform platform = new();

    public SceneManager scenes => world.scenes;
    public TimeState clock => world.clock;
    public MemoryLogSink log => world.logBuffer;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            loop.Frame(frameTime);
            if (throwOnError && world.unhandledExceptions.Count > 0)
            {
                var errors = world.unhandledExceptions.ToArray();
                world.ClearExceptions();
                throw new AggregateException($"A game callback threw in frame {world.clock.frameCount}.", errors);
            }
        }
    }

    /// <summary>Runs frames covering <paramref name="seconds"/> of frame time (game time at time scale 1).</summary>
    public void RunFor(float seconds) => Step(Math.Max(0, (int)MathF.Round(seconds / frameTime)));

    /// <summary>Steps until the condition holds (checked after each frame); false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        if (condition()) return true;
        int frames = (int)MathF.Ceiling(maxSeconds / frameTime);
        for (int i = 0; i < frames; i++)
        {
            Step();
            if (condition()) return true;
        }
        return false;
    }

    public void Dispose()
    {
        if (World.CurrentOrNull == world) World.MakeCurrent(null);
        if (t_current == this) t_current = null;
    }
}
