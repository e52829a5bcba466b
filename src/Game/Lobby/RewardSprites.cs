using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Lobby;

/// <summary>
/// The pictures of coin and gem rewards, drawn in code once per world: a small and a big pile of coins, one gem
/// and a heap of gems, and the plain coin and gem icons of the double-reward offer.
/// </summary>
public static class RewardSprites
{
    public const string Coin = "reward/coin";
    public const string Gem = "reward/gem";

    private static readonly Vector4 s_gold = new(1f, 0.78f, 0.2f, 1f);
    private static readonly Vector4 s_goldEdge = new(0.75f, 0.5f, 0.08f, 1f);
    private static readonly Vector4 s_violet = new(0.62f, 0.42f, 1f, 1f);
    private static readonly Vector4 s_violetEdge = new(0.36f, 0.2f, 0.75f, 1f);

    /// <summary>The picture name of a coin (<paramref name="gems"/> false) or gem day, by its picture index (0 small, 1 big).</summary>
    public static string Name(bool gems, int index) => (gems ? "reward/gems" : "reward/coins") + Math.Clamp(index, 0, 1);

    /// <summary>Draws every reward picture into the current world's sprites (once).</summary>
    public static void Ensure()
    {
        var reg = World.Current.GetSystem<SpriteRegistry>();
        if (reg.Find(Coin) != null) return;
        reg.Register(Coin, 96, 96, Paint(96, new[] { new Vector3(48, 48, 40) }, gems: false));
        reg.Register(Gem, 96, 96, Paint(96, new[] { new Vector3(48, 48, 40) }, gems: true));
        reg.Register(Name(false, 0), 160, 160, Paint(160, new[] { new Vector3(58, 100, 36), new Vector3(102, 100, 36), new Vector3(80, 64, 36) }, gems: false));
        reg.Register(Name(false, 1), 160, 160, Paint(160, new[]
        {
            new Vector3(40, 112, 30), new Vector3(80, 116, 30), new Vector3(120, 112, 30),
            new Vector3(58, 80, 30), new Vector3(102, 80, 30), new Vector3(80, 48, 30),
        }, gems: false));
        reg.Register(Name(true, 0), 160, 160, Paint(160, new[] { new Vector3(80, 82, 58) }, gems: true));
        reg.Register(Name(true, 1), 160, 160, Paint(160, new[] { new Vector3(52, 104, 38), new Vector3(108, 104, 38), new Vector3(80, 62, 42) }, gems: true));
    }

    /// <summary>Coins (discs with a rim) or gems (diamonds with a light facet), later shapes over earlier ones.</summary>
    private static byte[] Paint(int size, Vector3[] shapes, bool gems)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                Vector4 color = default;
                foreach (var s in shapes)
                {
                    var d = p - new Vector2(s.X, s.Y);
                    float r = s.Z;
                    // Signed distance inside the shape, in pixels.
                    float inside = gems ? r - (MathF.Abs(d.X) * 1.25f + MathF.Abs(d.Y)) : r - d.Length();
                    if (inside <= 0f) continue;
                    float a = Math.Clamp(inside, 0f, 1f);
                    Vector4 c = gems
                        ? (inside < 5f ? s_violetEdge : d.Y < 0 && d.X < 0 ? Vector4.Lerp(s_violet, Vector4.One, 0.45f) : s_violet)
                        : (inside < 5f ? s_goldEdge : inside < 9f ? s_gold : Vector4.Lerp(s_gold, Vector4.One, 0.25f));
                    color = Vector4.Lerp(color, c with { W = 1f }, a);
                }
                int i = (y * size + x) * 4;
                px[i] = (byte)(color.X * 255f);
                px[i + 1] = (byte)(color.Y * 255f);
                px[i + 2] = (byte)(color.Z * 255f);
                px[i + 3] = (byte)(color.W * 255f);
            }
        }
        return px;
    }
}
