using System.Numerics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Progress;
using Sinkhole.Game.Ads;

namespace Sinkhole.Game.Content.Menu;

/// <summary>
/// Puts the progress pieces into the lobby: the lives widget in the header with its refill offer, the two
/// chests on the main menu, the free-currency chest behind the coin and gem plus buttons, the modes and the
/// settings, and the main menu's video offers.
/// </summary>
public static class LobbyProgress
{
    /// <summary>The modes in unlock order.</summary>
    public static readonly ModeInfo[] Modes =
    {
        new() { id = 0, itemName = "Classic", unlockAtLevel = 0 },
        new() { id = 1, itemName = "Rush", unlockAtLevel = 3 },
        new() { id = 2, itemName = "Giant", unlockAtLevel = 8 },
        new() { id = 3, itemName = "Night City", unlockAtLevel = 15 },
    };

    public static void Build(LobbyScreens.Built lobby, Transform popups, MenuManager menu)
    {
        var ui = lobby.ui;
        var main = lobby.content[(int)MenuPanels.mainMenu];

        var widget = ProgressViews.BuildLivesWidget(lobby.header, new Vector2(720f, -30f), popups);
        ui.refillHeartPanel = widget.refillHeartPanel;
        LobbyPopups.BuildHeartRefills(lobby.header, popups, ui, menu, new Vector2(1050f, -30f));

        ProgressViews.BuildStarChest(main, new Vector2(-700f, 130f));
        ProgressViews.BuildLevelChest(main, new Vector2(-700f, -170f));

        var cash = ProgressViews.BuildFreeCashChest(popups);
        ShopCoinButtonBehaviour.openFreeCoins = () => cash.playAnim(true);
        ShopGemButtonBehaviour.openFreeGems = () => cash.playAnim(false);

        BuildSideButtons(main, popups, menu);

        var settings = ProgressViews.BuildSettingsScreen(popups, nameKeptWithLobby: true);
        // The three links side by side along the bottom of the card.
        var card = settings.transform.Find("Card")!;
        Place(card.Find("RateUsButton"), new Vector2(-250f, -320f));
        Place(card.Find("PrivacyButton"), new Vector2(0f, -320f));
        LobbyKit.Button("MoreGamesButton", card, LobbyKit.Centre, new Vector2(230f, 100f), new Vector2(250f, -320f), LobbyKit.Blue, "More Games", 34, menu.MoreGames);
        ui.Panels[(int)MenuPanels.settingPanel] = settings.sceneObject;
        AdPlacements.MRecWhileOpen(settings.sceneObject, new Vector2(700f, 0f));
        LobbyKit.Button("SettingsButton", lobby.header, new Vector2(1f, 1f), new Vector2(100f, 100f), new Vector2(-40f, -25f), LobbyKit.Pill, "\u2699", 60, ui.openSettingPanel);
    }

    private static void Place(Transform? button, Vector2 position)
    {
        if (button is not RectTransform rt) return;
        rt.sizeDelta = new Vector2(230f, 100f);
        rt.anchoredPosition = position;
        if (button.Find("Label") is RectTransform label) label.sizeDelta = new Vector2(214f, 100f);
    }

    /// <summary>The main menu's right column: the modes, and the two video offers of the run-wide manager.</summary>
    private static void BuildSideButtons(Transform main, Transform popups, MenuManager menu)
    {
        var (modesPanel, modesCard) = LobbyKit.Popup("ModesPanel", popups, new Vector2(820f, 860f), "Modes");
        var list = UiKit.Stretch("List", modesCard);
        // The manager sits on an object that is up from the start, so a mode unlocked by the last match is announced
        // when the lobby opens, not only once the list is looked at.
        var host = new SceneObject("Modes", main);
        ProgressViews.BuildModesScreen(list.transform, Modes, popups, host);
        LobbyKit.Button("ModesButton", main, LobbyKit.Centre, new Vector2(340f, 110f), new Vector2(700f, 170f), LobbyKit.Purple, "Modes", 48, () => modesPanel.SetActive(true));

        var coins = LobbyKit.Button("FreeCoinsButton", main, LobbyKit.Centre, new Vector2(340f, 110f), new Vector2(700f, 30f), LobbyKit.Gold, "Free Coins \u25B6", 40, () => GameManager.instance?.showAdPanel());
        var skip = LobbyKit.Button("SkipLevelButton", main, LobbyKit.Centre, new Vector2(340f, 110f), new Vector2(700f, -110f), LobbyKit.Blue, "Skip Level \u25B6", 40, () => GameManager.instance?.showSkipLevelAdPanel());
        menu.rewardedButtons.Add(coins.sceneObject);
        menu.rewardedButtons.Add(skip.sceneObject);
    }
}
