/*
 * Checks that HoleMeshes hands out pit meshes which are repainted in place and passed between
 * openings without allocating. Each test keeps the first mesh Pit returned, asks again with rising
 * frame numbers, and compares identity, version and colours with what the static BuildPit makes
 * from the same two colours. AllocationCounts keeps other tests from running beside the byte
 * counts.
 */
using Sinkhole.Desktop.Rendering;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Desktop.Tests.Rendering;

[Collection(AllocationCounts.Name)]
public class HoleMeshesTests
{
    [Fact]
    public void APitWhoseColoursChange_IsRepaintedInPlace_AsIfBuiltAnew_WithoutAllocating()
    {
        using var host = new HeadlessHost();
        var cut = new SceneObject("Hole").AddComponent<HoleCutout>();
        var holes = new HoleMeshes();
        var red = new Color(0.8f, 0.1f, 0.1f);
        var pit = holes.Pit(cut, red, frame: 1);
        // The number is copied out because the mesh is the same object later on; comparing it with
        // itself would show no change.
        int version = pit.version;

        // Same colours: nothing to upload again.
        Assert.Same(pit, holes.Pit(cut, red, frame: 2));
        Assert.Equal(version, pit.version);

        var blue = new Color(0.1f, 0.2f, 0.9f);
        Assert.Same(pit, holes.Pit(cut, blue, frame: 3));
        Assert.NotEqual(version, pit.version);
        Assert.Equal(HoleMeshes.BuildPit(blue, cut.pitColor).colors, pit.colors);

        // A skin fading every frame repaints the same mesh.
        cut.pitColor = new Color(0.1f, 0f, 0f);
        // This call takes in the new pit colour before the count starts, so the measured loop only
        // repaints.
        holes.Pit(cut, red, frame: 4);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 20; f++)
            holes.Pit(cut, Color.Lerp(red, blue, f / 20f), frame: 5 + f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The loop ended at f = 19, so the last colour is 19/20 = 0.95 of the way to blue, not
        // blue itself.
        Assert.Equal(HoleMeshes.BuildPit(Color.Lerp(red, blue, 19 / 20f), cut.pitColor).colors, pit.colors);
    }

    [Fact]
    public void AnOpeningOutOfViewForAWhile_GivesItsPitToTheNextOne_RepaintedWithoutAllocating()
    {
        using var host = new HeadlessHost();
        var first = new SceneObject("Hole").AddComponent<HoleCutout>();
        var other = new SceneObject("Rival").AddComponent<HoleCutout>();
        other.pitColor = new Color(0.2f, 0f, 0.1f);
        var holes = new HoleMeshes();
        var green = new Color(0.1f, 0.7f, 0.2f);
        var pit = holes.Pit(first, new Color(0.8f, 0.1f, 0.1f), frame: 1);

        holes.Sweep(frame: 200);
        Assert.Same(pit, holes.Pit(first, new Color(0.8f, 0.1f, 0.1f), frame: 200));
        // The first sweep came 199 frames after the pit was asked for and left it in place; this
        // one comes 400 frames after, which frees it.
        holes.Sweep(frame: 600);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var reused = holes.Pit(other, green, frame: 601);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(pit, reused);
        Assert.Equal(HoleMeshes.BuildPit(green, other.pitColor).colors, reused.colors);
        // None to spare now: the first opening, back in view, gets a pit of its own.
        Assert.NotSame(reused, holes.Pit(first, green, frame: 602));
    }
}
