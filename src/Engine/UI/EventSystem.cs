using System.Numerics;
using Sinkhole.Engine.Input;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.UI;

// The input facade shares its folder's name; inside the engine the bare name would mean the namespace.
using Input = Sinkhole.Engine.Input.Input;

/// <summary>
/// Routes fingers (and the mouse, which is finger 0) to the user interface at the start of each frame,
/// right after the input snapshot. A touch goes to the top-most raycast target under it; the control
/// that handles it is the first one found on that target or above it, so a full-screen panel with an
/// image blocks everything behind it even if it has no control of its own. A press that moves past
/// <see cref="dragThreshold"/> becomes a drag of the nearest draggable control (a scroll view, a
/// slider) and is then no longer a click. Controls check their own interactability.
/// </summary>
public sealed class EventSystem : WorldSystem
{
    public override int order => -900;

    /// <summary>Window pixels a press must travel before it counts as a drag.</summary>
    public float dragThreshold = 10f;

    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<UiHit> _hits = new();
    private readonly HashSet<int> _releasedFromUi = new();
    private Component? _selected;
    private Component? _hovered;
    private Vector2 _lastMouse = new(float.NaN, float.NaN);

    /// <summary>The current world's event system.</summary>
    public static EventSystem current => World.Current.GetSystem<EventSystem>();

    /// <summary>True when the finger is over the user interface now, or its press began there; game code ignores such touches.</summary>
    public static bool IsPointerOverUI(int fingerId) => current.IsOverUi(fingerId);

    public bool IsOverUi(int fingerId)
    {
        if (_pointers.TryGetValue(fingerId, out var p) && p.pressedOverUi) return true;
        if (_releasedFromUi.Contains(fingerId)) return true; // lifted this frame after pressing the UI
        var input = world.GetSystem<InputSystem>();
        Vector2 pos;
        if (input.TryGetTouch(fingerId, out var t)) pos = t.position;
        else if (fingerId == Input.MouseFingerId) pos = input.mousePosition;
        else return false;
        return Ui.Raycast(pos) != null;
    }

    /// <summary>The control with keyboard focus (an input field), or null.</summary>
    public Component? currentSelected => _selected != null ? _selected : null;

    public void SetSelected(Component? c)
    {
        if (c is not null && c.isDestroyed) c = null;
        if (ReferenceEquals(_selected, c)) return;
        var old = _selected;
        _selected = c;
        if (old is IDeselectHandler d && !old.isDestroyed) Safe(() => d.OnDeselect(), old);
        if (c is ISelectHandler s) Safe(() => s.OnSelect(), c);
    }

    private UiSystem Ui => world.GetSystem<UiSystem>();

    protected internal override void FrameStart()
    {
        var input = world.GetSystem<InputSystem>();
        _releasedFromUi.Clear();
        var touches = input.touches;
        for (int i = 0; i < touches.Count; i++) // indexed: no enumerator to allocate each frame
        {
            var t = touches[i];
            switch (t.phase)
            {
                case TouchPhase.Began: Press(t); break;
                case TouchPhase.Moved: Move(t); break;
                case TouchPhase.Ended: Release(t, canceled: false); break;
                case TouchPhase.Canceled: Release(t, canceled: true); break;
            }
        }
        if (input.mouseScrollDelta != Vector2.Zero) Scroll(input.mousePosition, input.mouseScrollDelta);
        Hover(input.mousePosition);
        if (_selected is not null && (_selected.isDestroyed || !_selected.sceneObject.activeInHierarchy)) SetSelected(null);
    }

    private void Press(in Touch t)
    {
        var hit = Raycast(t.position);
        var e = new PointerEventData
        {
            pointerId = t.fingerId,
            position = t.position,
            pressPosition = t.position,
            pressedGraphic = hit,
            pressedOverUi = hit != null,
            eligibleForClick = true,
        };
        _pointers[t.fingerId] = e;
        if (hit == null)
        {
            SetSelected(null);
            return;
        }
        var so = hit.sceneObject;
        var down = Find<IPointerDownHandler>(so);
        e.clickTarget = Find<IPointerClickHandler>(so);
        e.pointerDrag = Find<IDragHandler>(so);
        e.pointerPress = down ?? e.clickTarget;
        SetSelected(Find<ISelectHandler>(so));
        if (down is IPointerDownHandler h) Safe(() => h.OnPointerDown(e), down);
    }

    private void Move(in Touch t)
    {
        if (!_pointers.TryGetValue(t.fingerId, out var e)) return;
        e.delta = t.position - e.position;
        e.position = t.position;
        if (e.pointerDrag is { } drag && Alive(drag))
        {
            if (!e.dragging && Vector2.Distance(e.pressPosition, t.position) >= dragThreshold)
            {
                e.dragging = true;
                if (drag is IBeginDragHandler b) Safe(() => b.OnBeginDrag(e), drag);
                if (!ReferenceEquals(e.pointerPress, drag))
                {
                    // The drag takes the finger over: the pressed button lets go without a click.
                    if (e.pointerPress is IPointerUpHandler up && Alive(e.pointerPress)) Safe(() => up.OnPointerUp(e), e.pointerPress);
                    e.pointerPress = null;
                }
                e.eligibleForClick = false;
            }
            if (e.dragging && drag is IDragHandler d) Safe(() => d.OnDrag(e), drag);
        }
    }

    private void Release(in Touch t, bool canceled)
    {
        if (!_pointers.Remove(t.fingerId, out var e)) return;
        if (e.pressedOverUi) _releasedFromUi.Add(t.fingerId);
        e.delta = t.position - e.position;
        e.position = t.position;
        var press = e.pointerPress;
        if (press is IPointerUpHandler up && Alive(press)) Safe(() => up.OnPointerUp(e), press);
        if (!canceled && e.eligibleForClick && e.clickTarget is IPointerClickHandler click && Alive(e.clickTarget))
        {
            // A click needs the finger to be lifted over the same control it pressed.
            var hit = Raycast(t.position);
            if (hit != null && ReferenceEquals(Find<IPointerClickHandler>(hit.sceneObject), e.clickTarget))
                Safe(() => click.OnPointerClick(e), e.clickTarget);
        }
        if (e.dragging && e.pointerDrag is IEndDragHandler end && Alive(e.pointerDrag)) Safe(() => end.OnEndDrag(e), e.pointerDrag);
    }

    /// <summary>The mouse (not a finger) highlights the control under it; checked when the mouse moves.</summary>
    private void Hover(Vector2 mouse)
    {
        bool gone = _hovered is not null && (_hovered.isDestroyed || !_hovered.sceneObject.activeInHierarchy);
        if (mouse == _lastMouse && !gone) return;
        _lastMouse = mouse;
        var hit = Raycast(mouse);
        var target = hit != null ? Find<IPointerEnterHandler>(hit.sceneObject) : null;
        if (ReferenceEquals(target, _hovered)) return;
        ChangeHover(target, mouse);
    }

    // Apart from Hover, so the listeners' closure is only made when the hover changes.
    private void ChangeHover(Component? target, Vector2 mouse)
    {
        var e = new PointerEventData { pointerId = Input.MouseFingerId, position = mouse };
        var old = _hovered;
        _hovered = target;
        if (old is IPointerExitHandler exit && !old.isDestroyed) Safe(() => exit.OnPointerExit(e), old);
        if (target is IPointerEnterHandler enter) Safe(() => enter.OnPointerEnter(e), target);
    }

    private void Scroll(Vector2 position, Vector2 delta)
    {
        var hit = Raycast(position);
        if (hit == null) return;
        var target = Find<IScrollHandler>(hit.sceneObject);
        if (target is IScrollHandler s)
        {
            var e = new PointerEventData { pointerId = Input.MouseFingerId, position = position, scrollDelta = delta };
            Safe(() => s.OnScroll(e), target);
        }
    }

    private Graphic? Raycast(Vector2 p)
    {
        Ui.RaycastAll(p, _hits);
        return _hits.Count > 0 ? _hits[0].graphic : null;
    }

    /// <summary>The first enabled component of the kind on the object or above it.</summary>
    internal static Component? Find<T>(SceneObject so) where T : class
    {
        for (var t = so.transform; t != null; t = t.parent)
        {
            foreach (var c in t.sceneObject.components)
                if (c is T && c is not Behaviour { enabled: false } && !c.isDestroyed) return c;
        }
        return null;
    }

    private static bool Alive(Component c) => !c.isDestroyed && c.sceneObject.activeInHierarchy;

    private void Safe(Action a, Component target)
    {
        try { a(); }
        catch (Exception ex) { world.ReportException(ex, $"UI event on '{target.name}'"); }
    }
}
