using System.Diagnostics.Tracing;
using Microsoft.Diagnostics.NETCore.Client;
using Microsoft.Diagnostics.Tracing;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

namespace Sinkhole.Bench;

/// <summary>
/// Finds where steady play allocates: an event trace of this process takes the runtime's allocation samples (one
/// each time about 100 KB more was allocated, with the object's type and the call stack that made it) and the
/// marks that a match sets round its steady play. After the run the samples inside the marks are summed by type
/// and by the game's calls above them, level by level; so over a few matches the sources stand out by size.
/// </summary>
internal sealed class AllocationWatch : IDisposable
{
    private const long GcKeyword = 0x1;
    private readonly string _file = Path.Combine(Path.GetTempPath(), $"sinkhole-allocations-{Environment.ProcessId}.nettrace");
    private readonly EventPipeSession _session;
    private readonly Task _copy;
    private bool _stopped;

    public AllocationWatch()
    {
        var providers = new[]
        {
            new EventPipeProvider("Microsoft-Windows-DotNETRuntime", EventLevel.Verbose, GcKeyword),
            new EventPipeProvider(SteadyPlayEvents.SourceName, EventLevel.Informational),
        };
        // Rundown at the end names the methods of the stacks.
        _session = new DiagnosticsClient(Environment.ProcessId).StartEventPipeSession(providers, requestRundown: true);
        var output = File.Create(_file);
        _copy = Task.Run(async () =>
        {
            await using (output) await _session.EventStream.CopyToAsync(output);
        });
    }

    /// <summary>Marks the start or the end of the frames that must not allocate (the game thread's).</summary>
    public static void Steady(bool steady, int level)
    {
        if (steady) SteadyPlayEvents.Log.Begin(level);
        else SteadyPlayEvents.Log.End();
    }

    /// <summary>Ends the trace and prints, for each level, the sources that allocated most in steady play.</summary>
    public void Report(int count, int frames)
    {
        Stop();
        using var log = new TraceLog(TraceLog.CreateFromEventPipeDataFile(_file));
        var byLevel = new SortedDictionary<int, Dictionary<string, long>>();
        int level = -1, thread = -1;
        bool on = false;
        foreach (var e in log.Events)
        {
            if (e.ProviderName == SteadyPlayEvents.SourceName)
            {
                on = e.EventName == nameof(SteadyPlayEvents.Begin);
                if (on) level = (int)e.PayloadByName("level");
                thread = e.ThreadID;
                continue;
            }
            if (!on || e.ThreadID != thread || e is not GCAllocationTickTraceData tick) continue;
            var sources = byLevel.TryGetValue(level, out var d) ? d : byLevel[level] = new();
            string key = $"{tick.TypeName} ← {Callers(e.CallStack(), frames)}";
            sources[key] = sources.GetValueOrDefault(key) + tick.AllocationAmount64;
        }
        foreach (var (lv, sources) in byLevel)
        {
            Console.WriteLine($"Level {lv}: allocated in steady play, sampled KB by type and calls (innermost first), most first:");
            foreach (var (source, bytes) in sources.OrderByDescending(kv => kv.Value).Take(count))
                Console.WriteLine($"  {bytes / 1024,6} KB  {source}");
        }
    }

    /// <summary>The innermost calls that are the game's or the physics library's (the runtime's own are left out).</summary>
    private static string Callers(TraceCallStack? stack, int frames)
    {
        var names = new List<string>(frames);
        for (var s = stack; s != null && names.Count < frames; s = s.Caller)
        {
            var name = s.CodeAddress.FullMethodName;
            if (string.IsNullOrEmpty(name) || !(name.StartsWith("Sinkhole.", StringComparison.Ordinal) || name.StartsWith("Jitter2.", StringComparison.Ordinal))) continue;
            if (name.StartsWith("Sinkhole.Bench.", StringComparison.Ordinal) || name.StartsWith("Sinkhole.Engine.Hosting.", StringComparison.Ordinal)) break;
            int args = name.IndexOf('(');
            names.Add((args > 0 ? name[..args] : name).Replace("Sinkhole.", "", StringComparison.Ordinal));
        }
        return names.Count > 0 ? string.Join(" ← ", names) : "(runtime only)";
    }

    private void Stop()
    {
        if (_stopped) return;
        _stopped = true;
        _session.Stop();
        _copy.Wait();
    }

    public void Dispose()
    {
        try { Stop(); }
        finally
        {
            _session.Dispose();
            try { File.Delete(_file); } catch (IOException) { }
            try { File.Delete(Path.ChangeExtension(_file, ".etlx")); } catch (IOException) { }
        }
    }

    [EventSource(Name = SourceName)]
    private sealed class SteadyPlayEvents : EventSource
    {
        public const string SourceName = "Sinkhole-SteadyPlay";
        public static readonly SteadyPlayEvents Log = new();

        [Event(1)] public void Begin(int level) => WriteEvent(1, level);

        [Event(2)] public void End() => WriteEvent(2);
    }
}
