using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Sinkhole.Bench;

/// <summary>
/// What the player waits for, measured on the built game in a real window (a virtual display, or SDL's offscreen
/// driver): launch with no scene named to the lobby's first interactive frame, counted from the process start; and
/// Play on level 49 to the match's first frame, with the longest frame of the load and how many frames showed
/// the loading screen. Each is run several times on a fresh data folder; the game logs the figures itself.
/// Run: dotnet build src/Desktop -c Release; dotnet run -c Release --project bench/Sinkhole.Bench -- launch [runs]
/// [--against OTHER/Sinkhole.dll]: with another build (a copy of an earlier output folder), the two run in turn, run
/// by run, and the medians of their pair-by-pair ratios are printed too, which hold on a machine whose load drifts.
/// </summary>
public static partial class LaunchBench
{
    [GeneratedRegex(@"Lobby ready: its first interactive frame drawn (\d+) ms after the process started")]
    private static partial Regex LobbyLine();

    [GeneratedRegex(@"Load of 'Game': its first frame drawn (\d+) ms after the request, (\d+) frames \(longest (\d+) ms\), the loading screen on (\d+) of them")]
    private static partial Regex PlayLine();

    public static int Run(string[] args)
    {
        string? against = null;
        int runs = 5;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--against" && i + 1 < args.Length) against = Path.GetFullPath(args[++i]);
            else if (int.TryParse(args[i], out var r)) runs = Math.Max(1, r);
        }
        var dll = Path.Combine(RenderBench.FindRoot(), "src", "Desktop", "bin", "Release", "net10.0", "Sinkhole.dll");
        if (!File.Exists(dll))
        {
            Console.Error.WriteLine($"Build the game first: dotnet build src/Desktop -c Release (looked for {dll}).");
            return 2;
        }
        if (against != null && !File.Exists(against))
        {
            Console.Error.WriteLine($"--against: no built game at {against}.");
            return 2;
        }
        using var xvfb = RenderBench.StartXvfb(out var display);
        var builds = against == null ? new[] { dll } : new[] { dll, against };
        var results = builds.Select(_ => new Figures()).ToArray();
        for (int i = 0; i < runs; i++)
        {
            for (int b = 0; b < builds.Length; b++)
            {
                var launched = RunGame(builds[b], display, null, 30, LobbyLine());
                if (launched == null) return 1;
                results[b].lobby.Add(Num(launched, 1));
                var played = RunGame(builds[b], display, "Play Level 49", 150, PlayLine());
                if (played == null) return 1;
                results[b].play.Add((Num(played, 1), (int)Num(played, 2), Num(played, 3), (int)Num(played, 4)));
            }
        }

        Console.WriteLine();
        Console.WriteLine($"Over {runs} runs each, 1280x720, {(display != null ? "Xvfb" : "offscreen")}, fresh data folder:");
        for (int b = 0; b < builds.Length; b++)
        {
            var f = results[b];
            if (builds.Length > 1) Console.WriteLine(b == 0 ? $"  this build ({dll}):" : $"  the other build ({builds[b]}):");
            Console.WriteLine($"  launch to the lobby's first interactive frame: median {Spread(f.lobby)} after process start (goal < 500 ms)");
            Console.WriteLine($"  Play on level 49 to the match's first frame:   median {Spread(f.play.Select(p => p.ms))} (goal < 300 ms)");
            Console.WriteLine($"    longest frame during the load: median {Spread(f.play.Select(p => p.longest))}; frames drawn during the load: {string.Join(", ", f.play.Select(p => p.frames))}; with the loading screen: {string.Join(", ", f.play.Select(p => p.screen))}");
        }
        if (builds.Length > 1)
        {
            Console.WriteLine($"  this build / the other, run by run: launch median {Ratio(results[0].lobby, results[1].lobby)}, Play median {Ratio(results[0].play.Select(p => p.ms).ToList(), results[1].play.Select(p => p.ms).ToList())}");
        }
        return 0;

        static double Num(Match m, int g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
    }

    private sealed class Figures
    {
        public readonly List<double> lobby = new();
        public readonly List<(double ms, int frames, double longest, int screen)> play = new();
    }

    private static double Median(IEnumerable<double> values)
    {
        var a = values.OrderBy(v => v).ToArray();
        return a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) / 2;
    }

    private static string Spread(IEnumerable<double> values)
    {
        var a = values.OrderBy(v => v).ToArray();
        return string.Create(CultureInfo.InvariantCulture, $"{Median(a):0} ms (min {a[0]:0}, max {a[^1]:0})");
    }

    private static string Ratio(IReadOnlyList<double> mine, IReadOnlyList<double> other)
    {
        var ratios = mine.Zip(other, (a, b) => b > 0 ? a / b : double.NaN).Where(double.IsFinite).ToArray();
        return ratios.Length == 0 ? "n/a" : string.Create(CultureInfo.InvariantCulture, $"{Median(ratios):0.00} (min {ratios.Min():0.00}, max {ratios.Max():0.00})");
    }

    private static Match? RunGame(string dll, string? display, string? scene, int frames, Regex line)
    {
        var data = Path.Combine(Path.GetTempPath(), "sinkhole-launch-bench-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        if (scene != null)
        {
            psi.ArgumentList.Add("--scene");
            psi.ArgumentList.Add(scene);
        }
        foreach (var a in new[] { "--frames", frames.ToString(CultureInfo.InvariantCulture), "--size", "1280x720", "--data-dir", data, "--mute" })
            psi.ArgumentList.Add(a);
        if (display != null) psi.Environment["DISPLAY"] = display;
        else psi.Environment["SDL_VIDEODRIVER"] = "offscreen";
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        try
        {
            using var p = Process.Start(psi)!;
            var errors = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            var m = line.Match(output);
            if (p.ExitCode != 0 || !m.Success)
            {
                Console.Error.WriteLine($"{scene ?? "launch"} failed (exit {p.ExitCode}):\n{output}\n{errors.Result}");
                return null;
            }
            Console.WriteLine($"{scene ?? "launch"}: {m.Value}");
            return m;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
