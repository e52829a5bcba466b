using System.Diagnostics;

// Step timings measure real time spent, which is what a profile is for; no game logic reads them.
#pragma warning disable RS0030

namespace Sinkhole.Engine.Physics;

/// <summary>
/// Where the physics steps' time went, summed since the world started (or since <see cref="Reset"/>):
/// the whole step as the game pays for it, and the library's own step inside it, so that a benchmark can
/// set the two side by side for the same frames. In <see cref="Stopwatch"/> ticks; reading the clock a few
/// times a step costs far less than the step.
/// </summary>
public struct PhysicsStepTimings
{
    public long steps;
    public long totalTicks;     // the whole step: sync, library step, write-back, triggers, dispatch
    public long libraryTicks;   // the library's own step
    public long syncTicks;      // transforms, scales and layers brought in line before the step
    public long writeBackTicks; // moved bodies' poses written to their transforms
    public long triggerTicks;   // trigger overlaps found and compared with the last step's
    public long dispatchTicks;  // trigger and contact callbacks (the game's own handlers included)

    internal static long Now() => Stopwatch.GetTimestamp();

    public readonly double Microseconds(long ticks) => ticks * 1e6 / Stopwatch.Frequency;

    /// <summary>The whole step ÷ the library's step: what our layer adds, as a ratio (0 before any step).</summary>
    public readonly double ratio => libraryTicks > 0 ? (double)totalTicks / libraryTicks : 0d;

    public void Reset() => this = default;

    public static PhysicsStepTimings operator +(PhysicsStepTimings a, PhysicsStepTimings b) => new()
    {
        steps = a.steps + b.steps,
        totalTicks = a.totalTicks + b.totalTicks,
        libraryTicks = a.libraryTicks + b.libraryTicks,
        syncTicks = a.syncTicks + b.syncTicks,
        writeBackTicks = a.writeBackTicks + b.writeBackTicks,
        triggerTicks = a.triggerTicks + b.triggerTicks,
        dispatchTicks = a.dispatchTicks + b.dispatchTicks,
    };

    public static PhysicsStepTimings operator -(PhysicsStepTimings a, PhysicsStepTimings b) => new()
    {
        steps = a.steps - b.steps,
        totalTicks = a.totalTicks - b.totalTicks,
        libraryTicks = a.libraryTicks - b.libraryTicks,
        syncTicks = a.syncTicks - b.syncTicks,
        writeBackTicks = a.writeBackTicks - b.writeBackTicks,
        triggerTicks = a.triggerTicks - b.triggerTicks,
        dispatchTicks = a.dispatchTicks - b.dispatchTicks,
    };
}
