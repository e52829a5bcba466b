using System.Diagnostics;
using Sinkhole.Dev;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Progress;

namespace Sinkhole.Bench;

/// <summary>
/// A whole match simulated headless: the largest level, the player's hole driven by the autopilot (the same
/// route every run), 120 s of game time at 60 frames a second on this thread. Reports simulated seconds per
/// wall second, the figure that says how far the game's own work is from the frame budget.
/// </summary>
public static class MatchBench
{
    // dotnet run -c Release --project bench/Sinkhole.Bench -- match [level] [seconds]
    public static int Run(string[] args)
    {
        int level = args.Length > 0 && int.TryParse(args[0], out var l) ? l : 49;
        float seconds = args.Length > 1 && float.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 120f;
        var registry = DevScenes.RegisterAll(new SceneRegistry());

        // Warm-up: whole matches until they stop getting faster. The runtime compiles hot code in tiers, in the
        // background; measured before that settles (a short warm-up, or a process held to one core where the
        // compiler thread waits its turn) the figure is mostly unoptimised code, far slower than a session of play.
        int passes = 0;
        for (double last = double.MaxValue; passes < 8; passes++)
        {
            double took = Simulate(registry, level, seconds, out _).TotalSeconds;
            SettleCompiler();
            if (passes >= 3 && took > 0.97 * last) { passes++; break; }
            last = took;
        }
        var wall = Simulate(registry, level, seconds, out var report);
        double ratio = seconds / wall.TotalSeconds;
        Console.WriteLine($"Level {level}: {seconds:0} s of play simulated in {wall.TotalSeconds:0.00} s of wall time: {ratio:0.0} simulated seconds per wall second (goal ≥ 60).");
        Console.WriteLine(report);
        Console.WriteLine($"  after {passes} warm-up matches, on {Environment.ProcessorCount} processor(s) available to the process.");
        return 0;
    }

    /// <summary>Idles until the background compiler has finished what the last pass queued (at most 3 s).</summary>
    private static void SettleCompiler()
    {
        long before = System.Runtime.JitInfo.GetCompiledMethodCount();
        for (int i = 0; i < 30; i++)
        {
            Thread.Sleep(100);
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now == before && i >= 2) return;
            before = now;
        }
    }

    private static TimeSpan Simulate(SceneRegistry registry, int level, float seconds, out string report)
    {
        var dir = Path.Combine(Path.GetTempPath(), "sinkhole-matchbench-" + Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(seed: 1, dataPath: dir, scenes: registry);
        MyGamePrefs.setSelectedLevel(level);
        host.scenes.LoadScene(DevScenes.GameAutopilot);
        if (!host.RunUntil(() => LevelBehaviour.instance != null, 5f)) throw new InvalidOperationException("The level did not load.");
        int props = EngineObject.FindObjectsOfType<EatableObject>().Count;
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        host.loop.timings.Reset();
        var watch = Stopwatch.StartNew();
        host.RunFor(seconds);
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        var player = PlayersManager.instance!.players[0];
        report = $"  game loop {host.loop.timings.Report()}\n" + $"  allocated {allocated / (seconds * 60f):0} bytes a frame on average\n" + $"  props at start {props}, left {EngineObject.FindObjectsOfType<EatableObject>().Count}; player level index {player.currentLevel}, props swallowed {player.totalItemsEat}; holes {PlayersManager.instance.players.Count}.";
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return watch.Elapsed;
    }
}
