using System.Globalization;
using Sinkhole.Dev;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Scenes;

namespace Sinkhole.Bench;

/// <summary>
/// Whole matches simulated headless (the player's hole driven by the autopilot, 60 frames a second on this
/// thread), on several levels in one run. For each level: simulated seconds per wall second (min / median / max
/// over several matches), props and holes, the physics step beside the library's own step for the same frames
/// per phase of the match, and bytes allocated per frame, which must be zero: a measured match with a frame that
/// allocates fails its line.
/// </summary>
public static class MatchBench
{
    private const int MaxWarmUps = 16;

    // dotnet run -c Release --project bench/Sinkhole.Bench -- match [levels, e.g. 0,25,49] [seconds] [matches] [--allocations]
    // --allocations also samples what steady play allocates, by type and calls (slower; for finding it, not for timing);
    // --allocations=each names every object instead of one in about 100 KB (slower still; for the last few bytes).
    public static int Run(string[] args)
    {
        if (args.Contains("--allocations=each"))
            return AllocationWatch.RunEachObject(["match", .. args.Where(a => a != "--allocations=each")], count: 60, frames: 5);
        using var allocations = args.Contains("--allocations") ? new AllocationWatch() : null;
        args = args.Where(a => a != "--allocations").ToArray();
        var levels = args.Length > 0 ? ParseLevels(args[0]) : [0, 25, 49];
        if (levels == null)
        {
            Console.Error.WriteLine($"'{args[0]}' is not a list of levels; write them like 0,25,49.");
            return 2;
        }
        float seconds = args.Length > 1 && float.TryParse(args[1], CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 120f;
        int matches = args.Length > 2 && int.TryParse(args[2], out var m) && m > 0 ? m : 5;
        float[] phaseEnds = seconds > 60f ? [10f, 60f, seconds] : seconds > 10f ? [10f, seconds] : [seconds];
        var registry = DevScenes.RegisterAll(new SceneRegistry());

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{seconds:0} s matches, {matches} measured a level after the warm-up, on {Environment.ProcessorCount} processor(s) available to the process."));
        Console.WriteLine("Physics columns: \"ours\" is the whole step the game pays for (sync, with the room made at the first step; the library's step; "
            + "write-back; the trigger pass; the callbacks, the game's handlers and what they make the library do included); \"library\" is the library's step "
            + "alone, inside which it calls our pair filters (layers, trigger shapes), our contact start and end callbacks and our shapes' box updates.");
        bool allClean = true;
        using var compiler = new CompilerWatch();
        foreach (int level in levels)
        {
            int warmUps = WarmUp(registry, level, seconds, phaseEnds, compiler);
            var runs = new List<MatchRun>();
            compiler.Reset();
            for (int i = 0; i < matches; i++)
            {
                Quiesce();
                runs.Add(MatchRun.Simulate(registry, level, seconds, phaseEnds, compiler));
            }
            allClean &= Report(runs, seconds, phaseEnds, warmUps, compiler.Reset());
        }
        allocations?.Report(count: 20, frames: 4);
        return allClean ? 0 : 1;
    }

    private static int[]? ParseLevels(string text)
    {
        var parts = text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var levels = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], out levels[i]) || levels[i] < 0) return null;
        return levels.Length > 0 ? levels : null;
    }

    /// <summary>
    /// Whole matches until two in a row take the same time (within 3 %) and the last saw no hot code of the game's
    /// or the library's still being optimised (see <see cref="CompilerWatch"/>), at least three. The runtime compiles hot
    /// code in tiers, in the background, and starts counting calls for that only once it has compiled nothing new
    /// for a moment; a busy game thread on one core never gives it one, so warm-up matches pause now and then,
    /// and each match starts once the compiler has gone quiet. Measured before that, the figure is mostly
    /// unoptimised code, far slower than a session of play.
    /// </summary>
    private static int WarmUp(SceneRegistry registry, int level, float seconds, float[] phaseEnds, CompilerWatch compiler)
    {
        double last = double.MaxValue;
        for (int i = 1; i <= MaxWarmUps; i++)
        {
            Quiesce();
            compiler.Reset();
            double took = MatchRun.Simulate(registry, level, seconds, phaseEnds, compiler, warmUp: true).wallSeconds;
            Quiesce();
            if (i >= 3 && Math.Abs(took - last) <= 0.03 * last && compiler.window.hot == 0) return i;
            last = took;
        }
        return MaxWarmUps;
    }

    /// <summary>
    /// Collects the last match's garbage and runs its finalizers (the physics library's memory is freed by one)
    /// before the next starts, so that neither lands inside a measured match; then waits for the compiler.
    /// </summary>
    private static void Quiesce()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        SettleCompiler();
    }

    /// <summary>Idles until the compiled-method count stops moving for 0.3 s (at most 5 s); false when it never did.</summary>
    private static bool SettleCompiler()
    {
        long before = System.Runtime.JitInfo.GetCompiledMethodCount();
        int still = 0;
        for (int i = 0; i < 50; i++)
        {
            Thread.Sleep(100);
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            still = now == before ? still + 1 : 0;
            if (still >= 3) return true;
            before = now;
        }
        return false;
    }

    private static double Median(IEnumerable<double> values)
    {
        var a = values.OrderBy(v => v).ToArray();
        return a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) / 2;
    }

    /// <summary>Prints one level's lines; false when a measured frame allocated.</summary>
    private static bool Report(List<MatchRun> runs, float seconds, float[] phaseEnds, int warmUps, CompilerWatch.Window compiled)
    {
        var ic = CultureInfo.InvariantCulture;
        var first = runs[0];
        var speeds = runs.Select(r => seconds / r.wallSeconds).ToArray();
        // Settled: the later measured matches run no faster than the earlier ones (code still being optimised
        // would make them faster), and no hot code of the game's or library's was optimised while measuring: what
        // the compiler did was first compiles and promotions of methods that ran only a few times a match.
        int half = (runs.Count + 1) / 2;
        double settle = Median(speeds.Take(half)) / Median(speeds.Skip(runs.Count - half));
        string NamesOf(string[] names) => names.Length > 0 ? $", e.g. {string.Join(", ", names)}" : "";
        // With no hot method optimised, later matches running faster is the machine's doing (a shared one whose
        // load fell), not the compiler's: said so, rather than blamed on unoptimised code.
        string settled = settle >= 0.95 && compiled.hot == 0
            ? string.Create(ic, $"settled (the first matches ran at {settle:0.00} × the speed of the last; no hot method of the game's or library's optimised while measuring)")
            : compiled.hot == 0
                ? string.Create(ic, $"NOT steady (the first matches ran at {settle:0.00} × the speed of the last, yet no hot method of the game's or library's was optimised while measuring): the machine's load moved")
                : string.Create(ic, $"NOT settled (the first matches ran at {settle:0.00} × the speed of the last; {compiled.hot} hot methods of the game's or library's optimised while measuring{NamesOf(compiled.hotNames)}): figures include unoptimised code");
        string cold = compiled.coldPromotions > 0
            ? string.Create(ic, $"{compiled.coldPromotions} cold ones promoted (none ran more than {compiled.mostCallsAMinute:0} times a minute of play since its last compile{NamesOf(compiled.coldNames)})")
            : "none promoted";
        Console.WriteLine();
        Console.WriteLine(string.Create(ic,
            $"Level {first.level}: {first.props} props, {first.holes} holes; {speeds.Min():0} / {Median(speeds):0} / {speeds.Max():0} simulated seconds per wall second (min / median / max of {runs.Count})"));
        Console.WriteLine(string.Create(ic,
            $"  player swallowed {first.swallowed} props, {first.propsLeft} left; {warmUps} warm-up matches; {settled}; methods compiled while measuring: {compiled.all}, {compiled.ours} of them the game's or the library's: {compiled.firstCompiles} first compiles, {cold}; {compiled.outsideTiming} outside the timed frames (levels loading)"));

        // The game loop's phases, from the median match.
        var middle = runs.OrderBy(r => r.wallSeconds).ElementAt(runs.Count / 2);
        Console.WriteLine($"  game loop {middle.loopPhases}");

        // Physics, per phase: the medians over the matches of each phase's per-frame costs.
        double perFrame(PhysicsStepTimings t, long ticks, int frames) => t.Microseconds(ticks) / Math.Max(1, frames);
        float from = 0f;
        for (int p = 0; p < phaseEnds.Length; p++)
        {
            int frames = (int)MathF.Round((phaseEnds[p] - from) * 60f);
            double ours = Median(runs.Select(r => perFrame(r.phases[p], r.phases[p].totalTicks, frames)));
            double lib = Median(runs.Select(r => perFrame(r.phases[p], r.phases[p].libraryTicks, frames)));
            double sync = Median(runs.Select(r => perFrame(r.phases[p], r.phases[p].syncTicks, frames)));
            double back = Median(runs.Select(r => perFrame(r.phases[p], r.phases[p].writeBackTicks, frames)));
            double trig = Median(runs.Select(r => perFrame(r.phases[p], r.phases[p].triggerTicks, frames)));
            double disp = Median(runs.Select(r => perFrame(r.phases[p], r.phases[p].dispatchTicks, frames)));
            double ratio = Median(runs.Select(r => r.phases[p].ratio));
            Console.WriteLine(string.Create(ic,
                $"  physics {from,3:0}-{phaseEnds[p],3:0} s: ours {ours,6:0.0} µs a frame, library {lib,6:0.0} µs, ratio {ratio:0.00} (sync {sync:0.0}, write-back {back:0.0}, triggers {trig:0.0}, dispatch {disp:0.0})"));
            from = phaseEnds[p];
        }
        var whole = runs.Select(r => r.phases.Aggregate(default(PhysicsStepTimings), (a, b) => a + b)).ToArray();
        Console.WriteLine(string.Create(ic, $"  physics whole match: ratio {Median(whole.Select(w => w.ratio)):0.00} (goal ≤ 1.2)"));

        int allocating = runs.Sum(r => r.allocatingFrames);
        int steady = runs.Sum(r => r.steadyFrames);
        double steadyAverage = runs.Sum(r => r.steadyBytes) / (double)Math.Max(1, steady);
        int total = runs.Sum(r => r.frames);
        var worst = runs.MaxBy(r => r.worstFrameBytes)!;
        string average = string.Create(ic, $"{runs.Sum(r => r.allocatedBytes) / (double)total:0.0} bytes a frame on average over whole matches, {Median(runs.Select(r => (double)r.openingBytes)) / 1024:0} KB in the first {MatchRun.OpeningSeconds:0} s");
        if (allocating == 0)
        {
            Console.WriteLine($"  allocation after the opening: 0 bytes in every one of {steady} frames — ok ({average})");
            return true;
        }
        Console.WriteLine(string.Create(ic,
            $"  allocation after the opening: FAIL — {allocating} of {steady} frames allocated, {steadyAverage:0.0} bytes a frame on average, the most {worst.worstFrameBytes} bytes at {worst.worstFrameTime:0.00} s ({average})"));
        return false;
    }
}
