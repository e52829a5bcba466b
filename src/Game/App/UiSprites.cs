using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.App;

/// <summary>
/// The game's basic UI shapes, drawn in code once per world: rounded panels (nine-sliced), circles and
/// soft round blobs, white so that images tint them.
/// </summary>
public static class UiSprites
{
    public static Sprite RoundedRect(int radius = 24)
    {
        var reg = World.Current.GetSystem<SpriteRegistry>();
        string name = "ui/rounded" + radius;
        var found = reg.Find(name);
        if (found != null) return found;
        int size = radius * 2 + 4;
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Distance outside the inner square, anti-aliased over one pixel.
                float cx = Math.Clamp(x + 0.5f, radius, size - radius);
                float cy = Math.Clamp(y + 0.5f, radius, size - radius);
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy));
                float a = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                Put(px, (y * size + x) * 4, a);
            }
        }
        return reg.Register(name, size, size, px, new Vector4(radius + 1, radius + 1, radius + 1, radius + 1));
    }

    public static Sprite Circle(int diameter = 128) => Round("ui/circle" + diameter, diameter, soft: false);

    /// <summary>A round blob whose edge fades out (clouds, glows).</summary>
    public static Sprite SoftCircle(int diameter = 128) => Round("ui/soft" + diameter, diameter, soft: true);

    /// <summary>A pointer: a round head with a sharp tip toward +x (rotate the image to aim it).</summary>
    public static Sprite Arrow(int size = 96)
    {
        var reg = World.Current.GetSystem<SpriteRegistry>();
        const string name = "ui/arrow";
        var found = reg.Find(name);
        if (found != null) return found;
        var px = new byte[size * size * 4];
        float r = size * 0.32f;
        var c = new Vector2(size * 0.42f, size / 2f);
        var tip = new Vector2(size - 2f, size / 2f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float disc = r - Vector2.Distance(p, c);
                // The tip: a wedge from the disc's tangents to the point.
                float t = (p.X - c.X) / (tip.X - c.X);
                float halfWidth = r * (1f - t) * 0.85f;
                float wedge = t >= 0f && t <= 1f ? halfWidth - MathF.Abs(p.Y - c.Y) : -1f;
                float a = Math.Clamp(MathF.Max(disc, wedge) + 0.5f, 0f, 1f);
                Put(px, (y * size + x) * 4, a);
            }
        }
        return reg.Register(name, size, size, px);
    }

    /// <summary>
    /// One tile of a repeating pattern: a small ring (a hole seen from above) in the middle of the tile and a
    /// quarter of one in each corner, so tiles laid side by side make a staggered field of rings.
    /// </summary>
    public static Sprite RingTile(int size = 64)
    {
        var reg = World.Current.GetSystem<SpriteRegistry>();
        string name = "ui/ringtile" + size;
        var found = reg.Find(name);
        if (found != null) return found;
        var px = new byte[size * size * 4];
        float outer = size * 0.16f, width = size * 0.06f;
        Span<Vector2> centres = stackalloc Vector2[] { new(size / 2f, size / 2f), new(0f, 0f), new(size, 0f), new(0f, size), new(size, size) };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float a = 0f;
                foreach (var c in centres)
                {
                    float d = Vector2.Distance(p, c);
                    // Distance from the ring's band, anti-aliased over one pixel.
                    float band = width / 2f - MathF.Abs(d - (outer - width / 2f));
                    a = MathF.Max(a, Math.Clamp(band + 0.5f, 0f, 1f));
                }
                Put(px, (y * size + x) * 4, a);
            }
        }
        return reg.Register(name, size, size, px);
    }

    private static Sprite Round(string name, int diameter, bool soft)
    {
        var reg = World.Current.GetSystem<SpriteRegistry>();
        var found = reg.Find(name);
        if (found != null) return found;
        var px = new byte[diameter * diameter * 4];
        float r = diameter / 2f;
        for (int y = 0; y < diameter; y++)
        {
            for (int x = 0; x < diameter; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                float a = soft ? Math.Clamp(1f - d / r, 0f, 1f) : Math.Clamp(r - d + 0.5f, 0f, 1f);
                if (soft) a = a * a * (3f - 2f * a);
                Put(px, (y * diameter + x) * 4, a);
            }
        }
        return reg.Register(name, diameter, diameter, px);
    }

    private static void Put(byte[] px, int i, float alpha)
    {
        px[i] = px[i + 1] = px[i + 2] = 255;
        px[i + 3] = (byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255);
    }
}
