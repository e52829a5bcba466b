using System.Collections;
using System.Globalization;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.PowerUps;

/// <summary>
/// One row of the upgrade screen: the steps reached, the current duration, and the button that buys the next
/// step for gems, or for a video when the gems do not cover it. The last step is final.
/// </summary>
public sealed class PowerUpgradeBehaviour : Behaviour
{
    public Button? powerButton;
    public SceneObject? powerCoinobj;
    public Text? powerCoinText;
    public SceneObject? powerAdObj;
    public SceneObject? powerMaxobj;
    public PowerData[] power = Array.Empty<PowerData>();
    public UpgradeButtonBehaviour[] powerUpgradesBeh = Array.Empty<UpgradeButtonBehaviour>();

    /// <summary>What the button runs, told whether a video paid for it; empty once the row is maxed out.</summary>
    public Action<bool>? buttonClickAction;

    /// <summary>The level the row was last set up with.</summary>
    public int level { get; private set; }

    public void setBehaviour(PowerData[] power, int val, Action<bool> onClick)
    {
        this.power = power ?? Array.Empty<PowerData>();
        if (this.power.Length == 0) return;
        // A saved level past the table (a shorter table shipped later) shows as the last step.
        val = Math.Clamp(val, 0, this.power.Length - 1);
        level = val;
        for (int i = 0; i < powerUpgradesBeh.Length; i++)
            if (powerUpgradesBeh[i] != null) powerUpgradesBeh[i].setVal(i <= val, i == val, this.power[val].secPowerUps);
        buttonClickAction = onClick;
        updateButtons(val, val + 1 < this.power.Length ? this.power[val + 1].powerUpCash : 0);
    }

    public void updateButtons(int val, int cashVal)
    {
        if (powerButton == null) return;
        powerButton.onClick.RemoveAllListeners();
        if (val < power.Length - 1)
        {
            powerButton.interactable = true;
            powerButton.guardOnce = true;
            RearmSoon();
            if (MyGamePrefs.totalOwnGems < cashVal)
            {
                powerButton.onClick.AddListener(AskForVideo);
                Show(powerAdObj, powerCoinobj, powerMaxobj);
            }
            else
            {
                powerButton.onClick.AddListener(onButtonClicked);
                if (powerCoinText != null) powerCoinText.text = cashVal.ToString(CultureInfo.InvariantCulture);
                Show(powerCoinobj, powerAdObj, powerMaxobj);
            }
        }
        else
        {
            buttonClickAction = null;
            Show(powerMaxobj, powerCoinobj, powerAdObj);
            powerButton.interactable = false;
        }
    }

    /// <summary>Real seconds a bought row ignores taps, so a double tap buys one step and not two.</summary>
    public const float RearmSeconds = 0.4f;

    private Coroutine? _rearm;

    private void RearmSoon()
    {
        if (_rearm != null) StopCoroutine(_rearm);
        _rearm = isActiveAndEnabled ? StartCoroutine(Rearm()) : null;
    }

    private IEnumerator Rearm()
    {
        yield return Wait.RealSeconds(RearmSeconds);
        powerButton?.Rearm();
        _rearm = null;
    }

    private void AskForVideo()
    {
        // The gateway's own guard stops a second request; re-arm so a video that is not watched leaves the row usable.
        powerButton?.Rearm();
        GameManager.ShowRewardedAdOrGrant(onButtonClickReward);
    }

    public void onButtonClicked() => buttonClickAction?.Invoke(false);

    public void onButtonClickReward() => buttonClickAction?.Invoke(true);

    private static void Show(SceneObject? shown, SceneObject? hiddenA, SceneObject? hiddenB)
    {
        shown?.SetActive(true);
        hiddenA?.SetActive(false);
        hiddenB?.SetActive(false);
    }
}
