using System.Numerics;

namespace Sinkhole.Engine.UI;

/// <summary>One laid-out line of a text run: its text and the window-pixel position of its upper-left corner (before rotation).</summary>
public readonly record struct UiTextLine(string text, Vector2 position, float width);

/// <summary>
/// Breaks a <see cref="UiTextRun"/> into lines and places them by its alignment, with the host's
/// measurer, so headless layout and the window agree on where lines break. Lines break at '\n'
/// and, when the run wraps, between words (a word longer than the line is broken between letters).
/// </summary>
public static class UiTextLayout
{
    public const float LineHeight = 1.2f;

    public static void Layout(in UiTextRun run, ITextMeasurer measurer, List<UiTextLine> into)
    {
        into.Clear();
        if (string.IsNullOrEmpty(run.text)) return;
        var lines = new List<string>();
        foreach (var paragraph in run.text.Split('\n'))
        {
            if (!run.wrap || run.rect.width <= 0f) { lines.Add(paragraph); continue; }
            Wrap(paragraph, run, measurer, lines);
        }
        float lineH = run.fontSize * LineHeight;
        float total = lineH * lines.Count;
        int col = (int)run.alignment % 3, row = (int)run.alignment / 3;
        float top = run.rect.y + (run.rect.height - total) * (row * 0.5f);
        for (int i = 0; i < lines.Count; i++)
        {
            float w = measurer.Measure(lines[i], run.fontSize, run.bold).X;
            float x = run.rect.x + (run.rect.width - w) * (col * 0.5f);
            into.Add(new UiTextLine(lines[i], new Vector2(x, top + i * lineH), w));
        }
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
            // A single word wider than the line is broken between letters.
            while (current.Length > 1 && m.Measure(current, run.fontSize, run.bold).X > max)
            {
                int fit = 1;
                while (fit < current.Length && m.Measure(current[..(fit + 1)], run.fontSize, run.bold).X <= max) fit++;
                lines.Add(current[..fit]);
                current = current[fit..];
            }
        }
        lines.Add(current);
    }
}
