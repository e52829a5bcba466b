using System.Numerics;
using Sinkhole.Game.Content.Levels;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Content.Levels;

[Collection(GameCollection.Name)]
public class GeometryTests
{
    public static TheoryData<Footprint, Footprint, bool> Pairs => new()
    {
        // Two unit squares side by side touch but do not overlap.
        { new Footprint(new Vector2(0, 0), new Vector2(0.5f), 0f), new Footprint(new Vector2(1, 0), new Vector2(0.5f), 0f), false },
        { new Footprint(new Vector2(0, 0), new Vector2(0.5f), 0f), new Footprint(new Vector2(0.9f, 0), new Vector2(0.5f), 0f), true },
        // A square turned 45° reaches 0.707 along the diagonal: it misses a square whose corner is 1.3 away on the diagonal...
        { new Footprint(new Vector2(0, 0), new Vector2(0.5f), 45f), new Footprint(new Vector2(0.92f, 0.92f), new Vector2(0.5f), 0f), false },
        // ...but its axis-aligned bounds would have hit it: the test must not fall back on bounds.
        { new Footprint(new Vector2(0, 0), new Vector2(0.5f), 45f), new Footprint(new Vector2(1.1f, 0f), new Vector2(0.5f), 0f), true },
        // A long thin bar turned 90° lies along x, not z.
        { new Footprint(new Vector2(0, 0), new Vector2(0.1f, 2f), 90f), new Footprint(new Vector2(1.5f, 0), new Vector2(0.2f), 0f), true },
        { new Footprint(new Vector2(0, 0), new Vector2(0.1f, 2f), 90f), new Footprint(new Vector2(0, 1.5f), new Vector2(0.2f), 0f), false },
        { new Footprint(new Vector2(5, 5), new Vector2(1f), 30f), new Footprint(new Vector2(5, 5), new Vector2(0.1f), 0f), true },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Overlaps_MatchesTheTurnedRectangles_BothWays(Footprint a, Footprint b, bool expected)
    {
        Assert.Equal(expected, a.Overlaps(b));
        Assert.Equal(expected, b.Overlaps(a));
    }

    [Fact]
    public void Sample_WrapsRoundAClosedPath_AndStopsAtTheEndsOfAnOpenOne()
    {
        var square = new[] { new Vector3(0, 0, 0), new Vector3(4, 0, 0), new Vector3(4, 0, 4), new Vector3(0, 0, 4) };
        var loop = new PathSpline(square, closed: true);
        Assert.Equal(16f, loop.length);
        var (p, dir) = loop.Sample(17f);
        Assert.Equal(new Vector3(1, 0, 0), p);
        Assert.Equal(Vector3.UnitX, dir);
        Assert.Equal(new Vector3(0, 0, 2), loop.Sample(-2f).position);
        var line = new PathSpline(square, closed: false);
        Assert.Equal(12f, line.length);
        Assert.Equal(new Vector3(0, 0, 4), line.Sample(100f).position);
    }

    [Fact]
    public void RoundedRect_RunsClockwiseSeenFromAbove_WhenAsked()
    {
        var loop = LevelGenerator.RoundedRect(new Vector2(-5), new Vector2(5), 1f, clockwise: true);
        // Signed area by the shoelace formula over (x, z): negative means clockwise with x east and z north.
        float area = 0f;
        for (int i = 0; i < loop.points.Count; i++)
        {
            var a = loop.points[i];
            var b = loop.points[(i + 1) % loop.points.Count];
            area += a.X * b.Z - b.X * a.Z;
        }
        Assert.True(area < 0f);
        Assert.All(loop.points, q => Assert.True(MathF.Abs(q.X) <= 5.0001f && MathF.Abs(q.Z) <= 5.0001f));
    }

    [Theory]
    [InlineData("Level 0", 0)]
    [InlineData("Level 49", 49)]
    [InlineData("Level 07", null)]
    [InlineData("Level -1", null)]
    [InlineData("Level ", null)]
    [InlineData("Level 1x", null)]
    [InlineData("Menu", null)]
    public void ParseSceneName_ReadsOnlyLevelNames(string name, int? expected)
        => Assert.Equal(expected, LevelNames.ParseSceneName(name));
}
