using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.PowerUps;

/// <summary>
/// The lobby's power-up upgrade screen: one row per power-up (magnet, size increase, compass, freeze). Each row
/// buys the next step of its upgrade table; the saved level picks the row of the table the match reads.
/// </summary>
public sealed class PowerUPgrademanager : Behaviour
{
    public static PowerUPgrademanager? instance;

    public PowerUpgradeBehaviour? magnetBeh;
    public PowerUpgradeBehaviour? shrinkBeh;
    public PowerUpgradeBehaviour? speedBeh;
    public PowerUpgradeBehaviour? shieldBeh;

    private static PowerUpUpgradeProfile Tables => GameManager.instance != null ? GameManager.instance.powerUpUpgradeProfile : Shipped;

    private static PowerUpUpgradeProfile? s_shipped;
    private static PowerUpUpgradeProfile Shipped => s_shipped ??= PowerUpUpgradeProfile.LoadShipped();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start() => updateBehaviour();

    protected override void OnEnable()
    {
        // The gem balance may have moved on another screen since the rows were last set up.
        if (magnetBeh != null) updateAllButtons();
    }

    public void updateBehaviour()
    {
        RefreshGems();
        var t = Tables;
        magnetBeh?.setBehaviour(t.magnetData, MyGamePrefs.setMagnetTime, magnetClicked);
        shrinkBeh?.setBehaviour(t.SizeIncrease, MyGamePrefs.setSizeIncreaseTimerAmount, shrinkClicked);
        speedBeh?.setBehaviour(t.speedData, MyGamePrefs.setSpeedTimerAmount, speedClicked);
        shieldBeh?.setBehaviour(t.shieldData, MyGamePrefs.setShieldTimerAmount, shieldClicked);
    }

    public void magnetClicked(bool isRewarded)
        => Upgrade(Tables.magnetData, () => MyGamePrefs.setMagnetTime, v => MyGamePrefs.setMagnetTime = v, isRewarded);

    public void shrinkClicked(bool isRewarded)
        => Upgrade(Tables.SizeIncrease, () => MyGamePrefs.setSizeIncreaseTimerAmount, v => MyGamePrefs.setSizeIncreaseTimerAmount = v, isRewarded);

    public void speedClicked(bool isRewarded)
        => Upgrade(Tables.speedData, () => MyGamePrefs.setSpeedTimerAmount, v => MyGamePrefs.setSpeedTimerAmount = v, isRewarded);

    public void shieldClicked(bool isRewarded)
        => Upgrade(Tables.shieldData, () => MyGamePrefs.setShieldTimerAmount, v => MyGamePrefs.setShieldTimerAmount = v, isRewarded);

    /// <summary>
    /// One step up. The gem price is checked here, not only by the button's look: a step is never bought with
    /// gems the player does not have, and the last step is never passed.
    /// </summary>
    private void Upgrade(PowerData[] table, Func<int> get, Action<int> set, bool isRewarded)
    {
        int next = get() + 1;
        if (next >= table.Length)
        {
            updateBehaviour();
            return;
        }
        if (!isRewarded)
        {
            int price = table[next].powerUpCash;
            if (MyGamePrefs.totalOwnGems < price)
            {
                updateBehaviour();
                return;
            }
            MyGamePrefs.totalOwnGems -= price;
        }
        set(next);
        MyGamePrefs.Save();
        updateBehaviour();
    }

    public void updateAllButtons()
    {
        var t = Tables;
        Refresh(magnetBeh, t.magnetData, MyGamePrefs.setMagnetTime);
        Refresh(shrinkBeh, t.SizeIncrease, MyGamePrefs.setSizeIncreaseTimerAmount);
        Refresh(speedBeh, t.speedData, MyGamePrefs.setSpeedTimerAmount);
        Refresh(shieldBeh, t.shieldData, MyGamePrefs.setShieldTimerAmount);
    }

    private static void Refresh(PowerUpgradeBehaviour? row, PowerData[] table, int level)
    {
        if (row == null || table.Length == 0) return;
        level = Math.Clamp(level, 0, table.Length - 1);
        row.updateButtons(level, level + 1 < table.Length ? table[level + 1].powerUpCash : 0);
    }

    /// <summary>Opens the free-gems chest (the plus of the screen's gem display).</summary>
    public void coinRewardClicked() => LobbyChestCash.instance?.playAnim(false);

    private static void RefreshGems() => Lobby.CurrencyDisplays.RefreshGems();
}
