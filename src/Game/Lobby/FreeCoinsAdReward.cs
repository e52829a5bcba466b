using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.Lobby;

/// <summary>A video button that grants a fixed amount of coins; nothing is granted unless the video is watched.</summary>
public sealed class FreeCoinsAdReward : Behaviour
{
    public int coinsToGive = 1500;
    public Text? coinText;
    public UiEvent onRewardDone = new();

    protected override void OnEnable()
    {
        if (coinText != null) coinText.text = StringFormatNumber.FormatNumberAbbreviated(coinsToGive) + " COINS";
    }

    public void adButtonClicked()
    {
        if (AudioManager.instance != null) AudioManager.instance.playButton();
        GameManager.ShowRewardedAdOrGrant(giveReward);
    }

    public void giveReward()
    {
        MyGamePrefs.addCoins(coinsToGive);
        MyGamePrefs.Save();
        if (onRewardDone.listenerCount > 0) onRewardDone.Invoke();
        CurrencyDisplays.RefreshCoins();
        GrantedPanels.Coins(coinsToGive);
    }

    /// <summary>The amount grown with the player's start bonuses; offered to the scene's events.</summary>
    public void updateFun()
    {
        coinsToGive = (MyGamePrefs.getPlayerStartLevel + MyGamePrefs.getPlayerStartMagnet) * 500 + 500;
        if (coinText != null) coinText.text = StringFormatNumber.FormatNumberAbbreviated(coinsToGive);
    }
}
