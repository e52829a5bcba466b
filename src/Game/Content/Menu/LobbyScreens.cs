using System.Numerics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Ads;

namespace Sinkhole.Game.Content.Menu;

/// <summary>
/// The frame of the lobby's screens: the canvas with <see cref="MenuUIManager"/>, the header with the coin
/// and gem displays, one panel per screen ("MenuCanvas/Screens/..."), and the footer that switches them.
/// Each screen's content goes under "Content" of its panel.
/// </summary>
public static class LobbyScreens
{
    public const string CanvasName = "MenuCanvas";
    public const string ScreensPath = CanvasName + "/Screens";
    public const string FooterPath = CanvasName + "/Footer";
    public const string HeaderPath = CanvasName + "/Header";

    /// <summary>Panel names, indexed by <see cref="MenuPanels"/>.</summary>
    public static readonly string[] PanelNames =
    {
        "MainMenu", "HoleScreen", "ShopScreen", "SettingsPanel", "DailyRewardScreen", "ExtraLayer", "PowerUpsScreen",
    };

    /// <summary>Footer buttons in highlight order: main menu, hole skins, shop, power-ups, daily rewards.</summary>
    public static readonly string[] FooterNames = { "HomeButton", "HolesButton", "ShopButton", "PowerUpsButton", "DailyButton" };

    private static readonly string[] s_footerCaptions = { "Home", "Holes", "Shop", "Power-ups", "Daily" };

    public sealed class Built
    {
        public required MenuUIManager ui;
        public required SceneObject canvas;
        public required Transform screens;
        public required Transform header;
        /// <summary>Over the screens, the header and the footer: where the lobby's popups go.</summary>
        public required Transform popups;
        /// <summary>The "Content" object of each screen panel, indexed by <see cref="MenuPanels"/>.</summary>
        public required Transform[] content;
    }

    public static Built Build(Camera mainCamera, SceneObject holeCanvas)
    {
        var canvas = UiKit.Canvas(CanvasName, 10);
        var screens = UiKit.Stretch("Screens", canvas.transform);
        var group = screens.AddComponent<CanvasGroup>(g => g.enabled = false);
        var content = new Transform[PanelNames.Length];
        var panels = new List<SceneObject?>();
        var rewinders = new ChildTweenRewinder?[PanelNames.Length];
        for (int i = 0; i < PanelNames.Length; i++)
        {
            if (i == (int)MenuPanels.settingPanel)
            {
                // The settings are a popup over whatever screen is up; the popup's builder fills this slot.
                panels.Add(null);
                content[i] = screens.transform;
                continue;
            }
            var (panel, inner, rewinder) = LobbyKit.Screen(PanelNames[i], screens.transform);
            panels.Add(panel);
            content[i] = inner;
            rewinders[i] = rewinder;
        }

        var header = UiKit.Rect("Header", canvas.transform, new Vector2(0.5f, 1f), new Vector2(1920f, 150f), Vector2.Zero, new Vector2(0.5f, 1f));
        var footer = UiKit.Rect("Footer", canvas.transform, new Vector2(0.5f, 0f), new Vector2(1920f, 170f), Vector2.Zero, new Vector2(0.5f, 0f));
        var popups = UiKit.Stretch("Popups", canvas.transform);

        var ui = canvas.AddComponent<MenuUIManager>(u =>
        {
            u.maincam = mainCamera;
            u.holeCanvas = holeCanvas;
            u.maincanvasGroup = group;
            u.Panels = panels;
            u.mainMenuManager = rewinders[(int)MenuPanels.mainMenu];
            u.holeShopTweenManager = rewinders[(int)MenuPanels.holePanel];
            u.shopTweenManager = rewinders[(int)MenuPanels.shopPanel];
            u.dailyRTweenManager = rewinders[(int)MenuPanels.dailyRewardPanel];
            u.powerUpTweenManager = rewinders[(int)MenuPanels.PowerUpsPanel];
        });
        BuildFooter(footer.transform, ui);
        AdPlacements.KeepAboveBanner(footer);
        AdPlacements.KeepClearOfBanner(footer);
        AdPlacements.LeaveRoomForBanner(screens);
        BuildBalances(header.transform, ui);
        return new Built { ui = ui, canvas = canvas, screens = screens.transform, header = header.transform, popups = popups.transform, content = content };
    }

    private static void BuildFooter(Transform footer, MenuUIManager ui)
    {
        // Bottom-anchored pieces are placed by their bottom edge.
        UiKit.Panel("Bar", footer, new Vector2(0.5f, 0f), new Vector2(1800f, 150f), LobbyKit.Pill, new Vector2(0f, 10f), 40).raycastTarget = false;
        Action[] open = { ui.openHomePanel, ui.openHolesPanel, ui.openShopPanel, ui.openPowerUpsPanel, ui.openDailyReward };
        for (int i = 0; i < FooterNames.Length; i++)
        {
            var at = new Vector2(-680f + 340f * i, 25f);
            var glow = UiKit.Panel("Highlight" + i, footer, new Vector2(0.5f, 0f), new Vector2(316f, 136f), LobbyKit.Gold, at - new Vector2(0f, 8f), 34);
            glow.raycastTarget = false;
            glow.sceneObject.SetActive(false);
            ui.PanelsHighlighter.Add(glow.sceneObject);
            var button = LobbyKit.Button(FooterNames[i], footer, new Vector2(0.5f, 0f), new Vector2(300f, 120f), at, LobbyKit.Card, s_footerCaptions[i], 44, open[i]);
            ui.footerButtons.Add(button);
        }
        // The shop's entry goes when ads are off: it only sells videos.
        ui.Shop = ui.footerButtons[2].sceneObject;
        // On any other screen the back key leads home, as the footer's home button does.
        for (int i = 0; i < ui.Panels.Count; i++)
        {
            if (i == (int)MenuPanels.mainMenu || ui.Panels[i] is not { } panel || panel.GetComponent<ChildTweenRewinder>() == null) continue;
            panel.AddComponent<BackPanel>(b => b.backButton = ui.footerButtons[0]);
        }
    }

    /// <summary>The coin and gem displays, top left; their plus buttons open the free-currency panel.</summary>
    private static void BuildBalances(Transform header, MenuUIManager ui)
    {
        // Top-left-anchored pieces are placed by their top-left corner.
        var coin = Balance("CoinDisplay", header, new Vector2(40f, -30f), LobbyKit.Gold, out var coinText, out var coinPlus);
        ui.coins.Add(coin.AddComponent<ShopCoinButtonBehaviour>(c =>
        {
            c.coinText = coinText;
            c.plusButton = coinPlus;
        }));
        var gem = Balance("GemDisplay", header, new Vector2(380f, -30f), LobbyKit.Purple, out var gemText, out var gemPlus);
        ui.gems.Add(gem.AddComponent<ShopGemButtonBehaviour>(g =>
        {
            g.gemText = gemText;
            g.plusButton = gemPlus;
        }));
    }

    private static SceneObject Balance(string name, Transform parent, Vector2 position, Color icon, out Text amount, out Button plus)
    {
        var pill = UiKit.Panel(name, parent, new Vector2(0f, 1f), new Vector2(310f, 90f), LobbyKit.Pill, position, 45);
        LobbyKit.Dot("Icon", pill.transform, new Vector2(0f, 0.5f), 60f, icon, new Vector2(48f, 0f));
        amount = UiKit.Label("Amount", pill.transform, Centre, new Vector2(150f, 70f), "0", 42, Color.white, true, new Vector2(-5f, 0f));
        plus = LobbyKit.Button("PlusButton", pill.transform, new Vector2(1f, 0.5f), new Vector2(70f, 70f), new Vector2(-45f, 0f), LobbyKit.Green, "+", 48);
        return pill.sceneObject;
    }

    private static Vector2 Centre => LobbyKit.Centre;
}
