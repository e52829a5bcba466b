/*
 * Tests how UI quads become triangles and how text runs become placed lines. The geometry tests
 * pass a UiQuad through Tessellate and judge the triangles by total area, centroid, bounds and
 * texture coordinates, so most of them do not depend on how a shape is split. The text tests lay
 * out runs with a measurer of fixed character width, which makes each position plain arithmetic.
 * The last ones count measurer calls to prove that an unchanged layout is reused and a changed one
 * is not. Screen y grows downward throughout.
 */
using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Engine.Tests.UI;

public class UiGeometryTests
{
    /// <summary>
    /// Neither square nor at the origin, so swapped axes or a forgotten offset changes the results.
    /// Its area is 3200 and its centre (140, 220).
    /// </summary>
    private static readonly Rect Box = new(100, 200, 80, 40);

    private static List<UiVertex> Tessellate(UiQuad q, Vector2 spriteSize = default)
    {
        var verts = new List<UiVertex>();
        UiGeometry.Append(q, spriteSize, verts);
        // Vertices come as separate triangles; Area and Centroid read them in threes and would run
        // past the end of a list with a remainder.
        Assert.Equal(0, verts.Count % 3);
        return verts;
    }

    /// <summary>
    /// Sums half the absolute cross product of each triangle, so winding does not matter.
    /// Overlapping triangles count twice, which lets an area check catch overlap as well as gaps.
    /// </summary>
    private static float Area(List<UiVertex> v)
    {
        float a = 0f;
        for (int i = 0; i < v.Count; i += 3)
        {
            var p = v[i].position; var q = v[i + 1].position; var r = v[i + 2].position;
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) * 0.5f;
        }
        return a;
    }

    /// <summary>
    /// Weights each triangle's centre by its area, so the result does not depend on how the shape
    /// is cut. It needs some area: an empty list divides zero by zero and gives NaN, on which
    /// Math.Sign later throws.
    /// </summary>
    private static Vector2 Centroid(List<UiVertex> v)
    {
        Vector2 sum = default;
        float total = 0f;
        for (int i = 0; i < v.Count; i += 3)
        {
            var p = v[i].position; var q = v[i + 1].position; var r = v[i + 2].position;
            float a = MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) * 0.5f;
            sum += (p + q + r) / 3f * a;
            total += a;
        }
        return sum / total;
    }

    // Radial fills sweep an angle, so the area matches the amount exactly only where the sweep ends
    // on a corner or an edge's middle; linear fills match everywhere.
    public static TheoryData<FillMethod, int, bool, float> Fills()
    {
        var data = new TheoryData<FillMethod, int, bool, float>();
        // For Radial360 on the 80×40 box, 0.125 sweeps from an edge's middle to a corner: a
        // triangle of 40 × 20 / 2 = 400, exactly an eighth of 3200. At 0.1 the sweep would end
        // part-way along an edge and the areas would not match.
        var exact = new Dictionary<FillMethod, float[]>
        {
            [FillMethod.Horizontal] = new[] { 0.1f, 0.25f, 0.8f, 1f },
            [FillMethod.Vertical] = new[] { 0.1f, 0.25f, 0.8f, 1f },
            [FillMethod.Radial90] = new[] { 0.5f, 1f },
            [FillMethod.Radial180] = new[] { 0.5f, 1f },
            [FillMethod.Radial360] = new[] { 0.125f, 0.25f, 0.5f, 0.625f, 1f },
        };
        // Crosses each amount with both directions, giving 34 cases. Linear methods use origin 1
        // and radial ones origin 2.
        foreach (var (m, amounts) in exact)
            foreach (var amount in amounts)
                foreach (var cw in new[] { true, false })
                    data.Add(m, m is FillMethod.Horizontal or FillMethod.Vertical ? 1 : 2, cw, amount);
        return data;
    }

    [Theory]
    [InlineData(FillMethod.Radial90)]
    [InlineData(FillMethod.Radial180)]
    [InlineData(FillMethod.Radial360)]
    public void RadialFill_GrowsWithTheAmount(FillMethod method)
    {
        // Starting from zero makes the first step, an amount of 0.05, draw something too.
        float last = 0f;
        for (int i = 1; i <= 20; i++)
        {
            float area = Area(Tessellate(new UiQuad { rect = Box, type = ImageType.Filled, fillMethod = method, fillAmount = i / 20f, fillOrigin = 3 }));
            // Strict growth catches a sweep that stalls or jumps back at a corner, where the exact
            // areas of the other test have no samples between.
            Assert.True(area > last, $"area at {i / 20f} is {area}, not above {last}");
            last = area;
        }
        // The last pass had an amount of 1, so the whole box of 3200 must be covered.
        Assert.Equal(Box.width * Box.height, last, 1);
    }

    [Theory]
    [MemberData(nameof(Fills))]
    public void Fill_CoversTheFillAmountOfTheRectangle_AndStaysInside(FillMethod method, int origin, bool clockwise, float amount)
    {
        var verts = Tessellate(new UiQuad { rect = Box, color = Color.white, type = ImageType.Filled, fillMethod = method, fillAmount = amount, fillOrigin = origin, fillClockwise = clockwise });
        // An amount of 0.25 must cover 800. Together with the bounds check below, this rules out a
        // right-sized area made by spilling over the edges.
        Assert.Equal(amount * Box.width * Box.height, Area(verts), 1);
        Assert.All(verts, v => Assert.True(v.position.X >= Box.xMin - 1e-3f && v.position.X <= Box.xMax + 1e-3f && v.position.Y >= Box.yMin - 1e-3f && v.position.Y <= Box.yMax + 1e-3f));
        // Texture coordinates match positions, so the picture is cut, not squeezed.
        Assert.All(verts, v => Assert.Equal(v.position, new Vector2(Box.x + v.uv.X * Box.width, Box.y + v.uv.Y * Box.height)));
    }

    [Theory]
    [InlineData(FillMethod.Radial360, FillOrigin.EdgeBottom, true, -1, 1)]   // from the bottom, clockwise on screen: bottom-left first
    [InlineData(FillMethod.Radial360, FillOrigin.EdgeBottom, false, 1, 1)]
    [InlineData(FillMethod.Radial360, FillOrigin.EdgeTop, true, 1, -1)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, true, 1, 0)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, true, 0, 1)]
    [InlineData(FillMethod.Radial90, FillOrigin.TopRight, true, 1, 1)]    // starts down the right edge
    [InlineData(FillMethod.Radial90, FillOrigin.TopRight, false, -1, -1)] // starts along the top edge
    public void QuarterFill_LiesOnTheSideItStartsFrom(FillMethod method, int origin, bool clockwise, int sideX, int sideY)
    {
        var verts = Tessellate(new UiQuad { rect = Box, color = Color.white, type = ImageType.Filled, fillMethod = method, fillAmount = 0.25f, fillOrigin = origin, fillClockwise = clockwise });
        // Relative to the box's centre, positive X is right and positive Y is down. A clockwise
        // quarter from the bottom fills x 100–140, y 220–240; its centroid (120, 230) gives (−20,
        // 10), hence the signs −1 and 1.
        var c = Centroid(verts) - Box.center;
        // Rounding first turns a tiny float error into 0, which the linear fills need on the axis
        // where they stay centred.
        Assert.Equal(sideX, Math.Sign(MathF.Round(c.X, 3)));
        Assert.Equal(sideY, Math.Sign(MathF.Round(c.Y, 3)));
    }

    [Fact]
    public void EmptyFill_DrawsNothing()
        => Assert.Empty(Tessellate(new UiQuad { rect = Box, type = ImageType.Filled, fillMethod = FillMethod.Radial360, fillAmount = 0f }));

    [Fact]
    public void NineSlice_KeepsCornersAtBorderSize_AndShrinksThemInASmallRectangle()
    {
        // A border of 10 sprite pixels at scale 2 is drawn 20 pixels wide.
        var q = new UiQuad { rect = new Rect(0, 0, 300, 100), spriteId = 1, color = Color.white, type = ImageType.Sliced, sliceBorder = new Vector4(10, 10, 10, 10), sliceScale = 2f };
        var verts = Tessellate(q, new Vector2(64, 64));
        // Nine cells of two triangles, six vertices each. The top-left cell must come first,
        // because the checks below take the first six vertices.
        Assert.Equal(9 * 6, verts.Count);
        Assert.Equal(300 * 100, Area(verts), 1);
        // Top-left corner cell: 20×20 px showing the sprite's 10×10 corner.
        var corner = verts.Take(6).ToList();
        Assert.Equal(new Vector2(20, 20), new Vector2(corner.Max(v => v.position.X), corner.Max(v => v.position.Y)));
        // The scale enlarges the drawn corner only; the texture coordinate still ends at 10 of the
        // sprite's 64 pixels.
        Assert.Equal(10f / 64f, corner.Max(v => v.uv.X), 4);

        q.rect = new Rect(0, 0, 30, 30); // smaller than both borders together
        var small = Tessellate(q, new Vector2(64, 64));
        // Two borders of 20 need 40 but only 30 is there, so each shrinks by 30/40 to 15 and the
        // corners meet without overlapping.
        Assert.Equal(15f, small.Take(6).Max(v => v.position.X), 3);
        Assert.Equal(30 * 30, Area(small), 1);
    }

    [Fact]
    public void RotatedQuad_TurnsAboutItsCentre()
    {
        // With y downward, a clockwise quarter turn sends an offset (x, y) from the centre to (−y,
        // x). The top-left offset (−20, −10) becomes (10, −20), which is the point (30, −10). The
        // first vertex must be that corner, and it is rounded to remove the float error of the
        // rotation.
        var verts = Tessellate(new UiQuad { rect = new Rect(0, 0, 40, 20), color = Color.white, rotation = MathF.PI / 2f });
        // A quarter turn clockwise on screen makes a 20-wide, 40-tall box around the same centre (20, 10).
        Assert.Equal(10f, verts.Min(v => v.position.X), 3);
        Assert.Equal(30f, verts.Max(v => v.position.X), 3);
        Assert.Equal(-10f, verts.Min(v => v.position.Y), 3);
        // The quad's top-left corner goes to the top-right.
        Assert.Equal(new Vector2(30, -10), verts[0].position with { X = MathF.Round(verts[0].position.X, 3), Y = MathF.Round(verts[0].position.Y, 3) });
    }

    // A material on a simple image repeats its sprite: the corners' texture coordinates run from the offset
    // over the tiles (the host wraps them), while a plain, sliced or filled image keeps its sprite stretched once.
    [Theory]
    [InlineData(ImageType.Simple, true)]
    [InlineData(ImageType.Sliced, false)]
    [InlineData(ImageType.Filled, false)]
    public void ImageWithAMaterial_TilesItsSpriteFromTheOffset_OnlyWhenSimple(ImageType type, bool tiles)
    {
        using var host = Ui.Host();
        var canvas = Ui.Canvas();
        var sprite = host.world.GetSystem<SpriteRegistry>().RegisterSolid("Tile", 8, 8, Color.white);
        var image = Ui.Panel("Pattern", canvas.transform, new Vector2(400, 100)).GetComponent<Image>()!;
        image.sprite = sprite;
        image.type = type;
        // Matters only in the Filled case. The fill amount stays at its default, which must draw
        // the whole image for the coordinates to reach 1.
        image.fillMethod = FillMethod.Horizontal;
        image.material = new Sinkhole.Engine.Rendering.Material("Pattern") { mainTextureScale = new Vector2(4f, 1f), mainTextureOffset = new Vector2(0.25f, 0.5f) };

        // The canvas itself must add no quad, so the panel's image is the single one.
        var quad = Assert.Single(host.world.GetSystem<UiSystem>().BuildDrawList().quads);
        Assert.Equal(tiles, quad.tiled);
        // Only the extremes are compared, so the sliced image's inner vertices do not matter. With
        // tiling they run from the offset to offset plus scale: 0.25 to 4.25 across and 0.5 to 1.5
        // down.
        var uvs = Tessellate(quad, sprite.size).Select(v => v.uv).ToList();
        var (min, max) = (new Vector2(uvs.Min(u => u.X), uvs.Min(u => u.Y)), new Vector2(uvs.Max(u => u.X), uvs.Max(u => u.Y)));
        if (tiles) Assert.Equal((new Vector2(0.25f, 0.5f), new Vector2(4.25f, 1.5f)), (min, max));
        else Assert.Equal((Vector2.Zero, Vector2.One), (min, max));
    }
}

public class UiTextLayoutTests
{
    // The stand-in measurer: 0.55 em a character, so at 20 px each character is 11 px wide.
    private static List<UiTextLine> Lay(string text, TextAnchor align, float width, bool wrap = true)
    {
        var lines = new List<UiTextLine>();
        UiTextLayout.Layout(new UiTextRun { text = text, rect = new Rect(100, 50, width, 120), fontSize = 20, alignment = align, wrap = wrap }, new ApproximateTextMeasurer(), lines);
        return lines;
    }

    [Fact]
    public void LongText_WrapsBetweenWords_AndBreaksAnOverlongWord()
    {
        // A width of 110 holds ten characters. "swallow every" has 13 and wraps, "every car" has 9
        // and fits, and the 16-letter word is cut into 10 and 6. The space at a wrap belongs to
        // neither line.
        var lines = Lay("swallow every car abcdefghijklmnop", TextAnchor.UpperLeft, 110);
        Assert.Equal(new[] { "swallow", "every car", "abcdefghij", "klmnop" }, lines.Select(l => l.text));
        Assert.All(lines, l => Assert.True(l.width <= 110f));
        // Each line is 24 pixels high, 1.2 times the font size, so the second starts at 50 + 24.
        Assert.Equal(new Vector2(100, 50 + 24), lines[1].position);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 100f, 50f)]
    [InlineData(TextAnchor.MiddleCenter, 100f + (200f - 33f) / 2f, 50f + (120f - 24f) / 2f)]
    [InlineData(TextAnchor.LowerRight, 100f + 200f - 33f, 50f + 120f - 24f)]
    public void SingleLine_IsPlacedByItsAlignment(TextAnchor align, float x, float y)
    {
        // Three characters are 33 pixels wide; the alignment shares out what is left of the
        // 200×120 rectangle, so centred text starts at (183.5, 98).
        var line = Assert.Single(Lay("X3!", align, 200));
        Assert.Equal(x, line.position.X, 3);
        Assert.Equal(y, line.position.Y, 3);
    }

    [Fact]
    public void Newlines_AlwaysBreak_EvenWithoutWrapping()
        => Assert.Equal(new[] { "0/500", "LV1 very long line" }, Lay("0/500\nLV1 very long line", TextAnchor.UpperLeft, 10, wrap: false).Select(l => l.text));
    // Texts that are one line as they stand take a shorter path; it must lay them out as wrapping would.
    [Theory]
    [InlineData("swallow every car", 400f, true, "swallow every car")]
    [InlineData("a  b ", 400f, true, "a  b ")]
    [InlineData(" indented", 400f, true, "indented")]
    [InlineData(" indented", 400f, false, " indented")]
    [InlineData("a very long line that does not wrap", 10f, false, "a very long line that does not wrap")]
    public void OneLineText_KeepsItsText_AsWrappingWouldLayIt(string text, float width, bool wrap, string expected)
    {
        var line = Assert.Single(Lay(text, TextAnchor.UpperRight, width, wrap));
        Assert.Equal(expected, line.text);
        // Spaces that are kept count towards the width, including trailing ones: "a  b " is 55
        // pixels.
        Assert.Equal(expected.Length * 11f, line.width, 3);
        // Right alignment holds even when the text is too wide: 35 characters take 385 pixels in a
        // width of 10, so the line starts at 100 + 10 − 385 = −275.
        Assert.Equal(100f + width - line.width, line.position.X, 3);
        Assert.Equal(50f, line.position.Y, 3);
    }

    /// <summary>The stand-in's sizes, counting how often it is asked.</summary>
    private sealed class CountingMeasurer : ITextMeasurer
    {
        private readonly ApproximateTextMeasurer _inner = new();
        public int calls;
        public Vector2 Measure(string text, float fontSize, bool bold)
        {
            calls++;
            return _inner.Measure(text, fontSize, bold);
        }
    }

    /// <summary>
    /// The defaults are the baseline run; each case in Changes alters one thing in it, so a failure
    /// names the property that was missed.
    /// </summary>
    private static UiTextRun Run(string text, float width = 110, float fontSize = 20, bool bold = false, float x = 100)
        => new() { text = text, rect = new Rect(x, 50, width, 120), fontSize = fontSize, bold = bold, alignment = TextAnchor.MiddleCenter, wrap = true };

    [Fact]
    public void Layout_MeasuresAnUnchangedTextOnce_WhenDrawnEveryFrame()
    {
        var measurer = new CountingMeasurer();
        var first = new List<UiTextLine>();
        UiTextLayout.Layout(Run("swallow every car"), measurer, first);
        int measured = measurer.calls;
        // Without this, a count of zero would make the comparison below pass while proving
        // nothing.
        Assert.True(measured > 0);

        var again = new List<UiTextLine>();
        // A new run is built each time, so reuse must rest on equal contents. The same list is
        // passed three times and still has to equal one layout, so Layout replaces its contents
        // and does not append.
        for (int frame = 0; frame < 3; frame++) UiTextLayout.Layout(Run("swallow every car"), measurer, again);
        Assert.Equal(measured, measurer.calls);
        Assert.Equal(first, again);
    }

    // Each change must give the lines a fresh measurer gives: a kept layout must never outlive what it was made for.
    public static TheoryData<string, UiTextRun> Changes => new()
    {
        { "text", Run("swallow every bus") },
        { "narrower", Run("swallow every car", width: 60) },
        { "wider", Run("swallow every car", width: 400) },
        { "font size", Run("swallow every car", fontSize: 30) },
        { "bold", Run("swallow every car", bold: true) },
        { "moved", Run("swallow every car", x: 300) },
        { "no wrap", Run("swallow every car") with { wrap = false } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Layout_FollowsAChangedRun_AfterTheOldOneWasKept(string change, UiTextRun changed)
    {
        var measurer = new CountingMeasurer();
        var lines = new List<UiTextLine>();
        UiTextLayout.Layout(Run("swallow every car"), measurer, lines);
        // Copied because the same list is filled again by the next call.
        var before = lines.ToList();

        UiTextLayout.Layout(changed, measurer, lines);
        var fresh = new List<UiTextLine>();
        UiTextLayout.Layout(changed, new ApproximateTextMeasurer(), fresh);
        Assert.Equal(fresh, lines);
        // Guards the test itself: if a change left the lines as they were, the comparison with the
        // fresh layout could not reveal a stale one. Moving the run, for example, changes only
        // positions.
        Assert.False(before.SequenceEqual(lines), $"After a change of {change} the old layout came back.");
    }
}
