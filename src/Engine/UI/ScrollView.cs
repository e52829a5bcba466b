using System.Numerics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.UI;

public enum ScrollMovement : byte
{
    Unrestricted,
    /// <summary>Content may be pulled past its edges and springs back.</summary>
    Elastic,
    /// <summary>Content stops at its edges.</summary>
    Clamped,
}

/// <summary>
/// A window (<see cref="viewport"/>, clipped) onto larger <see cref="content"/> that a finger drags.
/// After release the content coasts with <see cref="velocity"/> (canvas units per second, decaying by
/// <see cref="decelerationRate"/> per second) and, when elastic, springs back inside its edges.
/// Runs on real time, so menus scroll while the game is paused. The content must be a child of
/// the viewport. Normalized positions run 0..1: left to right, bottom to top.
/// </summary>
public sealed class ScrollView : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IPointerDownHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public ScrollMovement movementType = ScrollMovement.Elastic;
    /// <summary>Seconds the spring takes to bring over-pulled content back.</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units per wheel notch.</summary>
    public float scrollSensitivity = 40f;
    public UiEvent<Vector2> onValueChanged = new();

    [NonSerialized] private Vector2 _velocity;
    [NonSerialized] private bool _dragging;
    [NonSerialized] private Vector2 _pointerStart, _contentStart, _prevPosition;
    [NonSerialized] private bool _hasPrev;

    public RectTransform rectTransform => UiUtil.Rect(sceneObject);
    public RectTransform viewRect => viewport != null ? viewport : rectTransform;

    public Vector2 velocity
    {
        get => _velocity;
        set => _velocity = float.IsFinite(value.X) && float.IsFinite(value.Y) ? value : Vector2.Zero;
    }

    public bool isDragging => _dragging;

    protected internal override void Awake()
    {
        UiUtil.Rect(sceneObject);
        var view = viewRect;
        if (view.sceneObject.GetComponent<RectMask>() == null) view.sceneObject.AddComponent<RectMask>();
    }

    protected internal override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    // ---- geometry, in viewport space ----

    private Rect ViewBounds() => viewRect.rect;

    private Rect ContentBounds()
    {
        if (content == null) return default;
        var m = content.localMatrix;
        var r = content.rect;
        Span<Vector2> c = stackalloc Vector2[4];
        c[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        c[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        c[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        c[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        return RectTransform.Bounds(c);
    }

    /// <summary>How far the content must move to sit inside its allowed range, after moving it by <paramref name="delta"/>.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (movementType == ScrollMovement.Unrestricted) return Vector2.Zero;
        var view = ViewBounds();
        var cb = ContentBounds();
        var min = cb.min + delta;
        var max = cb.max + delta;
        var offset = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !horizontal : !vertical) continue;
            float vMin = axis == 0 ? view.xMin : view.yMin, vMax = axis == 0 ? view.xMax : view.yMax;
            float cMin = axis == 0 ? min.X : min.Y, cMax = axis == 0 ? max.X : max.Y;
            // Content smaller than the view keeps to the view's top (or left) edge.
            if (cMax - cMin < vMax - vMin)
            {
                float o = axis == 0 ? vMin - cMin : vMax - cMax;
                if (axis == 0) offset.X = o; else offset.Y = o;
                continue;
            }
            float off = 0f;
            if (cMin > vMin) off = vMin - cMin;
            else if (cMax < vMax) off = vMax - cMax;
            if (axis == 0) offset.X = off; else offset.Y = off;
        }
        return offset;
    }

    private static float RubberDelta(float overStretch, float viewSize)
        => (1f - 1f / (MathF.Abs(overStretch) * 0.55f / MathF.Max(1f, viewSize) + 1f)) * MathF.Max(1f, viewSize) * MathF.Sign(overStretch);

    private void SetContentPosition(Vector2 p)
    {
        if (content == null) return;
        var cur = content.anchoredPosition;
        if (!horizontal) p.X = cur.X;
        if (!vertical) p.Y = cur.Y;
        if (p == cur) return;
        content.anchoredPosition = p;
        onValueChanged.Invoke(normalizedPosition);
    }

    // ---- normalized position ----

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            horizontalNormalizedPosition = value.X;
            verticalNormalizedPosition = value.Y;
        }
    }

    public float horizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(1, value);
    }

    private float Normalized(int axis)
    {
        var view = ViewBounds();
        var cb = ContentBounds();
        float hidden = axis == 0 ? cb.width - view.width : cb.height - view.height;
        float along = axis == 0 ? view.xMin - cb.xMin : view.yMin - cb.yMin;
        if (hidden <= 0f) return along > 0f ? 1f : 0f;
        return along / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (content == null || !float.IsFinite(value)) return;
        var view = ViewBounds();
        var cb = ContentBounds();
        float hidden = axis == 0 ? cb.width - view.width : cb.height - view.height;
        float current = axis == 0 ? view.xMin - cb.xMin : view.yMin - cb.yMin;
        float move = current - value * hidden; // content moves opposite to the view
        var p = content.anchoredPosition;
        if (axis == 0) p.X += move; else p.Y += move;
        var cur = content.anchoredPosition;
        if (p == cur) return;
        content.anchoredPosition = p;
        onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>Stops coasting at once.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    // ---- pointer ----

    public void OnPointerDown(PointerEventData e) => _velocity = Vector2.Zero; // a touch catches a coasting list

    public void OnBeginDrag(PointerEventData e)
    {
        if (content == null || !viewRect.ScreenToLocal(e.position, out _pointerStart)) return;
        // Start from the press point, so the distance travelled before the drag began is not lost.
        viewRect.ScreenToLocal(e.pressPosition, out _pointerStart);
        _contentStart = content.anchoredPosition;
        _velocity = Vector2.Zero;
        _dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || content == null || !viewRect.ScreenToLocal(e.position, out var local)) return;
        var pos = _contentStart + (local - _pointerStart);
        var offset = Offset(pos - content.anchoredPosition);
        pos += offset;
        if (movementType == ScrollMovement.Elastic)
        {
            var view = ViewBounds();
            if (offset.X != 0f) pos.X -= RubberDelta(offset.X, view.width);
            if (offset.Y != 0f) pos.Y -= RubberDelta(offset.Y, view.height);
        }
        SetContentPosition(pos);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (content == null) return;
        var d = e.scrollDelta * scrollSensitivity;
        var pos = content.anchoredPosition;
        if (vertical) pos.Y -= d.Y; // wheel away from the user shows what lies above
        else if (horizontal) pos.X += d.Y;
        if (horizontal && vertical) pos.X += d.X;
        if (movementType == ScrollMovement.Clamped) pos += Offset(pos - content.anchoredPosition);
        SetContentPosition(pos);
    }

    // ---- motion ----

    protected internal override void LateUpdate()
    {
        if (content == null) return;
        float dt = Time.unscaledDeltaTime;
        var pos = content.anchoredPosition;
        if (!_dragging && dt > 0f)
        {
            var offset = Offset(Vector2.Zero);
            var v = _velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                float o = axis == 0 ? offset.X : offset.Y;
                float p = axis == 0 ? pos.X : pos.Y;
                float vel = axis == 0 ? v.X : v.Y;
                if (movementType == ScrollMovement.Elastic && o != 0f)
                {
                    p = Mathf.SmoothDamp(p, p + o, ref vel, MathF.Max(0.001f, elasticity), dt);
                    if (MathF.Abs(vel) < 1f) vel = 0f;
                }
                else if (inertia)
                {
                    vel *= MathF.Pow(Math.Clamp(decelerationRate, 0f, 1f), dt);
                    if (MathF.Abs(vel) < 1f) vel = 0f;
                    p += vel * dt;
                }
                else vel = 0f;
                if (axis == 0) { pos.X = p; v.X = vel; } else { pos.Y = p; v.Y = vel; }
            }
            if (!horizontal) v.X = 0f;
            if (!vertical) v.Y = 0f;
            _velocity = v;
            if (movementType == ScrollMovement.Clamped)
            {
                var off = Offset(pos - content.anchoredPosition);
                pos += off;
                // Coasting into an end stops there, rather than pressing on against it.
                if (off.X != 0f) _velocity.X = 0f;
                if (off.Y != 0f) _velocity.Y = 0f;
            }
            SetContentPosition(pos);
        }
        if (_dragging && inertia && dt > 0f)
        {
            var now = content.anchoredPosition;
            if (_hasPrev)
            {
                var fresh = (now - _prevPosition) / dt;
                _velocity = Vector2.Lerp(_velocity, fresh, MathF.Min(1f, dt * 10f));
            }
        }
        _prevPosition = content.anchoredPosition;
        _hasPrev = true;
    }
}
