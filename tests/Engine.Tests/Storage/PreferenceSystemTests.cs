/*
 * Checks when PreferenceSystem writes the current store to disk: after the autosave interval, and
 * at once on pause or quit. The timing tests change PreferenceStore.current, advance the host's
 * time, wait for a running save and then read the file through a separate store, so they see the
 * disk and not memory. The last test checks that values don't pass from one host to the next.
 */
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Storage;

namespace Sinkhole.Engine.Tests.Storage;

public class PreferenceSystemTests
{
    private static PreferenceStore OnDisk(HeadlessHost host) => new(Path.Combine(host.world.dataPath, PreferenceSystem.FileName));

    [Fact]
    public void Changes_AreCommittedAfterTheAutosaveInterval()
    {
        using var host = new HeadlessHost();
        var prefs = host.world.GetSystem<PreferenceSystem>();
        prefs.autosaveSeconds = 2f;
        host.Step();
        PreferenceStore.current.SetInt("coins", 7);
        host.RunFor(1f);
        PreferenceStore.current.SetInt("coins", 8);
        prefs.WaitForSave();
        Assert.False(OnDisk(host).HasKey("coins"));

        host.RunFor(1.1f); // two seconds after the first change, both are written
        prefs.WaitForSave();
        Assert.Equal(8, OnDisk(host).GetInt("coins"));

        PreferenceStore.current.SetInt("coins", 9);
        // The interval starts anew with this change: at 1.9 seconds nothing is written yet, at 1.9
        // + 0.2 = 2.1 it is.
        host.RunFor(1.9f);
        prefs.WaitForSave();
        Assert.Equal(8, OnDisk(host).GetInt("coins"));
        host.RunFor(0.2f);
        prefs.WaitForSave();
        Assert.Equal(9, OnDisk(host).GetInt("coins"));
    }

    [Fact]
    public void QuitAndPause_CommitAtOnce()
    {
        using var host = new HeadlessHost();
        host.world.GetSystem<PreferenceSystem>().autosaveSeconds = 1000f;
        host.Step();
        PreferenceStore.current.SetString("a", "x");
        host.Step();
        PreferenceStore.current.SetString("a", "paused");
        host.world.SendApplicationPause(true);
        // No WaitForSave comes before this: the pause must have finished the write by the time it
        // returns.
        Assert.Equal("paused", OnDisk(host).GetString("a"));

        PreferenceStore.current.SetString("a", "quit");
        host.world.SendApplicationQuit();
        Assert.Equal("quit", OnDisk(host).GetString("a"));
    }

    [Fact]
    public void EachHost_HasItsOwnStore()
    {
        using (var first = new HeadlessHost())
            PreferenceStore.current.SetInt("coins", 99);
        using var second = new HeadlessHost();
        Assert.Equal(0, PreferenceStore.current.GetInt("coins"));
    }
}
