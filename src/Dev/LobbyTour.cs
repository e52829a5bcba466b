using System.Collections;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Game.Content;
using Sinkhole.Game.Lobby;

namespace Sinkhole.Dev;

/// <summary>
/// The lobby opened on one of its popups, for looking at it: "Menu Settings", "Menu Refill", "Menu Hearts",
/// "Menu Modes", "Menu Chest" (the screens have scenes of their own).
/// </summary>
public sealed class LobbyTour : Behaviour
{
    public static readonly string[] Stops = { "Settings", "Refill", "Hearts", "Modes", "Chest" };

    public string stop = "Settings";

    public static void Register(SceneRegistry registry)
    {
        foreach (var stop in Stops)
        {
            registry.Register("Menu " + stop, scene =>
            {
                MenuScene.Build(scene);
                new SceneObject("LobbyTour").AddComponent<LobbyTour>(t => t.stop = stop);
            });
        }
    }

    protected override void Start() => StartCoroutine(Go());

    private IEnumerator Go()
    {
        // After the lobby's own first frame, as a player's tap would come.
        yield return Wait.Seconds(0.2f);
        var ui = MenuUIManager.instance;
        if (ui == null) yield break;
        switch (stop)
        {
            case "Settings": ui.openSettingPanel(); break;
            case "Refill": ui.refillHeartPanel?.SetActive(true); break;
            case "Hearts": Show("MenuCanvas/Popups/HeartRefillPanel"); break;
            case "Modes": Show("MenuCanvas/Popups/ModesPanel"); break;
            case "Chest": LobbyChestCashOpen(); break;
        }
    }

    // As the coin pill's plus button opens it: the chest's panel is hidden until then, so it has no instance yet.
    private static void LobbyChestCashOpen() => Game.Lobby.ShopCoinButtonBehaviour.openFreeCoins?.Invoke();

    private static void Show(string path) => Engine.Runtime.World.Current.Find(path, includeInactive: true)?.SetActive(true);
}
