namespace Sinkhole.Engine.UI;

/// <summary>A control that runs its <see cref="onClick"/> listeners when tapped (pressed and released over it).</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent onClick = new();

    /// <summary>
    /// For controls that pay, charge, spend or advance: the first click runs the listeners and later clicks are
    /// ignored until the button's object is enabled again (its panel shown anew) or <see cref="Rearm"/> is called,
    /// so a fast double tap, or taps while a delayed payout is pending, act once.
    /// </summary>
    public bool guardOnce;

    private bool _spent;

    /// <summary>True while a guarded button has been used and waits to be enabled again or re-armed.</summary>
    public bool isSpent => guardOnce && _spent;

    /// <summary>Lets a guarded button act again (a panel that stays open for a second purchase).</summary>
    public void Rearm() => _spent = false;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _spent = false;
    }

    public void OnPointerClick(PointerEventData e) => Press();

    /// <summary>Acts as a tap on the button would, guard included (the back key presses a panel's close button).</summary>
    public void Press()
    {
        if (!IsInteractable() || !isActiveAndEnabled) return;
        if (guardOnce)
        {
            if (_spent) return;
            _spent = true;
        }
        onClick.Invoke();
    }
}
