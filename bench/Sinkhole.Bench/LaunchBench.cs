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
/// </summary>
public static partial class LaunchBench
{
    [GeneratedRegex(@"Lobby ready: its first interactive frame drawn (\d+) ms after the process started")]
    private static partial Regex LobbyLine();

    [GeneratedRegex(@"Load of 'Game': its first frame drawn (\d+) ms after the request, (\d+) frames \(longest (\d+) ms\), the loading screen on (\d+) of them")]
    private static partial Regex PlayLine();

    public static int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out var r) ? Math.Max(1, r) : 5;
        var dll = Path.Combine(RenderBench.FindRoot(), "src", "Desktop", "bin", "Release", "net10.0", "Sinkhole.dll");
        if (!File.Exists(dll))
        {
            Console.Error.WriteLine($"Build the game first: dotnet build src/Desktop -c Release (looked for {dll}).");
            return 2;
        }
        using var xvfb = RenderBench.StartXvfb(out var display);
        var lobby = new List<double>();
        var play = new List<(double ms, int frames, double longest, int screen)>();
        for (int i = 0; i < runs; i++)
        {
            var launched = RunGame(dll, display, null, 30, LobbyLine());
            if (launched == null) return 1;
            lobby.Add(double.Parse(launched.Groups[1].Value, CultureInfo.InvariantCulture));
            var played = RunGame(dll, display, "Play Level 49", 150, PlayLine());
            if (played == null) return 1;
            play.Add((Num(played, 1), (int)Num(played, 2), Num(played, 3), (int)Num(played, 4)));
        }

        static double Num(Match m, int g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        static string Spread(IEnumerable<double> values)
        {
            var a = values.OrderBy(v => v).ToArray();
            return string.Create(CultureInfo.InvariantCulture, $"{a[a.Length / 2]:0} ms (min {a[0]:0}, max {a[^1]:0})");
        }
        Console.WriteLine();
        Console.WriteLine($"Over {runs} runs each, 1280x720, {(display != null ? "Xvfb" : "offscreen")}, fresh data folder:");
        Console.WriteLine($"  launch to the lobby's first interactive frame: median {Spread(lobby)} after process start (goal < 500 ms)");
        Console.WriteLine($"  Play on level 49 to the match's first frame:   median {Spread(play.Select(p => p.ms))} (goal < 300 ms)");
        Console.WriteLine($"    longest frame during the load: median {Spread(play.Select(p => p.longest))}; frames drawn during the load: {string.Join(", ", play.Select(p => p.frames))}; with the loading screen: {string.Join(", ", play.Select(p => p.screen))}");
        return 0;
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
