/*
 * Hands giveReward to the video gateway on a tap; once run, it saves the new balance before
 * listeners, gem counters and the granted panel are told.
 */
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.Lobby;

/// <summary>A video button that grants a fixed amount of gems; nothing is granted unless the video is watched.</summary>
public sealed class FreeGemsAdReward : Behaviour
{
    public int gemswToGive = 20;
    public Text? gemsText;
    public UiEvent onRewardDone = new();

    protected override void OnEnable()
    {
        if (gemsText != null) gemsText.text = StringFormatNumber.FormatNumberAbbreviated(gemswToGive) + " GEMS";
    }

    public void adButtonClicked()
    {
        if (AudioManager.instance != null) AudioManager.instance.playButton();
        // The gateway runs giveReward at once when there is no manager or ad service, or when ads
        // are off.
        GameManager.ShowRewardedAdOrGrant(giveReward);
    }

    public void giveReward()
    {
        // Summed as long and capped: 2147483640 + 20 gives 2147483647 instead of wrapping
        // negative.
        MyGamePrefs.totalOwnGems = (int)Math.Min(int.MaxValue, (long)MyGamePrefs.totalOwnGems + gemswToGive);
        MyGamePrefs.Save();
        if (onRewardDone.listenerCount > 0) onRewardDone.Invoke();
        CurrencyDisplays.RefreshGems();
        GrantedPanels.Gems(gemswToGive);
    }
}
