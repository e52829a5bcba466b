using System.Numerics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.UI;

/// <summary>One finger's (or the mouse's) dealings with the user interface, from press to release.</summary>
public sealed class PointerEventData
{
    public int pointerId;
    /// <summary>Window pixels, y down.</summary>
    public Vector2 position;
    /// <summary>Movement since the last event, window pixels.</summary>
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    /// <summary>The top-most raycast target when the finger touched down.</summary>
    public Graphic? pressedGraphic;
    /// <summary>The control that took the press (gets the release), or null.</summary>
    public Component? pointerPress;
    /// <summary>The control that would get a click on release.</summary>
    public Component? clickTarget;
    /// <summary>The control that takes drags, or null.</summary>
    public Component? pointerDrag;
    public bool dragging;
    public bool eligibleForClick;
    /// <summary>The press landed on the user interface (any raycast target).</summary>
    public bool pressedOverUi;
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }
public interface ISelectHandler { void OnSelect(); }
public interface IDeselectHandler { void OnDeselect(); }
