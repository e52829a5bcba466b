namespace Sinkhole.Engine.UI;

/// <summary>A control that runs its <see cref="onClick"/> listeners when tapped (pressed and released over it).</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent onClick = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable() || !isActiveAndEnabled) return;
        onClick.Invoke();
    }
}
