using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.App;

/// <summary>
/// Pictures of the powers, drawn in code once per world, white so that images tint them: a magnet, an arrow
/// up (grow), a compass, a snowflake (freeze), a shield and a lightning bolt (speed). Each shape is the union of
/// a few simple pieces measured by their distance from a pixel, so the edges come out smooth at any size.
/// </summary>
public static class PowerUpSprites
{
    public const int Size = 128;

    /// <summary>The picture for a power by its shown name ("Magnet", "Grow", "Compass", "Freeze", "Shield", "Speed"); null for others.</summary>
    public static Sprite? For(string power)
    {
        Func<Vector2, float>? shape = power switch
        {
            "Magnet" => Magnet,
            "Grow" => Grow,
            "Compass" => Compass,
            "Freeze" => Freeze,
            "Shield" => Shield,
            "Speed" => Speed,
            _ => null,
        };
        if (shape == null) return null;
        var reg = World.Current.GetSystem<SpriteRegistry>();
        string name = "ui/power/" + power;
        return reg.Find(name) ?? reg.Register(name, Size, Size, Paint(shape));
    }

    // Shapes in a unit square (y down); each returns the signed distance in units, negative inside.

    private static float Magnet(Vector2 p)
    {
        // A horseshoe opening downwards, with a gap across each leg marking its pole.
        var c = new Vector2(0.5f, 0.45f);
        float arc = MathF.Abs(Vector2.Distance(p, c) - 0.25f) - 0.1f;
        if (p.Y > c.Y) arc = float.MaxValue;
        float legs = MathF.Min(Box(p, new Vector2(0.25f, 0.6f), new Vector2(0.1f, 0.15f)), Box(p, new Vector2(0.75f, 0.6f), new Vector2(0.1f, 0.15f)));
        float body = MathF.Min(arc, legs);
        float pole = MathF.Abs(p.Y - 0.64f) - 0.02f;
        return MathF.Max(body, -pole);
    }

    private static float Grow(Vector2 p)
    {
        float head = Polygon(p, stackalloc Vector2[] { new(0.5f, 0.12f), new(0.85f, 0.5f), new(0.15f, 0.5f) });
        float stem = Box(p, new Vector2(0.5f, 0.66f), new Vector2(0.12f, 0.2f));
        return MathF.Min(head, stem);
    }

    private static float Compass(Vector2 p)
    {
        var c = new Vector2(0.5f, 0.5f);
        float ring = MathF.Abs(Vector2.Distance(p, c) - 0.38f) - 0.05f;
        float needle = Polygon(p, stackalloc Vector2[] { new(0.5f, 0.2f), new(0.6f, 0.5f), new(0.5f, 0.8f), new(0.4f, 0.5f) });
        float hub = Vector2.Distance(p, c) - 0.04f;
        // The hub is cut out of the needle, so it reads as a pin.
        return MathF.Min(ring, MathF.Max(needle, -hub));
    }

    private static float Freeze(Vector2 p)
    {
        var c = new Vector2(0.5f, 0.5f);
        float d = float.MaxValue;
        for (int k = 0; k < 6; k++)
        {
            float a = k * MathF.PI / 3f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var tip = c + dir * 0.4f;
            d = MathF.Min(d, Capsule(p, c, tip, 0.045f));
            // A small V on each arm, two thirds out.
            var fork = c + dir * 0.26f;
            var side = new Vector2(-dir.Y, dir.X);
            d = MathF.Min(d, Capsule(p, fork, fork + (dir + side) * 0.1f, 0.035f));
            d = MathF.Min(d, Capsule(p, fork, fork + (dir - side) * 0.1f, 0.035f));
        }
        return d;
    }

    private static float Shield(Vector2 p)
    {
        return Polygon(p, stackalloc Vector2[]
        {
            new(0.5f, 0.1f), new(0.82f, 0.22f), new(0.8f, 0.52f), new(0.68f, 0.74f), new(0.5f, 0.9f),
            new(0.32f, 0.74f), new(0.2f, 0.52f), new(0.18f, 0.22f),
        });
    }

    private static float Speed(Vector2 p)
    {
        return Polygon(p, stackalloc Vector2[]
        {
            new(0.6f, 0.08f), new(0.24f, 0.56f), new(0.48f, 0.56f), new(0.38f, 0.92f), new(0.78f, 0.42f), new(0.53f, 0.42f),
        });
    }

    // ---- pieces ----

    private static float Box(Vector2 p, Vector2 centre, Vector2 half)
    {
        var d = Vector2.Abs(p - centre) - half;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
    }

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - radius;
    }

    // Distance to the nearest edge, negative inside (even-odd rule).
    private static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            var e = v[i] - v[j];
            var w = p - v[j];
            float t = Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
            d = MathF.Min(d, (w - e * t).Length());
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < e.X * (p.Y - v[j].Y) / e.Y + v[j].X) inside = !inside;
        }
        return inside ? -d : d;
    }

    private static byte[] Paint(Func<Vector2, float> shape)
    {
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                var p = new Vector2((x + 0.5f) / Size, (y + 0.5f) / Size);
                // Anti-aliased over one pixel.
                float a = Math.Clamp(0.5f - shape(p) * Size, 0f, 1f);
                int i = (y * Size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)MathF.Round(a * 255f);
            }
        }
        return px;
    }
}
