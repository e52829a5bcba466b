using System.Text;
using FontStashSharp;

namespace Sinkhole.Desktop.Ui;

/// <summary>
/// Fills the font's caches before play needs them: at each whole-pixel size the interface may draw at this window
/// height, the glyphs of the characters the game writes and the kerning of every pair of them. A label whose size
/// follows the camera (the names over the holes) meets a new size, and a score a new pair of digits, all through a
/// match; each would otherwise add glyphs and grow the font's tables there and then. A few sizes are done a frame,
/// and only while nothing is being played (the start, the lobby, a loading screen), so no frame waits long.
/// </summary>
internal sealed class FontWarmer
{
    /// <summary>What the interface writes in play: digits and signs of counts and clocks, names, short words.</summary>
    public const string Characters = "0123456789/:%+-.,!?'() ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";

    /// <summary>Sizes a frame: each measures about eleven thousand characters (under a millisecond).</summary>
    public const int SizesPerFrame = 3;

    // Every ordered pair of the characters, end to end: measuring it looks up each pair's kerning once.
    private static readonly string s_pairs = Pairs();

    private readonly FontSystem _fonts;
    private int _next, _last;

    public FontWarmer(FontSystem fonts)
    {
        _fonts = fonts;
        _next = FirstSize;
        _last = FirstSize - 1;
    }

    /// <summary>Smaller text than this is not drawn (see <see cref="FontMeasurer.Snap"/>: sizes under 4 become 4).</summary>
    public const int FirstSize = 4;

    /// <summary>The largest size warmed at a window height: the interface scales with the height (72 at 720).</summary>
    public static int LastSize(int windowHeight) => Math.Max(FirstSize, (int)MathF.Ceiling(72f * Math.Max(1, windowHeight) / 720f));

    /// <summary>Sizes still to warm.</summary>
    public int remaining => Math.Max(0, _last - _next + 1);

    /// <summary>Warms up to <paramref name="sizes"/> more sizes for the window's height (a taller window adds the sizes it lacks).</summary>
    public int Step(int windowHeight, int sizes = SizesPerFrame)
    {
        _last = Math.Max(_last, LastSize(windowHeight));
        int done = 0;
        for (; done < sizes && _next <= _last; done++, _next++)
            _fonts.GetFont(_next).MeasureString(s_pairs);
        return done;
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
