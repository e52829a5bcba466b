using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Rendering;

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
        Assert.Equal(2, icons.pendingCount);
        Assert.True(icons.TryTake(out var first));
        Assert.Equal("prop:cone", first.spriteName);
        Assert.Same(mesh, first.mesh);
        Assert.True(icons.TryTake(out var second));
        Assert.Equal(1024, second.size);
        Assert.False(icons.TryTake(out _));
    }
}
