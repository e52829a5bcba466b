/*
 * Checks that changing preferences and saving them allocates no managed memory on the calling
 * thread, and that the serialized keys stay sorted. Both allocation tests follow one pattern: do
 * the work once so that buffers and entries exist, read the thread's allocation counter, repeat
 * the work and compare. GetAllocatedBytesForCurrentThread counts only the thread that asks, so
 * what a save allocates on another thread is not measured.
 */
using System.Text;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Storage;

namespace Sinkhole.Engine.Tests.Storage;

[Collection(AllocationCounts.Name)]
public sealed class SaveAllocationTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sinkhole-prefs-alloc", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Builds 64 entries that differ in how they must be written: ints, a plain float, NaN, text
    /// with a quote, and a lone surrogate that has no UTF-8 form.
    /// </summary>
    private PreferenceStore Store()
    {
        var store = new PreferenceStore(Path.Combine(_dir, "preferences.json"));
        for (int i = 0; i < 60; i++) store.SetInt("levelsExp" + i, i);
        store.SetFloat("volume", 0.5f);
        store.SetFloat("odd", float.NaN);
        store.SetString("name", "Ann \"é\"");
        store.SetString("broken", "a\uD800b");
        return store;
    }

    [Fact]
    public void ChangingKnownKeysAndSerializing_AllocateNothing()
    {
        var store = Store();
        store.Serialize();
        var coins = "coins";
        // Adds the key before the count starts, since the loop is meant to change known keys only.
        store.SetInt(coins, 1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 20; round++)
        {
            store.SetInt(coins, round);
            store.SetInt("levelsExp7", round * 3);
            store.SetFloat("volume", round / 20f);
            store.SetFloat("odd", round % 2 == 0 ? float.NaN : float.NegativeInfinity);
            store.Serialize();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Serialized_ListsKeysInOrdinalOrder_AfterAddsAndDeletes()
    {
        var store = Store();
        store.SetInt("B", 1);
        store.SetInt("a", 2);
        store.DeleteKey("levelsExp3");
        store.SetInt("levelsExp3", 9); // deleted and added back: one entry, in its place
        store.DeleteKey("name");

        var json = Encoding.UTF8.GetString(store.Serialize());
        // Captures the key text exactly as written, so the comparison below relies on keys that
        // need no escapes or k16 form. Ordinal order puts B before a, and levelsExp10 before
        // levelsExp2.
        var written = System.Text.RegularExpressions.Regex.Matches(json, "\"k(?:16)?\": \"([^\"]*)\"").Select(m => m.Groups[1].Value).ToList();
        Assert.Equal(store.keys.Order(StringComparer.Ordinal), store.keys);
        Assert.Equal(store.count, store.keys.Count());
        Assert.Equal(store.keys.ToList(), written);
        Assert.DoesNotContain("name", written);
        Assert.Single(written, "levelsExp3");
    }

    [Fact]
    public void AnAutomaticSave_AllocatesNothingOnTheGameThread()
    {
        using var host = new HeadlessHost(dataPath: _dir);
        var prefs = host.world.GetSystem<PreferenceSystem>();
        prefs.autosaveSeconds = 0.5f;
        var store = PreferenceStore.current;
        for (int i = 0; i < 60; i++) store.SetInt("levelsExp" + i, i);
        store.SetString("name", "Ann");
        host.Step();
        string coins = "coins", gems = "gems";
        // Made once out here: a lambda that captures store, created inside OneSave, could allocate
        // a delegate in the measured part.
        Func<bool> saving = () => store.saving;

        // One save made the way the others will be, so the kept buffer has its size.
        void OneSave(int round)
        {
            store.SetInt(coins, round * 2000);
            store.SetInt(gems, round * 100);
            Assert.True(host.RunUntil(saving, 1f));
            prefs.WaitForSave();
            host.Step();
        }
        OneSave(1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 2; round < 6; round++) OneSave(round);
        // Taken before the assertions below, so that nothing they allocate is counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.False(store.isDirty);
        Assert.Equal(5 * 2000, new PreferenceStore(store.path).GetInt(coins));
    }
}
