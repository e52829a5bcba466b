using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Lobby;

/// <summary>
/// The picture of a reward chest, drawn in code once per world: a wooden box with a domed lid, two gold bands
/// and a gold lock, on a clear ground so the chest's progress disc shows round it.
/// </summary>
public static class ChestSprite
{
    public const string Name = "reward/chest";
    private const int Size = 128;

    private static readonly Vector4 s_wood = new(0.66f, 0.4f, 0.2f, 1f);
    private static readonly Vector4 s_lid = new(0.78f, 0.5f, 0.26f, 1f);
    private static readonly Vector4 s_edge = new(0.3f, 0.16f, 0.08f, 1f);
    private static readonly Vector4 s_gold = new(1f, 0.8f, 0.25f, 1f);
    private static readonly Vector4 s_keyhole = new(0.2f, 0.12f, 0.06f, 1f);

    public static Sprite Get()
    {
        var reg = World.Current.GetSystem<SpriteRegistry>();
        return reg.Find(Name) ?? reg.Register(Name, Size, Size, Paint());
    }

    private static byte[] Paint()
    {
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                var c = ColourAt(x + 0.5f, y + 0.5f);
                int i = (y * Size + x) * 4;
                px[i] = (byte)(c.X * 255f);
                px[i + 1] = (byte)(c.Y * 255f);
                px[i + 2] = (byte)(c.Z * 255f);
                px[i + 3] = (byte)(c.W * 255f);
            }
        }
        return px;
    }

    // Rows run top to bottom. The box spans 14..114 across; the lid's dome rises from y 58 to 24, the body
    // runs 58..110.
    private static Vector4 ColourAt(float x, float y)
    {
        const float left = 14f, right = 114f, seam = 58f, bottom = 110f, domeTop = 24f;
        float cx = (left + right) / 2f, halfWidth = (right - left) / 2f;
        bool inBody = x >= left && x <= right && y >= seam && y <= bottom;
        // The dome: the upper half of an ellipse over the box's width.
        float dx = (x - cx) / halfWidth, dy = (seam - y) / (seam - domeTop);
        bool inLid = y < seam && y >= domeTop && dx * dx + dy * dy <= 1f;
        if (!inBody && !inLid) return default;

        // A dark outline round the whole chest and along the lid's seam.
        bool edge = x < left + 4f || x > right - 4f || y > bottom - 4f || MathF.Abs(y - seam) < 2.5f
            || (inLid && dx * dx + dy * dy > 0.86f);
        // The lock straddles the seam.
        bool inLock = MathF.Abs(x - cx) <= 11f && y >= seam - 10f && y <= seam + 16f;
        if (inLock)
        {
            bool keyhole = MathF.Abs(x - cx) <= 2.5f && y >= seam - 1f && y <= seam + 9f;
            bool lockEdge = MathF.Abs(x - cx) > 8.5f || y < seam - 7.5f || y > seam + 13.5f;
            return keyhole ? s_keyhole : lockEdge ? s_edge : s_gold;
        }
        if (edge) return s_edge;
        bool band = MathF.Abs(x - (left + 22f)) <= 5f || MathF.Abs(x - (right - 22f)) <= 5f;
        if (band) return s_gold;
        return inLid ? s_lid : s_wood;
    }
}
