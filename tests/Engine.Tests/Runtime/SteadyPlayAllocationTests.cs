/*
 * Measures the heap bytes that engine calls allocate once they are warm, and expects zero. Calls
 * that can be repeated go through BytesOf; destroying and starting happen once per object, so they
 * are counted by hand over objects prepared beforehand, after a smaller warm-up. Checks on the
 * outcome come after the second reading of the counter, since they may allocate themselves. The
 * test that adds a ready-made component looks at behaviour only.
 */
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tests.Runtime;

/// <summary>Calls that a match makes in play, all through it, allocate nothing once they have run once.</summary>
[Collection(AllocationCounts.Name)]
public class SteadyPlayAllocationTests
{
    private sealed class Prop : Behaviour
    {
        public int woke;
        public int points;
        protected internal override void Awake() => woke++;
    }

    /// <summary>
    /// The first call is the warm-up and is not counted; the result is the sum over the next ten.
    /// The action therefore runs eleven times and must bear repeating. Allocations on other threads
    /// do not show, as the counter belongs to the calling thread.
    /// </summary>
    private static long BytesOf(Action call)
    {
        call();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) call();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void PathLookupAndFindingComponents_AllocateNothing()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Walker");
        var hips = new SceneObject("Hips");
        hips.transform.SetParent(root.transform);
        var leg = new SceneObject("Leg");
        leg.transform.SetParent(hips.transform);
        leg.AddComponent<Prop>();
        new SceneObject("Other").AddComponent<Prop>();
        var found = new List<Prop>();

        // Empty path segments are skipped, so the doubled and the trailing slash still lead to
        // Leg.
        Assert.Same(leg.transform, root.transform.Find("Hips//Leg/"));
        Assert.Null(root.transform.Find("Hips/Arm"));
        Assert.Equal(0, BytesOf(() => root.transform.Find("Hips/Leg")));
        // Clear keeps the list's capacity, so after the warm-up the refill fits. The count of 2
        // checked next is what the last pass found: the Prop on Leg and the one on Other.
        Assert.Equal(0, BytesOf(() => { found.Clear(); EngineObject.FindObjectsOfType(found); }));
        Assert.Equal(2, found.Count);
    }

    [Fact]
    public void DestroyingObjects_AllocatesNoScratchLists()
    {
        using var host = new HeadlessHost();
        var objects = new List<SceneObject>();
        for (int i = 0; i < 12; i++)
        {
            var o = new SceneObject("Prop " + i);
            o.AddComponent<Prop>();
            new SceneObject("Part").transform.SetParent(o.transform);
            objects.Add(o);
        }
        host.Step();
        // The first prop goes through Destroy and a Step as warm-up. The other eleven are
        // destroyed inside the measured stretch, each with a behaviour and a child.
        EngineObject.Destroy(objects[0]);
        host.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < objects.Count; i++) host.world.DestroyNow(objects[i]);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.All(objects, o => Assert.True(o.isDestroyed));
    }

    [Fact]
    public void DestroyingABiggerPropThanAnyBefore_AllocatesNothing_AndDestroysAllItsParts()
    {
        using var host = new HeadlessHost();
        var small = new SceneObject("Crate");
        small.AddComponent<Prop>();
        // A building of many parts, each with several behaviours: more than a first destroy gave the lists room for.
        var big = new SceneObject("Block");
        var parts = new List<SceneObject> { big };
        for (int i = 0; i < 40; i++) parts.Add(new SceneObject("Part " + i, big.transform));
        foreach (var part in parts)
            for (int k = 0; k < 20; k++) part.AddComponent<Prop>();
        host.Step();
        // The warm-up destroys one object with one behaviour, while the measured call takes 41
        // objects with 20 behaviours each, 820 in all. Zero bytes means that no room for them was
        // allocated during the call.
        host.world.DestroyNow(small);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.world.DestroyNow(big);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.All(parts, o => Assert.True(o.isDestroyed));
    }

    private sealed class Starter : Behaviour
    {
        public int started;
        protected internal override void Start() => started++;
    }

    // Props woken in play start in the next frame: the frame's batch of starts is not a copy of the queue.
    [Fact]
    public void BehavioursStartingInPlay_AndLinesLogged_AllocateNothing()
    {
        using var host = new HeadlessHost();
        var sleepers = new List<Starter>();
        // Each sleeper is deactivated before the first Step, so its Start is still owed when it is
        // woken later.
        for (int i = 0; i < 24; i++)
        {
            var o = new SceneObject("Sleeper " + i);
            sleepers.Add(o.AddComponent<Starter>());
            o.SetActive(false);
        }
        host.Step();
        for (int i = 0; i < 4; i++) sleepers[i].sceneObject.SetActive(true);
        Log.Info("a prop woke");
        host.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Sleepers 4 to 23 wake in five batches of four, the same size as the warm-up batch. With
        // the warm-up's line that makes the 6 logged lines.
        for (int i = 4; i < sleepers.Count; i += 4)
        {
            for (int j = i; j < i + 4; j++) sleepers[j].sceneObject.SetActive(true);
            Log.Info("a prop woke");
            host.Step();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.All(sleepers, s => Assert.Equal(1, s.started));
        Assert.Equal(6, host.world.logBuffer.Count("a prop woke"));
    }

    [Fact]
    public void AComponentMadeBeforehand_IsAddedAndSetUpLikeANewOne_ButNotTwice()
    {
        using var host = new HeadlessHost();
        var made = new Prop();
        var obj = new SceneObject("Bin");

        var added = obj.AddComponent(made, p => p.points = 3);

        Assert.Same(made, obj.GetComponent<Prop>());
        Assert.Same(made, added);
        Assert.Equal(1, made.woke);
        Assert.Equal(3, made.points);
        // The component already belongs to obj, so a second owner is refused; a Transform is
        // refused as an added component too.
        Assert.Throws<ArgumentException>(() => new SceneObject("Other").AddComponent(made));
        Assert.Throws<ArgumentException>(() => obj.AddComponent(new Transform()));
    }

    [Fact]
    public void AskingWhetherASceneIsLoaded_AllocatesNothing()
    {
        var registry = new Sinkhole.Engine.Scenes.SceneRegistry().Register("Menu", _ => new SceneObject("menuRoot"));
        using var host = new HeadlessHost(scenes: registry);
        host.scenes.LoadScene("Menu");
        host.Step(2);

        Assert.True(host.scenes.IsLoaded("Menu"));
        Assert.False(host.scenes.IsLoaded("Game"));
        Assert.Equal(0, BytesOf(() => host.scenes.IsLoaded("Game")));
        Assert.Equal(0, BytesOf(() => host.scenes.IsLoaded("Menu")));
    }

    [Fact]
    public void ALogFileLine_IsWrittenWhole_AndAllocatesNothingOnceTheBufferFits()
    {
        var path = Path.Combine(Path.GetTempPath(), $"sinkhole-log-{Guid.NewGuid():N}.log");
        try
        {
            using (var sink = new FileLogSink(path))
            {
                var entry = new LogEntry(LogLevel.Error, "a car sat in a mouth", 42);
                sink.Write(entry);
                Assert.Equal(0, BytesOf(() => sink.Write(entry)));
                // Longer than the buffer at first: it grows, and the line is not cut.
                sink.Write(new LogEntry(LogLevel.Warning, new string('x', 1000), 7));
            }
            using var read = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var lines = new StreamReader(read).ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(13, lines.Length); // one, eleven while counting, and the long one
            Assert.EndsWith(" [Error] f42 a car sat in a mouth", lines[0]);
            // The line starts with a timestamp that holds no space, so cutting at the first space
            // isolates it.
            Assert.True(DateTime.TryParse(lines[0][..lines[0].IndexOf(' ')], System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind, out _));
            Assert.EndsWith(" [Warning] f7 " + new string('x', 1000), lines[^1]);
        }
        finally
        {
            // The reading stream is disposed when the try block ends, before this runs, so it no
            // longer holds the file open. The file is removed when an assertion fails as well.
            File.Delete(path);
        }
    }
}
