using System.Numerics;
using Sinkhole.Engine.Input;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.UI;

/// <summary>Where one element lies on screen while the canvases are walked.</summary>
internal readonly struct UiElementContext
{
    /// <summary>The unrotated rectangle in window pixels.</summary>
    public readonly Rect screenRect;
    /// <summary>Radians, clockwise on screen, about the rectangle's centre.</summary>
    public readonly float rotation;
    /// <summary>Window pixels per canvas unit at this element (canvas scale times the element's own scale).</summary>
    public readonly float scale;
    public readonly float alpha;

    public UiElementContext(Rect screenRect, float rotation, float scale, float alpha)
    {
        this.screenRect = screenRect;
        this.rotation = rotation;
        this.scale = scale;
        this.alpha = alpha;
    }
}

/// <summary>One element under a point, top-most first in <see cref="UiSystem.RaycastAll"/>.</summary>
public readonly record struct UiHit(Graphic graphic, int canvasOrder, int depth);

/// <summary>
/// The user interface of one world: its canvases, layout, the per-frame draw list the host
/// renders, and hit testing of window points. Canvases draw in ascending sorting order; within
/// a canvas, parents before children and children in sibling order, so later means on top.
/// </summary>
public sealed class UiSystem : WorldSystem
{
    public override int order => 500;

    private readonly List<Canvas> _canvases = new();
    private readonly List<LayoutGroup> _layouts = new();
    private long _registrations;

    public ITextMeasurer textMeasurer = new ApproximateTextMeasurer();

    /// <summary>The last list built by <see cref="BuildDrawList()"/>.</summary>
    public readonly UiDrawList drawList = new();

    public IReadOnlyList<Canvas> canvases => _canvases;

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.registration = ++_registrations;
        _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);
    internal void Register(LayoutGroup g) { if (!_layouts.Contains(g)) _layouts.Add(g); }
    internal void Unregister(LayoutGroup g) => _layouts.Remove(g);

    protected internal override void LateFrame() => UpdateLayout();

    /// <summary>Arranges the children of every active layout group (parents before children).</summary>
    public void UpdateLayout()
    {
        if (_layouts.Count == 0) return;
        _layoutOrder.Clear();
        foreach (var g in _layouts)
            if (g != null && g.isActiveAndEnabled) _layoutOrder.Add((Depth(g.transform), g));
        _layoutOrder.Sort(static (a, b) => a.depth.CompareTo(b.depth));
        foreach (var (_, g) in _layoutOrder)
        {
            try { g.Arrange(); }
            catch (Exception e) { world.ReportException(e, $"layout of '{g.name}'"); }
        }
    }

    private readonly List<(int depth, LayoutGroup group)> _layoutOrder = new();

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p != null; p = p.parent) d++;
        return d;
    }

    private readonly List<Canvas> _roots = new();

    private List<Canvas> SortedRoots()
    {
        var list = _roots;
        list.Clear();
        foreach (var c in _canvases)
            if (c != null && c.isActiveAndEnabled && c.isRootCanvas) list.Add(c);
        list.Sort(static (a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.registration.CompareTo(b.registration));
        return list;
    }

    // ---- drawing ----

    /// <summary>Builds this frame's draw list (window size from the input system). The host calls this after the frame.</summary>
    public UiDrawList BuildDrawList()
    {
        var input = world.GetSystem<InputSystem>();
        var list = drawList;
        list.Clear();
        list.windowWidth = input.screenWidth;
        list.windowHeight = input.screenHeight;
        _emittedClip = null;
        foreach (var c in SortedRoots())
        {
            var rt = c.rectTransform;
            Draw(rt, c.RootMatrix(), 1f, null, list);
        }
        if (_emittedClip != null) list.SetClip(null);
        return list;
    }

    private Rect? _emittedClip;

    private void Draw(RectTransform rt, Matrix3x2 m, float alpha, Rect? clip, UiDrawList list)
    {
        var so = rt.sceneObject;
        var comps = so.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.enabled)
                alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
        }
        if (alpha <= 0f) return;
        var r = rt.rect;
        Rect? childClip = clip;
        if (so.GetComponent<RectMask>() is { enabled: true })
        {
            var b = ScreenBounds(r, m);
            childClip = clip is { } outer ? Rect.Intersect(outer, b) : b;
        }
        if (clip is not { } cl || (cl.width > 0 && cl.height > 0))
        {
            var ctx = Context(r, m, alpha);
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Graphic gr && gr.enabled && !gr.isDestroyed)
                {
                    if (clip is { } c0 && !c0.Overlaps(ScreenBounds(r, m))) break;
                    if (_emittedClip != clip)
                    {
                        list.SetClip(clip);
                        _emittedClip = clip;
                    }
                    gr.Populate(list, ctx);
                }
            }
        }
        if (childClip is { } cc && (cc.width <= 0 || cc.height <= 0)) return;
        var children = rt.children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child || !child.sceneObject.activeInHierarchy || child.isDestroyed) continue;
            Draw(child, child.localMatrix * m, alpha, childClip, list);
        }
    }

    private static UiElementContext Context(Rect r, Matrix3x2 m, float alpha)
    {
        var xb = new Vector2(m.M11, m.M12);
        var yb = new Vector2(m.M21, m.M22);
        float sx = xb.Length(), sy = yb.Length();
        var center = Vector2.Transform(r.center, m);
        var size = new Vector2(r.width * sx, r.height * sy);
        return new UiElementContext(new Rect(center - size * 0.5f, size), MathF.Atan2(m.M12, m.M11), sy, alpha);
    }

    internal static Rect ScreenBounds(Rect r, Matrix3x2 m)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        c[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        c[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        c[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        c[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        return RectTransform.Bounds(c);
    }

    // ---- hit testing ----

    /// <summary>
    /// Every raycast target under a window point, top-most first. Targets count only where every
    /// canvas group above them blocks raycasts, and only inside their clipping masks.
    /// </summary>
    public void RaycastAll(Vector2 screenPoint, List<UiHit> hits)
    {
        hits.Clear();
        if (!float.IsFinite(screenPoint.X) || !float.IsFinite(screenPoint.Y)) return;
        var roots = SortedRoots();
        for (int i = 0; i < roots.Count; i++)
        {
            var c = roots[i];
            Hit(c.rectTransform, c.RootMatrix(), true, null, screenPoint, i, 0, hits);
        }
        hits.Reverse();
    }

    /// <summary>The top-most raycast target under a window point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        var hits = new List<UiHit>();
        RaycastAll(screenPoint, hits);
        return hits.Count > 0 ? hits[0].graphic : null;
    }

    private void Hit(RectTransform rt, Matrix3x2 m, bool blocks, Rect? clip, Vector2 p, int canvasOrder, int depth, List<UiHit> hits)
    {
        var so = rt.sceneObject;
        var comps = so.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.enabled)
                blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
        }
        var r = rt.rect;
        if (so.GetComponent<RectMask>() is { enabled: true })
        {
            var b = ScreenBounds(r, m);
            clip = clip is { } outer ? Rect.Intersect(outer, b) : b;
            if (!clip.Value.Contains(p)) return; // nothing under a mask can be hit outside it
        }
        if (blocks && (clip is not { } cl || cl.Contains(p)))
        {
            bool inside = Matrix3x2.Invert(m, out var inv) && r.Contains(Vector2.Transform(p, inv));
            if (inside)
            {
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is Graphic gr && gr.enabled && gr.raycastTarget && !gr.isDestroyed) { hits.Add(new UiHit(gr, canvasOrder, depth)); break; }
            }
        }
        var children = rt.children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child || !child.sceneObject.activeInHierarchy || child.isDestroyed) continue;
            Hit(child, child.localMatrix * m, blocks, clip, p, canvasOrder, depth + 1, hits);
        }
    }
}
