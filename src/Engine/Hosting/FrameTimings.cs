using System.Diagnostics;
using System.Text;

// Phase timings measure real time spent, which is what a profile is for; no game logic reads them.
#pragma warning disable RS0030

namespace Sinkhole.Engine.Hosting;

/// <summary>The phases of one frame of the game loop, in the order they run.</summary>
public enum FramePhase
{
    /// <summary>Systems' frame start: the input snapshot.</summary>
    Input,
    /// <summary>Start calls of behaviours created since the last frame.</summary>
    Starts,
    FixedUpdate,
    /// <summary>The systems' physics steps, with trigger and contact dispatch.</summary>
    Physics,
    /// <summary>Sequences resumed by a physics step, a frame, or the end of a frame.</summary>
    Coroutines,
    /// <summary>Delayed calls that came due.</summary>
    DelayedCalls,
    Update,
    /// <summary>Systems run after Update: tweens.</summary>
    Tweens,
    LateUpdate,
    /// <summary>Systems' late frame and end-of-frame work, destruction and compaction.</summary>
    EndOfFrame,
    SceneLoads,
}

/// <summary>
/// Time spent in each phase of the frames since the last <see cref="Reset"/>, so a cost is attributed to where
/// it is paid. Reading the high-resolution timestamp costs a few nanoseconds, so the loop keeps it on always.
/// </summary>
public sealed class FrameTimings
{
    private static readonly FramePhase[] Phases = Enum.GetValues<FramePhase>();
    private readonly long[] _ticks = new long[Phases.Length];

    /// <summary>Frames counted since the last reset.</summary>
    public int frames { get; private set; }

    /// <summary>Physics steps counted since the last reset.</summary>
    public int fixedSteps { get; private set; }

    internal static long Now() => Stopwatch.GetTimestamp();

    internal void Add(FramePhase phase, long since, long now) => _ticks[(int)phase] += now - since;

    internal void CountFrame() => frames++;

    internal void CountFixedStep() => fixedSteps++;

    public void Reset()
    {
        Array.Clear(_ticks);
        frames = 0;
        fixedSteps = 0;
    }

    /// <summary>Total milliseconds spent in a phase since the last reset.</summary>
    public double TotalMilliseconds(FramePhase phase) => _ticks[(int)phase] * 1000.0 / Stopwatch.Frequency;

    /// <summary>Average microseconds a frame spent in a phase since the last reset.</summary>
    public double MicrosecondsPerFrame(FramePhase phase) => frames == 0 ? 0 : TotalMilliseconds(phase) * 1000.0 / frames;

    /// <summary>Microseconds a frame over every phase.</summary>
    public double TotalMicrosecondsPerFrame()
    {
        double sum = 0;
        foreach (var p in Phases) sum += MicrosecondsPerFrame(p);
        return sum;
    }

    /// <summary>One line: each phase that took any time, in microseconds a frame, heaviest first.</summary>
    public string Report()
    {
        var sb = new StringBuilder();
        sb.Append("frame ").Append(TotalMicrosecondsPerFrame().ToString("0.0")).Append(" us:");
        foreach (var p in Phases.OrderByDescending(MicrosecondsPerFrame))
        {
            double us = MicrosecondsPerFrame(p);
            if (us < 0.05) continue;
            sb.Append(' ').Append(p).Append(' ').Append(us.ToString("0.0"));
        }
        return sb.ToString();
    }
}
