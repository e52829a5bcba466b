using Sinkhole.Game.Progress;

namespace Sinkhole.Game.Lobby;

/// <summary>
/// Pays a reward into the saved balances and shows it: the displays of the scene that is up, then the granted
/// panel of the run-wide manager. Every free-currency video, daily reward and shop video pays through here.
/// </summary>
public static class RewardGrants
{
    public static void Coins(int amount)
    {
        if (amount <= 0) return;
        MyGamePrefs.addCoins(amount);
        MyGamePrefs.Save();
        CurrencyDisplays.RefreshCoins();
        GrantedPanels.Coins(amount);
    }

    public static void Gems(int amount)
    {
        if (amount <= 0) return;
        MyGamePrefs.totalOwnGems = (int)Math.Min(int.MaxValue, (long)MyGamePrefs.totalOwnGems + amount);
        CurrencyDisplays.RefreshGems();
        GrantedPanels.Gems(amount);
    }

    /// <summary>Makes a hole skin owned; a skin the player has already gets <paramref name="coinsIfOwned"/> coins instead, so the day is never empty.</summary>
    public static void Skin(int skinIndex, int coinsIfOwned)
    {
        if (MyGamePrefs.getOwnPlayer(skinIndex) != 0)
        {
            Coins(coinsIfOwned);
            return;
        }
        MyGamePrefs.setOwnPlayer(skinIndex, 1);
        PlayerMenuManager.instance?.UpdatePLayerButtons();
        GrantedPanels.Skin(skinIndex);
    }
}
