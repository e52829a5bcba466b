using System.Diagnostics;
using System.Globalization;
using Sinkhole.Dev;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Content;
using Sinkhole.Game.Match;
using Sinkhole.Game.Progress;

namespace Sinkhole.Bench;

/// <summary>
/// Whether the levels are fair: every level over several seeds, once with a player who never steers and once
/// with the autopilot, each match played to its end headless. A level the player does not play must be lost;
/// the autopilot should win most early levels and fewer later ones. Matches run in worker processes (the game
/// keeps its managers in process-wide references, so one process plays one match at a time).
/// </summary>
public static class BalanceBench
{
    /// <summary>The command a worker process is started with: one level, every seed, both players.</summary>
    public const string WorkerCommand = "balance-level";

    // dotnet run -c Release --project bench/Sinkhole.Bench -- balance [seeds] [first level] [last level] [workers]
    public static int Run(string[] args)
    {
        int seeds = Math.Max(1, ArgInt(args, 0, 5));
        int first = Math.Max(0, ArgInt(args, 1, 0));
        int last = Math.Max(first, ArgInt(args, 2, 49));
        // Half the machine by default: the matches are one thread each, and the machine is shared.
        int workers = Math.Max(1, ArgInt(args, 3, Math.Clamp(Environment.ProcessorCount / 2, 1, 8)));
        var watch = Stopwatch.StartNew();
        var results = new Outcome[last - first + 1][];
        Parallel.For(first, last + 1, new ParallelOptions { MaxDegreeOfParallelism = workers }, level =>
        {
            results[level - first] = RunWorker(level, seeds);
        });
        Console.WriteLine($"{"level",5} {"rivals",6} {"props",6} {"clock s",7} {"idle wins",9} {"autopilot wins",14} {"median win s",12}   outcomes (w won, t time out, e eaten; idle | autopilot)");
        int idleWins = 0;
        for (int level = first; level <= last; level++)
        {
            var r = results[level - first];
            if (r.Length == 0)
            {
                Console.WriteLine($"{level,5}   the worker gave no results");
                continue;
            }
            var idle = r.Where(o => !o.autopilot).ToList();
            var auto = r.Where(o => o.autopilot).ToList();
            idleWins += idle.Count(o => o.won);
            var times = auto.Where(o => o.won).Select(o => o.seconds).OrderBy(t => t).ToList();
            string median = times.Count == 0 ? "-" : Median(times).ToString("0", CultureInfo.InvariantCulture);
            var any = r[0];
            Console.WriteLine($"{level,5} {any.rivals,6} {any.props,6} {any.clock,7} {Rate(idle),9} {Rate(auto),14} {median,12}   {Codes(idle)} | {Codes(auto)}");
        }
        Console.WriteLine($"{(last - first + 1) * seeds * 2} matches in {watch.Elapsed.TotalSeconds:0} s on {workers} worker processes; idle wins in all: {idleWins}.");
        return idleWins == 0 ? 0 : 1;
    }

    private static float Median(List<float> sorted) =>
        sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2f;

    private static string Rate(List<Outcome> o) => $"{o.Count(x => x.won)}/{o.Count}";

    private static string Codes(List<Outcome> o) => string.Concat(o.Select(x => x.how switch
    {
        "won" => 'w',
        "time" => 't',
        "eaten" => 'e',
        _ => '?',
    }));

    private static int ArgInt(string[] args, int i, int fallback) =>
        args.Length > i && int.TryParse(args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    /// <summary>One match: who played, how it ended, game seconds from the tap to start to the end.</summary>
    public readonly record struct Outcome(bool autopilot, bool won, float seconds, int rivals, int props, int clock, string how);

    private static Outcome[] RunWorker(int level, int seeds)
    {
        var exe = Environment.ProcessPath!;
        var dll = typeof(BalanceBench).Assembly.Location;
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = false, UseShellExecute = false };
        // Under the dotnet launcher the bench is its dll; as an apphost it runs by itself.
        if (Path.GetFileName(exe).StartsWith("dotnet", StringComparison.OrdinalIgnoreCase)) psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add(WorkerCommand);
        psi.ArgumentList.Add(level.ToString(CultureInfo.InvariantCulture));
        psi.ArgumentList.Add(seeds.ToString(CultureInfo.InvariantCulture));
        using var p = Process.Start(psi)!;
        var outcomes = new List<Outcome>();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            var f = line.Split(' ');
            if (f.Length != 8 || f[0] != "outcome") continue;
            outcomes.Add(new Outcome(f[1] == "auto", f[2] == "won", float.Parse(f[3], CultureInfo.InvariantCulture),
                int.Parse(f[4], CultureInfo.InvariantCulture), int.Parse(f[5], CultureInfo.InvariantCulture),
                int.Parse(f[6], CultureInfo.InvariantCulture), f[7]));
        }
        p.WaitForExit();
        return outcomes.ToArray();
    }

    /// <summary>The worker: plays one level over the seeds, idle then autopilot, and prints one line a match.</summary>
    public static int RunLevel(string[] args)
    {
        int level = ArgInt(args, 0, 0);
        int seeds = ArgInt(args, 1, 3);
        var registry = DevScenes.RegisterAll(new SceneRegistry());
        foreach (bool autopilot in new[] { false, true })
            for (int seed = 1; seed <= seeds; seed++)
            {
                var o = Play(registry, level, seed, autopilot);
                Console.WriteLine(string.Join(' ', "outcome", autopilot ? "auto" : "idle", o.won ? "won" : "lost",
                    o.seconds.ToString("0.0", CultureInfo.InvariantCulture), o.rivals, o.props, o.clock, o.how));
            }
        return 0;
    }

    private static Outcome Play(SceneRegistry registry, int level, int seed, bool autopilot)
    {
        var dir = Path.Combine(Path.GetTempPath(), "sinkhole-balance-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(seed: seed, dataPath: dir, scenes: registry);
            host.throwOnError = false;
            MyGamePrefs.setSelectedLevel(level);
            host.scenes.LoadScene(autopilot ? DevScenes.GameAutopilot : GameScene.Name);
            if (!host.RunUntil(() => LevelBehaviour.instance != null, 5f)) return new Outcome(autopilot, false, 0f, 0, 0, 0, "noload");
            int props = EngineObject.FindObjectsOfType<EatableObject>().Count;
            float started = -1f, offerSince = -1f;
            string how = "open";
            bool won = false;
            // Long enough for the clock with every break declined; a match that is still open then counts as lost.
            for (int frame = 0; frame < 60 * 400; frame++)
            {
                var director = GameplayManager.instance;
                var hud = GameplayUiManager.instance;
                if (director == null || hud == null) { how = "gone"; break; }
                if (!autopilot)
                {
                    // The idle player taps to start and declines every break, and never steers.
                    if (director.isReady && !director.isStarted) director.startGameClicked();
                    if (hud.isGamePaused)
                    {
                        if (offerSince < 0f) offerSince = host.clock.time;
                        else if (host.clock.time - offerSince > 1.5f) { offerSince = -1f; hud.noThanksIngameClicked(); }
                    }
                }
                if (director.isStarted && started < 0f) started = host.clock.time;
                if (director.isWon) { won = true; how = "won"; break; }
                if (hud.failPanel != null && hud.failPanel.activeSelf) { how = "time"; break; }
                if (hud.failPanel1 != null && hud.failPanel1.activeSelf) { how = "eaten"; break; }
                host.Step();
            }
            int rivals = PlayersManager.instance != null ? PlayersManager.instance.players.Count - 1 : 0;
            int clock = TimersManager.instance != null ? TimersManager.instance.gameTime : 0;
            return new Outcome(autopilot, won, started < 0f ? 0f : host.clock.time - started, rivals, props, clock, how);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
