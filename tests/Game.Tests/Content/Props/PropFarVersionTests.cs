using System.Numerics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Game.Content.Data;
using Sinkhole.Game.Content.Props;
using Sinkhole.Game.Content.Scenes;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Content.Props;

/// <summary>
/// The cheaper far versions of the prop models: fewer triangles at each step, and an error bound a renderer can
/// trust, since it switches to a far version where that bound shrinks below half a pixel; an understated bound
/// would show the pop.
/// </summary>
[Collection(GameCollection.Name)]
public class PropFarVersionTests
{
    private static readonly PropLibrary Library = PropLibrary.Load(ContentFolder.Default.DataFile(PropLibrary.FileName));

    /// <summary>The model's far versions in order, coarsest last, each with the error its finer one states for it.</summary>
    private static List<(Mesh mesh, float error)> Chain(Mesh model)
    {
        var chain = new List<(Mesh, float)>();
        for (var m = model; m.lowDetail is { } low; m = low) chain.Add((low, m.lowDetailError));
        return chain;
    }

    [Fact]
    public void KindsWithRoundParts_HaveFarVersionsEachCheaperAndLessTrue_BoxOnlyKindsNone()
    {
        int withFar = 0;
        foreach (var kind in Library.kinds)
        {
            var mesh = PropMeshes.Build(kind);
            bool round = kind.parts.Any(p => p.shape != PrimitiveShape.Box);
            var chain = Chain(mesh);
            Assert.Equal(round, chain.Count > 0);
            if (!round) continue;
            withFar++;
            Assert.Equal(3, chain.Count);
            var finer = (mesh, error: 0f);
            foreach (var level in chain)
            {
                var far = level.mesh;
                Assert.True(far.triangleCount < finer.mesh.triangleCount, $"{kind.id}: {far.triangleCount} far triangles against {finer.mesh.triangleCount}");
                // A renderer walks the versions while the next one's error fits: errors must grow along the way.
                Assert.True(level.error > finer.error, $"{kind.id}: error {level.error} after {finer.error}");
                Assert.Equal(mesh.subMeshCount, far.subMeshCount);
                // Drawn in the same place: the far version fits inside the model's box (a box kept as centre and
                // extents rounds its corners by a few units in the last place).
                var slack = new Vector3(1e-5f);
                Assert.True(Vector3.Max(far.bounds.max - mesh.bounds.max, mesh.bounds.min - far.bounds.min) is var outside
                            && outside.X <= slack.X && outside.Y <= slack.Y && outside.Z <= slack.Z, $"{kind.id}: {far.bounds} outside {mesh.bounds}");
                finer = level;
            }
        }
        Assert.True(withFar >= 5, $"only {withFar} kinds have a far version");
    }

    [Fact]
    public void EveryFarVersion_LiesWithinItsStatedErrorOfTheModel_AndOfTheVersionBefore()
    {
        foreach (var kind in Library.kinds)
        {
            var mesh = PropMeshes.Build(kind);
            var finer = mesh;
            foreach (var (far, error) in Chain(mesh))
            {
                // Every vertex of one lies within the error of the other's surface, both ways, against the model
                // (what a renderer that switched from the model shows) and against the version it replaces.
                foreach (var other in new[] { mesh, finer })
                {
                    float worst = MathF.Max(FarthestVertex(other, far), FarthestVertex(far, other));
                    Assert.True(worst <= error * 1.001f + 1e-5f, $"{kind.id} ({far.name}): surfaces {worst:0.0000} apart, stated {error:0.0000}");
                }
                finer = far;
            }
        }
    }

    private static PropKind Kind(string parts)
        => PropLibrary.Parse($$"""
            { "kinds": [ { "id": "probe", "group": "Probes", "eatPoint": 1, "footprint": [2, 2], "placement": "park",
              "parts": [ {{parts}} ], "colliders": [ { "shape": "box", "center": [0, 1, 0], "size": [1, 2, 1] } ] } ] }
            """).kinds[0];

    private const string Ball = """{ "shape": "sphere", "size": [1.4, 1.4, 1.4], "offset": [0, 1.6, 0], "color": "#33AA33" }""";
    private const string Pole = """{ "shape": "cylinder", "size": [0.08, 1.2, 0.08], "offset": [0, 0.6, 0], "color": "#664422" }""";

    [Fact]
    public void FarVersion_DepartsAsFarAsItsRoundestPart_AndSmallerPartsTakeFewerSidesWithinThat()
    {
        var ballOnly = Chain(PropMeshes.Build(Kind(Ball)));
        var withPole = Chain(PropMeshes.Build(Kind(Ball + ", " + Pole)));

        Assert.Equal(ballOnly.Count, withPole.Count);
        for (int level = 0; level < ballOnly.Count; level++)
        {
            // The thin pole does not change where the versions switch...
            Assert.Equal(ballOnly[level].error, withPole[level].error);
            // ...and within the ball's bound it needs no more than three sides: a three-sided pole with its caps.
            var threeSided = MeshBuilder.Cylinder(0.04f, 1.2f, 3);
            Assert.Equal(ballOnly[level].mesh.triangleCount + threeSided.triangleCount, withPole[level].mesh.triangleCount);
        }
    }

    /// <summary>The largest distance from a vertex of <paramref name="from"/> to the nearest triangle of <paramref name="to"/>.</summary>
    private static float FarthestVertex(Mesh from, Mesh to)
    {
        var v = to.vertices;
        var t = to.triangles;
        float worst = 0f;
        foreach (var p in from.vertices)
        {
            float best = float.MaxValue;
            for (int i = 0; i + 2 < t.Length && best > 1e-6f; i += 3)
                best = MathF.Min(best, DistanceToTriangle(p, v[t[i]], v[t[i + 1]], v[t[i + 2]]));
            worst = MathF.Max(worst, best);
        }
        return worst;
    }

    /// <summary>Distance from a point to a triangle (its nearest point, on a face, an edge or a corner).</summary>
    private static float DistanceToTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        float area = n.Length();
        if (area > 1e-12f)
        {
            n /= area;
            var onPlane = p - Vector3.Dot(p - a, n) * n;
            // Inside when it lies on the same side of every edge.
            if (Vector3.Dot(Vector3.Cross(b - a, onPlane - a), n) >= 0 && Vector3.Dot(Vector3.Cross(c - b, onPlane - b), n) >= 0 && Vector3.Dot(Vector3.Cross(a - c, onPlane - c), n) >= 0)
                return Vector3.Distance(p, onPlane);
        }
        return MathF.Min(DistanceToSegment(p, a, b), MathF.Min(DistanceToSegment(p, b, c), DistanceToSegment(p, c, a)));
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float s = len > 0 ? Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector3.Distance(p, a + s * ab);
    }
}
