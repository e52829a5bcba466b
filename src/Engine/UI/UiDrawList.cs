using System.Numerics;
using Sinkhole.Engine.Input;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.UI;

public enum ImageType : byte
{
    /// <summary>The sprite (or colour) stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine-slice: corners keep their size, edges and middle stretch.</summary>
    Sliced,
    /// <summary>Only a part is drawn, by <see cref="FillMethod"/> and fill amount.</summary>
    Filled,
}

public enum FillMethod : byte
{
    Horizontal,
    Vertical,
    Radial90,
    Radial180,
    Radial360,
}

/// <summary>Where a fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top.
/// Radial90: 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right corner.
/// Radial180 and Radial360: 0 bottom, 1 left, 2 top, 3 right edge. See <see cref="UiGeometry"/> for the sweeps.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3;
    public const int EdgeBottom = 0, EdgeLeft = 1, EdgeTop = 2, EdgeRight = 3;
}

public enum TextAnchor : byte
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// One image to draw, in window pixels (x right, y down). The rectangle is the unrotated one;
/// <see cref="rotation"/> turns it about its centre, clockwise on screen, in radians.
/// </summary>
public struct UiQuad
{
    public Rect rect;
    public float rotation;
    /// <summary>0 for a plain colour; otherwise a <see cref="Sprite.id"/> of the world's <see cref="SpriteRegistry"/>.</summary>
    public int spriteId;
    /// <summary>Final colour: the image's tint times the alpha of its canvas groups.</summary>
    public Color color;
    public ImageType type;
    public FillMethod fillMethod;
    /// <summary>0..1, only for <see cref="ImageType.Filled"/>.</summary>
    public float fillAmount;
    public int fillOrigin;
    public bool fillClockwise;
    /// <summary>Nine-slice borders in sprite pixels: left, top, right, bottom.</summary>
    public Vector4 sliceBorder;
    /// <summary>Window pixels per sprite pixel for the borders (the canvas scale).</summary>
    public float sliceScale;
    /// <summary>
    /// The sprite repeats across the rectangle: texture coordinates run from <see cref="uvOffset"/> over
    /// <see cref="uvScale"/> tiles and wrap (a simple image with a material). Off, the sprite is stretched once.
    /// </summary>
    public bool tiled;
    public Vector2 uvScale;
    public Vector2 uvOffset;
}

/// <summary>One text to draw. Font size is in window pixels; the rectangle is the area to lay it out in.</summary>
public struct UiTextRun
{
    private string? _text;
    private Text? _source;

    /// <summary>The text; a run taken from a label makes its string only when this is read.</summary>
    public string text
    {
        readonly get => _text ?? _source?.text ?? "";
        set { _text = value; _source = null; }
    }

    /// <summary>The label whose characters are drawn, read when the run is drawn (a count that changed makes no string).</summary>
    public Text? source
    {
        readonly get => _source;
        set { _source = value; _text = null; }
    }

    /// <summary>A label's characters not yet made into a string: the host may draw them as they are.</summary>
    public readonly bool charsOnly => _text == null && _source != null && _source.charsPending;

    /// <summary>The characters of <see cref="text"/>, without making a string of a label's.</summary>
    public readonly ReadOnlySpan<char> chars => _text != null ? _text.AsSpan() : _source != null ? _source.chars : default;

    public Rect rect;
    public float rotation;
    public float fontSize;
    public Color color;
    public TextAnchor alignment;
    public bool bold;
    /// <summary>Break lines at the rectangle's width; otherwise lines only break at '\n'.</summary>
    public bool wrap;
}

public enum UiDrawKind : byte
{
    Quad,
    Text,
    /// <summary>From here on draw only inside <see cref="UiDrawCommand.clip"/> (already intersected with any enclosing clip).</summary>
    Clip,
    /// <summary>From here on draw without a clip.</summary>
    NoClip,
}

public readonly record struct UiDrawCommand(UiDrawKind kind, int index, Rect clip);

/// <summary>
/// What the host draws for the user interface in one frame, in draw order, in window pixels after
/// canvas scaling. Built by <see cref="UiSystem.BuildDrawList"/>; reused between frames.
/// A host's frame: feed the window size and device changes into the world's <see cref="InputSystem.feed"/>,
/// run the frame, then build this list and walk <see cref="commands"/>: for a quad, turn it into
/// triangles with <see cref="UiGeometry.Append"/> (texture from <see cref="SpriteRegistry"/>, white for id 0);
/// for a text run, place its lines with <see cref="UiTextLayout.Layout"/> using the same measurer the
/// host gave <see cref="UiSystem.textMeasurer"/>; for a clip, set the scissor rectangle (or clear it).
/// </summary>
public sealed class UiDrawList
{
    public readonly List<UiDrawCommand> commands = new();
    public readonly List<UiQuad> quads = new();
    public readonly List<UiTextRun> texts = new();
    public int windowWidth;
    public int windowHeight;

    public void Clear()
    {
        commands.Clear();
        quads.Clear();
        texts.Clear();
    }

    public void AddQuad(in UiQuad q)
    {
        commands.Add(new UiDrawCommand(UiDrawKind.Quad, quads.Count, default));
        quads.Add(q);
    }

    public void AddText(in UiTextRun t)
    {
        commands.Add(new UiDrawCommand(UiDrawKind.Text, texts.Count, default));
        texts.Add(t);
    }

    public void SetClip(Rect? clip)
        => commands.Add(clip is { } r ? new UiDrawCommand(UiDrawKind.Clip, -1, r) : new UiDrawCommand(UiDrawKind.NoClip, -1, default));
}
