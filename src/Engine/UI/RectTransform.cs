using System.Numerics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.UI;

/// <summary>
/// The transform of a user-interface element: a rectangle placed inside its parent's rectangle by
/// anchors (fractions of the parent), a pivot (fraction of itself), an anchored position (pivot
/// offset from the anchor point) and a size delta (size minus the anchors' span). UI space is in
/// canvas units with y up, as in the engine the game was written for; the canvas maps it to window
/// pixels. The transform's local scale and z rotation turn and scale the rectangle about its pivot.
/// Setting <see cref="Transform.localPosition"/> moves the anchored position by the same amount.
/// </summary>
public sealed class RectTransform : Transform
{
    [SerializeField] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchoredPosition;
    [SerializeField] private Vector2 _sizeDelta = new(100f, 100f);
    [SerializeField] private Vector2 _pivot = new(0.5f, 0.5f);
    // The local position this rectangle last wrote into the transform; a different value means someone moved it.
    [SerializeField] private Vector2 _writtenLocal;

    public Vector2 anchorMin { get => _anchorMin; set => _anchorMin = Finite(value, _anchorMin); }
    public Vector2 anchorMax { get => _anchorMax; set => _anchorMax = Finite(value, _anchorMax); }
    public Vector2 pivot { get => _pivot; set => _pivot = Finite(value, _pivot); }

    public Vector2 anchoredPosition
    {
        get { AdoptMoves(); return _anchoredPosition; }
        set { AdoptMoves(); _anchoredPosition = Finite(value, _anchoredPosition); }
    }

    public Vector2 sizeDelta { get => _sizeDelta; set => _sizeDelta = Finite(value, _sizeDelta); }

    /// <summary>Lower-left corner offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - offsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
        }
    }

    /// <summary>Upper-right corner offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - offsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
        }
    }

    /// <summary>Fills the parent: anchors at its corners, no offsets.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        AdoptMoves();
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
    }

    /// <summary>Anchors and pivot at one point of the parent (0..1 each), with a size and an offset.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivotAt = null)
    {
        _anchorMin = _anchorMax = anchor;
        _pivot = pivotAt ?? anchor;
        _sizeDelta = size;
        AdoptMoves();
        _anchoredPosition = position;
    }

    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect().size;
        var span = (_anchorMax - _anchorMin) * parentSize;
        if (axis == 0) _sizeDelta.X = size - span.X;
        else _sizeDelta.Y = size - span.Y;
    }

    /// <summary>The rectangle in its own space (relative to its pivot), in canvas units.</summary>
    public Rect rect
    {
        get
        {
            if (rootCanvas is { } c) return c.RootRect();
            var pr = ParentRect();
            var size = (_anchorMax - _anchorMin) * pr.size + _sizeDelta;
            return new Rect(-_pivot * size, size);
        }
    }

    /// <summary>The canvas this rectangle is the root of, if any.</summary>
    internal Canvas? rootCanvas
    {
        get
        {
            var c = sceneObject.GetComponent<Canvas>();
            return c != null && parent is not RectTransform ? c : null;
        }
    }

    private Rect ParentRect() => parent is RectTransform p ? p.rect : default;

    /// <summary>Maps this rectangle's space to its parent's (the parent's pivot is the origin).</summary>
    public Matrix3x2 localMatrix
    {
        get
        {
            var pos = PivotInParent();
            var s = localScale;
            return Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(zRotation) * Matrix3x2.CreateTranslation(pos);
        }
    }

    /// <summary>The z rotation in radians (counter-clockwise with y up).</summary>
    public float zRotation
    {
        get
        {
            var q = localRotation;
            return MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
        }
    }

    /// <summary>
    /// Maps this rectangle's space to window pixels (y down); false when it is not under a canvas.
    /// </summary>
    public bool TryGetScreenMatrix(out Matrix3x2 m)
    {
        if (rootCanvas is { } c)
        {
            m = c.RootMatrix();
            return true;
        }
        if (parent is RectTransform p && p.TryGetScreenMatrix(out var pm))
        {
            m = localMatrix * pm;
            return true;
        }
        m = Matrix3x2.Identity;
        return false;
    }

    /// <summary>Corners in window pixels: lower-left, upper-left, upper-right, lower-right (in UI terms).</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Needs room for four corners.", nameof(corners));
        TryGetScreenMatrix(out var m);
        var r = rect;
        corners[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
    }

    /// <summary>The bounds of the rectangle in window pixels (x right, y down).</summary>
    public Rect screenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            return Bounds(c);
        }
    }

    public Vector2 screenCenter
    {
        get
        {
            TryGetScreenMatrix(out var m);
            return Vector2.Transform(rect.center, m);
        }
    }

    /// <summary>A window-pixel point in this rectangle's space; false when it cannot be mapped.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        if (!TryGetScreenMatrix(out var m) || !Matrix3x2.Invert(m, out var inv)) return false;
        local = Vector2.Transform(screen, inv);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocal(screen, out var p) && rect.Contains(p);

    internal static Rect Bounds(ReadOnlySpan<Vector2> pts)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in pts)
        {
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    private Vector2 PivotInParent()
    {
        AdoptMoves();
        if (rootCanvas != null) return Vector2.Zero;
        var pr = ParentRect();
        var aMin = pr.min + pr.size * _anchorMin;
        var aMax = pr.min + pr.size * _anchorMax;
        var p = aMin + (aMax - aMin) * _pivot + _anchoredPosition;
        // Keep the 3D transform in step, so world positions of UI objects mean something.
        var lp = localPosition;
        if (lp.X != p.X || lp.Y != p.Y)
        {
            localPosition = new Vector3(p, lp.Z);
        }
        _writtenLocal = p;
        return p;
    }

    /// <summary>A move made through the plain transform (a tween, a script) becomes an anchored-position move.</summary>
    private void AdoptMoves()
    {
        var lp = localPosition;
        if (lp.X == _writtenLocal.X && lp.Y == _writtenLocal.Y) return;
        var d = new Vector2(lp.X, lp.Y) - _writtenLocal;
        if (float.IsFinite(d.X) && float.IsFinite(d.Y)) _anchoredPosition += d;
        _writtenLocal = new Vector2(lp.X, lp.Y);
    }

    private static Vector2 Finite(Vector2 v, Vector2 fallback) => float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : fallback;
}
