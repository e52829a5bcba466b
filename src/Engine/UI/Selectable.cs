using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.UI;

/// <summary>
/// Base of the controls a finger operates. A control reacts only while <see cref="interactable"/>
/// and every canvas group above it is interactable. Its <see cref="targetGraphic"/> is tinted by
/// state: <see cref="pressedColor"/> while held down, <see cref="highlightedColor"/> while the mouse is
/// over it, <see cref="disabledColor"/> when it cannot react.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool interactable = true;
    public Graphic? targetGraphic;
    public Color normalColor = Color.white;
    public Color highlightedColor = new(0.93f, 0.93f, 0.93f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    [NonSerialized] private int _pressCount;
    [NonSerialized] private bool _hovered;

    /// <summary>The mouse is over it.</summary>
    public bool isHighlighted => _hovered;

    public RectTransform rectTransform => UiUtil.Rect(sceneObject);

    /// <summary>Held down by a finger right now.</summary>
    public bool isPressed => _pressCount > 0;

    protected internal override void Awake()
    {
        UiUtil.Rect(sceneObject);
        targetGraphic ??= GetComponent<Graphic>();
    }

    public bool IsInteractable() => interactable && UiUtil.GroupsAllowInteraction(sceneObject);

    protected internal override void OnDisable()
    {
        _pressCount = 0;
        _hovered = false;
        ApplyTint();
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        _pressCount++;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (_pressCount > 0) _pressCount--;
        ApplyTint();
    }

    public void OnPointerEnter(PointerEventData e) { _hovered = true; ApplyTint(); }
    public void OnPointerExit(PointerEventData e) { _hovered = false; ApplyTint(); }

    protected internal override void LateUpdate() => ApplyTint();

    private void ApplyTint()
    {
        if (targetGraphic == null) return;
        targetGraphic.stateTint = !IsInteractable() ? disabledColor : isPressed ? pressedColor : _hovered ? highlightedColor : normalColor;
    }
}
