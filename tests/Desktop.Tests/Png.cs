/*
 * Decodes a PNG into plain RGB bytes and measures its colours, so that tests can judge a
 * screenshot by numbers. Read walks the file's chunks, inflates the joined image data, undoes each
 * row's filter and drops alpha. The instance it returns is not changed afterwards; the indexer,
 * Luma and the area measures read from that one array.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Sinkhole.Desktop.Tests;

/// <summary>A decoded 8-bit RGB(A) PNG: enough to judge the game's screenshots.</summary>
public sealed class Png
{
    public int width { get; }
    public int height { get; }
    private readonly byte[] _rgb; // 3 bytes a pixel, alpha dropped

    private Png(int width, int height, byte[] rgb)
    {
        this.width = width;
        this.height = height;
        _rgb = rgb;
    }

    public (byte r, byte g, byte b) this[int x, int y]
    {
        get
        {
            // Rows run from the top with no padding: at width 1280, pixel (2, 1) starts at byte
            // (1280 + 2) * 3 = 3846.
            int i = (y * width + x) * 3;
            return (_rgb[i], _rgb[i + 1], _rgb[i + 2]);
        }
    }

    /// <summary>Rec. 601 luma, 0..255.</summary>
    public double Luma(int x, int y)
    {
        var (r, g, b) = this[x, y];
        return 0.299 * r + 0.587 * g + 0.114 * b;
    }

    /// <summary>Mean luma of a rectangle clipped to the picture.</summary>
    public double MeanLuma(int x0, int y0, int x1, int y1)
    {
        // The right and bottom edges are exclusive, so clamping to width and height keeps every
        // index in range.
        x0 = Math.Clamp(x0, 0, width); x1 = Math.Clamp(x1, 0, width);
        y0 = Math.Clamp(y0, 0, height); y1 = Math.Clamp(y1, 0, height);
        double sum = 0; int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) { sum += Luma(x, y); n++; }
        // An empty rectangle has no mean; NaN makes any less-than or greater-than check on it
        // false.
        return n == 0 ? double.NaN : sum / n;
    }

    /// <summary>The share of a rectangle's pixels that pass a colour test.</summary>
    public double Share(int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> test)
    {
        x0 = Math.Clamp(x0, 0, width); x1 = Math.Clamp(x1, 0, width);
        y0 = Math.Clamp(y0, 0, height); y1 = Math.Clamp(y1, 0, height);
        int hit = 0, n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = this[x, y];
                if (test(r, g, b)) hit++;
                n++;
            }
        return n == 0 ? 0 : (double)hit / n;
    }

    /// <summary>How many distinct colours (quantised to 5 bits a channel) cover at least <paramref name="minShare"/> of the picture.</summary>
    public int ProminentColours(double minShare)
    {
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < _rgb.Length; i += 3)
        {
            // Keeps the top five bits of each channel in a 15-bit key, so near shades count as
            // one: (255, 128, 7) gives 31, 16, 0, or 32256.
            int key = (_rgb[i] >> 3) << 10 | (_rgb[i + 1] >> 3) << 5 | (_rgb[i + 2] >> 3);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        int total = width * height;
        return counts.Values.Count(c => c >= minShare * total);
    }

    public static Png Read(string path) => Read(File.ReadAllBytes(path));

    public static Png Read(byte[] file)
    {
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("Not a PNG file.");
        int pos = 8, width = 0, height = 0, channels = 0;
        // Image data may be split over several IDAT chunks that form one zlib stream, so they are
        // joined before inflating.
        using var idat = new MemoryStream();
        while (pos + 8 <= file.Length)
        {
            // A chunk is a big-endian data length, a four-letter type, the data and a checksum.
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Colour type 2 is RGB and 6 is RGBA. Palettes, greyscale, other depths and
                // interlacing are refused, as the row code below assumes whole bytes in plain
                // order.
                byte depth = data[8], colour = data[9], interlace = data[12];
                if (depth != 8 || interlace != 0 || (colour != 2 && colour != 6))
                    throw new InvalidDataException($"Unsupported PNG: depth {depth}, colour type {colour}, interlace {interlace}.");
                channels = colour == 6 ? 4 : 3;
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // Twelve is the length, type and checksum fields at four bytes each; the checksum is
            // skipped, not verified.
            pos += 12 + length;
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException("PNG has no header.");
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row has one filter byte before its pixels: 1280 RGBA pixels take 5121 bytes.
        var raw = new byte[(stride + 1) * height];
        // Throws if the stream ends before the last row.
        z.ReadExactly(raw);

        var rgb = new byte[width * height * 3];
        // Stays all zero for the first row, which PNG filters treat as having zeros above it.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // The neighbours are the same channel to the left, above and above left, zero
                // outside the picture. The row is decoded in place, left to right, so the left one
                // is already final.
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                cur[i] = filter switch
                {
                    0 => cur[i],
                    1 => (byte)(cur[i] + a),
                    2 => (byte)(cur[i] + b),
                    3 => (byte)(cur[i] + (a + b) / 2),
                    4 => (byte)(cur[i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"Bad PNG filter {filter}."),
                };
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 3;
                rgb[o] = cur[x * channels]; rgb[o + 1] = cur[x * channels + 1]; rgb[o + 2] = cur[x * channels + 2];
            }
            (prev, cur) = (cur, prev);
        }
        return new Png(width, height, rgb);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and
        // 12 the estimate is 18, the distances are 8, 2 and 6, and b wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
