using System.Numerics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.UI;

/// <summary>Measures text for layout; the host supplies one backed by the real font.</summary>
public interface ITextMeasurer
{
    /// <summary>Size in pixels of <paramref name="text"/> at <paramref name="fontSize"/> pixels (lines broken at '\n' only).</summary>
    Vector2 Measure(string text, float fontSize, bool bold);

    /// <summary>As <see cref="Measure(string, float, bool)"/>, from characters a label keeps (a measurer of its own makes no string of them).</summary>
    Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold) => Measure(text.ToString(), fontSize, bold);
}

/// <summary>A stand-in for headless runs: average glyph width 0.55 em (0.6 bold), line height 1.2 em.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize, bool bold) => Measure(text.AsSpan(), fontSize, bold);

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        if (text.IsEmpty) return new Vector2(0f, fontSize * 1.2f);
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
        get
        {
            if (_pendingLength >= 0)
            {
                _text = new string(_pending, 0, _pendingLength);
                _pendingLength = -1;
            }
            return _text;
        }
        set
        {
            _text = value ?? "";
            _pendingLength = -1;
        }
    }

    // Characters set by SetText wait here until something reads the text: a label that changes all through a
    // match (a ranking row, a count) makes its string only when it is drawn, and a match without a window none.
    private char[] _pending = [];
    private int _pendingLength = -1;  // -1: nothing waiting

    /// <summary>Sets the text from characters (formatted into a buffer of the caller's); the same text changes nothing.</summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        var current = _pendingLength >= 0 ? _pending.AsSpan(0, _pendingLength) : _text.AsSpan();
        if (chars.SequenceEqual(current)) return;
        // Room for a ranking line or a count from the first call, so a label that changes all match rarely regrows.
        if (_pending.Length < chars.Length) _pending = new char[Math.Max(Math.Max(chars.Length, 2 * _pending.Length), 64)];
        chars.CopyTo(_pending);
        _pendingLength = chars.Length;
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> characters set by <see cref="SetText"/>, for a label first set in
    /// play (a board that shows at the end of a match): its buffer is then made at load.
    /// </summary>
    public void ReserveChars(int count)
    {
        if (_pending.Length >= count) return;
        var grown = new char[Math.Max(count, 64)];
        if (_pendingLength > 0) _pending.AsSpan(0, _pendingLength).CopyTo(grown);
        _pending = grown;
    }

    /// <summary>The characters shown, without making a string of those set by <see cref="SetText"/>.</summary>
    public ReadOnlySpan<char> chars => _pendingLength >= 0 ? _pending.AsSpan(0, _pendingLength) : _text.AsSpan();

    /// <summary>Characters set by <see cref="SetText"/> not yet made into the string <see cref="text"/> gives.</summary>
    public bool charsPending => _pendingLength >= 0;

    /// <summary>Unwrapped size in canvas units, measured by the world's text measurer.</summary>
    public Vector2 preferredSize => world.GetSystem<UiSystem>().textMeasurer.Measure(text, fontSize, bold);

    public float preferredWidth => preferredSize.X;
    public float preferredHeight => preferredSize.Y;

    internal override void Populate(UiDrawList list, in UiElementContext ctx)
    {
        if (chars.IsEmpty) return;
        var c = color * stateTint;
        c.a *= ctx.alpha;
        if (c.a <= 0f) return;
        list.AddText(new UiTextRun
        {
            source = this,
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
