using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.Lobby;

/// <summary>
/// Refreshes every coin or gem display of the scene that is up (the lobby's or the match HUD's; only one of the
/// two is ever loaded), so whoever changes a balance shows it everywhere at once.
/// </summary>
public static class CurrencyDisplays
{
    [ThreadStatic] private static List<ShopCoinButtonBehaviour>? t_coins;
    [ThreadStatic] private static List<ShopGemButtonBehaviour>? t_gems;

    public static void RefreshCoins()
    {
        var list = t_coins ??= new List<ShopCoinButtonBehaviour>();
        EngineObject.FindObjectsOfType(list, includeInactive: true);
        foreach (var display in list) display.updateCoins();
        list.Clear();
    }

    public static void RefreshGems()
    {
        var list = t_gems ??= new List<ShopGemButtonBehaviour>();
        EngineObject.FindObjectsOfType(list, includeInactive: true);
        foreach (var display in list) display.updateGems();
        list.Clear();
    }
}
