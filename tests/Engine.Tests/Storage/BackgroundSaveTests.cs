/*
 * Checks that preference changes survive background saves. SaveInBackground writes the values as
 * they stood at the call, CompleteSave collects the result, and later changes keep the store
 * dirty. What reached the disk is judged by opening a new PreferenceStore on the same path. Some
 * tests drive the store directly; others run a HeadlessHost, whose PreferenceSystem saves on a
 * timer, retries and saves at quit. The last one plants the leftovers of interrupted writes and
 * loads from them.
 */
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Storage;

namespace Sinkhole.Engine.Tests.Storage;

/// <summary>Automatic saves written on the worker: what a write in flight holds, and what follows it.</summary>
public sealed class BackgroundSaveTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no two share a folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sinkhole-prefs-background", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Tests with a host give it _dir as data path and then read this file, so the name must match
    /// the one the engine saves under.
    /// </summary>
    private string File_ => Path.Combine(_dir, "preferences.json");

    public BackgroundSaveTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Clean-up is best effort: an IOException, such as from a file still open, does not fail
        // the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void ChangesMadeWhileAWriteIsInFlight_StayPending_AndGoWithTheNextSave()
    {
        var store = new PreferenceStore(File_);
        store.SetInt("coins", 1);
        store.SetString("name", "Ann");
        Assert.True(store.SaveInBackground());
        Assert.False(store.SaveInBackground()); // one write at a time
        // Both changes come after the values were taken, so they miss this write and leave the
        // store dirty once it completes.
        store.SetInt("coins", 2);
        store.DeleteKey("name");

        Assert.True(store.CompleteSave(wait: true));
        Assert.False(store.saving);
        Assert.True(store.isDirty);
        var first = new PreferenceStore(File_);
        Assert.Equal(1, first.GetInt("coins")); // the write holds the values as they were when it started
        Assert.Equal("Ann", first.GetString("name"));

        Assert.True(store.SaveInBackground());
        store.CompleteSave(wait: true);
        Assert.False(store.isDirty);
        var second = new PreferenceStore(File_);
        Assert.Equal(2, second.GetInt("coins"));
        Assert.False(second.HasKey("name"));
        Assert.False(store.SaveInBackground()); // nothing pending
    }

    [Fact]
    public void SaveAfterAWriteInFlight_WaitsForIt_AndWritesTheNewestState()
    {
        var store = new PreferenceStore(File_);
        store.SetInt("coins", 1);
        store.SaveInBackground();
        store.SetInt("coins", 5);

        Assert.True(store.Save());

        Assert.False(store.saving);
        Assert.False(store.isDirty);
        Assert.Equal(5, new PreferenceStore(File_).GetInt("coins"));
        // A save turns the previous file into the backup, so 1 here and 5 in the main file show
        // two complete writes in order.
        Assert.Equal(1, new PreferenceStore(File_ + ".bak").GetInt("coins")); // the write in flight landed first
    }

    [Fact]
    public void QuitDuringAnAutomaticSave_LeavesTheNewestStateOnDisk()
    {
        using var host = new HeadlessHost(dataPath: _dir);
        var prefs = host.world.GetSystem<PreferenceSystem>();
        prefs.autosaveSeconds = 1f;
        host.Step();
        PreferenceStore.current.SetInt("coins", 1);
        Assert.True(host.RunUntil(() => PreferenceStore.current.saving, 2f));
        // Changed while the write of 1 is in flight, so quitting has to see that write through and
        // then save once more.
        PreferenceStore.current.SetInt("coins", 2);

        host.world.SendApplicationQuit();

        Assert.False(PreferenceStore.current.isDirty);
        Assert.Equal(2, new PreferenceStore(File_).GetInt("coins"));
    }

    [Fact]
    public void ARefusedBackgroundWrite_KeepsTheChanges_AndIsRetriedLaterEachTime_UntilTheDiskAccepts()
    {
        using var host = new HeadlessHost(dataPath: _dir);
        var prefs = host.world.GetSystem<PreferenceSystem>();
        prefs.autosaveSeconds = 1f;
        prefs.maxRetrySeconds = 8f;
        host.Step();
        var store = PreferenceStore.current;
        store.SetInt("coins", 1);
        Directory.CreateDirectory(File_); // a folder where the file goes: every write fails

        // Each attempt is waited for at once, so its start shows the back-off and not the worker's speed.
        var starts = new List<double>();
        // Retries are spaced 2, 4 and then 8 seconds, the doubling being capped by
        // maxRetrySeconds. The five gaps checked add up to 30 seconds after the first attempt, so
        // the loop has to cover more clock time than that.
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            host.Step();
            if (!store.saving) continue;
            starts.Add(host.world.clock.realtimeSinceStartup);
            prefs.WaitForSave();
            store.SetInt("coins", starts.Count + 1); // changed while refused: still kept, still pending
        }
        var gaps = starts.Zip(starts.Skip(1), (a, b) => Math.Round(b - a)).ToArray();
        Assert.Equal(new double[] { 2, 4, 8, 8, 8 }, gaps[..5]);
        Assert.True(store.isDirty);
        Assert.NotNull(store.saveProblem);
        Assert.Single(host.log.entries, e => e.level == LogLevel.Warning && e.message.Contains("could not be saved"));

        // Without the recursive flag this accepts only an empty folder, so the failed writes must
        // have left nothing in it.
        Directory.Delete(File_);
        Assert.True(host.RunUntil(() => store.saving, 8.1f));
        prefs.WaitForSave();
        host.Step();
        Assert.False(store.isDirty);
        Assert.Null(store.saveProblem);
        Assert.Equal(starts.Count + 1, new PreferenceStore(File_).GetInt("coins"));
        Assert.Contains(host.log.entries, e => e.message.Contains("saved to") && e.message.Contains("again"));
    }

    /// <summary>
    /// Each file entry reads place:content, where content is the coins value of a complete save or
    /// the word torn. The coins and the source expected on load follow. In the second case the
    /// temporary file is complete and holds 2, yet the backup's 1 wins.
    /// </summary>
    public static TheoryData<string, string[], int, string> Interrupted() => new()
    {
        // A torn temporary file beside the last save: the write died before its first rename.
        { "torn temporary", ["file:1", "bak:0", "tmp:torn"], 1, "file" },
        // Between the renames: the last save is the backup, the new one never moved in.
        { "between the renames", ["bak:1", "tmp:2"], 1, "backup" },
        // The first save ever, cut off while writing the temporary file.
        { "first save torn", ["tmp:torn"], 0, "empty" },
    };

    [Theory]
    [MemberData(nameof(Interrupted))]
    public void LoadAfterAnInterruptedWrite_KeepsTheLastCompletedSave_AndTheNextSaveReplacesTheLeftovers(string what, string[] files, int coins, string from)
    {
        foreach (var entry in files)
        {
            var (where, content) = (entry.Split(':')[0], entry.Split(':')[1]);
            var target = where switch { "file" => File_, "bak" => File_ + ".bak", _ => File_ + ".tmp" };
            // The JSON stops inside an entry whose value is 9, a number no case expects, so a load
            // that used it would show.
            if (content == "torn") File.WriteAllText(target, "{\"version\": 1, \"entries\": [{\"k\": \"coins\", \"i\": 9");
            else
            {
                // A real store writes the seed in a folder of its own, so the planted file has the
                // true format. Moving it away lets the next seed start from nothing.
                var seed = new PreferenceStore(Path.Combine(_dir, "seed", "p.json"));
                seed.SetInt("coins", int.Parse(content, System.Globalization.CultureInfo.InvariantCulture));
                Assert.True(seed.Save());
                File.Move(seed.path, target, overwrite: true);
            }
        }

        var store = new PreferenceStore(File_);
        Assert.Equal(coins, store.GetInt("coins"));
        Assert.Equal(from, store.loadedFrom);
        Assert.Null(store.loadProblem);

        store.SetInt("coins", 7);
        Assert.True(store.SaveInBackground(), what);
        store.CompleteSave(wait: true);
        Assert.False(File.Exists(store.temporaryPath));
        Assert.Equal(7, new PreferenceStore(File_).GetInt("coins"));
    }
}
