using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Arena;

[Collection(GameCollection.Name)]
public sealed class HoleLabelTests
{
    // A hole turns to face where it drives; its label must stay beyond the far rim (north, up the screen)
    // in every heading, never swing round over the mouth or onto the near side.
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(-135f)]
    public void Label_StandsBeyondTheFarRim_WhicheverWayTheHoleFaces(float yaw)
    {
        using var kit = new ArenaKit(ArenaKit.Growth((5, 2f), (0, 3f)), floor: false);
        var hole = kit.Hole(new Vector3(4f, 0f, -3f), labelCanvas: kit.LabelCanvas());
        kit.Run(0.2f);
        hole.transform.rotation = Rotation.Euler(0f, yaw, 0f);

        var point = hole.canvas!.GetComponent<HoleLabel>()!.Point();
        float radius = hole.GetSize() / 2f;
        Assert.Equal(4f, point.X, 3);
        Assert.True(point.Z > -3f + radius, $"label at z {point.Z} for a hole of radius {radius} at z -3 facing {yaw}");
    }
}
