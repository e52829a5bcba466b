using Microsoft.Xna.Framework;

namespace Sinkhole.Desktop.Rendering;

/// <summary>
/// Leaves a baked batch's back faces out of what is sent to be drawn: from any one eye about half of a prop's
/// faces turn away from it, and software rendering pays for each triangle it is given (about two fifths of what a
/// drawn one costs) before it finds that out. The list kept holds every face the eye might see from anywhere
/// within <see cref="Slack"/> of where it was made, so it is made again only when the eye has moved that far,
/// and it keeps the batch's order (its props one after another), which the rasteriser's caches depend on.
/// </summary>
internal static class FrontFaces
{
    /// <summary>How far, in world units, the eye may move before a batch's list of faces is made again.</summary>
    public const float Slack = 1.5f;

    /// <summary>The plane of a triangle: its unit normal and its offset along it (zero for a triangle without area).</summary>
    public static Vector4 PlaneOf(in Vector3 a, in Vector3 b, in Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        float length = n.Length();
        if (!(length > 1e-12f)) return Vector4.Zero;
        n /= length;
        return new Vector4(n, Vector3.Dot(n, a));
    }

    /// <summary>
    /// Copies into <paramref name="into"/> the triangles among the first <paramref name="count"/> indices that an
    /// eye within <paramref name="slack"/> of <paramref name="eye"/> might see the front of, in their order; returns
    /// how many indices it wrote. A triangle at p with unit normal n faces away from every such eye exactly when
    /// n · (eye − p) &lt; −slack. Triangles without area are dropped (they cover no pixel).
    /// </summary>
    public static int Keep(ReadOnlySpan<int> indices, ReadOnlySpan<Vector4> planes, int count, in Vector3 eye, float slack, Span<int> into)
    {
        int written = 0;
        for (int t = 0, i = 0; i + 2 < count; t++, i += 3)
        {
            var p = planes[t];
            if (p.X * eye.X + p.Y * eye.Y + p.Z * eye.Z - p.W < -slack || (p.X == 0f && p.Y == 0f && p.Z == 0f)) continue;
            into[written] = indices[i];
            into[written + 1] = indices[i + 1];
            into[written + 2] = indices[i + 2];
            written += 3;
        }
        return written;
    }
}
