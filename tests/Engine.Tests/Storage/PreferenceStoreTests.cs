/*
 * Checks how PreferenceStore keeps typed values, writes them to a JSON file and recovers when that
 * file is broken. Setters change only memory; Save writes the file and leaves the former one
 * beside it as .bak, and constructing another store on the same path is how a test sees what
 * reached the disk. A load falls back from the file to the backup and, with nothing readable in
 * either, to an empty store, moving unreadable files aside under names such as .corrupt-1. Each
 * case runs in a folder of its own, so the fixed file names don't collide.
 */
using System.Text;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Storage;

namespace Sinkhole.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sinkhole-prefs-tests", Guid.NewGuid().ToString("N"));
    private string File_ => Path.Combine(_dir, "preferences.json");

    public PreferenceStoreTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Values_RoundTripThroughTheFile_AndMissingKeysGiveTheDefault()
    {
        var store = new PreferenceStore(File_);
        store.SetInt("coins", 250);
        store.SetInt("min", int.MinValue);
        store.SetString("name", "Player");
        store.SetFloat("ratio", 0.1f);
        // JSON has no number for NaN, so this value needs a form of its own in the file to come
        // back.
        store.SetFloat("nan", float.NaN);
        Assert.True(store.Save());

        var back = new PreferenceStore(File_);
        Assert.Equal("file", back.loadedFrom);
        Assert.Equal(250, back.GetInt("coins"));
        Assert.Equal(int.MinValue, back.GetInt("min", 7));
        Assert.Equal("Player", back.GetString("name"));
        Assert.Equal(0.1f, back.GetFloat("ratio"));
        Assert.True(float.IsNaN(back.GetFloat("nan")));
        Assert.Equal(42, back.GetInt("missing", 42));
        Assert.Equal("none", back.GetString("missing", "none"));
        Assert.False(back.HasKey("missing"));
    }

    [Fact]
    public void Keys_AreCaseSensitive_AndAValueOfAnotherTypeReadsAsTheDefault()
    {
        var store = new PreferenceStore(File_);
        store.SetInt("Coins", 5);
        store.SetString("level", "3");

        Assert.Equal(-1, store.GetInt("coins", -1));
        Assert.False(store.HasKey("COINS"));
        // The text "3" is not converted: asking for an int gives the default although the text
        // looks like one.
        Assert.Equal(-1, store.GetInt("level", -1));
        Assert.Equal("d", store.GetString("Coins", "d"));

        store.SetInt("level", 4); // a key holds one value: the int replaces the string
        Assert.Equal("d", store.GetString("level", "d"));
        Assert.Equal(4, store.GetInt("level"));
    }

    [Fact]
    public void Changes_StayInMemoryUntilSave()
    {
        var store = new PreferenceStore(File_);
        store.SetInt("a", 1);
        store.Save();
        store.SetInt("a", 2);
        store.SetInt("b", 3);

        Assert.True(store.isDirty);
        var other = new PreferenceStore(File_);
        Assert.Equal(1, other.GetInt("a"));
        Assert.False(other.HasKey("b"));
    }

    [Fact]
    public void DeleteKeyAndDeleteAll_ArePersisted()
    {
        var store = new PreferenceStore(File_);
        store.SetInt("a", 1);
        store.SetString("b", "x");
        store.SetInt("c", 3);
        store.Save();
        store.DeleteKey("a");
        store.DeleteKey("not there");
        store.Save();
        Assert.Equal(new[] { "b", "c" }, new PreferenceStore(File_).keys.Order());

        store.DeleteAll();
        store.Save();
        // The save before this one, with b and c, is now the backup. A count of 0 thus also shows
        // that an empty save is loaded as it is and not taken for a missing or broken one.
        Assert.Equal(0, new PreferenceStore(File_).count);
    }

    /// <summary>
    /// Keys and values that a JSON writer could lose: an empty key, control characters, text that
    /// looks like JSON, and surrogates without their partner. The last kind has no UTF-8 form, and
    /// a plain encoder would replace it with U+FFFD, so it must be stored another way.
    /// </summary>
    public static TheoryData<string, string> OddEntries() => new()
    {
        { "", "empty key" },
        { "spaces and\ttabs\nnewline", "\0nul inside\0" },
        { "quote\"back\\slash", "{\"not\":\"json\"}" },
        { "ünïcødé 😀 汉字", "RTL \u202Eevil\u202C text" },
        { "lone \uD800 surrogate", "lone low \uDC00 too" },
        { "emoji split \uD83D", "\uDE00 tail" },
    };

    [Theory]
    [MemberData(nameof(OddEntries))]
    public void OddKeysAndValues_AreReadBackExactly(string key, string value)
    {
        var store = new PreferenceStore(File_);
        store.SetString(key, value);
        store.SetInt(key + "#", 9);
        store.Save();

        var back = new PreferenceStore(File_);
        Assert.Equal(value, back.GetString(key, "default"));
        Assert.Equal(9, back.GetInt(key + "#"));
    }

    [Fact]
    public void HugeString_IsStoredFaithfully()
    {
        var sb = new StringBuilder();
        var rng = new Random(5);
        // The upper bound is exclusive, so characters run from U+0020 to U+D7FE, just below the
        // surrogates, and each is valid alone. Most take three bytes in UTF-8, which makes close
        // to 6 MB, and the fixed seed gives the same text on each run.
        for (int i = 0; i < 2_000_000; i++) sb.Append((char)rng.Next(0x20, 0xD7FF));
        var huge = sb.ToString();
        var store = new PreferenceStore(File_);
        store.SetString("huge", huge);
        store.SetString(new string('k', 100_000), "long key");
        store.Save();

        var back = new PreferenceStore(File_);
        Assert.Equal(huge, back.GetString("huge"));
        Assert.Equal("long key", back.GetString(new string('k', 100_000)));
    }

    // Files whose frame (object, version, entries) is broken: nothing in them can be trusted on its own.
    public static TheoryData<string, byte[]> Garbage() => new()
    {
        { "empty file", Array.Empty<byte>() },
        { "random bytes", Enumerable.Range(0, 300).Select(i => (byte)(i * 7919 % 256)).ToArray() },
        { "truncated", Encoding.UTF8.GetBytes("{\"version\":1,\"entries\":[{\"k\":\"coins\",\"i\":5},{\"k\":\"na") },
        { "an array", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "no version", Encoding.UTF8.GetBytes("{\"entries\":[]}") },
        { "newer version", Encoding.UTF8.GetBytes("{\"version\":99,\"entries\":[]}") },
        { "entries not a list", Encoding.UTF8.GetBytes("{\"version\":1,\"entries\":{\"k\":\"coins\"}}") },
        { "utf-16 BOM junk", new byte[] { 0xFF, 0xFE, 0x7B, 0x00 } },
    };

    /// <summary>The same, less the one whose head is readable (it is salvaged, below).</summary>
    public static TheoryData<string, byte[]> Unsalvageable()
    {
        // Filters by the label, so the text here and in Garbage must stay equal. If they drifted
        // apart, the truncated row would reach a test that expects an empty store, though its
        // coins entry can be salvaged as 5.
        var data = new TheoryData<string, byte[]>();
        foreach (var row in Garbage())
            if ((string)row[0] != "truncated") data.Add((string)row[0], (byte[])row[1]);
        return data;
    }

    [Theory]
    [MemberData(nameof(Garbage))]
    public void GarbageFile_IsSetAsideAndTheBackupLoaded(string what, byte[] content)
    {
        var store = new PreferenceStore(File_);
        store.SetInt("coins", 10);
        store.Save();
        store.SetInt("coins", 20);
        store.Save(); // backup now holds 10, the file 20
        File.WriteAllBytes(File_, content);

        var back = new PreferenceStore(File_);

        Assert.Equal("backup", back.loadedFrom);
        // For the truncated row this also fixes the order of the fallbacks: the head of the file
        // still holds coins 5, yet the complete backup with 10 wins.
        Assert.Equal(10, back.GetInt("coins"));
        var aside = Assert.Single(back.setAside);
        Assert.Equal(content, File.ReadAllBytes(aside)); // kept, not deleted
        Assert.False(File.Exists(File_), what);
    }

    [Theory]
    [MemberData(nameof(Unsalvageable))]
    public void GarbageFileAndBackup_StartEmpty_WithAWarning(string what, byte[] content)
    {
        using var host = new HeadlessHost(); // gives the log a buffer to read
        File.WriteAllBytes(File_, content);
        File.WriteAllBytes(File_ + ".bak", content);

        var store = new PreferenceStore(File_);

        Assert.Equal("empty", store.loadedFrom);
        Assert.Equal(0, store.count);
        Assert.Equal(2, store.setAside.Count);
        Assert.Contains(host.log.entries, e => e.level == LogLevel.Warning && e.message.Contains("starting with empty preferences"));
        store.SetInt("coins", 1);
        Assert.True(store.Save(), what);
        Assert.Equal(1, new PreferenceStore(File_).GetInt("coins"));
    }

    [Fact]
    public void SetAsideFiles_NeverOverwriteEachOther()
    {
        File.WriteAllText(File_, "first");
        // Constructing the store is the whole step: the load moves the bad file aside, which frees
        // the path for the second one.
        _ = new PreferenceStore(File_);
        File.WriteAllText(File_, "second");
        var store = new PreferenceStore(File_);

        Assert.Equal("second", File.ReadAllText(Assert.Single(store.setAside)));
        Assert.Equal("first", File.ReadAllText(File_ + ".corrupt-1"));
    }

    [Fact]
    public void MissingFileWithBackup_LoadsTheBackup()
    {
        // What a crash between the two renames of a save leaves behind.
        var store = new PreferenceStore(File_);
        store.SetString("name", "kept");
        store.Save();
        store.Save();
        File.Move(File_, File_ + ".bak", overwrite: true);

        var back = new PreferenceStore(File_);
        Assert.Equal("kept", back.GetString("name"));
        // A missing file is not a damaged one, so there is nothing to set aside.
        Assert.Empty(back.setAside);
    }

    [Fact]
    public void Save_ReportsFailure_AndKeepsChangesPending_WhenTheFolderCannotBeMade()
    {
        using var host = new HeadlessHost();
        var blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        var store = new PreferenceStore(Path.Combine(blocker, "preferences.json"));
        store.SetInt("coins", 3);

        Assert.False(store.Save());
        // A failed save leaves the store dirty, so a later Save still has the change to write.
        Assert.True(store.isDirty);
        Assert.Equal(3, store.GetInt("coins"));
        Assert.Contains(host.log.entries, e => e.level == LogLevel.Warning && e.message.Contains("could not be saved"));
    }
}
