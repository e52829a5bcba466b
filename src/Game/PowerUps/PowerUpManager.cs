using System.Collections;
using System.Globalization;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Match;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.PowerUps;

/// <summary>
/// One power-up slot of the match HUD: a button that spends a unit of a saved stock to start its power on
/// the player's hole, a ring that drains over the power's upgraded duration, and, with the stock empty, a
/// refill (three units for a video or for coins). The members fill in which stock, power and panels.
/// </summary>
public abstract class PowerUpManager : Behaviour
{
    /// <summary>Units a refill adds, by video or by coins.</summary>
    public const int RefillUnits = 3;

    /// <summary>Coins a refill costs.</summary>
    public const int RefillCoins = 300;

    public Button? powerButton;
    public SceneObject? lockedObj;
    public SceneObject? unlockedObj;
    public Text? unlockAtLevelText;
    public Image? fillerImage;
    public Text? amountText;

    /// <summary>Raised when the power starts; the drop-down power-up panel listens.</summary>
    public event Action? onPowerStart;

    /// <summary>Raised when the power's cooldown has run out.</summary>
    public event Action? onPowerEnd;

    private Coroutine? _cooldown;

    /// <summary>The cooldown ring is draining: the button takes no tap until it ends.</summary>
    public bool isCoolingDown => _cooldown != null;

    /// <summary>Refreshes the amount text and the one click action of the button.</summary>
    public abstract void updatePowerUpBehaviour();

    public void updateIt() => updatePowerUpBehaviour();

    public virtual void lockedActive()
    {
        if (powerButton != null) powerButton.interactable = false;
        lockedObj?.SetActive(true);
        unlockedObj?.SetActive(false);
        if (fillerImage != null) fillerImage.fillAmount = 0f;
    }

    public virtual void unlockedActive(int val)
    {
        if (powerButton != null) powerButton.interactable = true;
        lockedObj?.SetActive(false);
        unlockedObj?.SetActive(true);
        if (amountText != null) amountText.text = val.ToString(CultureInfo.InvariantCulture);
        if (fillerImage != null) fillerImage.fillAmount = 0f;
    }

    /// <summary>Whether the cooldown display shows and hides the ring's object (the spare size slot only drains it).</summary>
    protected virtual bool ringShowsItself => true;

    /// <summary>Makes <paramref name="action"/> the button's only click action.</summary>
    protected void SetClick(Action action)
    {
        if (powerButton == null) return;
        powerButton.onClick.RemoveAllListeners();
        powerButton.onClick.AddListener(action);
    }

    /// <summary>Whether the slot tells listeners when its power starts and ends (both or neither).</summary>
    protected virtual bool raisesEvents => true;

    protected void RaisePowerStart() => onPowerStart?.Invoke();

    /// <summary>The cooldown display: the ring drains over <paramref name="timer"/> seconds of unpaused game time.</summary>
    public void startTimer(float timer)
    {
        if (_cooldown != null) StopCoroutine(_cooldown);
        _cooldown = null;
        _cooldown = StartCoroutine(Cooldown(timer));
    }

    private IEnumerator Cooldown(float timer)
    {
        if (ringShowsItself) fillerImage?.sceneObject.SetActive(true);
        if (powerButton != null) powerButton.interactable = false;
        if (fillerImage != null) fillerImage.fillAmount = 1f;
        float t = timer;
        while (t >= 0f)
        {
            if (IsGamePaused) yield return Wait.Until(() => !IsGamePaused);
            if (fillerImage != null) fillerImage.fillAmount = timer > 0f ? t / timer : 0f;
            t -= Time.deltaTime;
            yield return Wait.Frame;
        }
        if (ringShowsItself) fillerImage?.sceneObject.SetActive(false);
        if (powerButton != null)
        {
            powerButton.interactable = true;
            // The tap that started the power tripped the button's guard; the next power may be paid for now.
            powerButton.Rearm();
        }
        _cooldown = null;
        // A slot that never said its power started must not say it ended: the tray would rise under another power.
        if (raisesEvents) onPowerEnd?.Invoke();
    }

    private static bool IsGamePaused => GameplayUiManager.instance != null && GameplayUiManager.instance.isGamePaused;

    // The tables are picked by delegates made with the type, so a power granted in play makes none.
    private static readonly Func<PowerUpUpgradeProfile, PowerData[]> s_magnetTable = p => p.magnetData;
    private static readonly Func<PowerUpUpgradeProfile, PowerData[]> s_sizeTable = p => p.SizeIncrease;
    private static readonly Func<PowerUpUpgradeProfile, PowerData[]> s_shieldTable = p => p.shieldData;
    private static readonly Func<PowerUpUpgradeProfile, PowerData[]> s_speedTable = p => p.speedData;

    /// <summary>The magnet's seconds at its saved upgrade.</summary>
    public static int MagnetSeconds => UpgradedSeconds(s_magnetTable, MyGamePrefs.setMagnetTime);

    /// <summary>The size increase's seconds at its saved upgrade.</summary>
    public static int SizeIncreaseSeconds => UpgradedSeconds(s_sizeTable, MyGamePrefs.setSizeIncreaseTimerAmount);

    /// <summary>The shield's seconds at its saved upgrade.</summary>
    public static int ShieldSeconds => UpgradedSeconds(s_shieldTable, MyGamePrefs.setShieldTimerAmount);

    /// <summary>The speed boost's seconds at its saved upgrade.</summary>
    public static int SpeedSeconds => UpgradedSeconds(s_speedTable, MyGamePrefs.setSpeedTimerAmount);

    /// <summary>The seconds of <paramref name="table"/>'s row at the saved upgrade <paramref name="level"/> (the last row past its end).</summary>
    public static int UpgradedSeconds(Func<PowerUpUpgradeProfile, PowerData[]> table, int level)
    {
        var profile = Lobby.GameManager.instance != null ? Lobby.GameManager.instance.powerUpUpgradeProfile : null;
        if (profile == null) return 0;
        var rows = table(profile);
        if (rows.Length == 0) return 0;
        return rows[Math.Clamp(level, 0, rows.Length - 1)].secPowerUps;
    }
}
