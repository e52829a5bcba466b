/*
 * Runs a separate writer process against one preferences file for 20 rounds and loads the file
 * after each kill. The writer prints a number for each save, a background task collects them, and
 * the last one is compared with the number found in the store. The file is carried from round to
 * round, so the numbers must keep rising and a store that fell back to the start would show in the
 * next round.
 */
using System.Diagnostics;
using Sinkhole.Engine.Storage;

namespace Sinkhole.Engine.Tests.Storage;

/// <summary>Starts a process that saves in a loop, kills it at random moments, and checks what it left.</summary>
public sealed class StoreCrashTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sinkhole-prefs-crash", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    // Must match the writer's own payload.
    private static string Payload(int n) => $"{n}:" + new string((char)('a' + n % 26), 20_000 + n % 997) + "\uD800\n\"é";

    private static string WriterDll()
    {
        // tests/Engine.Tests/bin/<Configuration>/<tfm>/ → tests/PrefsWriter/bin/<Configuration>/<tfm>/
        var baseDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var tfm = baseDir.Name;
        var config = baseDir.Parent!.Name;
        // Four steps up from the framework folder: configuration, bin, Engine.Tests, tests.
        var tests = baseDir.Parent!.Parent!.Parent!.Parent!.FullName;
        var dll = Path.Combine(tests, "PrefsWriter", "bin", config, tfm, "Sinkhole.PrefsWriter.dll");
        Assert.True(File.Exists(dll), $"writer not built at {dll}");
        return dll;
    }

    [Fact]
    public async Task KilledWriter_NeverLeavesAnUnloadableStore_NorLosesASavedValue()
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "preferences.json");
        var dll = WriterDll();
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var rng = new Random(1234);
        int lastAcknowledged = 0;
        int killsAfterProgress = 0;

        for (int round = 0; round < 20; round++)
        {
            var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(dll);
            psi.ArgumentList.Add(file);
            using var p = Process.Start(psi)!;
            var acks = new List<int>();
            // Runs beside the polling loop below, so both lock acks. It ends when the output pipe
            // closes at the writer's death.
            var reader = Task.Run(() =>
            {
                string? line;
                while ((line = p.StandardOutput.ReadLine()) != null) lock (acks) acks.Add(int.Parse(line));
            });
            // Drained while the writer runs, because a full error pipe would block it.
            var errors = p.StandardError.ReadToEndAsync();
            // Wait for the first save of this round, then kill at a random moment among the following ones.
            var sw = Stopwatch.StartNew();
            while (true)
            {
                lock (acks) if (acks.Count > 0) break;
                if (p.HasExited || sw.Elapsed > TimeSpan.FromSeconds(30)) break;
                await Task.Delay(1);
            }
            await Task.Delay(rng.Next(0, 60));
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            await p.WaitForExitAsync();
            // Awaiting the reader makes the list complete, so the last number can be read below
            // without the lock.
            await reader;
            var errorText = await errors;
            Assert.True(acks.Count > 0, $"writer made no progress: {errorText}");

            int acked = acks[^1];
            Assert.True(acked > lastAcknowledged);
            lastAcknowledged = acked;

            var store = new PreferenceStore(file);
            Assert.Empty(store.setAside);
            Assert.NotEqual("empty", store.loadedFrom);
            int n = store.GetInt("n");
            // If 41 was the last number printed, the file may hold 41 or 42; 40 would mean that a
            // reported save was lost.
            Assert.InRange(n, acked, acked + 1); // the save in flight at the kill may or may not have landed
            Assert.Equal(Payload(n), store.GetString("payload"));
            // For n = 120 this reads "key 20" and expects "v120"; number, payload and key must all
            // come from the same save.
            Assert.Equal("v" + n, store.GetString("key " + (n % 50)));
            if (acks.Count > 1) killsAfterProgress++;
        }
        Assert.True(killsAfterProgress > 5, "most kills should land amid a run of saves");
    }
}
