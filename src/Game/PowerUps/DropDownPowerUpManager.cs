using System.Collections;
using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Match;

namespace Sinkhole.Game.PowerUps;

/// <summary>
/// The drop-down tray of power-up buttons. Its handle drops it for 7 s; while a power runs it stays down
/// until that power's cooldown ends (the last one's, when several run); and with nothing going on it drops by
/// itself after about 8 s up. It stays out of sight until the match starts: a power spent before the tap to
/// start would run out before the clock does.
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

    /// <summary>Seconds the tray takes to slide, and the handle to fade.</summary>
    public const float SlideSeconds = 0.35f;
    public const float FadeSeconds = 0.4f;

    private Action? _dropUp;
    private Vector2 _slideTo;
    private bool _sliding;
    private float _fadeTo = 1f;
    private float _fadeDelay;
    private readonly List<PowerUpManager> _listened = new();
    private int _running;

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
        if (director != null && !director.isStarted) FadeHandle(0f, 0f, false, at: 0f);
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
        var director = GameplayManager.instance;
        if (director != null && !director.isStarted)
        {
            while (director != null && !director.isStarted) yield return Wait.Frame;
            FadeHandle(1f, 0f, true);
            showTimer = 0f;
        }
        while (true)
        {
            showTimer += Time.deltaTime;
            if (showTimer > RaisedSeconds)
            {
                // Frame by frame rather than with a condition object: the tray runs all match and allocates nothing.
                if (alreadyShown)
                {
                    while (alreadyShown) yield return Wait.Frame;
                    showTimer = 0f;
                }
                else if (showPowerUse)
                {
                    while (showPowerUse) yield return Wait.Frame;
                }
                else
                {
                    onButtonClicked();
                    while (alreadyShown) yield return Wait.Frame;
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
        _running++;
        showPowerUse = true;
        Drop();
    }

    /// <summary>A power's cooldown ended: the tray goes back up.</summary>
    public void hideOnPowerUse()
    {
        // Two powers can run at once; the tray waits for the last to end.
        _running = Math.Max(0, _running - 1);
        showPowerUse = _running > 0;
        if (showPowerUse) return;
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
        FadeHandle(0f, 0f, false);
        Slide(downPosition);
        alreadyShown = true;
        showTimer = 0f;
    }

    private void Raise()
    {
        if (_dropUp != null) CancelInvoke(_dropUp);
        FadeHandle(1f, 0.2f, true);
        Slide(upPosition);
        alreadyShown = false;
        showTimer = 0f;
    }

    private void FadeHandle(float to, float delay, bool usable, float? at = null)
    {
        var handle = dropDownButton;
        if (handle == null) return;
        if (at is float now) handle.alpha = now;
        _fadeTo = to;
        _fadeDelay = delay;
        handle.interactable = usable;
        handle.blocksRaycasts = usable;
    }

    private void Slide(Vector2 to)
    {
        _slideTo = to;
        _sliding = tray != null;
    }

    // The slide and the fade are stepped here rather than by tweens: they run every few seconds all match
    // long, and moving two values by hand allocates nothing.
    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (_sliding && tray != null)
        {
            var at = tray.anchoredPosition;
            float step = Vector2.Distance(upPosition, downPosition) / SlideSeconds * dt;
            var left = _slideTo - at;
            float distance = left.Length();
            if (distance <= step || distance < 1e-3f)
            {
                tray.anchoredPosition = _slideTo;
                _sliding = false;
            }
            else tray.anchoredPosition = at + left / distance * step;
        }
        var handle = dropDownButton;
        if (handle != null && handle.alpha != _fadeTo)
        {
            if (_fadeDelay > 0f) _fadeDelay -= dt;
            else handle.alpha = MoveToward(handle.alpha, _fadeTo, dt / FadeSeconds);
        }
    }

    private static float MoveToward(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;
}
