using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Rendering;

/// <summary>
/// An RGBA8 picture made in code (or decoded by the host), shared by materials and UI sprites.
/// The renderer uploads it once and again when <see cref="version"/> changes.
/// </summary>
public sealed class Texture
{
    public readonly string name;
    public readonly int width;
    public readonly int height;

    /// <summary>Row-major from the top row, four bytes a pixel (r, g, b, a).</summary>
    public readonly byte[] pixels;

    /// <summary>Repeat (tiling) or clamp at the edges.</summary>
    public bool repeat = true;

    public int version { get; private set; }

    public Texture(string name, int width, int height)
    {
        if (width < 1 || height < 1 || width > 8192 || height > 8192)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture is 1..8192 pixels a side, not {width}x{height}.");
        this.name = name;
        this.width = width;
        this.height = height;
        pixels = new byte[width * height * 4];
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int i = (y * width + x) * 4;
        pixels[i] = ToByte(c.r); pixels[i + 1] = ToByte(c.g); pixels[i + 2] = ToByte(c.b); pixels[i + 3] = ToByte(c.a);
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        int i = (y * width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Fills every pixel from a function of the pixel's centre in 0..1 (u right, v down).</summary>
    public Texture Fill(Func<float, float, Color> paint)
    {
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                SetPixel(x, y, paint((x + 0.5f) / width, (y + 0.5f) / height));
        MarkChanged();
        return this;
    }

    /// <summary>Call after writing <see cref="pixels"/> directly.</summary>
    public void MarkChanged() => version++;

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
