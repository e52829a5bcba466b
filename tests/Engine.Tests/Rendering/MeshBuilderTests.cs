/*
 * Checks generated meshes by their geometry instead of stored vertex lists: size, winding,
 * normals, closed edges and covered area are worked out again from the vertex and index arrays.
 * Throughout, the front of a triangle a, b, c is the side that Cross(b - a, c - a) points to, and
 * every builder and merge must keep to that. Later tests cover refused sizes, clamped segment
 * counts, merging and the upkeep of a Mesh edited by hand. AssertClose at the end is shared with
 * other test classes.
 */
using System.Numerics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    // Segment counts divisible by four, so the polygons reach the full radius on both axes.
    public static TheoryData<string, Vector3> ClosedShapes => new()
    {
        { "box", new Vector3(2, 4, 6) },
        { "cylinder", new Vector3(3, 5, 3) },
        { "cone", new Vector3(2, 3, 2) },
        { "sphere", new Vector3(4, 4, 4) },
        { "capsule", new Vector3(2, 6, 2) },
        { "geosphere", new Vector3(4, 4, 4) },
    };

    /// <summary>
    /// The dimensions must match the sizes listed in ClosedShapes. Radii count twice there: a
    /// cylinder of radius 1.5 and height 5 measures (3, 5, 3). The capsule's 6 is its whole height,
    /// caps included.
    /// </summary>
    private static Mesh Build(string kind) => kind switch
    {
        "box" => MeshBuilder.Box(new Vector3(2, 4, 6)),
        "cylinder" => MeshBuilder.Cylinder(1.5f, 5f, 12),
        "cone" => MeshBuilder.Cone(1f, 3f, 12),
        "sphere" => MeshBuilder.Sphere(2f, 16, 8),
        "capsule" => MeshBuilder.Capsule(1f, 6f, 12),
        "geosphere" => MeshBuilder.Geosphere(2f, 2),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void ClosedShape_IsCentredWithItsSize_AndEveryFaceLooksOutward(string kind, Vector3 size)
    {
        var mesh = Build(kind);

        // Run first, so that a bad index is reported as such and does not surface as an array
        // error in the loop below.
        mesh.Validate();
        AssertClose(Vector3.Zero, mesh.bounds.center, 1e-4f);
        AssertClose(size, mesh.bounds.size, 1e-3f);
        var v = mesh.vertices;
        var t = mesh.triangles;
        Assert.True(t.Length > 0);
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]]; var b = v[t[i + 1]]; var c = v[t[i + 2]];
            var front = Vector3.Cross(b - a, c - a);
            var centroid = (a + b + c) / 3f;
            // Convex and centred: the front of each face points away from the middle.
            Assert.True(Vector3.Dot(front, centroid) > 0, $"{kind}: triangle {i / 3} faces inward.");
        }
        foreach (var n in mesh.normals) Assert.Equal(1f, n.Length(), 3);
    }

    [Fact]
    public void FlatShapes_LieOnTheGroundFacingUp()
    {
        // Front faces must point to +Y; a triangle wound the other way gives a negative Y in the
        // cross product.
        foreach (var mesh in new[] { MeshBuilder.Disc(2f, 16), MeshBuilder.Ring(1f, 2f, 16), MeshBuilder.Plane(4f, 6f, 3, 2) })
        {
            mesh.Validate();
            Assert.Equal(0f, mesh.bounds.size.Y, 5);
            var v = mesh.vertices; var t = mesh.triangles;
            for (int i = 0; i < t.Length; i += 3)
                Assert.True(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Y > 0, $"{mesh.name}: triangle {i / 3} faces down.");
        }
        AssertClose(new Vector3(4, 0, 6), MeshBuilder.Plane(4f, 6f, 3, 2).bounds.size, 1e-5f);
        // The ring leaves its middle open.
        Assert.All(MeshBuilder.Ring(1f, 2f, 16).vertices, p => Assert.True(new Vector2(p.X, p.Z).Length() >= 0.999f));
    }

    [Theory]
    // Each beside the banded ball nearest it in triangles and error.
    [InlineData(1, 6, 3)]
    [InlineData(2, 10, 7)]
    [InlineData(3, 14, 10)]
    public void Geosphere_IsAClosedBallOfEqualFaces_ThatDepartsFromItsBallAsFarAsItsErrorSays(int frequency, int bandSides, int bandRings)
    {
        var ball = MeshBuilder.Geosphere(2f, frequency);
        float error = MeshBuilder.GeosphereError(2f, frequency);

        // Each of the 20 faces of an icosahedron is split into frequency² triangles, so frequency
        // 2 gives 80.
        Assert.Equal(20 * frequency * frequency, ball.triangleCount);
        Assert.All(ball.vertices, p => Assert.Equal(2f, p.Length(), 4));
        var v = ball.vertices; var t = ball.triangles;
        var edges = new Dictionary<(int, int), int>();
        float deepest = 0f;
        for (int i = 0; i < t.Length; i += 3)
        {
            var n = Vector3.Normalize(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]));
            // The dot product is the distance from the centre to the plane of the face. Since all
            // corners lie on the radius, 2 minus that distance is how far the flat face sinks
            // below the ball, and the largest such gap must equal the stated error.
            deepest = MathF.Max(deepest, 2f - Vector3.Dot(n, v[t[i]]));
            for (int e = 0; e < 3; e++)
            {
                // The key keeps the direction of the edge. Two neighbours wound alike run along
                // their common edge in opposite directions, so a flipped or repeated triangle
                // would count one direction twice.
                var key = (t[i + e], t[i + (e + 1) % 3]);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }
        // Faces share their corners: each edge runs once each way, so the ball has no cracks.
        Assert.All(edges, e => Assert.True(e.Value == 1 && edges.ContainsKey((e.Key.Item2, e.Key.Item1)), $"edge {e.Key} is open or doubled"));
        Assert.Equal(deepest, error, 4);
        // With fewer triangles, it keeps closer to its ball than latitude and longitude bands.
        Assert.True(MeshBuilder.BallError(2f, bandSides, bandRings) > error);
        Assert.True(MeshBuilder.Sphere(2f, bandSides, bandRings).triangleCount > ball.triangleCount);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(12)]
    [InlineData(64)]
    public void Disc_IsItsPolygonOfCornersOnly_CoveredOnceByTwoTrianglesFewerThanCorners(int corners)
    {
        var disc = MeshBuilder.Disc(2f, corners);

        disc.Validate();
        Assert.Equal(corners, disc.vertexCount);
        // The fewest triangles that can fill a polygon without adding a centre vertex: 1 for three
        // corners, 62 for sixty-four.
        Assert.Equal(corners - 2, disc.triangleCount);
        var v = disc.vertices; var t = disc.triangles;
        float area = 0f;
        for (int i = 0; i < t.Length; i += 3)
        {
            // For a flat triangle facing up, this Y is twice its area, hence the halving below.
            // The small threshold also rejects slivers made of corners in one line.
            float y = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Y;
            Assert.True(y > 1e-6f, $"triangle {i / 3} of {corners} faces down or has no area");
            area += y / 2f;
        }
        // Triangles that all face up and add up to the polygon's area cover it without a gap or an overlap.
        float polygon = corners / 2f * 4f * MathF.Sin(MathF.Tau / corners);
        // With four corners the formula gives 4 / 2 × 4 × sin 90° = 8, the area of a square whose
        // diagonal is 4. The tolerance grows with the area because rounding errors do.
        Assert.Equal(polygon, area, polygon * 1e-4f);
    }

    /// <summary>
    /// NaN needs its own case: every ordered comparison with it is false, so a plain test for "not
    /// above zero" would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Builders_RefuseSizesThatAreNotPositiveAndFinite(float bad)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Box(new Vector3(1, bad, 1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Sphere(bad));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Cylinder(1f, bad));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Ring(0.5f, bad));
    }

    /// <summary>
    /// Equal radii would leave a ring with no width, so the limit itself is refused too.
    /// </summary>
    [Fact]
    public void Ring_RefusesInnerRadiusNotBelowOuter()
        => Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Ring(2f, 2f));

    /// <summary>
    /// Counts below 3 act as 3 and counts above 256 act as 256. Unlike bad sizes, they do not
    /// throw.
    /// </summary>
    [Fact]
    public void AbsurdSegmentCounts_AreClampedToAUsableMesh()
    {
        Assert.Equal(MeshBuilder.Cylinder(1, 1, 3).vertexCount, MeshBuilder.Cylinder(1, 1, -5).vertexCount);
        Assert.Equal(MeshBuilder.Cylinder(1, 1, 256).vertexCount, MeshBuilder.Cylinder(1, 1, int.MaxValue).vertexCount);
    }

    [Fact]
    public void Merge_PlacesTintsAndCountsEveryPart()
    {
        var box = MeshBuilder.Box(Vector3.One, new Color(1, 1, 1));
        var red = new Color(1, 0, 0);
        // With row vectors the left matrix applies first: the second box is doubled, then moved.
        // In the other order its offset would be doubled as well.
        var merged = MeshBuilder.Merge("pair",
            new MeshPart(box, new Vector3(-2, 0, 0), red),
            new MeshPart(box, Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(3, 1, 0)));

        merged.Validate();
        Assert.Equal(box.vertexCount * 2, merged.vertexCount);
        Assert.Equal(box.triangleCount * 2, merged.triangleCount);
        // The first box spans -2.5 to -1.5 in x; the second, now 2 wide around (3, 1, 0), spans 2
        // to 4 in x and 0 to 2 in y. The bounds must enclose both.
        AssertClose(new Vector3(-2.5f, -0.5f, -1f), merged.bounds.min, 1e-5f);
        AssertClose(new Vector3(4f, 2f, 1f), merged.bounds.max, 1e-5f);
        // White vertices tinted red become red, while the part given without a tint keeps its
        // white.
        Assert.All(merged.colors.Take(box.vertexCount), c => Assert.Equal(red, c));
        Assert.All(merged.colors.Skip(box.vertexCount), c => Assert.Equal(Color.white, c));
        // Indices of the second part point at its own vertices.
        Assert.All(merged.triangles.Skip(box.triangles.Length), i => Assert.True(i >= box.vertexCount));
    }

    [Fact]
    public void Merge_KeepsFacesOutward_WhenAPartIsMirroredOrTurned()
    {
        var box = MeshBuilder.Box(new Vector3(1, 2, 3));
        // The two scales with one negative factor mirror the box, which reverses the winding, so
        // Merge has to turn those triangles round. The rotation does not mirror and must be left
        // as it is.
        foreach (var m in new[] { Matrix4x4.CreateScale(-1, 1, 1), Matrix4x4.CreateRotationY(1.1f), Matrix4x4.CreateScale(1, -2, 0.5f) })
        {
            var merged = MeshBuilder.Merge("one", new MeshPart(box, m));
            var v = merged.vertices; var t = merged.triangles;
            for (int i = 0; i < t.Length; i += 3)
            {
                var a = v[t[i]]; var b = v[t[i + 1]]; var c = v[t[i + 2]];
                var front = Vector3.Cross(b - a, c - a);
                Assert.True(Vector3.Dot(front, (a + b + c) / 3f) > 0, $"triangle {i / 3} faces inward under {m}");
                // Normals follow the faces.
                Assert.True(Vector3.Dot(merged.normals[t[i]], front) > 0);
            }
        }
    }

    [Fact]
    public void Mesh_Validate_NamesTheFault_WhenArraysDisagree()
    {
        // Three vertices allow indices 0 to 2, so 3 is the first one out of range.
        var mesh = new Mesh("bad") { vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], triangles = [0, 1, 3] };
        var e = Assert.Throws<InvalidOperationException>(mesh.Validate);
        Assert.Contains("index 3", e.Message);

        // The index is put right first, leaving the single normal for three vertices as the only
        // fault to report.
        mesh.triangles = [0, 1, 2];
        mesh.normals = [Vector3.UnitY];
        Assert.Contains("normals", Assert.Throws<InvalidOperationException>(mesh.Validate).Message);
    }

    [Fact]
    public void Mesh_BoundsAndVersion_FollowEditsInPlace()
    {
        var mesh = MeshBuilder.Box(Vector3.One);
        int before = mesh.version;
        mesh.vertices[0] = new Vector3(10, 0, 0);
        // Writing to an array element does not pass through the mesh, so the caller has to
        // announce it; the bounds and version are expected to be up to date after this call.
        mesh.MarkChanged();

        Assert.Equal(10f, mesh.bounds.max.X);
        Assert.NotEqual(before, mesh.version);
    }

    [Fact]
    public void RecalculateNormals_PointOutOfTheFront()
    {
        // The order origin, Z, X matters: Z × X is +Y, so the front faces up. Swapping the last
        // two would turn the expected normals down.
        var mesh = new Mesh { vertices = [Vector3.Zero, Vector3.UnitZ, Vector3.UnitX], triangles = [0, 1, 2] };
        mesh.RecalculateNormals();
        Assert.All(mesh.normals, n => AssertClose(Vector3.UnitY, n, 1e-6f));
    }

    /// <summary>
    /// Compares by straight-line distance, not axis by axis, and accepts a distance equal to the
    /// tolerance. A NaN coordinate fails, because the comparison is then false.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");
}
