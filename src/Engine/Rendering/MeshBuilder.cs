using System.Numerics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Rendering;

/// <summary>One piece of a merged mesh: the mesh, where it goes, and a colour multiplied into its vertices.</summary>
public readonly record struct MeshPart(Mesh mesh, Matrix4x4 transform, Color tint)
{
    public MeshPart(Mesh mesh, Matrix4x4 transform) : this(mesh, transform, Color.white) { }

    public MeshPart(Mesh mesh, Vector3 position, Color tint) : this(mesh, Matrix4x4.CreateTranslation(position), tint) { }
}

/// <summary>
/// Procedural meshes: every prop of the game is built from these. All are centred on the origin,
/// except the flat ones (disc, ring, plane), which lie at y = 0 facing up. Round shapes take a segment
/// count (clamped to 3..256); sizes must be positive and finite.
/// </summary>
public static class MeshBuilder
{
    public static Mesh Box(Vector3 size, Color? color = null)
    {
        RequireSize(size.X, nameof(size)); RequireSize(size.Y, nameof(size)); RequireSize(size.Z, nameof(size));
        var b = new Builder();
        var h = size * 0.5f;
        ReadOnlySpan<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // Two axes across the face, so the corners are centre ± u ± v.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * h;
            var hu = u * h;
            var hv = v * h;
            // Texture u runs along v (to the right seen from outside), texture v down along u.
            b.Quad(c - hu - hv, c - hu + hv, c + hu + hv, c + hu - hv, n,
                new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0));
        }
        return b.Build("Box", color);
    }

    public static Mesh Cylinder(float radius, float height, int segments = 16, Color? color = null)
    {
        RequireSize(radius, nameof(radius)); RequireSize(height, nameof(height));
        segments = Segments(segments);
        var b = new Builder();
        float y0 = -height / 2, y1 = height / 2;
        for (int i = 0; i <= segments; i++)
        {
            var d = Around(i, segments);
            float u = (float)i / segments;
            b.Vertex(new Vector3(d.X * radius, y0, d.Z * radius), d, new Vector2(u, 1));
            b.Vertex(new Vector3(d.X * radius, y1, d.Z * radius), d, new Vector2(u, 0));
        }
        for (int i = 0; i < segments; i++)
        {
            int a = i * 2;
            var outward = Around(i + 0.5f, segments);
            b.Triangle(a, a + 1, a + 3, outward);
            b.Triangle(a, a + 3, a + 2, outward);
        }
        b.Cap(radius, y1, segments, Vector3.UnitY);
        b.Cap(radius, y0, segments, -Vector3.UnitY);
        return b.Build("Cylinder", color);
    }

    public static Mesh Cone(float radius, float height, int segments = 16, Color? color = null)
    {
        RequireSize(radius, nameof(radius)); RequireSize(height, nameof(height));
        segments = Segments(segments);
        var b = new Builder();
        float y0 = -height / 2, y1 = height / 2;
        // The slant normal: outward and tilted up by the cone's steepness.
        float slant = MathF.Sqrt(radius * radius + height * height);
        for (int i = 0; i < segments; i++)
        {
            var d0 = Around(i, segments);
            var d1 = Around(i + 1, segments);
            var dm = Around(i + 0.5f, segments);
            Vector3 N(Vector3 d) => Vector3.Normalize(new Vector3(d.X * height / slant, radius / slant, d.Z * height / slant));
            int a = b.Vertex(new Vector3(d0.X * radius, y0, d0.Z * radius), N(d0), new Vector2((float)i / segments, 1));
            int c = b.Vertex(new Vector3(d1.X * radius, y0, d1.Z * radius), N(d1), new Vector2((float)(i + 1) / segments, 1));
            int apex = b.Vertex(new Vector3(0, y1, 0), N(dm), new Vector2((i + 0.5f) / segments, 0));
            b.Triangle(a, apex, c, dm);
        }
        b.Cap(radius, y0, segments, -Vector3.UnitY);
        return b.Build("Cone", color);
    }

    public static Mesh Sphere(float radius, int segments = 16, int rings = 12, Color? color = null)
    {
        RequireSize(radius, nameof(radius));
        segments = Segments(segments);
        rings = Math.Clamp(rings, 2, 256);
        var b = new Builder();
        b.LatLong(radius, 0f, 0f, rings, segments, 0, rings);
        return b.Build("Sphere", color);
    }

    /// <summary>
    /// A ball of an icosahedron's twenty faces, each cut into <paramref name="frequency"/>² triangles (clamped to
    /// 1..8) with their corners pushed out onto the ball. Its triangles are all about the same size, so for as many
    /// of them it keeps closer to its ball than <see cref="Sphere"/>'s bands, which crowd round the poles.
    /// </summary>
    public static Mesh Geosphere(float radius, int frequency = 2, Color? color = null)
    {
        RequireSize(radius, nameof(radius));
        int f = Math.Clamp(frequency, 1, 8);
        var b = new Builder();
        var shared = new Dictionary<(int, int, int), int>();
        int Corner(Vector3 direction)
        {
            var d = Vector3.Normalize(direction);
            // Faces meet at the same points computed from different corners: round them together.
            var key = ((int)MathF.Round(d.X * 1e5f), (int)MathF.Round(d.Y * 1e5f), (int)MathF.Round(d.Z * 1e5f));
            if (!shared.TryGetValue(key, out int at))
            {
                var uv = new Vector2(0.5f + MathF.Atan2(d.Z, d.X) / MathF.Tau, MathF.Acos(Math.Clamp(d.Y, -1f, 1f)) / MathF.PI);
                at = b.Vertex(d * radius, d, uv);
                shared[key] = at;
            }
            return at;
        }
        var ico = Icosahedron;
        for (int k = 0; k < IcosahedronFaces.Length; k += 3)
        {
            var a = ico[IcosahedronFaces[k]];
            var ab = (ico[IcosahedronFaces[k + 1]] - a) / f;
            var ac = (ico[IcosahedronFaces[k + 2]] - a) / f;
            for (int i = 0; i < f; i++)
                for (int j = 0; i + j < f; j++)
                {
                    var p = a + ab * i + ac * j;
                    int p00 = Corner(p), p10 = Corner(p + ab), p01 = Corner(p + ac);
                    b.Triangle(p00, p10, p01, p + (ab + ac) / 3f);
                    if (i + j + 1 < f) b.Triangle(p10, Corner(p + ab + ac), p01, p + (ab + ac) * (2f / 3f));
                }
        }
        return b.Build("Geosphere", color);
    }

    /// <summary>How far inside its ball a <see cref="Geosphere"/> of that frequency lies at most: the depth of its flattest face.</summary>
    public static float GeosphereError(float radius, int frequency)
    {
        int f = Math.Clamp(frequency, 1, 8);
        var depths = GeosphereDepths;
        if (depths[f] == 0f)
        {
            var unit = Geosphere(1f, f);
            var v = unit.vertices;
            var t = unit.triangles;
            float nearest = 1f;
            for (int i = 0; i < t.Length; i += 3)
            {
                var n = Vector3.Normalize(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]));
                nearest = MathF.Min(nearest, MathF.Abs(Vector3.Dot(n, v[t[i]])));
            }
            depths[f] = 1f - nearest;
        }
        return MathF.Abs(radius) * depths[f];
    }

    private static readonly float[] GeosphereDepths = new float[9];

    private static readonly Vector3[] Icosahedron = MakeIcosahedron();

    private static readonly int[] IcosahedronFaces =
    [
        0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
        3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
    ];

    private static Vector3[] MakeIcosahedron()
    {
        float g = (1f + MathF.Sqrt(5f)) / 2f;
        Vector3[] corners =
        [
            new(-1, g, 0), new(1, g, 0), new(-1, -g, 0), new(1, -g, 0), new(0, -1, g), new(0, 1, g),
            new(0, -1, -g), new(0, 1, -g), new(g, 0, -1), new(g, 0, 1), new(-g, 0, -1), new(-g, 0, 1),
        ];
        for (int i = 0; i < corners.Length; i++) corners[i] = Vector3.Normalize(corners[i]);
        return corners;
    }

    /// <summary>A capsule along y: <paramref name="height"/> is the whole length, caps included (at least 2 × radius).</summary>
    public static Mesh Capsule(float radius, float height, int segments = 16, Color? color = null)
    {
        RequireSize(radius, nameof(radius)); RequireSize(height, nameof(height));
        segments = Segments(segments);
        float half = MathF.Max(0f, height / 2 - radius);
        int rings = Math.Max(4, segments / 2) & ~1; // even, so the equator splits the two caps
        var b = new Builder();
        b.LatLong(radius, half, -half, rings, segments, 0, rings);
        return b.Build("Capsule", color);
    }

    /// <summary>
    /// How far inside its circle a ring of <paramref name="segments"/> sides lies at most: between two round
    /// parts built alike with different side counts, the surfaces lie at most this far apart for the fewer.
    /// </summary>
    public static float RoundError(float radius, int segments) => MathF.Abs(radius) * (1f - MathF.Cos(MathF.PI / Segments(segments)));

    /// <summary>
    /// How far inside its ball a <see cref="Sphere"/> of <paramref name="segments"/> sides and <paramref name="rings"/>
    /// rings lies at most: in the middle of a face, half a side around and half a ring up from its corners.
    /// </summary>
    public static float BallError(float radius, int segments, int rings)
        => MathF.Abs(radius) * (1f - MathF.Cos(MathF.PI / Segments(segments)) * MathF.Cos(MathF.PI / (2 * Math.Clamp(rings, 2, 256))));

    public static Mesh Disc(float radius, int segments = 32, Color? color = null)
    {
        RequireSize(radius, nameof(radius));
        var b = new Builder();
        b.Cap(radius, 0f, Segments(segments), Vector3.UnitY);
        return b.Build("Disc", color);
    }

    /// <summary>A flat annulus between two radii, facing up; texture v runs 0 at the inner edge to 1 at the outer.</summary>
    public static Mesh Ring(float innerRadius, float outerRadius, int segments = 32, Color? color = null)
    {
        if (!(innerRadius >= 0) || !float.IsFinite(innerRadius)) throw new ArgumentOutOfRangeException(nameof(innerRadius), innerRadius, "The inner radius must be 0 or more.");
        RequireSize(outerRadius, nameof(outerRadius));
        if (innerRadius >= outerRadius) throw new ArgumentOutOfRangeException(nameof(innerRadius), innerRadius, "The inner radius must be below the outer radius.");
        segments = Segments(segments);
        var b = new Builder();
        for (int i = 0; i <= segments; i++)
        {
            var d = Around(i, segments);
            float u = (float)i / segments;
            b.Vertex(d * innerRadius, Vector3.UnitY, new Vector2(u, 0));
            b.Vertex(d * outerRadius, Vector3.UnitY, new Vector2(u, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            int a = i * 2;
            b.Triangle(a, a + 1, a + 3, Vector3.UnitY);
            b.Triangle(a, a + 3, a + 2, Vector3.UnitY);
        }
        return b.Build("Ring", color);
    }

    /// <summary>A flat rectangle facing up, split into cells; texture coordinates run 0..1 across it.</summary>
    public static Mesh Plane(float width, float depth, int cellsX = 1, int cellsZ = 1, Color? color = null)
    {
        RequireSize(width, nameof(width)); RequireSize(depth, nameof(depth));
        cellsX = Math.Clamp(cellsX, 1, 1024);
        cellsZ = Math.Clamp(cellsZ, 1, 1024);
        var b = new Builder();
        for (int z = 0; z <= cellsZ; z++)
            for (int x = 0; x <= cellsX; x++)
            {
                float u = (float)x / cellsX, v = (float)z / cellsZ;
                b.Vertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, 1 - v));
            }
        int row = cellsX + 1;
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
            {
                int a = z * row + x;
                b.Triangle(a, a + row, a + row + 1, Vector3.UnitY);
                b.Triangle(a, a + row + 1, a + 1, Vector3.UnitY);
            }
        return b.Build("Plane", color);
    }

    /// <summary>
    /// Bakes parts into one mesh: positions and normals moved by each part's transform, vertex colours
    /// multiplied by its tint. A mirroring transform keeps its faces facing out. One sub-mesh.
    /// </summary>
    public static Mesh Merge(IReadOnlyList<MeshPart> parts, string name = "Merged")
    {
        int vertexTotal = 0, indexTotal = 0;
        foreach (var p in parts)
        {
            ArgumentNullException.ThrowIfNull(p.mesh, nameof(parts));
            vertexTotal += p.mesh.vertexCount;
            indexTotal += p.mesh.triangles.Length;
        }
        var vertices = new Vector3[vertexTotal];
        var normals = new Vector3[vertexTotal];
        var colors = new Color[vertexTotal];
        var uv = new Vector2[vertexTotal];
        var indices = new int[indexTotal];
        int vo = 0, io = 0;
        foreach (var p in parts)
        {
            var m = p.mesh;
            var normalMatrix = Matrix4x4.Invert(p.transform, out var inv) ? Matrix4x4.Transpose(inv) : p.transform;
            bool mirrored = p.transform.GetDeterminant() < 0;
            for (int i = 0; i < m.vertexCount; i++)
            {
                vertices[vo + i] = Vector3.Transform(m.vertices[i], p.transform);
                var n = m.normals.Length == m.vertexCount ? Vector3.TransformNormal(m.normals[i], normalMatrix) : Vector3.UnitY;
                normals[vo + i] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
                colors[vo + i] = (m.colors.Length == m.vertexCount ? m.colors[i] : Color.white) * p.tint;
                uv[vo + i] = m.uv.Length == m.vertexCount ? m.uv[i] : Vector2.Zero;
            }
            var t = m.triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                indices[io + i] = t[i] + vo;
                indices[io + i + 1] = (mirrored ? t[i + 2] : t[i + 1]) + vo;
                indices[io + i + 2] = (mirrored ? t[i + 1] : t[i + 2]) + vo;
            }
            vo += m.vertexCount;
            io += t.Length;
        }
        var mesh = new Mesh(name) { vertices = vertices, normals = normals, colors = colors, uv = uv, triangles = indices };
        return mesh;
    }

    public static Mesh Merge(string name, params MeshPart[] parts) => Merge(parts, name);

    // ---- helpers ----

    private static int Segments(int segments) => Math.Clamp(segments, 3, 256);

    private static void RequireSize(float value, string name)
    {
        if (!(value > 0) || !float.IsFinite(value))
            throw new ArgumentOutOfRangeException(name, value, "A mesh size must be a positive, finite number.");
    }

    /// <summary>Unit direction in the ground plane, step <paramref name="i"/> of <paramref name="n"/> around y.</summary>
    private static Vector3 Around(float i, int n)
    {
        float a = MathF.Tau * i / n;
        return new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _p = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _i = new();

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _p.Add(p); _n.Add(n); _uv.Add(uv);
            return _p.Count - 1;
        }

        /// <summary>Adds a triangle wound clockwise as seen from the side <paramref name="outward"/> points to.</summary>
        public void Triangle(int a, int b, int c, Vector3 outward)
        {
            var n = Vector3.Cross(_p[b] - _p[a], _p[c] - _p[a]);
            if (Vector3.Dot(n, outward) < 0) (b, c) = (c, b);
            _i.Add(a); _i.Add(b); _i.Add(c);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD)
        {
            int i0 = Vertex(a, normal, uvA);
            int i1 = Vertex(b, normal, uvB);
            int i2 = Vertex(c, normal, uvC);
            int i3 = Vertex(d, normal, uvD);
            Triangle(i0, i1, i2, normal);
            Triangle(i0, i2, i3, normal);
        }

        /// <summary>
        /// A flat polygon of the ring's corners only, cut into triangles zig-zagging across it: two triangles
        /// fewer than a fan round a middle vertex, and the same flat face and texture mapping.
        /// </summary>
        public void Cap(float radius, float y, int segments, Vector3 normal)
        {
            int first = _p.Count;
            for (int i = 0; i < segments; i++)
            {
                var d = Around(i, segments);
                Vertex(new Vector3(d.X * radius, y, d.Z * radius), normal, new Vector2(0.5f + d.X * 0.5f, 0.5f - d.Z * 0.5f));
            }
            // Corners taken alternately from both ends of the ring (0, 1, n-1, 2, n-2, ...), each three in a row a triangle.
            int a = 0, b = 1, lo = 1, hi = segments;
            for (int k = 2; k < segments; k++)
            {
                int c = k % 2 == 0 ? --hi : ++lo;
                Triangle(first + a, first + b, first + c, normal);
                (a, b) = (b, c);
            }
        }

        /// <summary>A latitude-longitude sphere; the upper half is lifted by <paramref name="top"/>, the lower by <paramref name="bottom"/> (a capsule).</summary>
        public void LatLong(float radius, float top, float bottom, int rings, int segments, int fromRing, int toRing)
        {
            int first = _p.Count;
            int row = segments + 1;
            for (int r = fromRing; r <= toRing; r++)
            {
                float phi = MathF.PI * r / rings; // 0 at the top
                float y = MathF.Cos(phi), s = MathF.Sin(phi);
                float lift = r * 2 <= rings ? top : bottom;
                for (int i = 0; i <= segments; i++)
                {
                    var d = Around(i, segments);
                    var n = new Vector3(d.X * s, y, d.Z * s);
                    Vertex(n * radius + new Vector3(0, lift, 0), n, new Vector2((float)i / segments, (float)r / rings));
                }
                // A capsule repeats the equator so its straight middle has its own band.
                if (r * 2 == rings && top != bottom)
                {
                    for (int i = 0; i <= segments; i++)
                    {
                        var d = Around(i, segments);
                        Vertex(d * radius + new Vector3(0, bottom, 0), d, new Vector2((float)i / segments, (float)r / rings));
                    }
                }
            }
            int bands = toRing - fromRing + (top != bottom ? 1 : 0);
            for (int band = 0; band < bands; band++)
            {
                for (int i = 0; i < segments; i++)
                {
                    int a = first + band * row + i, c = a + row;
                    var mid = (_p[a] + _p[a + 1] + _p[c] + _p[c + 1]) * 0.25f;
                    var outward = mid - new Vector3(0, mid.Y > 0 ? top : bottom, 0);
                    if (top != bottom && MathF.Abs(mid.Y) < top) outward = mid with { Y = 0 };
                    // Skip the triangles that collapse at the poles.
                    if (Vector3.Cross(_p[a + 1] - _p[a], _p[c] - _p[a]).LengthSquared() > 1e-12f) Triangle(a, a + 1, c, outward);
                    if (Vector3.Cross(_p[c + 1] - _p[a + 1], _p[c] - _p[a + 1]).LengthSquared() > 1e-12f) Triangle(a + 1, c + 1, c, outward);
                }
            }
        }

        public Mesh Build(string name, Color? color)
        {
            var colors = new Color[_p.Count];
            Array.Fill(colors, color ?? Color.white);
            return new Mesh(name) { vertices = _p.ToArray(), normals = _n.ToArray(), colors = colors, uv = _uv.ToArray(), triangles = _i.ToArray() };
        }
    }
}
