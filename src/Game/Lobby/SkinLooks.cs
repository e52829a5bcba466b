using System.Numerics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Arena;

namespace Sinkhole.Game.Lobby;

/// <summary>
/// Turns a hole skin's look into what is drawn: the rim material the hole wears (colour, finish and a pattern
/// texture repeated around the rim) and the skin's picture, rendered from the same hole model (ground, patterned
/// rim, pit) so the shop shows exactly what the hole will wear.
/// </summary>
public static class SkinLooks
{
    /// <summary>Width of a skinned rim relative to the opening: wide enough for its pattern to read.</summary>
    public const float RimWidth = 0.22f;

    /// <summary>How many times the pattern repeats around the rim.</summary>
    public const int Repeats = 12;

    private const int Segments = 192;
    private const int Bands = 5;
    private static readonly Color s_ground = new(0.42f, 0.45f, 0.5f);
    private static readonly Color s_pit = new(0.02f, 0.02f, 0.04f);

    [ThreadStatic] private static Dictionary<string, Material>? t_materials;
    private static readonly Material s_iconMaterial = new("SkinIcon", Color.white);

    /// <summary>The material of a skinned rim; one per skin look, shared by every hole that wears it.</summary>
    public static Material RimMaterial(PlayerProfile skin)
    {
        var cache = t_materials ??= new Dictionary<string, Material>(StringComparer.Ordinal);
        var key = skin.playerTex + ":" + skin.look.finish;
        if (cache.TryGetValue(key, out var m)) return m;
        var look = skin.look;
        m = new Material("Skin " + skin.pName, Color.white)
        {
            mainTexture = PatternTexture(look),
            mainTextureScale = new Vector2(Repeats, 1f),
            specular = Specular(look.finish),
            emission = look.finish == SkinFinish.Glow ? Rgb(look.rimColor) * 0.45f : Color.black,
        };
        cache[key] = m;
        return m;
    }

    /// <summary>The colour a rim with this look has at a point: <paramref name="around"/> in pattern repeats, <paramref name="across"/> 0 inside to 1 outside.</summary>
    public static Color ColorAt(SkinLook look, float around, float across)
        => InPattern(look.pattern, around - MathF.Floor(around), Math.Clamp(across, 0f, 1f)) ? Rgb(look.patternColor) : Rgb(look.rimColor);

    private static bool InPattern(SkinPattern pattern, float u, float v)
    {
        switch (pattern)
        {
            case SkinPattern.Stripes:
                return u < 0.5f;
            case SkinPattern.Dots:
            {
                float x = u - 0.5f, y = (v - 0.5f) * 0.8f;
                return x * x + y * y < 0.09f;
            }
            case SkinPattern.Checker:
                return (u < 0.5f) ^ (v < 0.5f);
            case SkinPattern.Rings:
                return v is > 0.3f and < 0.6f;
            case SkinPattern.Spiral:
            {
                float s = u + v * 0.6f;
                return s - MathF.Floor(s) < 0.4f;
            }
            case SkinPattern.Stars:
            {
                float x = u - 0.5f, y = (v - 0.5f) * 0.8f;
                float r = MathF.Sqrt(x * x + y * y);
                float a = MathF.Atan2(y, x);
                return r < 0.17f + 0.11f * MathF.Cos(5f * a);
            }
            case SkinPattern.Waves:
                return v < 0.5f + 0.28f * MathF.Sin(u * MathF.Tau);
            default:
                return false;
        }
    }

    /// <summary>One repeat of the pattern: u runs around the rim, v across it (v down = from inside out).</summary>
    public static Texture PatternTexture(SkinLook look)
    {
        var tex = new Texture("skin-pattern", 64, 32) { repeat = true };
        return tex.Fill((u, v) => ColorAt(look, u, v));
    }

    private static float Specular(SkinFinish finish) => finish switch
    {
        SkinFinish.Gloss => 0.6f,
        SkinFinish.Metal => 0.95f,
        SkinFinish.Glow => 0.3f,
        _ => 0.05f,
    };

    private static Color Rgb(Vector4 c) => new(c.X, c.Y, c.Z, 1f);

    /// <summary>
    /// The hole as the game draws it, as one vertex-coloured model of unit opening: a disc of ground around the
    /// patterned rim band and the pit shading from a dim rim tone at the top to black below.
    /// </summary>
    public static Mesh IconModel(PlayerProfile skin)
    {
        var look = skin.look;
        var parts = new List<MeshPart>();
        float outer = 1f + RimWidth;
        for (int b = 0; b < Bands; b++)
        {
            float r0 = 0.985f + (outer - 0.985f) * b / Bands;
            float r1 = 0.985f + (outer - 0.985f) * (b + 1) / Bands;
            var band = MeshBuilder.Ring(r0, r1, Segments);
            var colors = new Color[band.vertexCount];
            for (int i = 0; i < colors.Length; i++)
            {
                var uv = band.uv[i];
                float across = (b + uv.Y) / Bands;
                colors[i] = ColorAt(look, uv.X * Repeats, across);
            }
            band.colors = colors;
            parts.Add(new MeshPart(band, new Vector3(0f, 0.004f, 0f), Color.white));
        }
        parts.Add(new MeshPart(MeshBuilder.Ring(outer, outer + 0.3f, 64), Vector3.Zero, s_ground));

        // The pit: a tube seen from inside, tone falling from the top down, over a black floor.
        var wallTop = Color.Lerp(Rgb(look.rimColor), Color.black, 0.55f);
        parts.Add(new MeshPart(Tube(64, 1.2f, wallTop), Matrix4x4.Identity));
        parts.Add(new MeshPart(MeshBuilder.Disc(0.99f, 64), new Vector3(0f, -1.19f, 0f), s_pit));
        return MeshBuilder.Merge(parts, "SkinIcon " + skin.pName);
    }

    /// <summary>An open tube of unit radius from the ground down to <paramref name="depth"/>, facing inwards, shaded top to bottom.</summary>
    private static Mesh Tube(int segments, float depth, Color top)
    {
        const int rings = 6;
        var vertices = new Vector3[(segments + 1) * (rings + 1)];
        var normals = new Vector3[vertices.Length];
        var colors = new Color[vertices.Length];
        var uv = new Vector2[vertices.Length];
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var d = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            for (int k = 0; k <= rings; k++)
            {
                float t = (float)k / rings;
                int at = i * (rings + 1) + k;
                vertices[at] = d - new Vector3(0f, depth * t, 0f);
                normals[at] = -d;
                colors[at] = Color.Lerp(top, s_pit, MathF.Sqrt(t));
                uv[at] = new Vector2((float)i / segments, t);
            }
        }
        var triangles = new int[segments * rings * 6];
        int n = 0;
        for (int i = 0; i < segments; i++)
        {
            for (int k = 0; k < rings; k++)
            {
                int a = i * (rings + 1) + k, b = a + rings + 1;
                triangles[n++] = a; triangles[n++] = b; triangles[n++] = a + 1;
                triangles[n++] = a + 1; triangles[n++] = b; triangles[n++] = b + 1;
            }
        }
        return new Mesh("Pit") { vertices = vertices, normals = normals, colors = colors, uv = uv, triangles = triangles };
    }

    /// <summary>Asks the host for the skin's picture, drawn from its hole model; asking twice is free.</summary>
    public static void AskIcon(PlayerProfile skin, int size = 160)
    {
        if (string.IsNullOrEmpty(skin.playerSprite)) return;
        World.Current.GetSystem<IconRequests>().Ask(skin.playerSprite, IconModel(skin), s_iconMaterial, size, 0f);
    }
}
