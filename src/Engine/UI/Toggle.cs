/*
 * Property writes, silent writes and clicks all go through Set, which stores the state, then
 * updates the graphic, then notifies listeners if asked.
 */
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.UI;

/// <summary>An on/off switch: a tap flips <see cref="isOn"/>; <see cref="graphic"/> (the check mark) is shown while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField] private bool _isOn = true;
    public Graphic? graphic;
    public UiEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        // Setting the current value again notifies nobody, so a listener that writes it back
        // cannot recurse.
        if (_isOn == value) return;
        _isOn = value;
        if (graphic != null) graphic.enabled = value;
        if (notify) onValueChanged.Invoke(value);
    }

    protected internal override void Start()
    {
        // Set skips equal values, so the starting state must be applied to the graphic here.
        if (graphic != null) graphic.enabled = _isOn;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) isOn = !_isOn;
    }
}
