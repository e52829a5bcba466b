namespace Sinkhole.Engine.Runtime;

/// <summary>Clock state of one world; the host advances it, nothing else reads a wall clock.</summary>
public sealed class TimeState
{
    public float time;
    public float deltaTime;
    public float unscaledTime;
    public float unscaledDeltaTime;
    public float fixedTime;
    public float fixedDeltaTime = 0.02f;
    public float timeScale = 1f;
    public int frameCount;
    public float maximumDeltaTime = 1f / 3f;
    public double realtimeSinceStartup;
    internal bool inFixedStep;
    internal float fixedAccumulator;
}

/// <summary>The game clock of the current world, in the names the game logic uses.</summary>
public static class Time
{
    private static TimeState S => World.Current.clock;

    /// <summary>Game time of this frame; during a physics step, the time of that step.</summary>
    public static float time => S.inFixedStep ? S.fixedTime : S.time;

    /// <summary>Game seconds since the last frame; during a physics step, the step length.</summary>
    public static float deltaTime => S.inFixedStep ? S.fixedDeltaTime * (S.timeScale > 0 ? 1f : 0f) : S.deltaTime;

    public static float unscaledTime => S.unscaledTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float fixedTime => S.fixedTime;

    public static float fixedDeltaTime
    {
        get => S.fixedDeltaTime;
        set => S.fixedDeltaTime = Math.Max(0.0001f, value);
    }

    /// <summary>0 stops game time, game-time waits and physics steps; real-time waits go on.</summary>
    public static float timeScale
    {
        get => S.timeScale;
        set => S.timeScale = Math.Max(0f, value);
    }

    public static int frameCount => S.frameCount;

    public static float maximumDeltaTime
    {
        get => S.maximumDeltaTime;
        set => S.maximumDeltaTime = Math.Max(0.001f, value);
    }

    public static double realtimeSinceStartup => S.realtimeSinceStartup;
}
