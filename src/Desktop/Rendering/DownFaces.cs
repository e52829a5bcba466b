using Microsoft.Xna.Framework;

namespace Sinkhole.Desktop.Rendering;

/// <summary>
/// Orders a baked batch's triangles by how far they face down, so that the renderer can leave out, as one tail
/// of the index buffer, the ones the eye cannot see: it looks at the props from above, where the bottoms of
/// props standing on the ground and the lower bands of round parts face away from it. Software rendering pays
/// for every vertex and triangle it is given, seen or not, so those are better never sent.
/// A face tilted down by an angle whose sine is s faces away from an eye seen at an elevation e above it
/// whenever s ≥ cos e; a batch is seen at the lowest elevation from its box's top, farthest corner.
/// </summary>
internal static class DownFaces
{
    /// <summary>
    /// Lower edges of the groups after the first, in the downward sine of a face's normal: faces under 0.5
    /// (up, sideways, a little down) are always drawn; the last group holds the flat bottoms.
    /// </summary>
    public static readonly float[] Edges = [0.5f, 0.7f, 0.85f, 0.95f, 0.9999f];

    public static int GroupCount => Edges.Length + 1;

    /// <summary>The group of a triangle from its corners (front wound clockwise, as the meshes are).</summary>
    public static int GroupOf(in Vector3 a, in Vector3 b, in Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        float length = n.Length();
        if (!(length > 1e-12f)) return 0;
        float down = -n.Y / length;
        int g = 0;
        while (g < Edges.Length && down >= Edges[g]) g++;
        return g;
    }

    /// <summary>
    /// How many of a batch's indices to draw for an eye, given where each group of its ordered indices ends:
    /// every group some face of which the eye might see, from anywhere in the box.
    /// </summary>
    public static int VisibleIndices(ReadOnlySpan<int> groupEnds, in BoundingBox box, in Vector3 eye)
    {
        int all = groupEnds[^1];
        float above = eye.Y - box.Max.Y;
        if (!(above > 0f)) return all;
        float dx = MathF.Max(MathF.Abs(eye.X - box.Min.X), MathF.Abs(eye.X - box.Max.X));
        float dz = MathF.Max(MathF.Abs(eye.Z - box.Min.Z), MathF.Abs(eye.Z - box.Max.Z));
        float across = MathF.Sqrt(dx * dx + dz * dz);
        // The cosine of the lowest elevation any point of the box is seen at.
        float cos = across / MathF.Sqrt(across * across + above * above);
        int g = 0;
        while (g < Edges.Length && Edges[g] < cos) g++;
        return groupEnds[g];
    }
}
