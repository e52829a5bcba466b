using System.Globalization;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Storage;
using Sinkhole.Game.Ads;
using Sinkhole.Game.App;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.Lobby;

// The lobby's gifts and refills: the one-time free power-up panels and the heart refills for the revive.
public sealed partial class MenuUIManager
{
    /// <summary>Coins for one heart refill.</summary>
    public const int HeartRefillPrice = 900;

    /// <summary>Refills held above this are refused.</summary>
    public const int HeartRefillCap = 2;

    /// <summary>Power-ups a free power-up panel gives.</summary>
    public const int BonusAmount = 3;

    public SceneObject? sizeBonusPanel;
    public SceneObject? MagnetBonusPanel;
    public SceneObject? compusBonusPanel;
    public SceneObject? freezeBonusPanel;

    /// <summary>
    /// Greets the player with a free power-up at certain level indexes, once each. The flag is stored as
    /// the panel is shown, so closing it without collecting does not bring it back.
    /// </summary>
    public void checkPowerBonusPanel()
    {
        int level = MyGamePrefs.getSelectedLevel();
        switch (level)
        {
            case 2: Greet(MyGamePrefs.SizePowerUpBonus, sizeBonusPanel); break;
            case 4: Greet(MyGamePrefs.MagnetPowerUpBonus, MagnetBonusPanel); break;
            case 7: Greet(MyGamePrefs.CompusPowerUpBonus, compusBonusPanel); break;
            case 9: Greet(MyGamePrefs.FreezePowerUpBonus, freezeBonusPanel); break;
        }
    }

    private static void Greet(string key, SceneObject? panel)
    {
        var store = PreferenceStore.current;
        if (store.GetInt(key) != 0) return;
        store.SetInt(key, 1);
        MyGamePrefs.Save();
        if (panel != null) panel.SetActive(true);
    }

    public void SizeIncreaseGivenPanel() => Collect(MyGamePrefs.SizeIncreasePanel, () => MyGamePrefs.setSizeIncreaseAmount += BonusAmount, sizeBonusPanel);
    public void MagnetGivenPanel() => Collect(MyGamePrefs.MagnetPanel, () => MyGamePrefs.setMagnetAmount += BonusAmount, MagnetBonusPanel);
    public void CampusGivenPanel() => Collect(MyGamePrefs.CampusPanel, () => MyGamePrefs.setCompusAmount += BonusAmount, compusBonusPanel);
    public void FreezeGivenPanel() => Collect(MyGamePrefs.FreezePanel, () => MyGamePrefs.setFreezeAmount += BonusAmount, freezeBonusPanel);

    // A gift is paid once: a second tap on the collect button, or an old save that already took it, gets nothing.
    private static void Collect(string takenKey, Action give, SceneObject? panel)
    {
        var store = PreferenceStore.current;
        if (store.GetInt(takenKey) == 0)
        {
            store.SetInt(takenKey, 1);
            give();
            MyGamePrefs.Save();
        }
        if (panel != null) panel.SetActive(false);
    }

    // ---- heart refills ----

    /// <summary>Buys one refill for 900 coins; refused with a notice when more than two are held or when short of coins.</summary>
    public void HeartBeatBuyWithCoin()
    {
        if (MyGamePrefs.getHeartBeat() > HeartRefillCap)
        {
            Toast("Refill Is Full");
            return;
        }
        if (MyGamePrefs.getCoins() < HeartRefillPrice)
        {
            // Said, not silently ignored: a tap that does nothing reads as a broken button.
            Toast("NOT ENOUGH COINS");
            return;
        }
        giveHeartBeatAd();
        MyGamePrefs.subCoins(HeartRefillPrice);
        MyGamePrefs.Save();
        // The balance on screen follows the purchase, or the displays would show coins the player no longer has.
        updateCoins();
    }

    /// <summary>One refill for a rewarded video (at once without an ad service).</summary>
    public void PlayerHeartBeatAd()
    {
        if (MyGamePrefs.getHeartBeat() > HeartRefillCap)
        {
            Toast("Refill Is Full");
            return;
        }
        if (AdsManager.Instance == null)
        {
            giveHeartBeatAd();
            return;
        }
        GameManager.ShowRewardedAdOrGrant(giveHeartBeatAd);
    }

    /// <summary>Grants one refill.</summary>
    public void giveHeartBeatAd()
    {
        MyGamePrefs.HeartBeat = MyGamePrefs.getHeartBeat() + 1;
        MyGamePrefs.Save();
        updateHeartText();
        Toast("You Got 1 Refill");
    }

    private void updateHeartText()
    {
        if (heartAvalibleText != null) heartAvalibleText.text = MyGamePrefs.getHeartBeat().ToString(CultureInfo.InvariantCulture);
    }

    private static void Toast(string text)
    {
        if (ToastManager.Instance != null) ToastManager.Instance.ShowToast(text);
    }
}
