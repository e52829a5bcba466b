using System.Numerics;
using System.Runtime.CompilerServices;

namespace Sinkhole.Engine.UI;

/// <summary>One laid-out line of a text run: its text and the window-pixel position of its upper-left corner (before rotation).</summary>
public readonly record struct UiTextLine(string text, Vector2 position, float width);

/// <summary>
/// Breaks a <see cref="UiTextRun"/> into lines and places them by its alignment, with the host's
/// measurer, so headless layout and the window agree on where lines break. Lines break at '\n'
/// and, when the run wraps, between words (a word longer than the line is broken between text elements,
/// never inside a surrogate pair or an accented letter). A lone surrogate, which no font can measure, is laid
/// out as the replacement character.
/// The window lays out every label every frame without allocating: a text that is one line is measured
/// and placed; the lines of a longer one only change with its text, font size, weight or wrap width, so
/// those are kept per measurer and only their placement is redone. A measurer must therefore give the
/// same size for the same text, size and weight for as long as it is used (a host with a new font makes a new measurer).
/// </summary>
public static class UiTextLayout
{
    public const float LineHeight = 1.2f;

    private static readonly ConditionalWeakTable<ITextMeasurer, LineCache> s_caches = new();

    public static void Layout(in UiTextRun run, ITextMeasurer measurer, List<UiTextLine> into)
    {
        into.Clear();
        if (run.chars.IsEmpty) return;
        var safe = TextElements.ReplaceIllFormed(run.text);
        if (!ReferenceEquals(safe, run.text))
        {
            var copy = run;
            copy.text = safe;
            Layout(copy, measurer, into);
            return;
        }
        var cache = s_caches.GetValue(measurer, static _ => new LineCache());
        var key = new LineKey(run.text, run.fontSize, run.bold, run.wrap && run.rect.width > 0f ? run.rect.width : -1f);
        BrokenLines lines;
        bool kept;
        lock (cache) kept = cache.TryGet(key, out lines);
        if (!kept)
        {
            if (TryOneLine(run, measurer, out var at, out float width))
            {
                into.Add(new UiTextLine(run.text, at, width));
                return;
            }
            lines = Break(run, measurer);
            lock (cache) cache.Add(key, lines);
        }
        float lineH = run.fontSize * LineHeight;
        float total = lineH * lines.texts.Length;
        int col = (int)run.alignment % 3, row = (int)run.alignment / 3;
        float top = run.rect.y + (run.rect.height - total) * (row * 0.5f);
        for (int i = 0; i < lines.texts.Length; i++)
        {
            float w = lines.widths[i];
            float x = run.rect.x + (run.rect.width - w) * (col * 0.5f);
            into.Add(new UiTextLine(lines.texts[i], new Vector2(x, top + i * lineH), w));
        }
    }

    /// <summary>
    /// A text that is one line as it stands is placed with one measuring and nothing kept: labels over the holes
    /// change their font size every frame as the camera moves, so kept lines would never be met again. It is
    /// measured from the run's characters, so a label's changed count is placed (and drawn) without a string;
    /// false when the text takes the full layout (several lines, too wide, or characters to replace).
    /// </summary>
    public static bool TryOneLine(in UiTextRun run, ITextMeasurer measurer, out Vector2 position, out float width)
    {
        position = default;
        width = 0f;
        var text = run.chars;
        if (text.IsEmpty || text.Contains('\n') || !TextElements.IsWellFormed(text)) return false;
        bool wraps = run.wrap && run.rect.width > 0f;
        // Wrapping drops leading spaces; such a text takes the full path.
        if (wraps && text[0] == ' ') return false;
        float w = measurer.Measure(text, run.fontSize, run.bold).X;
        if (wraps && w > run.rect.width) return false;
        int col = (int)run.alignment % 3, row = (int)run.alignment / 3;
        float top = run.rect.y + (run.rect.height - run.fontSize * LineHeight) * (row * 0.5f);
        position = new Vector2(run.rect.x + (run.rect.width - w) * (col * 0.5f), top);
        width = w;
        return true;
    }

    private static BrokenLines Break(in UiTextRun run, ITextMeasurer measurer)
    {
        var lines = new List<string>();
        foreach (var paragraph in run.text.Split('\n'))
        {
            if (!run.wrap || run.rect.width <= 0f) { lines.Add(paragraph); continue; }
            Wrap(paragraph, run, measurer, lines);
        }
        var widths = new float[lines.Count];
        for (int i = 0; i < widths.Length; i++) widths[i] = measurer.Measure(lines[i], run.fontSize, run.bold).X;
        return new BrokenLines(lines.ToArray(), widths);
    }

    private static void Wrap(string paragraph, in UiTextRun run, ITextMeasurer m, List<string> lines)
    {
        float max = run.rect.width;
        string current = "";
        foreach (var word in paragraph.Split(' '))
        {
            var candidate = current.Length == 0 ? word : current + " " + word;
            if (m.Measure(candidate, run.fontSize, run.bold).X <= max) { current = candidate; continue; }
            if (current.Length > 0) lines.Add(current);
            current = word;
            // A single word wider than the line is broken between text elements; one element stands alone however wide.
            while (TextElements.NextBoundary(current, 0) < current.Length && m.Measure(current, run.fontSize, run.bold).X > max)
            {
                int fit = TextElements.NextBoundary(current, 0);
                for (int next = TextElements.NextBoundary(current, fit);
                     fit < current.Length && m.Measure(current[..next], run.fontSize, run.bold).X <= max;
                     next = TextElements.NextBoundary(current, next))
                    fit = next;
                lines.Add(current[..fit]);
                current = current[fit..];
            }
        }
        lines.Add(current);
    }

    private readonly record struct BrokenLines(string[] texts, float[] widths);

    /// <summary>What decides where a text breaks and how wide its lines are; the wrap width is -1 when it does not wrap.</summary>
    private readonly record struct LineKey(string text, float fontSize, bool bold, float wrapWidth);

    /// <summary>
    /// Two generations: the texts seen since the last turnover, and those seen in the one before. A text drawn
    /// every frame stays; one that changed (a ticking timer, a tweened size) ages out after two turnovers.
    /// </summary>
    private sealed class LineCache
    {
        private const int Capacity = 256;
        private Dictionary<LineKey, BrokenLines> _recent = new();
        private Dictionary<LineKey, BrokenLines> _older = new();

        public bool TryGet(in LineKey key, out BrokenLines lines)
        {
            if (_recent.TryGetValue(key, out lines)) return true;
            if (!_older.Remove(key, out lines)) return false;
            Add(key, lines);
            return true;
        }

        public void Add(in LineKey key, BrokenLines lines)
        {
            if (_recent.Count >= Capacity)
            {
                (_recent, _older) = (_older, _recent);
                _recent.Clear();
            }
            _recent[key] = lines;
        }
    }
}
