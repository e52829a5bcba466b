using System.Text;
using FontStashSharp;

namespace Sinkhole.Desktop.Ui;

/// <summary>
/// Fills a font's caches before play needs them: at each whole-pixel size the interface may draw at a window height,
/// the glyphs of the characters the game writes and the kerning of every pair of them. A label whose size follows
/// the camera (the names over the holes) meets a new size, and a score a new pair of digits, all through a match;
/// each would otherwise add glyphs and grow the font's tables there and then. It runs on a worker thread, on fonts
/// of its own that the window takes when they are ready (see the host); nothing else may use them meanwhile.
/// </summary>
internal static class FontWarmer
{
    /// <summary>What the interface writes in play: digits and signs of counts and clocks, names, short words.</summary>
    public const string Characters = "0123456789/:%+-.,!?'() ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";

    /// <summary>Smaller text than this is not drawn (see <see cref="FontMeasurer.Snap"/>: sizes under 4 become 4).</summary>
    public const int FirstSize = 4;

    // Every ordered pair of the characters, end to end: measuring it looks up each pair's kerning once.
    private static readonly string s_pairs = Pairs();

    /// <summary>The largest size warmed at a window height: the interface scales with the height (72 at 720).</summary>
    public static int LastSize(int windowHeight) => Math.Max(FirstSize, (int)MathF.Ceiling(72f * Math.Max(1, windowHeight) / 720f));

    /// <summary>Warms every size from <see cref="FirstSize"/> to the last for the height; returns that last size.</summary>
    public static int Warm(FontSystem fonts, int windowHeight)
    {
        int last = LastSize(windowHeight);
        for (int size = FirstSize; size <= last; size++)
            fonts.GetFont(size).MeasureString(s_pairs);
        return last;
    }

    private static string Pairs()
    {
        var sb = new StringBuilder(Characters.Length * Characters.Length * 2);
        foreach (var a in Characters)
            foreach (var b in Characters)
                sb.Append(a).Append(b);
        return sb.ToString();
    }
}
