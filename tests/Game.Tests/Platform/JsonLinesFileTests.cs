/*
 * Writes JSON lines through JsonLinesFile into a temporary folder and reads them back as parsed
 * objects. Event appends one numbered line with a small map, and Lines parses the file again, so a
 * torn or mixed line fails the test that reads it. The tests cover order, a folder deleted under a
 * live writer, appending to an existing file, a path that cannot be written, and the bytes
 * allocated for a line.
 */
using System.Text.Json;
using Sinkhole.Game.Platform;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Platform;

/// <summary>The tracking files' writer: whole lines in order, a file gone meanwhile made again, nothing allocated a line.</summary>
[Collection(GameCollection.Name)]
public sealed class JsonLinesFileTests : IDisposable
{
    /// <summary>
    /// The random part keeps runs from meeting in one folder. Nothing creates the folder here: a
    /// test does so, or the writer does on its first line.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "sinkhole-jsonl-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that is already gone raises DirectoryNotFoundException, which is an
        // IOException, so clearing up does not fail the test.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Clone frees the element from its JsonDocument, so it can be kept in the list after the
    /// document is dropped.
    /// </summary>
    private static List<JsonElement> Lines(string path)
        => File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    private static readonly Dictionary<string, string> Values = new() { ["category"] = "Rewarded", ["action"] = "Loaded" };

    /// <summary>
    /// The number travels as an argument to a static lambda, so no closure is made for a line; the
    /// allocation test depends on that.
    /// </summary>
    private static void Event(JsonLinesFile file, int n)
        => file.Append(n, static (w, n) =>
        {
            w.WriteNumber("n", n);
            JsonLinesFile.WriteMap(w, "values", Values);
        });

    [Fact]
    public void Lines_AreWholeObjectsInOrder_AndAFileDeletedMeanwhileIsMadeAgain()
    {
        var path = Path.Combine(_folder, "deep", "events.jsonl");
        using var file = new JsonLinesFile(path);
        // A longer line first: the kept buffer must not leave its tail behind a shorter one.
        file.Append(w => w.WriteString("long", new string('x', 2000)));
        Event(file, 1);
        Event(file, 2);
        var lines = Lines(path);
        Assert.Equal(3, lines.Count);
        Assert.Equal(2000, lines[0].GetProperty("long").GetString()!.Length);
        Assert.Equal([1, 2], lines.Skip(1).Select(l => l.GetProperty("n").GetInt32()));
        Assert.Equal("Loaded", lines[2].GetProperty("values").GetProperty("action").GetString());

        // The folder goes while the writer is still in use. The next line has to bring back both
        // "deep" and the file, which then holds 3 alone.
        Directory.Delete(_folder, true);
        Event(file, 3);
        Assert.Equal([3], Lines(path).Select(l => l.GetProperty("n").GetInt32()));
    }

    [Fact]
    public void ALineAppendedToTheEndOfAnExistingFile_KeepsWhatWasThere()
    {
        var path = Path.Combine(_folder, "events.jsonl");
        Directory.CreateDirectory(_folder);
        File.WriteAllText(path, "{\"n\":0}\n");
        using (var file = new JsonLinesFile(path)) Event(file, 1);
        using (var again = new JsonLinesFile(path)) Event(again, 2);
        Assert.Equal([0, 1, 2], Lines(path).Select(l => l.GetProperty("n").GetInt32()));
    }

    [Fact]
    public void AFileThatCannotBeWritten_StopsTheWriterQuietly()
    {
        // A folder where the file should be.
        var path = Path.Combine(_folder, "events.jsonl");
        Directory.CreateDirectory(path);
        using var file = new JsonLinesFile(path);
        Event(file, 1);
        // The second append shows that the writer stays quiet after a failure, not just during it.
        Event(file, 2);
        Assert.True(Directory.Exists(path));
        Assert.Empty(Directory.EnumerateFileSystemEntries(path));
    }

    [Fact]
    public void ALine_AfterTheFirst_AllocatesNothing()
    {
        var path = Path.Combine(_folder, "events.jsonl");
        using var file = new JsonLinesFile(path);
        // Two lines go first to take the one-time costs; the 48 lines from 2 to 49 are then
        // counted, which makes 50 in the file.
        Event(file, 0);
        Event(file, 1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 2; i < 50; i++) Event(file, i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(50, Lines(path).Count);
    }
}
