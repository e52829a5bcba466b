/*
 * Loads PreferenceStore from files that are partly damaged, cut short, edited by hand or not files
 * at all, and checks which values survive, what is set aside and whether saving works afterwards.
 * The store's constructor does the loading, so the damage is put in place first and the outcome
 * then read from properties such as loadedFrom and setAside. xUnit builds a new instance for each
 * case, which gives each its own folder. Tests that read the log create a HeadlessHost first,
 * because the load itself writes warnings. The last test saves through PreferenceSystem instead.
 */
using System.Runtime.InteropServices;
using System.Text;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Storage;

namespace Sinkhole.Engine.Tests.Storage;

/// <summary>Saves as players and their disks leave them: hand edits, one bad value, things that are not files at all.</summary>
public sealed class DamagedSaveTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sinkhole-damaged-saves", Guid.NewGuid().ToString("N"));
    private string File_ => Path.Combine(_dir, "preferences.json");

    public DamagedSaveTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that can't be removed must not fail a test that passed, so IO errors end here;
        // other exceptions still surface.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Puts the bad entry second of four, so the reader has to get past it to reach name and ratio;
    /// a parser that stops at the first error would keep only gems.
    /// </summary>
    private static string Save(string badEntry)
        => "{\"version\":1,\"entries\":[{\"k\":\"gems\",\"i\":7}," + badEntry + ",{\"k\":\"name\",\"s\":\"Ana\"},{\"k\":\"ratio\",\"f\":0.5}]}";

    /// <summary>
    /// Each row holds a label and one entry as raw JSON. The first number is int.MaxValue + 1, the
    /// smallest that no longer fits an int; "no value" and "two values" are well-formed JSON that
    /// breaks the rule of one value per entry.
    /// </summary>
    public static TheoryData<string, string> BadEntries() => new()
    {
        { "coins over the int range", "{\"k\":\"coins\",\"i\":2147483648}" },
        { "coins far out of range", "{\"k\":\"coins\",\"i\":1e40}" },
        { "a fraction where a count is kept", "{\"k\":\"coins\",\"i\":2.5}" },
        { "text where a count is kept", "{\"k\":\"coins\",\"i\":\"five\"}" },
        { "an object where a count is kept", "{\"k\":\"coins\",\"i\":{\"deep\":[1,2]}}" },
        { "a number where text is kept", "{\"k\":\"coins\",\"s\":12}" },
        { "no key", "{\"i\":5}" },
        { "a key that is not base64", "{\"k16\":\"@@@\",\"i\":5}" },
        { "no value", "{\"k\":\"coins\"}" },
        { "two values", "{\"k\":\"coins\",\"i\":1,\"s\":\"x\"}" },
        { "not an object", "[1,2]" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void OneUnreadableValue_IsDropped_TheRestKept_AndTheFileAsItWasCopiedAside(string what, string badEntry)
    {
        using var host = new HeadlessHost();
        var text = Save(badEntry);
        File.WriteAllText(File_, text);

        var store = new PreferenceStore(File_);

        Assert.Equal("file", store.loadedFrom);
        Assert.Equal((7, "Ana", 0.5f), (store.GetInt("gems"), store.GetString("name"), store.GetFloat("ratio")));
        Assert.False(store.HasKey("coins"), what);
        Assert.Single(store.dropped);
        Assert.Equal(text, File.ReadAllText(Assert.Single(store.setAside)));
        Assert.Equal(text, File.ReadAllText(File_)); // copied, not moved: the good values stay where they were
        Assert.NotNull(store.loadProblem);
        Assert.Contains(host.log.entries, e => e.level == LogLevel.Warning && e.message.Contains("dropped and the rest kept"));
    }

    [Theory]
    [InlineData("in a text value", "{\"k\":\"coins\",\"s\":\"ab\u00FF\"}")]
    [InlineData("in a key", "{\"k\":\"co\u00FFins\",\"i\":4}")]
    [InlineData("in a field name", "{\"k\":\"coins\",\"\u00FF\":4}")]
    public void BytesThatAreNotUtf8_LoseOnlyTheirEntry(string where, string entry)
    {
        // A disk that damaged a byte: 0xFF can never appear in UTF-8 text (written here as \u00FF, then made raw).
        var text = Save(entry);
        var bytes = Encoding.Latin1.GetBytes(text);
        File.WriteAllBytes(File_, bytes);

        var store = new PreferenceStore(File_);

        Assert.Equal((7, "Ana"), (store.GetInt("gems"), store.GetString("name")));
        Assert.False(store.HasKey("coins"), where);
    }

    [Fact]
    public void BytesThatAreNotUtf8_InAFieldNameOfTheFile_AreSkippedWithTheField()
    {
        File.WriteAllBytes(File_, Encoding.Latin1.GetBytes("{\"version\":1,\"\u00FF\":5,\"entries\":[{\"k\":\"gems\",\"i\":7}]}"));

        var store = new PreferenceStore(File_);

        Assert.Equal("file", store.loadedFrom);
        Assert.Equal(7, store.GetInt("gems"));
    }

    [Fact]
    public void AHandEditedFile_WithByteOrderMarkCommentsAndTrailingCommas_IsReadWhole()
    {
        var text = "\uFEFF{\n  // edited by hand\n  \"version\": 1, /* still one */\n  \"entries\": [\n    {\"k\": \"coins\", \"i\": 900,},\n    {\"k\": \"name\", \"s\": \"Bo\"},\n  ],\n}\n";
        // The text already starts with the mark U+FEFF; an encoding that emits its own would put
        // two at the start of the file.
        File.WriteAllText(File_, text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));

        var store = new PreferenceStore(File_);

        Assert.Equal("file", store.loadedFrom);
        Assert.Equal((900, "Bo"), (store.GetInt("coins"), store.GetString("name")));
        Assert.Empty(store.dropped);
        Assert.Empty(store.setAside);
        Assert.Null(store.loadProblem);
    }

    [Fact]
    public void AFileCutShort_WithNoBackup_KeepsTheEntriesBeforeTheCut()
    {
        var whole = Save("{\"k\":\"coins\",\"i\":40}");
        // Cuts after the opening quote and two letters, so the text ends in {"k":"na. The gems and
        // coins entries are complete by then, while name has neither a whole key nor a value.
        File.WriteAllText(File_, whole[..(whole.IndexOf("\"name\"", StringComparison.Ordinal) + 3)]);

        var store = new PreferenceStore(File_);

        Assert.Equal("salvaged", store.loadedFrom);
        Assert.Equal((7, 40), (store.GetInt("gems"), store.GetInt("coins")));
        Assert.False(store.HasKey("name"));
        Assert.Single(store.setAside);
        Assert.NotNull(store.loadProblem);
    }

    /// <summary>
    /// Things that can sit at the save's path yet hold no save. Opening the pipe would block,
    /// /dev/zero never ends, and the sparse file reports a full 100 MiB, so a loader that simply
    /// reads to the end would hang or waste memory.
    /// </summary>
    public enum Blocker { Folder, Fifo, LinkToDevZero, LinkToNothing, Sparse100MiB }

    [Theory]
    [InlineData(Blocker.Folder)]
    [InlineData(Blocker.Fifo)]
    [InlineData(Blocker.LinkToDevZero)]
    [InlineData(Blocker.LinkToNothing)]
    [InlineData(Blocker.Sparse100MiB)]
    public async Task APathThatIsNoSave_IsMovedAside_WithoutHanging_AndSavingWorksAfterwards(Blocker blocker)
    {
        Assert.True(OperatingSystem.IsLinux(), "these paths are made with Linux calls");
        // A real save is made under another name and moved to the .bak path, so the load has a
        // good backup to fall back on while the main path stays free for the blocker.
        var backup = new PreferenceStore(Path.Combine(_dir, "seed.json"));
        backup.SetInt("coins", 10);
        backup.Save();
        File.Move(Path.Combine(_dir, "seed.json"), File_ + ".bak");
        Make(blocker, File_);

        // A pipe opened for reading waits for a writer forever; the load must not even try.
        var store = await Task.Run(() => new PreferenceStore(File_)).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal("backup", store.loadedFrom);
        Assert.Equal(10, store.GetInt("coins"));
        Assert.Single(store.setAside);
        Assert.Null(store.saveProblem);
        store.SetInt("coins", 11);
        Assert.True(store.Save());
        Assert.Equal(11, new PreferenceStore(File_).GetInt("coins"));
    }

    private static void Make(Blocker blocker, string path)
    {
        switch (blocker)
        {
            case Blocker.Folder:
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");
                break;
            case Blocker.Fifo:
                // C# has no octal literals, so the mode is parsed from base 8: 644 becomes 420,
                // read and write for the owner and read for others, less the umask. mkfifo returns
                // 0 on success.
                Assert.Equal(0, mkfifo(path, Convert.ToUInt32("644", 8)));
                break;
            case Blocker.LinkToDevZero:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Blocker.LinkToNothing:
                File.CreateSymbolicLink(path, path + ".gone");
                break;
            case Blocker.Sparse100MiB:
                using (var fs = File.Create(path)) fs.SetLength(100L * 1024 * 1024);
                break;
        }
    }

    [DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int mkfifo(string path, uint mode);

    [Fact]
    public void AFolderThatRefusesWrites_IsKnownAtLoad_AndWarnedOfOnce_HoweverOftenSavingIsTried()
    {
        using var host = new HeadlessHost();
        // A file in the folder's place refuses writes even for a root user, whom permission bits
        // would not stop.
        var blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "a file where the data folder should be");

        var store = new PreferenceStore(Path.Combine(blocker, "preferences.json"));
        Assert.NotNull(store.saveProblem); // before anything was saved: the player can be told at once

        store.SetInt("coins", 3);
        for (int i = 0; i < 5; i++) Assert.False(store.Save());

        Assert.Equal(3, store.GetInt("coins"));
        Assert.Single(host.log.entries, e => e.level == LogLevel.Warning && e.message.Contains("could not be saved"));
    }

    [Fact]
    public void AutomaticSaves_KeepTrying_WhileTheDiskRefuses_AndSucceedOnceItAccepts()
    {
        using var host = new HeadlessHost();
        var prefs = host.world.GetSystem<PreferenceSystem>();
        prefs.autosaveSeconds = 1f;
        prefs.maxRetrySeconds = 8f;
        var target = Path.Combine(host.world.dataPath, PreferenceSystem.FileName);
        host.Step();
        PreferenceStore.current.SetInt("coins", 1);
        Directory.CreateDirectory(target); // a folder appears where the file goes: every save fails

        host.RunFor(20f);
        // The write runs off the game thread, so its outcome can only be read after waiting for
        // it.
        prefs.WaitForSave();
        Assert.True(PreferenceStore.current.isDirty);
        Assert.NotNull(PreferenceStore.current.saveProblem);

        Directory.Delete(target);
        host.RunFor(9f); // within the longest wait
        prefs.WaitForSave();
        Assert.False(PreferenceStore.current.isDirty);
        Assert.Null(PreferenceStore.current.saveProblem);
        Assert.Equal(1, new PreferenceStore(target).GetInt("coins"));
    }
}
