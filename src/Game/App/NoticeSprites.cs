using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.App;

/// <summary>
/// The pictures of the notices and the cloud transition, drawn in code once per world. Pixels are
/// straight (not premultiplied) RGBA, as the sprite registry takes them.
/// </summary>
public static class NoticeSprites
{
    public const string Cloud = "notice.cloud";
    public const string RoundedPanel = "notice.rounded";
    public const string Spinner = "notice.spinner";

    /// <summary>A soft white cloud: overlapping puffs on a flat base, faintly shaded underneath.</summary>
    public static Sprite CloudSprite() => Get(Cloud, static r => r.Register(Cloud, CloudWidth, CloudHeight, DrawCloud()));

    /// <summary>A white rounded rectangle, nine-sliced so it stretches to any panel without stretching its corners.</summary>
    public static Sprite RoundedPanelSprite()
        => Get(RoundedPanel, static r => r.Register(RoundedPanel, 64, 64, DrawRounded(64, 24f), new Vector4(28, 28, 28, 28)));

    /// <summary>A white ring with a gap and a fading tail, turned by the loading panels.</summary>
    public static Sprite SpinnerSprite() => Get(Spinner, static r => r.Register(Spinner, 96, 96, DrawSpinner(96)));

    private static Sprite Get(string name, Func<SpriteRegistry, Sprite> make)
    {
        var registry = World.Current.GetSystem<SpriteRegistry>();
        return registry.Find(name) ?? make(registry);
    }

    public const int CloudWidth = 256, CloudHeight = 160;

    // Puffs as (centre x, centre y, radius) in sprite pixels, y down; the base is a flattened blob.
    private static readonly (float x, float y, float r)[] s_puffs =
    {
        (62, 104, 42), (112, 74, 54), (168, 66, 46), (206, 98, 38), (132, 112, 44), (34, 124, 26), (228, 126, 22),
    };

    internal static byte[] DrawCloud()
    {
        const int w = CloudWidth, h = CloudHeight;
        const float soft = 4f;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float fx = x + 0.5f, fy = y + 0.5f;
                // Signed distance to the union of the puffs and a squashed base ellipse.
                float d = float.MaxValue;
                foreach (var (cx, cy, r) in s_puffs)
                    d = MathF.Min(d, MathF.Sqrt((fx - cx) * (fx - cx) + (fy - cy) * (fy - cy)) - r);
                float ex = (fx - 128f) / 112f, ey = (fy - 126f) / 22f;
                d = MathF.Min(d, (MathF.Sqrt(ex * ex + ey * ey) - 1f) * 22f);
                float a = Smooth(soft, -soft, d);
                // Lighter on top, a touch of blue-grey underneath, so the cloud reads as round.
                float shade = 1f - 0.1f * Smooth(60f, 150f, fy);
                int i = (y * w + x) * 4;
                px[i] = ToByte(shade);
                px[i + 1] = ToByte(shade);
                px[i + 2] = ToByte(MathF.Min(1f, shade + 0.03f));
                px[i + 3] = ToByte(a);
            }
        }
        return px;
    }

    internal static byte[] DrawRounded(int size, float radius)
    {
        var px = new byte[size * size * 4];
        float half = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Distance outside a rounded square that fills the sprite.
                float qx = MathF.Abs(x + 0.5f - half) - (half - radius);
                float qy = MathF.Abs(y + 0.5f - half) - (half - radius);
                float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f))
                    + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = ToByte(Math.Clamp(0.5f - outside, 0f, 1f));
            }
        }
        return px;
    }

    internal static byte[] DrawSpinner(int size)
    {
        var px = new byte[size * size * 4];
        float c = size / 2f, outer = size / 2f - 2f, inner = outer - size * 0.14f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float ring = Math.Clamp(MathF.Min(outer - r, r - inner) + 0.5f, 0f, 1f);
                // The tail fades over three quarters of the turn and leaves a gap.
                float turn = (MathF.Atan2(dy, dx) / (2f * MathF.PI) + 1f) % 1f;
                float tail = turn < 0.75f ? turn / 0.75f : 0f;
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = ToByte(ring * tail);
            }
        }
        return px;
    }

    private static float Smooth(float edge0, float edge1, float v)
    {
        float t = Math.Clamp((v - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
