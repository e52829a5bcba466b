using Microsoft.Xna.Framework;
using Sinkhole.Desktop.Rendering;

namespace Sinkhole.Desktop.Tests.Rendering;

public class FrontFacesTests
{
    /// <summary>A small triangle at <paramref name="at"/> facing along <paramref name="normal"/>, wound clockwise from its front.</summary>
    private static (Vector3 a, Vector3 b, Vector3 c) Facing(Vector3 at, Vector3 normal)
    {
        normal = Vector3.Normalize(normal);
        var u = Vector3.Normalize(Vector3.Cross(normal, MathF.Abs(normal.Y) < 0.9f ? Vector3.Up : Vector3.Right)) * 0.1f;
        var v = Vector3.Cross(normal, u);
        var (a, b, c) = (at, at + u, at + v);
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) < 0) (b, c) = (c, b);
        return (a, b, c);
    }

    [Fact]
    public void Keep_LeavesOutOnlyFacesTurnedAwayFromEveryEyeWithinTheSlack_AndKeepsTheirOrder()
    {
        // Random faces and eyes: whatever is left out must face away from every eye the list stays in use for,
        // and whatever shows to the eye itself must be kept, in the order it came.
        var rng = new Random(23);
        float R() => (float)rng.NextDouble() * 2f - 1f;
        const int Faces = 3000;
        var planes = new Vector4[Faces];
        var indices = new int[Faces * 3];
        var corners = new (Vector3 a, Vector3 b, Vector3 c)[Faces];
        for (int t = 0; t < Faces; t++)
        {
            corners[t] = Facing(new Vector3(R() * 40, R() * 3 + 3, R() * 40), new Vector3(R(), R(), R()));
            planes[t] = FrontFaces.PlaneOf(corners[t].a, corners[t].b, corners[t].c);
            indices[3 * t] = 3 * t;
            indices[3 * t + 1] = 3 * t + 1;
            indices[3 * t + 2] = 3 * t + 2;
        }
        var kept = new int[indices.Length];
        int leftOut = 0;
        for (int trial = 0; trial < 20; trial++)
        {
            var eye = new Vector3(R() * 60, 5 + rng.NextSingle() * 60, R() * 60);
            int n = FrontFaces.Keep(indices, planes, indices.Length, eye, FrontFaces.Slack, kept);
            var keptFaces = new HashSet<int>();
            for (int i = 0; i < n; i += 3)
            {
                Assert.True(i == 0 || kept[i] > kept[i - 3], "the kept faces lost their order");
                keptFaces.Add(kept[i] / 3);
            }
            for (int t = 0; t < Faces; t++)
            {
                if (keptFaces.Contains(t)) continue;
                leftOut++;
                var (a, b, c) = corners[t];
                var normal = Vector3.Cross(b - a, c - a);
                // The eye, and eyes moved the slack towards the face's front: none of them sees its front.
                foreach (var moved in new[] { eye, eye + Vector3.Normalize(normal) * FrontFaces.Slack * 0.999f })
                    foreach (var corner in new[] { a, b, c })
                        Assert.True(Vector3.Dot(moved - corner, normal) < 0, $"face {t} shows to an eye at {moved} but was left out");
            }
        }
        Assert.True(leftOut > 10000, $"only {leftOut} faces were left out: the check saw too few cases");
    }

    [Fact]
    public void Keep_DropsTrianglesWithoutArea_AndKeepsOneSeenEdgeOn()
    {
        var edgeOn = Facing(new Vector3(0, 0, 10), Vector3.UnitX);
        Vector4[] planes = [FrontFaces.PlaneOf(Vector3.Zero, Vector3.One, Vector3.One * 2), FrontFaces.PlaneOf(edgeOn.a, edgeOn.b, edgeOn.c)];
        int[] indices = [0, 1, 2, 3, 4, 5];
        var kept = new int[6];

        // The eye lies in the second face's plane: it sees the face edge-on, and a step aside would show it.
        int n = FrontFaces.Keep(indices, planes, 6, Vector3.Zero, FrontFaces.Slack, kept);

        Assert.Equal(3, n);
        Assert.Equal([3, 4, 5], kept[..3]);
    }
}
