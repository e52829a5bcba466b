using System.Diagnostics;
using System.Diagnostics.Tracing;
using Microsoft.Diagnostics.NETCore.Client;
using Microsoft.Diagnostics.Tracing;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;
using Sinkhole.Engine.Hosting;

namespace Sinkhole.Bench;

/// <summary>
/// Finds where steady play allocates: an event trace of this process takes the runtime's allocation samples (one
/// each time about 100 KB more was allocated, with the object's type and the call stack that made it) and the
/// marks that a match sets round its steady play. After the run the samples inside the marks are summed by type
/// and by the game's calls above them, level by level; so over a few matches the sources stand out by size.
/// It watches this process, or the built game in another (see <see cref="Attach"/>).
/// <para><see cref="RunEachObject"/> instead names every object steady play allocates: the runtime reports objects
/// one by one only when asked at its start, so the benchmark runs again in a child process traced from its start.</para>
/// </summary>
internal sealed class AllocationWatch : IDisposable
{
    private const long GcKeyword = 0x1, LoaderKeyword = 0x8, JitKeyword = 0x10, TypeKeyword = 0x80000;
    // The runtime reports objects one by one only with both of its allocation keywords on: with one, it samples each
    // type (a few events a second) and folds the skipped objects' bytes into the next event of that type, which may
    // come from another call, another thread, or after the marks, so the few bytes of a frame went unnamed.
    private const long ObjectAllocationHighKeyword = 0x200000, ObjectAllocationLowKeyword = 0x2000000;
    // Without it the runtime's type events carry no names.
    private const long TypeNamesKeyword = 0x1000000;
    private readonly string _file = Path.Combine(Path.GetTempPath(), $"sinkhole-allocations-{Environment.ProcessId}-{Guid.NewGuid():N}.nettrace");
    private readonly EventPipeSession _session;
    private readonly Task _copy;
    private readonly bool _other;
    private bool _stopped;

    public AllocationWatch() : this(new DiagnosticsClient(Environment.ProcessId), other: false) { }

    private AllocationWatch(DiagnosticsClient client, bool other)
    {
        _other = other;
        // Another process may end before the session does, so it gets no rundown: its methods are named as they
        // are compiled instead (it runs without precompiled code, see Attach).
        var runtime = other ? GcKeyword | LoaderKeyword | JitKeyword : GcKeyword;
        var providers = new[]
        {
            new EventPipeProvider("Microsoft-Windows-DotNETRuntime", EventLevel.Verbose, runtime),
            new EventPipeProvider(SteadyPlayEvents.SourceName, EventLevel.Informational),
        };
        // Rundown at the end names the methods of the stacks.
        _session = client.StartEventPipeSession(providers, requestRundown: !other);
        var output = File.Create(_file);
        _copy = Task.Run(async () =>
        {
            await using (output) await _session.EventStream.CopyToAsync(output);
        });
    }

    /// <summary>
    /// The environment a process to be watched starts with: its runtime waits for <see cref="Attach"/> before running
    /// anything, and compiles every method as it goes (precompiled code is never reported by name).
    /// </summary>
    public static void PrepareToWatch(ProcessStartInfo psi)
    {
        psi.Environment["DOTNET_DefaultDiagnosticPortSuspend"] = "1";
        psi.Environment["DOTNET_ReadyToRun"] = "0";
    }

    /// <summary>
    /// Watches a process started with <see cref="PrepareToWatch"/>, and lets its runtime go on. When it cannot be
    /// watched, the process is ended: its runtime would otherwise wait for a watcher for ever.
    /// </summary>
    public static AllocationWatch Attach(Process process)
    {
        var client = new DiagnosticsClient(process.Id);
        var waited = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                var watch = new AllocationWatch(client, other: true);
                client.ResumeRuntime();
                return watch;
            }
            // Its diagnostics port opens a moment after the process starts.
            catch (Exception e) when (e is ServerNotAvailableException or System.Net.Sockets.SocketException && waited.Elapsed < TimeSpan.FromSeconds(20) && !process.HasExited)
            {
                Thread.Sleep(20);
            }
            catch
            {
                if (!process.HasExited) process.Kill();
                throw;
            }
        }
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
        Summarize(_file, count, frames, eachObject: false);
    }

    /// <summary>
    /// Runs the benchmark again with <paramref name="childArgs"/> in a child process whose runtime reports each object
    /// it allocates, then prints every source of steady play's bytes, level by level. Slow: for the last few bytes.
    /// </summary>
    public static int RunEachObject(string[] childArgs, int count, int frames)
    {
        string file = Path.Combine(Path.GetTempPath(), $"sinkhole-objects-{Environment.ProcessId}-{Guid.NewGuid():N}.nettrace");
        var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(typeof(AllocationWatch).Assembly.Location);
        foreach (var a in childArgs) start.ArgumentList.Add(a);
        TraceEachObject(start, file);
        try
        {
            int code;
            using (var child = Process.Start(start)!)
            {
                child.WaitForExit();
                code = child.ExitCode;
            }
            Summarize(file, count, frames, eachObject: true);
            return code;
        }
        finally
        {
            DeleteTrace(file);
        }
    }

    /// <summary>
    /// The environment of a process whose runtime writes every object it allocates, with the steady-play marks, into
    /// <paramref name="file"/> ("{pid}" in it is the process's id, for a test run's several processes), as it goes:
    /// a test host is ended, not closed.
    /// </summary>
    public static void TraceEachObject(ProcessStartInfo psi, string file)
    {
        psi.Environment["DOTNET_EnableEventPipe"] = "1";
        psi.Environment["DOTNET_EventPipeOutputStreaming"] = "1";
        psi.Environment["DOTNET_EventPipeOutputPath"] = file;
        psi.Environment["DOTNET_EventPipeConfig"] =
            $"Microsoft-Windows-DotNETRuntime:0x{GcKeyword | TypeKeyword | TypeNamesKeyword | ObjectAllocationHighKeyword | ObjectAllocationLowKeyword:x}:5,{SteadyPlayEvents.SourceName}:0xFFFFFFFF:4";
    }

    /// <summary>Prints every source of steady play's bytes in a trace written as <see cref="TraceEachObject"/> sets up, and deletes it.</summary>
    public static void ReportEachObject(string file, int count, int frames)
    {
        try { Summarize(file, count, frames, eachObject: true); }
        finally { DeleteTrace(file); }
    }

    private static void DeleteTrace(string file)
    {
        try { File.Delete(file); } catch (IOException) { }
        try { File.Delete(Path.ChangeExtension(file, ".etlx")); } catch (IOException) { }
    }

    /// <summary>
    /// Prints every source of the bytes a process traced from its start allocated between its steady-play marks,
    /// from the trace file it wrote: for a test that sets the marks round what it counts, run with the environment
    /// <see cref="TraceEachObject"/> gives.
    /// </summary>
    public static int SummarizeFile(string file, int count = 60, int frames = 6)
    {
        if (!File.Exists(file))
        {
            Console.Error.WriteLine($"No trace at '{file}'.");
            return 2;
        }
        Summarize(file, count, frames, eachObject: true);
        return 0;
    }

    private static void Summarize(string file, int count, int frames, bool eachObject)
    {
        using var log = new TraceLog(TraceLog.CreateFromEventPipeDataFile(file));
        var byLevel = new SortedDictionary<int, Dictionary<string, long>>();
        var typeNames = new Dictionary<ulong, string>();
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
            if (e is GCBulkTypeTraceData types)
            {
                for (int i = 0; i < types.Count; i++) typeNames[types.Values(i).TypeID] = types.Values(i).TypeName;
                continue;
            }
            if (!on || e.ThreadID != thread) continue;
            string type;
            long amount;
            if (eachObject && e is GCSampledObjectAllocationTraceData one)
            {
                type = typeNames.GetValueOrDefault(one.TypeID, $"type {one.TypeID:x}");
                amount = one.TotalSizeForTypeSample;
            }
            else if (!eachObject && e is GCAllocationTickTraceData tick)
            {
                type = tick.TypeName;
                amount = tick.AllocationAmount64;
            }
            else continue;
            var sources = byLevel.TryGetValue(level, out var d) ? d : byLevel[level] = new();
            string key = $"{type} ← {Callers(e.CallStack(), frames)}";
            sources[key] = sources.GetValueOrDefault(key) + amount;
        }
        string what = eachObject ? "bytes" : "sampled KB";
        foreach (var (lv, sources) in byLevel)
        {
            long all = sources.Values.Sum();
            string sum = eachObject ? $"{all} bytes" : $"{all / 1024} KB sampled";
            Console.WriteLine($"{(lv >= 0 ? $"Level {lv}" : "Steady play")}: {sum} allocated in steady play, {what} by type and calls (innermost first), most first:");
            foreach (var (source, bytes) in sources.OrderByDescending(kv => kv.Value).Take(count))
                Console.WriteLine(eachObject ? $"  {bytes,8} B  {source}" : $"  {bytes / 1024,6} KB  {source}");
        }
    }

    /// <summary>The innermost calls that are the game's or the physics library's (the runtime's own are left out).</summary>
    private static string Callers(TraceCallStack? stack, int frames)
    {
        var names = new List<string>(frames);
        for (var s = stack; s != null && names.Count < frames; s = s.Caller)
        {
            var name = s.CodeAddress.FullMethodName;
            if (string.IsNullOrEmpty(name) || !Ours(name)) continue;
            // The window's frame is the outermost call worth naming (update or draw).
            bool frame = name.StartsWith("Sinkhole.Desktop.Host.SinkholeGame.", StringComparison.Ordinal);
            if (name.StartsWith("Sinkhole.Bench.", StringComparison.Ordinal) || name.StartsWith("Sinkhole.Engine.Hosting.", StringComparison.Ordinal)) break;
            int args = name.IndexOf('(');
            names.Add((args > 0 ? name[..args] : name).Replace("Sinkhole.", "", StringComparison.Ordinal));
            if (frame) break;
        }
        return names.Count > 0 ? string.Join(" ← ", names) : "(runtime only)";
    }

    // The window's own libraries count too: a frame may allocate inside the font or graphics library for us.
    private static bool Ours(string name) =>
        name.StartsWith("Sinkhole.", StringComparison.Ordinal) || name.StartsWith("Jitter2.", StringComparison.Ordinal)
        || name.StartsWith("FontStashSharp.", StringComparison.Ordinal) || name.StartsWith("Microsoft.Xna.", StringComparison.Ordinal);

    private void Stop()
    {
        if (_stopped) return;
        _stopped = true;
        // A watched process that has ended took its session with it; what it sent is in the file.
        try { _session.Stop(); }
        catch (Exception e) when (_other && e is ServerNotAvailableException or IOException or TimeoutException) { }
        try { _copy.Wait(); }
        catch (AggregateException e) when (_other && e.InnerException is IOException or ObjectDisposedException) { }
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
}
