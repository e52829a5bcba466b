using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Match;

/// <summary>
/// Shows a clock's text one character to a cell of fixed width, so the digits do not shift as they change
/// (a proportional font sets "1" narrower than "4"). The clock keeps writing its own text element, which stays
/// hidden; the cells follow it.
/// </summary>
public sealed class ClockDigits : Behaviour
{
    public Text? source;
    public Text[] cells = Array.Empty<Text>();

    private string? _shown;

    protected override void LateUpdate()
    {
        if (source == null) return;
        string text = source.text;
        if (ReferenceEquals(text, _shown) || text == _shown) return;
        _shown = text;
        // Right-aligned: the last character in the last cell.
        int offset = cells.Length - text.Length;
        for (int i = 0; i < cells.Length; i++)
        {
            int at = i - offset;
            string ch = at >= 0 && at < text.Length ? CharText(text[at]) : "";
            if (cells[i].text != ch) cells[i].text = ch;
        }
    }

    private static readonly string[] s_chars = Enumerable.Range(0, 128).Select(c => ((char)c).ToString()).ToArray();

    private static string CharText(char c) => c < 128 ? s_chars[c] : c.ToString();

    /// <summary>Builds the cells over the clock's text rectangle: digits at <paramref name="digitWidth"/>, the colon narrower.</summary>
    public static ClockDigits Build(Text source, string layout, float digitWidth, float colonWidth)
    {
        var parent = source.transform.parent!;
        var srt = source.rectTransform;
        var holder = new SceneObject("Digits", parent, new RectTransform());
        holder.layer = source.sceneObject.layer;
        var hrt = (RectTransform)holder.transform;
        hrt.anchorMin = srt.anchorMin;
        hrt.anchorMax = srt.anchorMax;
        hrt.pivot = srt.pivot;
        hrt.anchoredPosition = srt.anchoredPosition;
        hrt.sizeDelta = srt.sizeDelta;
        float total = layout.Sum(c => c == ':' ? colonWidth : digitWidth);
        // Laid from the right edge, as the clock's text is aligned.
        float x = srt.sizeDelta.X - total;
        var cells = new Text[layout.Length];
        for (int i = 0; i < layout.Length; i++)
        {
            float w = layout[i] == ':' ? colonWidth : digitWidth;
            var cell = new SceneObject("Cell " + i, holder.transform, new RectTransform());
            cell.layer = holder.layer;
            ((RectTransform)cell.transform).Place(new Vector2(0f, 0.5f), new Vector2(w, srt.sizeDelta.Y), new Vector2(x, 0f), new Vector2(0f, 0.5f));
            cells[i] = cell.AddComponent<Text>(t =>
            {
                t.fontSize = source.fontSize;
                t.bold = source.bold;
                t.color = source.color;
                t.alignment = TextAnchor.MiddleCenter;
                t.raycastTarget = false;
            });
            x += w;
        }
        source.enabled = false;
        return holder.AddComponent<ClockDigits>(d =>
        {
            d.source = source;
            d.cells = cells;
        });
    }
}
