using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Sinkhole.Bench;

/// <summary>
/// A measured harness for the renderer (it needs a window, so it drives the built game rather than
/// running inside BenchmarkDotNet): the 2,000-prop scene and the same scene without props, each run
/// a few times in turn at 1280×720 without vsync on a virtual display. It reports frames per second,
/// their ratio, draw calls and bytes allocated a frame in the steady second half of each run.
/// Run: dotnet build src/Desktop -c Release; dotnet run -c Release --project bench/Sinkhole.Bench -- render
/// </summary>
public static partial class RenderBench
{
    private const int Frames = 400;
    private const int Rounds = 3;

    [GeneratedRegex(@"Steady state: (\d+) frames, ([\d.]+) frames per second, (\d+) bytes allocated a frame, (\d+) draw calls, (\d+) triangles")]
    private static partial Regex SteadyLine();

    public static int Run(string[] args)
    {
        var root = FindRoot();
        var dll = Path.Combine(root, "src", "Desktop", "bin", "Release", "net10.0", "Sinkhole.dll");
        if (!File.Exists(dll))
        {
            Console.Error.WriteLine($"Build the game first: dotnet build src/Desktop -c Release (looked for {dll}).");
            return 2;
        }
        var data = Path.Combine(Path.GetTempPath(), "sinkhole-render-bench");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "desktop-settings.json"), "{ \"vsync\": false, \"pauseWhenUnfocused\": false }");

        using var xvfb = StartXvfb(out var display);
        var results = new Dictionary<string, List<(double fps, long bytes, int calls, long triangles)>> { ["RenderBench"] = new(), ["RenderBenchEmpty"] = new() };
        for (int round = 0; round < Rounds; round++)
        {
            foreach (var scene in results.Keys)
            {
                var r = RunOnce(dll, scene, data, display);
                if (r == null) return 1;
                results[scene].Add(r.Value);
            }
        }

        static double Median(IEnumerable<double> v) { var a = v.OrderBy(x => x).ToArray(); return a[a.Length / 2]; }
        double full = Median(results["RenderBench"].Select(r => r.fps));
        double empty = Median(results["RenderBenchEmpty"].Select(r => r.fps));
        Console.WriteLine();
        Console.WriteLine($"| Scene (1280x720, {Frames} frames, median of {Rounds}) | Frames/s | Draw calls | Triangles | Bytes allocated a frame |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (var (scene, list) in results)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {scene} | {Median(list.Select(r => r.fps)):0.0} | {list[^1].calls} | {list[^1].triangles} | {list.Max(r => r.bytes)} |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"2,000 props run at {full / empty:0.00} of the empty scene's frame rate."));
        return 0;
    }

    private static (double fps, long bytes, int calls, long triangles)? RunOnce(string dll, string scene, string data, string? display)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--scene", scene, "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--size", "1280x720", "--data-dir", data, "--mute" })
            psi.ArgumentList.Add(a);
        if (display != null) psi.Environment["DISPLAY"] = display;
        else psi.Environment["SDL_VIDEODRIVER"] = "offscreen";
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var m = SteadyLine().Match(output);
        if (p.ExitCode != 0 || !m.Success)
        {
            Console.Error.WriteLine($"{scene} failed (exit {p.ExitCode}):\n{output}\n{errors.Result}");
            return null;
        }
        var fps = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        var bytes = long.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
        var calls = int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture);
        var triangles = long.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{scene}: {fps:0.0} frames/s, {calls} draw calls, {triangles} triangles, {bytes} bytes a frame"));
        return (fps, bytes, calls, triangles);
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Sinkhole.sln"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }

    /// <summary>Our own Xvfb on a free display (null display and no process when Xvfb is missing: SDL's offscreen driver then).</summary>
    private static XServer? StartXvfb(out string? display)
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
    private sealed class XServer(Process p) : IDisposable
    {
        public void Dispose()
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit(5000);
            p.Dispose();
        }
    }
}
