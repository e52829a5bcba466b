using System.Collections;
using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Tweens;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Match;

namespace Sinkhole.Game.PowerUps;

/// <summary>
/// The drop-down tray of power-up buttons. Its handle drops it for 7 s; while a power runs it stays down
/// until that power's cooldown ends; and with nothing going on it drops by itself after about 8 s up.
/// </summary>
public sealed class DropDownPowerUpManager : Behaviour
{
    public const float ShownSeconds = 7f;
    public const float RaisedSeconds = 8f;

    /// <summary>The tray that slides down into view and back up.</summary>
    public RectTransform? tray;

    /// <summary>Where the tray sits when down and when up.</summary>
    public Vector2 downPosition;
    public Vector2 upPosition;

    /// <summary>The handle that drops the tray.</summary>
    public CanvasGroup? dropDownButton;

    /// <summary>The tray is down.</summary>
    public bool alreadyShown;

    /// <summary>A power is running.</summary>
    public bool showPowerUse;

    /// <summary>Seconds since the tray last moved.</summary>
    public float showTimer;

    private Action? _dropUp;
    private readonly List<PowerUpManager> _listened = new();

    protected override void Start()
    {
        _dropUp = dropUp;
        var director = GameplayManager.instance;
        if (director != null)
        {
            foreach (var slot in director.powerUps)
            {
                if (slot == null) continue;
                slot.onPowerStart += showUntilPowerUse;
                slot.onPowerEnd += hideOnPowerUse;
                _listened.Add(slot);
            }
        }
        StartCoroutine(Watch());
    }

    protected override void OnDestroy()
    {
        foreach (var slot in _listened)
        {
            if (slot == null) continue;
            slot.onPowerStart -= showUntilPowerUse;
            slot.onPowerEnd -= hideOnPowerUse;
        }
        _listened.Clear();
    }

    private IEnumerator Watch()
    {
        while (true)
        {
            showTimer += Time.deltaTime;
            if (showTimer > RaisedSeconds)
            {
                if (alreadyShown)
                {
                    yield return Wait.Until(() => !alreadyShown);
                    showTimer = 0f;
                }
                else if (showPowerUse)
                {
                    yield return Wait.Until(() => !showPowerUse);
                }
                else
                {
                    onButtonClicked();
                    yield return Wait.Until(() => !alreadyShown);
                }
            }
            yield return Wait.Frame;
        }
    }

    /// <summary>The handle's tap, and the automatic drop: down for a while.</summary>
    public void onButtonClicked()
    {
        Drop();
        if (_dropUp != null)
        {
            CancelInvoke(_dropUp);
            Invoke(_dropUp, ShownSeconds);
        }
    }

    /// <summary>A power started: the tray drops and stays down until it ends.</summary>
    public void showUntilPowerUse()
    {
        showPowerUse = true;
        Drop();
    }

    /// <summary>A power's cooldown ended: the tray goes back up.</summary>
    public void hideOnPowerUse()
    {
        showPowerUse = false;
        Raise();
    }

    /// <summary>The tray's timed rise; nothing while a power runs.</summary>
    public void dropUp()
    {
        if (showPowerUse) return;
        Raise();
    }

    public bool isUsingAnyPower() => showPowerUse;

    private void Drop()
    {
        var handle = dropDownButton;
        if (handle != null)
        {
            handle.DOKill();
            handle.DOFade(0f, 0.4f);
            handle.interactable = false;
            handle.blocksRaycasts = false;
        }
        Slide(downPosition);
        alreadyShown = true;
        showTimer = 0f;
    }

    private void Raise()
    {
        if (_dropUp != null) CancelInvoke(_dropUp);
        var handle = dropDownButton;
        if (handle != null)
        {
            handle.DOKill();
            handle.DOFade(1f, 0.4f).SetDelay(0.2f);
            handle.interactable = true;
            handle.blocksRaycasts = true;
        }
        Slide(upPosition);
        alreadyShown = false;
        showTimer = 0f;
    }

    private void Slide(Vector2 to)
    {
        if (tray == null) return;
        tray.DOKill();
        tray.DOAnchorPos(to, 0.35f).SetEase(Ease.OutQuad);
    }
}
