using System.Numerics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.UI;

/// <summary>
/// A picture the user interface draws, made in code as RGBA pixels (row by row, top row first,
/// 4 bytes a pixel) and uploaded by the host. Referenced in draw data by <see cref="id"/>.
/// </summary>
public sealed class Sprite
{
    public readonly int id;
    public readonly string name;
    public int width { get; private set; }
    public int height { get; private set; }
    public byte[] pixels { get; private set; }
    /// <summary>Nine-slice borders in pixels: left, top, right, bottom.</summary>
    public Vector4 border;
    /// <summary>Bumps when the pixels change, so the host uploads again.</summary>
    public int version { get; private set; }

    internal Sprite(int id, string name, int width, int height, byte[] pixels, Vector4 border)
    {
        this.id = id;
        this.name = name;
        this.width = width;
        this.height = height;
        this.pixels = pixels;
        this.border = border;
    }

    internal void Replace(int w, int h, byte[] rgba)
    {
        width = w;
        height = h;
        pixels = rgba;
        version++;
    }

    public Vector2 size => new(width, height);

    public override string ToString() => $"Sprite {id} '{name}' {width}x{height}";
}

/// <summary>The pictures of one world. Id 0 is never used: it means a plain colour.</summary>
public sealed class SpriteRegistry : WorldSystem
{
    private readonly List<Sprite> _sprites = new();
    private readonly Dictionary<string, Sprite> _byName = new(StringComparer.Ordinal);

    /// <summary>Bumps on every registration or pixel change; the host can skip its scan while it stands still.</summary>
    public int version { get; private set; }

    public IReadOnlyList<Sprite> sprites => _sprites;

    /// <summary>Registers pixels under a name; a name used before is replaced in place (same id).</summary>
    public Sprite Register(string name, int width, int height, byte[] rgba, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || width > 16384 || height > 16384)
            throw new ArgumentOutOfRangeException(nameof(width), $"Sprite '{name}' has size {width}x{height}; each side must be 1..16384.");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Sprite '{name}' is {width}x{height} and needs {width * height * 4} bytes of RGBA, not {rgba.Length}.", nameof(rgba));
        version++;
        if (_byName.TryGetValue(name, out var existing))
        {
            existing.Replace(width, height, rgba);
            existing.border = border;
            return existing;
        }
        var s = new Sprite(_sprites.Count + 1, name, width, height, rgba, border);
        _sprites.Add(s);
        _byName[name] = s;
        return s;
    }

    /// <summary>A one-colour sprite (for tests and simple shapes).</summary>
    public Sprite RegisterSolid(string name, int width, int height, Color color)
    {
        var px = new byte[width * height * 4];
        byte r = ToByte(color.r), g = ToByte(color.g), b = ToByte(color.b), a = ToByte(color.a);
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a;
        }
        return Register(name, width, height, px);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public Sprite? Get(int id) => id >= 1 && id <= _sprites.Count ? _sprites[id - 1] : null;

    public Sprite? Find(string name) => _byName.GetValueOrDefault(name);
}
