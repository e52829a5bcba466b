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

    private Coroutine? _countdown;
    private int _shownSeconds = -1;

    /// <summary>The countdown is running.</summary>
    public bool isCounting => _countdown != null;

    /// <summary>
    /// Counts <paramref name="timer"/> seconds of unpaused game time; hides the badge at the end when
    /// <paramref name="closeAfterComp"/> is set. A second pickup while one counts restarts the count, so
    /// the badge shows the latest power's time rather than two counts fighting over one label.
    /// </summary>
    public void startTimer(float timer, bool closeAfterComp)
    {
        if (_countdown != null) StopCoroutine(_countdown);
        _countdown = null;
        _countdown = StartCoroutine(Countdown(timer, closeAfterComp));
    }

    protected override void OnDisable() => _countdown = null;

    private IEnumerator Countdown(float timer, bool closeAfterComp)
    {
        yield return Wait.Frame;
        float t = timer;
        while (t >= 0f)
        {
            if (IsGamePaused) yield return Wait.Until(() => !IsGamePaused);
            if (timerImage != null) timerImage.fillAmount = timer > 0f ? t / timer : 0f;
            ShowSeconds((int)MathF.Floor(t));
            t -= Time.deltaTime;
            yield return Wait.Frame;
        }
        _countdown = null;
        if (closeAfterComp) sceneObject.SetActive(false);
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
