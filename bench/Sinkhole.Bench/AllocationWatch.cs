using System.Diagnostics.Tracing;

namespace Sinkhole.Bench;

/// <summary>
/// Samples what the game thread allocates while <see cref="listening"/>: the runtime reports the type of the
/// object that crossed each 100 KB of allocation, so over a few matches the types that steady play allocates
/// stand out by count (closures and iterators name the method that made them).
/// </summary>
internal sealed class AllocationWatch : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, int> _types = new();

    /// <summary>Set while the frames that must not allocate run.</summary>
    public static volatile bool listening;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!listening || e.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        if (e.PayloadNames is not { } names || e.Payload is not { } payload) return;
        int at = names.IndexOf("TypeName");
        var type = at >= 0 ? payload[at] as string ?? "?" : "?";
        lock (_types) _types[type] = _types.GetValueOrDefault(type) + 1;
    }

    /// <summary>The most sampled types, most first.</summary>
    public IEnumerable<(string type, int samples)> Top(int count)
    {
        lock (_types) return _types.OrderByDescending(kv => kv.Value).Take(count).Select(kv => (kv.Key, kv.Value)).ToArray();
    }
}
