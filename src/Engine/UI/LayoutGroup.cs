using System.Numerics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.UI;

/// <summary>Space kept free inside a layout group's rectangle, in canvas units.</summary>
public struct Padding
{
    public float left, right, top, bottom;

    public Padding(float left, float right, float top, float bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public static Padding All(float v) => new(v, v, v, v);
}

/// <summary>
/// Places the active children of its element (re-done after every frame's LateUpdate, and on
/// demand with <see cref="UiSystem.UpdateLayout"/>). Children are anchored to the group's upper-left
/// corner. With <see cref="fitToChildren"/> the group's own size follows its content along the
/// layout direction (as a scroll view's content wants).
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public Padding padding;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;
    public bool fitToChildren;

    public RectTransform rectTransform => UiUtil.Rect(sceneObject);

    protected internal override void Awake() => UiUtil.Rect(sceneObject);
    protected internal override void OnEnable() => world.GetSystem<UiSystem>().Register(this);
    protected internal override void OnDisable() => world.GetSystem<UiSystem>().Unregister(this);

    internal abstract void Arrange();

    private protected ActiveRects LaidOutChildren() => new(transform);

    protected static float AlignX(TextAnchor a) => (int)a % 3 * 0.5f;
    protected static float AlignY(TextAnchor a) => (int)a / 3 * 0.5f; // 0 top, 0.5 middle, 1 bottom

    /// <summary>Puts a child's upper-left corner at (left, top) measured from the group's upper-left corner, down being positive.</summary>
    protected static void Put(RectTransform child, float left, float top, Vector2 size)
    {
        child.anchorMin = child.anchorMax = new Vector2(0f, 1f);
        child.sizeDelta = size;
        var pivot = child.pivot;
        child.anchoredPosition = new Vector2(left + pivot.X * size.X, -top - (1f - pivot.Y) * size.Y);
    }
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public float spacing;
    /// <summary>Children take the group's inner height.</summary>
    public bool controlChildHeight;

    internal override void Arrange()
    {
        var rt = rectTransform;
        var kids = LaidOutChildren();
        float content = 0f;
        foreach (var k in kids) content += k.rect.width;
        content += spacing * Math.Max(0, kids.Count - 1);
        if (fitToChildren) rt.SetSizeWithCurrentAnchors(0, content + padding.left + padding.right);
        var r = rt.rect;
        float innerW = r.width - padding.left - padding.right, innerH = r.height - padding.top - padding.bottom;
        float x = padding.left + MathF.Max(0f, innerW - content) * AlignX(childAlignment);
        foreach (var k in kids)
        {
            var size = k.rect.size;
            if (controlChildHeight) size.Y = innerH;
            float y = padding.top + MathF.Max(0f, innerH - size.Y) * AlignY(childAlignment);
            Put(k, x, y, size);
            x += size.X + spacing;
        }
    }
}

/// <summary>Children one under another, top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    /// <summary>Children take the group's inner width.</summary>
    public bool controlChildWidth;

    internal override void Arrange()
    {
        var rt = rectTransform;
        var kids = LaidOutChildren();
        float content = 0f;
        foreach (var k in kids) content += k.rect.height;
        content += spacing * Math.Max(0, kids.Count - 1);
        if (fitToChildren) rt.SetSizeWithCurrentAnchors(1, content + padding.top + padding.bottom);
        var r = rt.rect;
        float innerW = r.width - padding.left - padding.right, innerH = r.height - padding.top - padding.bottom;
        float y = padding.top + MathF.Max(0f, innerH - content) * AlignY(childAlignment);
        foreach (var k in kids)
        {
            var size = k.rect.size;
            if (controlChildWidth) size.X = innerW;
            float x = padding.left + MathF.Max(0f, innerW - size.X) * AlignX(childAlignment);
            Put(k, x, y, size);
            y += size.Y + spacing;
        }
    }
}

/// <summary>Children in equal cells, row by row from the upper left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing;
    /// <summary>Columns; 0 fits as many as the width allows.</summary>
    public int constraintCount;

    public int ColumnCount()
    {
        if (constraintCount > 0) return constraintCount;
        float innerW = rectTransform.rect.width - padding.left - padding.right;
        return Math.Max(1, (int)MathF.Floor((innerW + spacing.X) / MathF.Max(1f, cellSize.X + spacing.X)));
    }

    internal override void Arrange()
    {
        var rt = rectTransform;
        var kids = LaidOutChildren();
        int cols = ColumnCount();
        int rows = (kids.Count + cols - 1) / cols;
        if (fitToChildren)
            rt.SetSizeWithCurrentAnchors(1, padding.top + padding.bottom + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y);
        int i = 0;
        foreach (var kid in kids)
        {
            int col = i % cols, row = i / cols;
            Put(kid, padding.left + col * (cellSize.X + spacing.X), padding.top + row * (cellSize.Y + spacing.Y), cellSize);
            i++;
        }
    }
}
