using System.Collections;
using System.Globalization;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Match;

namespace Sinkhole.Game.PowerUps;

/// <summary>A HUD badge counting down a map pickup's power: a draining ring and the whole seconds left.</summary>
public sealed class EnvPowerUpTimerBeh : Behaviour
{
    public Image? timerImage;
    public Text? timerText;

    // The labels a badge can show, made once: a count that runs all match writes no new string.
    private static readonly string[] s_numbers = Enumerable.Range(0, PowerUpUpgradeProfile.MaxSeconds + 1)
        .Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    // The count is an object made with the badge and restarted at each pickup: pickups come in play.
    private readonly CountdownRoutine _routine;
    private CoroutineHandle _countdown;
    private bool _counting;
    private int _shownSeconds = -1;

    public EnvPowerUpTimerBeh() => _routine = new CountdownRoutine(this);

    // Declared so that the labels above are made with the first badge (the HUD is built with the level), not at the
    // first count in play: without it the runtime may make them at their first read.
    static EnvPowerUpTimerBeh() { }

    /// <summary>The countdown is running.</summary>
    public bool isCounting => _counting;

    /// <summary>
    /// Counts <paramref name="timer"/> seconds of unpaused game time; hides the badge at the end when
    /// <paramref name="closeAfterComp"/> is set. A second pickup while one counts restarts the count, so
    /// the badge shows the latest power's time rather than two counts fighting over one label.
    /// </summary>
    public void startTimer(float timer, bool closeAfterComp)
    {
        StopCoroutine(_countdown);
        _counting = false;
        _routine.Begin(timer, closeAfterComp);
        _countdown = StartPooledCoroutine(_routine);
        // A badge that is not shown counts nothing.
        _counting = !_countdown.isDone;
    }

    protected override void OnDisable() => _counting = false;

    private static readonly WaitInstruction s_unpaused = Wait.Until(static () => !IsGamePaused);

    // A frame, then each frame until the time is spent (holding while the game is paused), then the close.
    private sealed class CountdownRoutine(EnvPowerUpTimerBeh badge) : IEnumerator
    {
        private float _timer;
        private float _left;
        private bool _close;
        private int _step;

        public object? Current { get; private set; }

        public void Begin(float timer, bool close)
        {
            _timer = timer;
            _close = close;
            _step = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _step = 1;
                    Current = Wait.Frame;
                    return true;
                case 1:
                    _left = _timer;
                    _step = 2;
                    goto case 2;
                case 2:
                    if (!(_left >= 0f))
                    {
                        _step = 4;
                        Current = null;
                        badge._counting = false;
                        if (_close) badge.sceneObject.SetActive(false);
                        return false;
                    }
                    if (IsGamePaused)
                    {
                        _step = 3;
                        Current = s_unpaused;
                        return true;
                    }
                    goto case 3;
                case 3:
                    if (badge.timerImage != null) badge.timerImage.fillAmount = _timer > 0f ? _left / _timer : 0f;
                    badge.ShowSeconds((int)MathF.Floor(_left));
                    _left -= Time.deltaTime;
                    _step = 2;
                    Current = Wait.Frame;
                    return true;
                default:
                    return false;
            }
        }

        public void Reset() => Begin(_timer, _close);
    }

    // The label changes once a second; writing it only then keeps the count from allocating every frame.
    private void ShowSeconds(int seconds)
    {
        if (timerText == null || seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        timerText.text = seconds >= 0 && seconds < s_numbers.Length ? s_numbers[seconds] : seconds.ToString(CultureInfo.InvariantCulture);
    }

    private static bool IsGamePaused => GameplayUiManager.instance != null && GameplayUiManager.instance.isGamePaused;
}
