using System.Diagnostics.Tracing;

namespace Sinkhole.Engine.Hosting;

/// <summary>
/// Marks the frames of steady play, which must not allocate, in the runtime's event trace: a trace that also
/// takes the runtime's allocation samples (a benchmark, in this process or watching the window's) sums only those
/// between the marks, on the thread that set them. Costs nothing while no trace listens.
/// </summary>
[EventSource(Name = SourceName)]
public sealed class SteadyPlayEvents : EventSource
{
    public const string SourceName = "Sinkhole-SteadyPlay";
    public static readonly SteadyPlayEvents Log = new();

    private SteadyPlayEvents() { }

    /// <param name="level">The level index played, or -1 when the frames are not a match's.</param>
    [Event(1)]
    public void Begin(int level)
    {
        if (IsEnabled()) WriteEvent(1, level);
    }

    [Event(2)]
    public void End()
    {
        if (IsEnabled()) WriteEvent(2);
    }
}
