using System.Globalization;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.App;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Match;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.PowerUps;

/// <summary>
/// The four slots that stay locked until the player first reaches their level: the set-up, refresh,
/// refill panel, video and coin refills, start, hint and cooldown they share. Each member names its
/// stock, unlock flag, power, duration row, hint and panel, and exposes the operations under its own names.
/// </summary>
public abstract class UnlockablePowerUp : PowerUpManager
{
    /// <summary>The unlock label on the locked look, "LVL 5" and the like.</summary>
    public abstract string unlockLabel { get; }

    /// <summary>The level index (0-based) at which the slot unlocks.</summary>
    public abstract int unlockLevelIndex { get; }

    /// <summary>0 locked, 1 unlocked, 2 unlocked and its first-use hint seen; saved.</summary>
    protected abstract int unlockFlag { get; set; }

    /// <summary>Units in stock; saved.</summary>
    protected abstract int stock { get; set; }

    /// <summary>The power's upgraded duration in seconds, from its upgrade table.</summary>
    public abstract int durationSeconds { get; }

    /// <summary>The director's grant of this power to the player's hole.</summary>
    protected abstract void grant(GameplayManager director);

    protected abstract SceneObject? hint { get; }

    protected abstract SceneObject? panel { get; }

    /// <summary>Seconds between a video refill and the power starting.</summary>
    protected abstract float videoStartDelay { get; }

    /// <summary>Whether the panel opener checks for an empty stock itself (it is only reachable with one anyway).</summary>
    protected virtual bool opensOnlyWhenEmpty => false;

    /// <summary>The stock as saved, for displays and tests.</summary>
    public int stockAmount => stock;

    protected static GameplayUiManager? Hud => GameplayUiManager.instance;

    protected override void Start() => SetUp();

    /// <summary>The first-frame set-up: locked, just unlocked, or unlocked, by the saved level index and flag.</summary>
    protected void SetUp()
    {
        if (unlockAtLevelText != null) unlockAtLevelText.text = unlockLabel;
        int level = MyGamePrefs.getSelectedLevel();
        int u = unlockLevelIndex;
        if (level <= u - 1 && unlockFlag == 0) lockedActive();
        if (level == u)
        {
            unlockedActive(stock);
            if (unlockFlag == 0) unlockFlag = 1;
            MyGamePrefs.Save();
        }
        if (level >= u && unlockFlag != 0)
        {
            unlockedActive(stock);
            updatePowerUpBehaviour();
        }
    }

    public override void updatePowerUpBehaviour()
    {
        int s = stock;
        if (s > 0)
        {
            if (amountText != null) amountText.text = s.ToString(CultureInfo.InvariantCulture);
            SetClick(StartPower);
        }
        else
        {
            if (amountText != null) amountText.text = "AD";
            SetClick(OpenPanel);
        }
    }

    /// <summary>The refill panel, offered when the stock is empty.</summary>
    protected void OpenPanel()
    {
        // Opening the panel pays nothing: the button takes the next tap at once.
        powerButton?.Rearm();
        if (opensOnlyWhenEmpty && stock > 0) return;
        panel?.SetActive(true);
    }

    /// <summary>Three units for a rewarded video, through the one gateway; granted at once without an ad service.</summary>
    protected void VideoRefill()
    {
        var gm = GameManager.instance;
        if (gm == null)
        {
            VideoGrant();
            return;
        }
        gm.ShowRewardedAd(VideoGrant);
        // When no video came (the gateway said so), the panel's buttons answer again once the request is over;
        // the gateway itself ignores a second request while one runs.
        Invoke(RearmPanel, VideoRequestSeconds);
    }

    /// <summary>How long the gateway's request takes before a video shows or the notice says there is none.</summary>
    public const float VideoRequestSeconds = 1.2f;

    /// <summary>The video's reward: three units, the panel closed, and the power started a moment later.</summary>
    protected void VideoGrant()
    {
        stock += RefillUnits;
        updatePowerUpBehaviour();
        panel?.SetActive(false);
        Invoke(StartPower, videoStartDelay);
    }

    /// <summary>Three units for coins; the power is not started.</summary>
    protected void CoinRefill()
    {
        if (MyGamePrefs.getCoins() < RefillCoins)
        {
            if (ToastManager.Instance != null) ToastManager.Instance.ShowToast("Low Coins");
            else Log.Warning("Low Coins (no toast manager to say so)");
            // Nothing was charged: the panel's buttons take the next tap.
            RearmPanel();
            return;
        }
        MyGamePrefs.subCoins(RefillCoins);
        stock += RefillUnits;
        panel?.SetActive(false);
        updatePowerUpBehaviour();
        Hud?.updateCoins();
    }

    /// <summary>Spends a unit and starts the power, with the ring over its upgraded duration.</summary>
    protected void StartPower()
    {
        int left = stock - 1;
        hint?.SetActive(false);
        stock = left <= 0 ? 0 : left;
        if (raisesEvents) RaisePowerStart();
        var director = GameplayManager.instance;
        if (director != null) grant(director);
        updatePowerUpBehaviour();
        startTimer(durationSeconds);
    }

    /// <summary>The button on the first-use hint: the power starts and the hint goes.</summary>
    protected void HintClose()
    {
        // With nothing in stock the hint must not hand out a free power: it offers the refill instead.
        if (stock > 0) StartPower();
        else OpenPanel();
        hint?.SetActive(false);
    }

    private void RearmPanel()
    {
        if (panel == null) return;
        foreach (var b in panel.GetComponentsInChildren<Engine.UI.Button>(includeInactive: true)) b.Rearm();
    }
}
