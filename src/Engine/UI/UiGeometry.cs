using System.Numerics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.UI;

/// <summary>A corner of a drawn triangle: window pixels, texture coordinates (0..1, v down) and colour.</summary>
public readonly record struct UiVertex(Vector2 position, Vector2 uv, Color color);

/// <summary>
/// Turns a <see cref="UiQuad"/> into triangles (three vertices each, listed in order), so a host
/// that can draw textured triangles gets fills, nine-slices and rotation right without redoing them.
/// Radial fills sweep from their origin: clockwise on screen when <see cref="UiQuad.fillClockwise"/>.
/// Radial360 pivots on the centre and starts towards the origin edge; Radial180 pivots on the middle
/// of the origin edge; Radial90 on the origin corner; both start along an edge and sweep inwards.
/// </summary>
public static class UiGeometry
{
    /// <summary>Appends the quad's triangles. <paramref name="spriteSize"/> is needed for nine-slicing (pixels).</summary>
    public static void Append(in UiQuad q, Vector2 spriteSize, List<UiVertex> into)
    {
        var r = q.rect;
        if (r.width <= 0f || r.height <= 0f) return;
        int start = into.Count;
        switch (q.type)
        {
            case ImageType.Sliced when q.spriteId != 0 && spriteSize.X > 0 && spriteSize.Y > 0:
                Sliced(q, spriteSize, into);
                break;
            case ImageType.Filled:
                Filled(q, into);
                break;
            default:
                Box(into, r, q.tiled ? new Rect(q.uvOffset.X, q.uvOffset.Y, q.uvScale.X, q.uvScale.Y) : new Rect(0, 0, 1, 1), q.color);
                break;
        }
        if (q.rotation != 0f)
        {
            var center = r.center;
            var m = Matrix3x2.CreateRotation(q.rotation, center);
            for (int i = start; i < into.Count; i++)
            {
                var v = into[i];
                into[i] = v with { position = Vector2.Transform(v.position, m) };
            }
        }
    }

    private static void Box(List<UiVertex> into, Rect pos, Rect uv, Color c)
    {
        if (pos.width <= 0f || pos.height <= 0f) return;
        var a = new UiVertex(new Vector2(pos.xMin, pos.yMin), new Vector2(uv.xMin, uv.yMin), c);
        var b = new UiVertex(new Vector2(pos.xMax, pos.yMin), new Vector2(uv.xMax, uv.yMin), c);
        var d = new UiVertex(new Vector2(pos.xMax, pos.yMax), new Vector2(uv.xMax, uv.yMax), c);
        var e = new UiVertex(new Vector2(pos.xMin, pos.yMax), new Vector2(uv.xMin, uv.yMax), c);
        into.Add(a); into.Add(b); into.Add(d);
        into.Add(a); into.Add(d); into.Add(e);
    }

    private static void Sliced(in UiQuad q, Vector2 spriteSize, List<UiVertex> into)
    {
        var r = q.rect;
        var b = q.sliceBorder; // left, top, right, bottom in sprite pixels
        float s = q.sliceScale > 0f ? q.sliceScale : 1f;
        float l = b.X * s, t = b.Y * s, rt = b.Z * s, bt = b.W * s;
        // Borders wider than the rectangle shrink together, so corners never overlap.
        if (l + rt > r.width && l + rt > 0f) { float k = r.width / (l + rt); l *= k; rt *= k; }
        if (t + bt > r.height && t + bt > 0f) { float k = r.height / (t + bt); t *= k; bt *= k; }
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + l, r.xMax - rt, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + t, r.yMax - bt, r.yMax };
        Span<float> us = stackalloc float[] { 0f, b.X / spriteSize.X, 1f - b.Z / spriteSize.X, 1f };
        Span<float> vs = stackalloc float[] { 0f, b.Y / spriteSize.Y, 1f - b.W / spriteSize.Y, 1f };
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
                Box(into, Rect.MinMaxRect(xs[col], ys[row], xs[col + 1], ys[row + 1]), Rect.MinMaxRect(us[col], vs[row], us[col + 1], vs[row + 1]), q.color);
    }

    private static void Filled(in UiQuad q, List<UiVertex> into)
    {
        float amount = Math.Clamp(q.fillAmount, 0f, 1f);
        if (amount <= 0f) return;
        var r = q.rect;
        switch (q.fillMethod)
        {
            case FillMethod.Horizontal:
            {
                var uv = q.fillOrigin == FillOrigin.Right ? Rect.MinMaxRect(1f - amount, 0f, 1f, 1f) : new Rect(0f, 0f, amount, 1f);
                Box(into, Map(r, uv), uv, q.color);
                return;
            }
            case FillMethod.Vertical:
            {
                // Screen y grows downwards: a fill from the bottom covers the lower part.
                var uv = q.fillOrigin == FillOrigin.Top ? new Rect(0f, 0f, 1f, amount) : Rect.MinMaxRect(0f, 1f - amount, 1f, 1f);
                Box(into, Map(r, uv), uv, q.color);
                return;
            }
        }
        Vector2 center;
        float inward, half;
        int origin = q.fillOrigin & 3;
        switch (q.fillMethod)
        {
            case FillMethod.Radial90:
            {
                center = origin switch { FillOrigin.TopLeft => new(0f, 0f), FillOrigin.TopRight => new(1f, 0f), FillOrigin.BottomRight => new(1f, 1f), _ => new(0f, 1f) };
                inward = Angle(new Vector2(0.5f, 0.5f) - center);
                half = MathF.PI / 4f;
                break;
            }
            case FillMethod.Radial180:
            {
                center = EdgeMiddle(origin);
                inward = Angle(new Vector2(0.5f, 0.5f) - center);
                half = MathF.PI / 2f;
                break;
            }
            default:
            {
                center = new Vector2(0.5f, 0.5f);
                // Starts pointing at the origin edge and sweeps all the way round.
                inward = Angle(EdgeMiddle(origin) - center);
                half = 0f;
                break;
            }
        }
        float full = q.fillMethod == FillMethod.Radial360 ? 2f * MathF.PI : 2f * half;
        float sign = q.fillClockwise ? 1f : -1f;
        float startAngle = inward - sign * half;
        float sweep = full * amount;
        Fan(into, r, center, startAngle, sweep, sign, q.color);
    }

    private static Vector2 EdgeMiddle(int origin) => origin switch
    {
        FillOrigin.EdgeLeft => new(0f, 0.5f),
        FillOrigin.EdgeTop => new(0.5f, 0f),
        FillOrigin.EdgeRight => new(1f, 0.5f),
        _ => new(0.5f, 1f),
    };

    private static float Angle(Vector2 d) => MathF.Atan2(d.Y, d.X);

    /// <summary>Triangles from <paramref name="c"/> (unit-square coordinates, y down) over the part of the square swept by the angle range.</summary>
    private static void Fan(List<UiVertex> into, Rect r, Vector2 c, float start, float sweep, float sign, Color color)
    {
        // On the stack: a radial fill (the match timer) is tessellated every frame.
        Span<Vector2> points = stackalloc Vector2[6];
        int count = 0;
        points[count++] = Boundary(c, start);
        Span<Vector2> corners = stackalloc Vector2[] { new(0, 0), new(1, 0), new(1, 1), new(0, 1) };
        // The corners inside the sweep, in sweep order (kept sorted as they come).
        Span<float> at = stackalloc float[4];
        Span<Vector2> between = stackalloc Vector2[4];
        int inside = 0;
        foreach (var k in corners)
        {
            var d = k - c;
            if (d.LengthSquared() < 1e-12f) continue;
            float rel = Wrap((Angle(d) - start) * sign);
            if (!(rel > 1e-5f && rel < sweep - 1e-5f)) continue;
            int j = inside++;
            for (; j > 0 && at[j - 1] > rel; j--)
            {
                at[j] = at[j - 1];
                between[j] = between[j - 1];
            }
            at[j] = rel;
            between[j] = k;
        }
        for (int i = 0; i < inside; i++) points[count++] = between[i];
        points[count++] = Boundary(c, start + sign * sweep);
        var cv = new UiVertex(Map(r, c), c, color);
        for (int i = 0; i + 1 < count; i++)
        {
            into.Add(cv);
            into.Add(new UiVertex(Map(r, points[i]), points[i], color));
            into.Add(new UiVertex(Map(r, points[i + 1]), points[i + 1], color));
        }
    }

    private static float Wrap(float a)
    {
        const float Tau = 2f * MathF.PI;
        a %= Tau;
        return a < 0f ? a + Tau : a;
    }

    /// <summary>Where a ray from <paramref name="c"/> at <paramref name="angle"/> leaves the unit square.</summary>
    private static Vector2 Boundary(Vector2 c, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float t = float.MaxValue;
        if (d.X > 1e-7f) t = MathF.Min(t, (1f - c.X) / d.X);
        else if (d.X < -1e-7f) t = MathF.Min(t, -c.X / d.X);
        if (d.Y > 1e-7f) t = MathF.Min(t, (1f - c.Y) / d.Y);
        else if (d.Y < -1e-7f) t = MathF.Min(t, -c.Y / d.Y);
        if (t == float.MaxValue || t < 0f) t = 0f;
        var p = c + d * t;
        return new Vector2(Math.Clamp(p.X, 0f, 1f), Math.Clamp(p.Y, 0f, 1f));
    }

    private static Vector2 Map(Rect r, Vector2 uv) => new(r.x + uv.X * r.width, r.y + uv.Y * r.height);
    private static Rect Map(Rect r, Rect uv) => Rect.MinMaxRect(r.x + uv.xMin * r.width, r.y + uv.yMin * r.height, r.x + uv.xMax * r.width, r.y + uv.yMax * r.height);
}
