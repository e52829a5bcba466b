using FontStashSharp;
using Sinkhole.Engine.UI;

namespace Sinkhole.Desktop.Ui;

/// <summary>Text sizes from the shipped font, so the world's layout breaks lines where the window draws them.</summary>
internal sealed class FontMeasurer(FontSystem fonts) : ITextMeasurer
{
    public readonly FontSystem fonts = fonts;

    /// <summary>Font sizes are rounded to whole pixels so the glyph atlas does not fill with near-copies.</summary>
    public static float Snap(float size) => MathF.Max(4f, MathF.Round(size));

    public System.Numerics.Vector2 Measure(string text, float fontSize, bool bold)
    {
        if (string.IsNullOrEmpty(text)) return new System.Numerics.Vector2(0, fontSize * UiTextLayout.LineHeight);
        // The layout hands over well-formed lines; a caller measuring its own text gets the same safety.
        var s = fonts.GetFont(Snap(fontSize)).MeasureString(TextElements.ReplaceIllFormed(text));
        return new System.Numerics.Vector2(s.X, MathF.Max(s.Y, fontSize * UiTextLayout.LineHeight));
    }

    // The font measures a builder without copying it into a string; this one is refilled for each measuring.
    private readonly System.Text.StringBuilder _chars = new(64);

    public System.Numerics.Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        if (text.IsEmpty) return new System.Numerics.Vector2(0, fontSize * UiTextLayout.LineHeight);
        if (!TextElements.IsWellFormed(text)) return Measure(text.ToString(), fontSize, bold);
        _chars.Clear().Append(text);
        var s = fonts.GetFont(Snap(fontSize)).MeasureString(_chars);
        return new System.Numerics.Vector2(s.X, MathF.Max(s.Y, fontSize * UiTextLayout.LineHeight));
    }
}
