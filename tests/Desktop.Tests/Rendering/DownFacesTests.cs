using Microsoft.Xna.Framework;
using Sinkhole.Desktop.Rendering;

namespace Sinkhole.Desktop.Tests.Rendering;

public class DownFacesTests
{
    /// <summary>A triangle around the origin facing along <paramref name="normal"/>, wound clockwise from its front.</summary>
    private static (Vector3 a, Vector3 b, Vector3 c) Facing(Vector3 normal)
    {
        normal = Vector3.Normalize(normal);
        var u = Vector3.Normalize(Vector3.Cross(normal, MathF.Abs(normal.Y) < 0.9f ? Vector3.Up : Vector3.Right));
        var v = Vector3.Cross(normal, u);
        // Cross(b - a, c - a) must point along the normal.
        var a = Vector3.Zero;
        var b = u;
        var c = v;
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) < 0) (b, c) = (c, b);
        return (a, b, c);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0)]      // a roof
    [InlineData(1f, 0f, 0f, 0)]      // a wall
    [InlineData(1f, -0.5f, 0f, 0)]   // a little down: seen from a low eye
    [InlineData(1f, -1f, 0f, 2)]     // 45° down: sine 0.71
    [InlineData(0.2f, -1f, 0f, 4)]   // steeply down: sine 0.98
    [InlineData(0f, -1f, 0f, 5)]     // a bottom
    public void GroupOf_SortsFacesByHowFarTheyFaceDown(float x, float y, float z, int group)
    {
        var (a, b, c) = Facing(new Vector3(x, y, z));
        Assert.Equal(group, DownFaces.GroupOf(a, b, c));
    }

    [Fact]
    public void GroupOf_ReadsTheFrontFromTheWinding()
    {
        var (a, b, c) = Facing(Vector3.Up);
        Assert.Equal(0, DownFaces.GroupOf(a, b, c));
        Assert.Equal(5, DownFaces.GroupOf(a, c, b));
    }

    [Fact]
    public void GroupOf_PutsADegenerateTriangleWithTheAlwaysDrawn()
        => Assert.Equal(0, DownFaces.GroupOf(Vector3.Zero, Vector3.One, Vector3.One * 2));

    [Fact]
    public void VisibleIndices_DrawsEverything_WhenTheEyeIsNotAboveTheBox()
    {
        int[] ends = [30, 36, 42, 48, 54, 60];
        var box = new BoundingBox(new Vector3(0, 0, 0), new Vector3(10, 30, 10));
        Assert.Equal(60, DownFaces.VisibleIndices(ends, box, new Vector3(5, 20, -40)));
        Assert.Equal(60, DownFaces.VisibleIndices(ends, box, new Vector3(5, 30, -40)));
    }

    [Theory]
    // Straight above and high: only the faces that do not face down.
    [InlineData(5f, 200f, 5f, 30)]
    // Above and some way off (the box's far corner seen at 34°): the two groups tilted least can still be seen.
    [InlineData(5f, 20f, -15f, 42)]
    // Low and far: all but the flat bottoms.
    [InlineData(5f, 5f, -60f, 54)]
    // Barely above, from far off: everything (a bottom still faces away, but the groups are judged by their edges).
    [InlineData(5f, 3.01f, -500f, 60)]
    public void VisibleIndices_LeavesOutTheGroupsTheEyeCannotSee(float x, float y, float z, int expected)
    {
        int[] ends = [30, 36, 42, 48, 54, 60];
        var box = new BoundingBox(new Vector3(0, 0, 0), new Vector3(10, 3, 10));
        Assert.Equal(expected, DownFaces.VisibleIndices(ends, box, new Vector3(x, y, z)));
    }

    [Fact]
    public void EveryFaceLeftOut_FacesAwayFromTheEye_FromEveryPointOfTheBox()
    {
        // Random small faces inside a box, random eyes above and around it: whatever is left out must be
        // back-facing wherever the face lies in the box, or the picture would lose a face that shows.
        var rng = new Random(17);
        float R() => (float)rng.NextDouble();
        var box = new BoundingBox(new Vector3(-12, 0, -12), new Vector3(12, 6, 12));
        int leftOut = 0;
        for (int trial = 0; trial < 4000; trial++)
        {
            var normal = Vector3.Normalize(new Vector3(R() * 2 - 1, -R() * 3f + 0.2f, R() * 2 - 1));
            var (a, b, c) = Facing(normal);
            var at = new Vector3(box.Min.X + R() * 24, R() * 6, box.Min.Z + R() * 24);
            int group = DownFaces.GroupOf(a, b, c);
            var ends = new int[DownFaces.GroupCount];
            for (int g = group; g < ends.Length; g++) ends[g] = 3;
            var eye = new Vector3(R() * 80 - 40, 6.5f + R() * 80, R() * 80 - 40);
            if (DownFaces.VisibleIndices(ends, box, eye) == 3) continue;
            leftOut++;
            foreach (var corner in new[] { a, b, c })
                Assert.True(Vector3.Dot(eye - (at + corner * 0.01f), normal) <= 1e-4f, $"A face along {normal} at {at} shows to an eye at {eye} but was left out.");
        }
        Assert.True(leftOut > 500, $"only {leftOut} faces were left out: the check saw too few cases");
    }
}
