/*
 * Checks the arithmetic of the axis-aligned box: its corners, containment, overlap, growth and
 * transformation. No host or scene is needed, since the tests work on plain values. Most compare
 * against the shared Unit box, which is only read; tests that grow a box make their own.
 */
using System.Numerics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tests.Physics;

public class BoundsTests
{
    /// <summary>
    /// Half the size either side of the centre puts this box between (0, 0, 0) and (2, 4, 6).
    /// </summary>
    private static readonly Bounds Unit = new(new Vector3(1, 2, 3), new Vector3(2, 4, 6));

    [Fact]
    public void Bounds_DerivesCornersAndSize_FromCenterAndSize()
    {
        Assert.Equal(new Vector3(0, 0, 0), Unit.min);
        Assert.Equal(new Vector3(2, 4, 6), Unit.max);
        Assert.Equal(new Vector3(1, 2, 3), Unit.extents);
        Assert.Equal(new Vector3(2, 4, 6), Unit.size);
    }

    [Fact]
    public void SetMinMax_AcceptsCornersInEitherOrder()
    {
        var b = new Bounds();
        // Neither argument is the lower corner as a whole, so the smaller and larger value must be
        // picked axis by axis.
        b.SetMinMax(new Vector3(2, 0, 6), new Vector3(0, 4, 0));
        Assert.Equal(Unit.min, b.min);
        Assert.Equal(Unit.max, b.max);
    }

    [Theory]
    [InlineData(1, 2, 3, true)]     // centre
    [InlineData(0, 0, 0, true)]     // corner is on the surface
    [InlineData(2, 4, 6, true)]
    [InlineData(2.01f, 2, 3, false)]
    [InlineData(1, -0.01f, 3, false)]
    [InlineData(1, 2, 6.01f, false)]
    public void Contains_IncludesSurface_ExcludesOutside(float x, float y, float z, bool inside)
        => Assert.Equal(inside, Unit.Contains(new Vector3(x, y, z)));

    [Theory]
    [InlineData(3, 2, 3, true)]      // touching faces on x
    [InlineData(3.01f, 2, 3, false)] // a hair apart on x
    [InlineData(1, 6.01f, 3, false)] // apart on y only
    [InlineData(1, 2, -3.01f, false)] // apart on z only
    [InlineData(1.5f, 2.5f, 3.5f, true)]
    public void Intersects_IsTrueForOverlapOrTouch_FalseWhenApartOnAnyAxis(float x, float y, float z, bool expected)
    {
        // Both boxes have the same size, so they part once their centres differ by more than 2 on
        // x, 4 on y or 6 on z. For example, 3 - 1 = 2 still touches and 6.01 - 2 = 4.01 does not.
        var other = new Bounds(new Vector3(x, y, z), new Vector3(2, 4, 6));
        Assert.Equal(expected, Unit.Intersects(other));
        Assert.Equal(expected, other.Intersects(Unit));
    }

    [Fact]
    public void Encapsulate_GrowsToTakeInPointsAndBoxes()
    {
        // An empty box at the origin still counts the origin as a point. The point stretches it to
        // x -1..0 and y 0..2, then the box spanning 2..4 on x and -1..1 on y and z gives the
        // corners below.
        var b = new Bounds(Vector3.Zero, Vector3.Zero);
        b.Encapsulate(new Vector3(-1, 2, 0));
        b.Encapsulate(new Bounds(new Vector3(3, 0, 0), new Vector3(2, 2, 2)));
        Assert.Equal(new Vector3(-1, -1, -1), b.min);
        Assert.Equal(new Vector3(4, 2, 1), b.max);
    }

    [Fact]
    public void Transformed_EnclosesTheRotatedAndScaledBox()
    {
        var box = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        // System.Numerics multiplies row vectors, so this scales first, then rotates, then moves.
        // Reversing the order would turn the box before stretching it and change the expected
        // extents.
        var m = Matrix4x4.CreateScale(2f, 1f, 1f) * Matrix4x4.CreateRotationY(MathF.PI / 4f) * Matrix4x4.CreateTranslation(10, 0, 0);
        var t = box.Transformed(m);
        // Every transformed corner lies inside, and the box is tight on x: (2 + 1) / sqrt 2 half-size.
        foreach (var sx in new[] { -1f, 1f })
        foreach (var sy in new[] { -1f, 1f })
        foreach (var sz in new[] { -1f, 1f })
        {
            var corner = Vector3.Transform(new Vector3(sx, sy, sz), m);
            var grown = t;
            // The corners lie on the surface of the tight box, so a little slack keeps rounding
            // from putting one outside.
            grown.Expand(1e-4f);
            Assert.True(grown.Contains(corner), $"corner {corner} outside {t}");
        }
        Assert.Equal(10f, t.center.X, 4);
        Assert.Equal(3f / MathF.Sqrt(2f), t.extents.X, 4);
        Assert.Equal(1f, t.extents.Y, 4);
    }
}
