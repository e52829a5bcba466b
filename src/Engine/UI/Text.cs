using System.Numerics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.UI;

/// <summary>Measures text for layout; the host supplies one backed by the real font.</summary>
public interface ITextMeasurer
{
    /// <summary>Size in pixels of <paramref name="text"/> at <paramref name="fontSize"/> pixels (lines broken at '\n' only).</summary>
    Vector2 Measure(string text, float fontSize, bool bold);
}

/// <summary>A stand-in for headless runs: average glyph width 0.55 em (0.6 bold), line height 1.2 em.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0f, fontSize * 1.2f);
        int lines = 1, longest = 0, current = 0;
        foreach (var ch in text)
        {
            if (ch == '\n') { lines++; longest = Math.Max(longest, current); current = 0; }
            else current++;
        }
        longest = Math.Max(longest, current);
        return new Vector2(longest * fontSize * (bold ? 0.6f : 0.55f), lines * fontSize * 1.2f);
    }
}

/// <summary>A label: text, size (canvas units), colour, alignment in its rectangle, bold.</summary>
public sealed class Text : Graphic
{
    [SerializeField] private string _text = "";
    public int fontSize = 36;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool bold;
    /// <summary>Break long lines at the rectangle's width.</summary>
    public bool wrap = true;

    public Text() => color = Color.black;

    /// <summary>
    /// The smallest size, in window pixels, that small print is drawn at: a label authored for the reference
    /// canvas shrinks with a small window (a 22-unit label is 9 pixels in an 800×600 one) until it cannot be read.
    /// </summary>
    public const float MinReadablePixels = 12f;

    /// <summary>How far small print may grow past its authored size to be readable, so it stays in its box.</summary>
    public const float MaxReadableGrowth = 1.3f;

    /// <summary>
    /// The drawn size, in window pixels, of text authored at <paramref name="fontSize"/> canvas units under
    /// <paramref name="scale"/> pixels a unit: as authored, except that small print grows toward
    /// <see cref="MinReadablePixels"/> by at most <see cref="MaxReadableGrowth"/>. Text shrunk far on purpose (an
    /// element tweening in from nothing) still shrinks with it.
    /// </summary>
    public static float DrawnSize(int fontSize, float scale)
    {
        float authored = Math.Max(1, fontSize) * scale;
        if (authored >= MinReadablePixels) return authored;
        return MathF.Min(MinReadablePixels, authored * MaxReadableGrowth);
    }

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Unwrapped size in canvas units, measured by the world's text measurer.</summary>
    public Vector2 preferredSize => world.GetSystem<UiSystem>().textMeasurer.Measure(_text, fontSize, bold);

    public float preferredWidth => preferredSize.X;
    public float preferredHeight => preferredSize.Y;

    internal override void Populate(UiDrawList list, in UiElementContext ctx)
    {
        if (_text.Length == 0) return;
        var c = color * stateTint;
        c.a *= ctx.alpha;
        if (c.a <= 0f) return;
        list.AddText(new UiTextRun
        {
            text = _text,
            rect = ctx.screenRect,
            rotation = ctx.rotation,
            fontSize = DrawnSize(fontSize, ctx.scale),
            color = c,
            alignment = alignment,
            bold = bold,
            wrap = wrap,
        });
    }
}
