/*
 * Tests the queue that turns meshes into named icon sprites. Without a painter, asks wait in order
 * until one is taken by hand or a painter arrives; with a painter, Ask paints at once and
 * registers the sprite, while AskWhenIdle waits for PaintIdle. A sprite name is the key
 * throughout, so a repeated name does not produce a second picture. CountingPainter stands in for
 * the real drawing and records the order of the calls.
 */
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.UI;

namespace Sinkhole.Engine.Tests.Rendering;

public class IconRequestTests
{
    [Fact]
    public void EachSpriteName_IsAskedForOnce_AndBadAsksAreDropped()
    {
        using var host = new HeadlessHost();
        var icons = host.world.GetSystem<IconRequests>();
        var mesh = MeshBuilder.Box(System.Numerics.Vector3.One);
        var mat = new Material("m");
        icons.Ask("prop:cone", mesh, mat);
        icons.Ask("prop:cone", MeshBuilder.Sphere(1f), mat); // the same picture again: ignored
        icons.Ask("", mesh, mat);
        icons.Ask("prop:bin", mesh, mat, size: 100_000);
        // Four asks leave two entries: the second cone is a duplicate even though its mesh
        // differs, and the first mesh is kept, as checked below.
        Assert.Equal(2, icons.pendingCount);
        Assert.True(icons.TryTake(out var first));
        Assert.Equal("prop:cone", first.spriteName);
        Assert.Same(mesh, first.mesh);
        Assert.True(icons.TryTake(out var second));
        // The oversized request is kept but its size is clamped, from 100,000 to 1024.
        Assert.Equal(1024, second.size);
        Assert.False(icons.TryTake(out _));
    }

    /// <summary>
    /// Returns a blank picture of four bytes a pixel, and fails on one chosen name to exercise the
    /// error path.
    /// </summary>
    private sealed class CountingPainter : IIconPainter
    {
        public readonly List<string> painted = new();

        public byte[] Paint(IconRequests.Request request)
        {
            // Recorded before the throw, so a failed attempt still shows up in the list.
            painted.Add(request.spriteName);
            if (request.spriteName == "prop:broken") throw new InvalidOperationException("no device");
            return new byte[request.size * request.size * 4];
        }
    }

    [Fact]
    public void WithAPainter_AsksArePaintedAtOnce_IntoTheSpriteRegistry_AndQueuedOnesWhenItArrives()
    {
        using var host = new HeadlessHost();
        var icons = host.world.GetSystem<IconRequests>();
        var sprites = host.world.GetSystem<SpriteRegistry>();
        var mesh = MeshBuilder.Box(System.Numerics.Vector3.One);
        var mat = new Material("m");
        icons.Ask("prop:early", mesh, mat, size: 32);

        var painter = new CountingPainter();
        // Handing over the painter drains the queue at once, with no step of the host.
        icons.UsePainter(painter);
        Assert.Equal(new[] { "prop:early" }, painter.painted);
        Assert.Equal(0, icons.pendingCount);

        icons.Ask("prop:late", mesh, mat, size: 64);
        // The painter throws here, yet Ask returns normally: the failure ends up as a log entry
        // naming the sprite, and no sprite is registered.
        icons.Ask("prop:broken", mesh, mat);
        Assert.Equal(new[] { "prop:early", "prop:late", "prop:broken" }, painter.painted);
        Assert.Contains(sprites.sprites, s => s.name == "prop:late" && s.width == 64);
        Assert.DoesNotContain(sprites.sprites, s => s.name == "prop:broken");
        Assert.Contains(host.log.entries, e => e.message.Contains("prop:broken"));
    }

    [Fact]
    public void IdleAsks_WaitForPaintIdle_OldestFirst_UnlessAnAskWantsThemSooner()
    {
        using var host = new HeadlessHost();
        var icons = host.world.GetSystem<IconRequests>();
        var sprites = host.world.GetSystem<SpriteRegistry>();
        var mesh = MeshBuilder.Box(System.Numerics.Vector3.One);
        var mat = new Material("m");
        var painter = new CountingPainter();
        icons.UsePainter(painter);

        icons.AskWhenIdle("prop:a", mesh, mat, size: 32);
        icons.AskWhenIdle("prop:b", mesh, mat, size: 32);
        icons.AskWhenIdle("prop:c", mesh, mat, size: 32);
        icons.AskWhenIdle("prop:a", mesh, mat, size: 64); // asked again: ignored
        Assert.Empty(painter.painted);
        Assert.Equal(3, icons.idleCount);

        // A scene that shows "b" asks for it: made now, as first asked, and not again when idle.
        icons.Ask("prop:b", MeshBuilder.Sphere(1f), mat, size: 128);
        Assert.Equal(new[] { "prop:b" }, painter.painted);
        Assert.Contains(sprites.sprites, s => s.name == "prop:b" && s.width == 32);
        // The name has been painted already, so even a direct ask does nothing.
        icons.Ask("prop:b", mesh, mat);
        Assert.Single(painter.painted);

        // PaintIdle takes the most it may paint and returns how many it did. Of a, b and c, b was
        // already made on demand, so this call paints a; the next, allowed five, finds only c, and
        // the last finds none.
        Assert.Equal(1, icons.PaintIdle(1));
        Assert.Equal(new[] { "prop:b", "prop:a" }, painter.painted);
        Assert.Equal(1, icons.PaintIdle(5));
        Assert.Equal(0, icons.PaintIdle(5));
        Assert.Equal(new[] { "prop:b", "prop:a", "prop:c" }, painter.painted);
        Assert.Equal(0, icons.idleCount);
    }

    [Fact]
    public void IdleAsks_WithoutAPainter_QueueAsAnyAsk_AndArePaintedWhenItArrives()
    {
        using var host = new HeadlessHost();
        var icons = host.world.GetSystem<IconRequests>();
        var mesh = MeshBuilder.Box(System.Numerics.Vector3.One);
        var mat = new Material("m");
        icons.AskWhenIdle("prop:a", mesh, mat);
        icons.AskWhenIdle("", mesh, mat);
        // With nobody to paint in idle time, the ask joins the ordinary queue. It therefore shows
        // in pendingCount, not idleCount, and PaintIdle has nothing to do until UsePainter drains
        // that queue.
        Assert.Equal(1, icons.pendingCount);
        Assert.Equal(0, icons.idleCount);
        Assert.Equal(0, icons.PaintIdle(1));

        var painter = new CountingPainter();
        icons.UsePainter(painter);
        Assert.Equal(new[] { "prop:a" }, painter.painted);
    }
}
