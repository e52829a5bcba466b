using System.Diagnostics.Tracing;

namespace Sinkhole.Bench;

/// <summary>
/// Hears the runtime compile methods, and tells those of the game, its engine and the physics library apart from
/// the framework's, whose rarely used parts keep being promoted long after play has settled.
/// </summary>
internal sealed class CompilerWatch : EventListener
{
    private const EventKeywords JitKeyword = (EventKeywords)0x10;
    private readonly object _gate = new();
    private readonly List<string> _seen = new();
    private int _count;
    private int _all;

    /// <summary>The game's, engine's and library's methods compiled since the last reset.</summary>
    public int count
    {
        get { lock (_gate) return _count; }
    }

    /// <summary>Every method compiled since the last reset, the framework's included.</summary>
    public int all
    {
        get { lock (_gate) return _all; }
    }

    /// <summary>Forgets what was heard; returns up to three of the names heard before.</summary>
    public string[] Reset()
    {
        lock (_gate)
        {
            var names = _seen.Take(3).ToArray();
            _seen.Clear();
            _count = 0;
            _all = 0;
            return names;
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, JitKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is not { } name || !name.StartsWith("MethodLoadVerbose", StringComparison.Ordinal) || e.PayloadNames is not { } names || e.Payload is not { } payload) return;
        lock (_gate) _all++;
        int at = names.IndexOf("MethodNamespace");
        if (at < 0 || payload[at] is not string type) return;
        if (!type.StartsWith("Sinkhole.", StringComparison.Ordinal) && !type.StartsWith("Jitter2.", StringComparison.Ordinal)) return;
        if (type.StartsWith("Sinkhole.Bench.", StringComparison.Ordinal)) return;
        int m = names.IndexOf("MethodName");
        lock (_gate)
        {
            _count++;
            if (_seen.Count < 3) _seen.Add(type + "." + (m >= 0 ? payload[m] : "?"));
        }
    }
}
