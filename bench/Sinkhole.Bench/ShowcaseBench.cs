using System.Globalization;
using Sinkhole.Dev;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Game.Lobby;

namespace Sinkhole.Bench;

/// <summary>
/// The lobby left open: its showcase hole drives down the recycled street for simulated minutes (60 frames a
/// second, headless). Each minute it reports the objects alive, the managed heap after a full collection, the
/// bytes allocated a frame and the segments recycled so far. The street must not grow: the line fails when the
/// object count changes or the heap of the last minute is more than 5 % above that of the first.
/// </summary>
public static class ShowcaseBench
{
    // dotnet run -c Release --project bench/Sinkhole.Bench -- showcase [minutes] [--allocations]
    // --allocations also samples what the lobby allocates, by type and calls (for finding it, not for timing).
    public static int Run(string[] args)
    {
        using var allocations = args.Contains("--allocations") ? new AllocationWatch() : null;
        args = args.Where(a => a != "--allocations").ToArray();
        int minutes = args.Length > 0 && int.TryParse(args[0], out var m) && m > 0 ? m : 10;
        using var host = new HeadlessHost(seed: 1, scenes: DevScenes.RegisterAll(new SceneRegistry()));
        host.throwOnError = true;
        host.scenes.LoadScene("Menu");
        host.Step(10);
        int recycled = 0;
        host.world.logBuffer.Clear();

        long firstHeap = 0, lastHeap = 0;
        int firstObjects = 0, lastObjects = 0;
        var frames = (int)MathF.Round(60f / host.frameTime);
        Console.WriteLine($"The lobby's showcase street for {minutes} simulated minutes, {frames} frames a minute.");
        for (int minute = 1; minute <= minutes; minute++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            if (allocations != null) AllocationWatch.Steady(true, -1);
            host.Step(frames);
            if (allocations != null) AllocationWatch.Steady(false, -1);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            recycled += host.world.logBuffer.entries.Count(e => e.message.StartsWith("Platform ", StringComparison.Ordinal));
            host.world.logBuffer.Clear();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            long heap = GC.GetTotalMemory(forceFullCollection: true);
            int objects = host.world.FindObjectsOfType<Transform>(includeInactive: true).Count;
            if (minute == 1) { firstHeap = heap; firstObjects = objects; }
            lastHeap = heap;
            lastObjects = objects;
            float z = host.world.Find("ShowcaseHole")!.transform.position.Z;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  minute {minute,2}: {objects} objects, heap {heap / 1024.0 / 1024.0:0.00} MB, {allocated / (double)frames:0} bytes a frame, {recycled} segments recycled, hole at z {z:0}, ring at {ManuInfinteLevel.instance!.currentLevel}"));
        }
        allocations?.Report(count: 15, frames: 4);
        double growth = firstHeap > 0 ? (double)lastHeap / firstHeap : 1.0;
        bool ok = lastObjects == firstObjects && growth <= 1.05;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{(ok ? "PASS" : "FAIL")}: objects {firstObjects} -> {lastObjects}, heap last/first minute {growth:0.000}"));
        return ok ? 0 : 1;
    }
}
