using System.Collections;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Engine.Storage;
using Sinkhole.Game.Content;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Platform;
using Sinkhole.Game.Progress;

namespace Sinkhole.Dev;

/// <summary>
/// The lobby opened on one of its shop screens with a save that shows it at work: for looking at the screens
/// (--scene "Menu Holes", "Menu Characters", "Menu Roulette", "Menu Shop", "Menu Daily", "Menu PowerUps").
/// </summary>
public static class ShopsDemoScene
{
    public static void Register(SceneRegistry registry)
    {
        registry.Register("Menu Holes", s => Build(s, Screen.Holes));
        registry.Register("Menu Characters", s => Build(s, Screen.Characters));
        registry.Register("Menu Roulette", s => Build(s, Screen.Roulette));
        registry.Register("Menu Shop", s => Build(s, Screen.Shop));
        registry.Register("Menu Daily", s => Build(s, Screen.Daily));
        registry.Register("Menu PowerUps", s => Build(s, Screen.PowerUps));
    }

    public enum Screen { Holes, Characters, Roulette, Shop, Daily, PowerUps }

    private static void Build(Scene scene, Screen screen)
    {
        // A player some days in: a few skins owned, coins and gems to spend, a power-up upgraded twice.
        MyGamePrefs.setCoins(screen == Screen.Roulette ? 9000 : 3250);
        MyGamePrefs.totalOwnGems = 120;
        foreach (var owned in new[] { 2, 4, 8 }) MyGamePrefs.setOwnPlayer(owned, 1);
        MyGamePrefs.getSelectedPlayer = 4;
        MyGamePrefs.addPlayerTrimmerAd(7, 2 - MyGamePrefs.getPlayerTrimmerAd(7));
        MyGamePrefs.setMagnetTime = 2;
        MyGamePrefs.setShieldTimerAmount = 5;
        if (screen == Screen.Daily)
        {
            // Days 1 and 2 claimed, the last one five hours ago.
            PreferenceStore.current.SetInt(MyGamePrefs.LastReward, 2);
            PreferenceStore.current.SetString(MyGamePrefs.LastRewardTime, ClockText.ToRoundTrip(DeviceClock.current.UtcNow - TimeSpan.FromHours(5)));
        }
        MenuScene.Build(scene);
        new SceneObject("ShopsDemo").AddComponent<ShopsDemoDirector>(d => d.screen = screen);
    }
}

/// <summary>Opens the demo's screen once the lobby is up, and starts the roulette for its demo.</summary>
public sealed class ShopsDemoDirector : Behaviour
{
    public ShopsDemoScene.Screen screen;

    protected override void Start() => StartCoroutine(Open());

    private IEnumerator Open()
    {
        yield return Wait.Seconds(0.6f);
        var ui = MenuUIManager.instance;
        if (ui == null) yield break;
        switch (screen)
        {
            case ShopsDemoScene.Screen.Holes:
            case ShopsDemoScene.Screen.Roulette:
            case ShopsDemoScene.Screen.Characters:
                ui.openHolesPanel();
                break;
            case ShopsDemoScene.Screen.Shop:
                ui.openShopPanel();
                break;
            case ShopsDemoScene.Screen.Daily:
                ui.openDailyReward();
                break;
            case ShopsDemoScene.Screen.PowerUps:
                ui.openPowerUpsPanel();
                break;
        }
        yield return Wait.Seconds(0.8f);
        if (screen == ShopsDemoScene.Screen.Characters)
        {
            var tab = world.Find("MenuCanvas/Screens/HoleScreen/Content/HoleSkins/CharactersTabButton");
            tab?.GetComponent<Sinkhole.Engine.UI.Button>()?.onClick.Invoke();
            yield return Wait.Seconds(0.2f);
            ShopHandler.instance?.SelectSkin(9);
        }
        if (screen == ShopsDemoScene.Screen.Holes) PlayerMenuManager.instance?.setPlayerTrimmer(PlayerMenuManager.instance.charButtons[6].objectDetail);
        if (screen == ShopsDemoScene.Screen.Roulette) PlayerMenuManager.instance?.unlockRandomClicked();
    }
}
