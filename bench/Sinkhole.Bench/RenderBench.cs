using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Sinkhole.Bench;

/// <summary>
/// A measured harness for the renderer (it needs a window, so it drives the built game rather than running
/// inside BenchmarkDotNet): a real level-49 match driven by the autopilot, the same match held on its opening
/// overview, the 2,000-prop scene and the same scene without props, each run a few times in turn at each size
/// without vsync on a virtual display, with the antialiasing setting it states. It reports frames per second
/// (medians), the processor time a frame (all threads, and the drawing thread), draw calls, triangles, bytes allocated a frame in the steady second half of each run, and the
/// antialiasing level in force at the end. Several builds can be given to compare them in one run, in turn.
/// A steady frame must allocate nothing: a run whose second half allocated fails its line, and the benchmark exits 1.
/// The game plays its sounds, on OpenAL's silent device, as a player's would (--mute runs it without).
/// --allocations samples what those frames allocate, by type and calls (the game then runs without precompiled
/// code and starts slower: for finding the sources, not for timing); --allocations=each names every object they
/// allocate, the code compiled as in any run (for the last few bytes). --levels plays the match and the overview on other levels.
/// Run: dotnet build src/Desktop -c Release; dotnet run -c Release --project bench/Sinkhole.Bench -- render
///   [--sizes 1280x720,1920x1080] [--antialiasing auto|0|2|4|8] [--frames 600] [--rounds 3]
///   [--scenes match,overview,props,empty,lobby] [--levels 49] [--game DIR ...] [--allocations[=each]] [--mute]
/// </summary>
public static partial class RenderBench
{
    private sealed record Case(string label, string scene, int? level);

    private static readonly Case[] Cases =
    [
        new("match", "Game Autopilot", 49),
        new("overview", "Game Overview", 49),
        new("props", "RenderBench", null),
        new("empty", "RenderBenchEmpty", null),
        // The run as a player starts it: start-up, then the lobby with its city behind (not in the default set).
        new("lobby", "", null),
    ];

    private static readonly string[] DefaultCases = ["match", "overview", "props", "empty"];

    private sealed record Result(double fps, long bytes, int calls, long triangles, string antialiasing, double? processorMs, double? drawingMs);

    [GeneratedRegex(@"Steady state: (\d+) frames, ([\d.]+) frames per second, (\d+) bytes allocated a frame, (\d+) draw calls, (\d+) triangles")]
    private static partial Regex SteadyLine();

    // Builds from before the processor figures were logged leave them out.
    [GeneratedRegex(@"processor ([\d.]+) ms a frame \(drawing thread ([\d.]+|NaN)\)")]
    private static partial Regex ProcessorLine();

    // Builds from before the total was logged give only the rounded figure a frame.
    [GeneratedRegex(@"(\d+) bytes allocated in all")]
    private static partial Regex AllocatedInAll();

    [GeneratedRegex(@"antialiasing at the end (\w+)")]
    private static partial Regex AntialiasingAtEnd();

    public static int Run(string[] args)
    {
        var root = FindRoot();
        var sizes = new List<(int w, int h)>();
        var games = new List<string>();
        string antialiasing = "auto";
        int frames = 600, rounds = 3;
        bool watch = false, each = false, mute = false;
        var wanted = DefaultCases.ToList();
        var levels = new List<int>();
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            try
            {
                switch (args[i])
                {
                    case "--sizes":
                        foreach (var s in Next().Split(','))
                        {
                            var p = s.Split('x');
                            sizes.Add((int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture)));
                        }
                        break;
                    case "--antialiasing": antialiasing = Next(); break;
                    case "--frames": frames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--rounds": rounds = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--scenes": wanted = Next().Split(',').ToList(); break;
                    case "--levels": levels.AddRange(Next().Split(',').Select(l => int.Parse(l, CultureInfo.InvariantCulture))); break;
                    case "--game": games.Add(Path.GetFullPath(Next())); break;
                    case "--allocations": watch = true; break;
                    case "--allocations=each": each = true; break;
                    case "--mute": mute = true; break;
                    default: throw new ArgumentException($"Unknown option {args[i]}.");
                }
            }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException or ArgumentException or OverflowException)
            {
                Console.Error.WriteLine($"Bad arguments ({e.Message}). Options: --sizes WxH,... --antialiasing auto|0|2|4|8 --frames N --rounds N --scenes {string.Join(',', Cases.Select(c => c.label))} --levels N,... --game DIR --allocations[=each] --mute");
                return 2;
            }
        }
        if (sizes.Count == 0) sizes.Add((1280, 720));
        if (games.Count == 0) games.Add(Path.Combine(root, "src", "Desktop", "bin", "Release", "net10.0"));
        if (antialiasing != "auto" && !int.TryParse(antialiasing, out _))
        {
            Console.Error.WriteLine($"--antialiasing is \"auto\" or a number of samples, not '{antialiasing}'.");
            return 2;
        }
        if (levels.Count == 0) levels.Add(49);
        // Each level the match and the overview are asked for; the scenes without a level once.
        var cases = Cases.Where(c => wanted.Contains(c.label))
            .SelectMany(c => c.level == null ? [c] : levels.Select(l => c with { level = l })).ToArray();
        foreach (var game in games)
        {
            if (File.Exists(Path.Combine(game, "Sinkhole.dll"))) continue;
            Console.Error.WriteLine($"Build the game first: dotnet build src/Desktop -c Release (looked for {Path.Combine(game, "Sinkhole.dll")}).");
            return 2;
        }

        string setting = antialiasing == "auto" ? "left at each build's default (\"auto\" from this change on, 4 before)" : antialiasing;
        Console.WriteLine($"Settings: antialiasing {setting}, vsync off, {frames} frames a run (steady state = the second half), {rounds} rounds, {(mute ? "muted" : "sound on a silent device")}, sizes {string.Join(", ", sizes.Select(s => $"{s.w}x{s.h}"))}, on {Environment.ProcessorCount} processors{LoadAverage()}.");
        using var xvfb = StartXvfb(out var display);
        Console.WriteLine(display != null ? $"Display: Xvfb {display}" : "Display: SDL's offscreen driver (no Xvfb found)");

        var results = new Dictionary<(string game, Case c, (int, int) size), List<Result>>();
        for (int round = 0; round < rounds; round++)
            foreach (var size in sizes)
                foreach (var c in cases)
                    foreach (var game in games)
                    {
                        var r = RunOnce(game, c, size, frames, antialiasing, display, watch, each, mute);
                        if (r == null) return 1;
                        var key = (game, c, size);
                        if (!results.TryGetValue(key, out var list)) results[key] = list = new();
                        list.Add(r);
                    }

        static double Median(IEnumerable<double> v) { var a = v.OrderBy(x => x).ToArray(); return a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) / 2; }
        Console.WriteLine();
        // Processor time a frame moves far less than the frame rate when other work shares the machine.
        Console.WriteLine($"| Build | Scene | Size | Frames/s (median of {rounds}; min–max) | Processor ms a frame (median; drawing thread) | Draw calls | Triangles | Bytes allocated a frame | Antialiasing at the end |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
        foreach (var ((game, c, (w, h)), list) in results)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {Label(game, root)} | {c.label}{(c.level is { } l ? $" (level {l})" : "")} | {w}x{h} | {Median(list.Select(r => r.fps)):0.0} ({list.Min(r => r.fps):0}–{list.Max(r => r.fps):0}) | {MedianMs(list.Select(r => r.processorMs))} ({MedianMs(list.Select(r => r.drawingMs))}) | {list[^1].calls} | {list[^1].triangles} | {Allocated(list.Max(r => r.bytes))} | {string.Join("/", list.Select(r => r.antialiasing))} |"));
        return results.Values.All(list => list.All(r => r.bytes == 0)) ? 0 : 1;
    }

    private static string Allocated(long bytes) => bytes == 0 ? "0 — ok" : $"{bytes} — FAIL";

    private static string Ms(double? ms) => ms is { } v ? v.ToString("0.0", CultureInfo.InvariantCulture) : "–";

    private static string MedianMs(IEnumerable<double?> values)
    {
        var known = values.Where(v => v.HasValue).Select(v => v!.Value).OrderBy(v => v).ToArray();
        if (known.Length == 0) return "–";
        double median = known.Length % 2 == 1 ? known[known.Length / 2] : (known[known.Length / 2 - 1] + known[known.Length / 2]) / 2;
        return Ms(median);
    }

    /// <summary>The machine's load when the run starts (Linux only): software rendering shares the processors.</summary>
    private static string LoadAverage()
    {
        try { return File.Exists("/proc/loadavg") ? $" (load average {string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3))})" : ""; }
        catch (IOException) { return ""; }
    }

    private static string Label(string game, string root)
    {
        var rel = Path.GetRelativePath(root, game);
        return rel.StartsWith("..", StringComparison.Ordinal) ? game : rel;
    }

    private static Result? RunOnce(string game, Case c, (int w, int h) size, int frames, string antialiasing, string? display, bool watch, bool each, bool mute)
    {
        // A fresh data folder each run: the settings stated above, and the level the case asks for.
        var data = Path.Combine(Path.GetTempPath(), "sinkhole-render-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            // "auto" is the default: left out, so that each build compared runs with its own default.
            string aa = antialiasing == "auto" ? "" : $", \"antialiasing\": {antialiasing}";
            File.WriteAllText(Path.Combine(data, "desktop-settings.json"), $"{{ \"vsync\": false, \"pauseWhenUnfocused\": false{aa} }}");
            if (c.level is { } level)
                File.WriteAllText(Path.Combine(data, "preferences.json"), $"{{ \"version\": 1, \"entries\": [ {{ \"k\": \"selectedLevelId\", \"i\": {level} }} ] }}");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(Path.Combine(game, "Sinkhole.dll"));
            if (c.scene.Length > 0)
            {
                psi.ArgumentList.Add("--scene");
                psi.ArgumentList.Add(c.scene);
            }
            foreach (var a in new[] { "--frames", frames.ToString(CultureInfo.InvariantCulture), "--size", $"{size.w}x{size.h}", "--data-dir", data })
                psi.ArgumentList.Add(a);
            if (mute) psi.ArgumentList.Add("--mute");
            if (display != null) psi.Environment["DISPLAY"] = display;
            else psi.Environment["SDL_VIDEODRIVER"] = "offscreen";
            psi.Environment["ALSOFT_DRIVERS"] = "null";
            if (watch) AllocationWatch.PrepareToWatch(psi);
            string? objects = each ? Path.Combine(data, "objects.nettrace") : null;
            // The game's code is compiled as in any run (precompiled, then optimised as it gets hot): code that runs
            // now and then stays unoptimised and makes boxes optimised code would not, and those count.
            if (objects != null) AllocationWatch.TraceEachObject(psi, objects);
            using var p = Process.Start(psi)!;
            var errors = p.StandardError.ReadToEndAsync();
            var outputRead = p.StandardOutput.ReadToEndAsync();
            using var allocations = watch ? AllocationWatch.Attach(p) : null;
            var output = outputRead.Result;
            p.WaitForExit();
            var m = SteadyLine().Match(output);
            if (p.ExitCode != 0 || !m.Success)
            {
                Console.Error.WriteLine($"{c.scene} failed (exit {p.ExitCode}):\n{output}\n{errors.Result}");
                return null;
            }
            var fps = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            var bytes = long.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
            // A few bytes over the half round to 0 a frame; the total tells allocating frames from none.
            if (bytes == 0 && AllocatedInAll().Match(output) is { Success: true } all && long.Parse(all.Groups[1].Value, CultureInfo.InvariantCulture) > 0) bytes = 1;
            var calls = int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture);
            var triangles = long.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture);
            var cpu = ProcessorLine().Match(output);
            double? processor = cpu.Success ? double.Parse(cpu.Groups[1].Value, CultureInfo.InvariantCulture) : null;
            double? drawing = cpu.Success && double.TryParse(cpu.Groups[2].Value, CultureInfo.InvariantCulture, out var d) ? d : null;
            var aaEnd = AntialiasingAtEnd().Match(output) is { Success: true } am ? am.Groups[1].Value : (antialiasing == "auto" ? "?" : antialiasing);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{c.label} {size.w}x{size.h} [{game}]: {fps:0.0} frames/s, {calls} draw calls, {triangles} triangles, {bytes} bytes allocated a frame{(bytes == 0 ? "" : " (FAIL)")}, processor {Ms(processor)} ms a frame (drawing thread {Ms(drawing)}), antialiasing {aaEnd}"));
            allocations?.Report(count: 15, frames: 6);
            if (objects != null) AllocationWatch.ReportEachObject(objects, count: 40, frames: 8);
            return new Result(fps, bytes, calls, triangles, aaEnd, processor, drawing);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    internal static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Sinkhole.sln"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }

    /// <summary>Our own Xvfb on a free display (null display and no process when Xvfb is missing: SDL's offscreen driver then).</summary>
    internal static XServer? StartXvfb(out string? display)
    {
        display = null;
        var xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);
        if (xvfb == null) return null;
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        display = ":" + p.StandardOutput.ReadLine()?.Trim();
        return new XServer(p);
    }

    /// <summary>Stops the Xvfb this harness started, and only that one.</summary>
    internal sealed class XServer(Process p) : IDisposable
    {
        public void Dispose()
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit(5000);
            p.Dispose();
        }
    }
}
