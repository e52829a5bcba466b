using System.Numerics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.Content.Menu;

/// <summary>
/// The lobby's own popups over its screens: the heart-refill shop for the revive ("HeartRefillPanel"),
/// opened from the header, and the four one-time free power-up panels ("SizeBonusPanel" and the rest).
/// </summary>
public static class LobbyPopups
{
    /// <summary>The header's heart-refill count with its plus button, and the panel it opens.</summary>
    public static void BuildHeartRefills(Transform header, Transform popups, MenuUIManager ui, MenuManager menu, Vector2 position)
    {
        var pill = UiKit.Panel("HeartRefills", header, new Vector2(0f, 1f), new Vector2(270f, 90f), LobbyKit.Pill, position, 45);
        var heart = UiKit.Label("Heart", pill.transform, new Vector2(0f, 0.5f), new Vector2(70f, 70f), "\u2665", 54, new Color(1f, 0.45f, 0.65f), true, new Vector2(42f, 0f));
        heart.raycastTarget = false;
        ui.heartAvalibleText = UiKit.Label("Count", pill.transform, LobbyKit.Centre, new Vector2(80f, 70f), "0", 42, Color.white, true, new Vector2(-15f, 0f));

        var (panel, card) = LobbyKit.Popup("HeartRefillPanel", popups, new Vector2(900f, 560f), "Revive Hearts");
        var body = UiKit.Label("Body", card, LobbyKit.Centre, new Vector2(820f, 120f), HeartRefillOffer.Words(0), 38, Color.white, false, new Vector2(0f, 70f));
        // Each purchase closes the panel, so a double tap buys once and the next purchase starts afresh.
        var coins = LobbyKit.Button("CoinButton", card, LobbyKit.Centre, new Vector2(340f, 120f), new Vector2(-190f, -130f), LobbyKit.Gold,
            StringFormatNumber.FormatNumberAbbreviated(MenuUIManager.HeartRefillPrice) + " coins", 44, () =>
            {
                int before = MyGamePrefs.getHeartBeat();
                ui.HeartBeatBuyWithCoin();
                if (MyGamePrefs.getHeartBeat() > before) panel.SetActive(false);
            }, guarded: true);
        var video = LobbyKit.Button("VideoButton", card, LobbyKit.Centre, new Vector2(340f, 120f), new Vector2(190f, -130f), LobbyKit.Green, "Free \u25B6", 44, () =>
        {
            ui.PlayerHeartBeatAd();
        });
        menu.rewardedButtons.Add(video.sceneObject);
        panel.AddComponent<HeartRefillOffer>(o =>
        {
            o.body = body;
            o.offers = new[] { (Image)coins.targetGraphic!, (Image)video.targetGraphic! };
        });
        LobbyKit.Button("PlusButton", pill.transform, new Vector2(1f, 0.5f), new Vector2(70f, 70f), new Vector2(-45f, 0f), LobbyKit.Green, "+", 48, () => panel.SetActive(true));
    }

    /// <summary>The one-time free power-up panels, each with a guarded collect button.</summary>
    public static void BuildBonusPanels(Transform popups, MenuUIManager ui)
    {
        // Each power by the name and picture it has on the match's tray.
        ui.sizeBonusPanel = Bonus(popups, "SizeBonusPanel", "Grow", ui.SizeIncreaseGivenPanel);
        ui.MagnetBonusPanel = Bonus(popups, "MagnetBonusPanel", "Magnet", ui.MagnetGivenPanel);
        ui.compusBonusPanel = Bonus(popups, "CompassBonusPanel", "Compass", ui.CampusGivenPanel);
        ui.freezeBonusPanel = Bonus(popups, "FreezeBonusPanel", "Freeze", ui.FreezeGivenPanel);
    }

    private static SceneObject Bonus(Transform popups, string name, string powerUp, Action collect)
    {
        var (panel, card) = LobbyKit.Popup(name, popups, new Vector2(820f, 560f), "Free Power-up!");
        var icon = LobbyKit.Dot("Icon", card, LobbyKit.Centre, 150f, LobbyKit.Blue, new Vector2(0f, 60f));
        UiKit.Rect("Picture", icon.transform, LobbyKit.Centre, new Vector2(92f, 92f)).AddComponent<Image>(i =>
        {
            i.sprite = PowerUpSprites.For(powerUp);
            i.raycastTarget = false;
        });
        // How many, on a gold tag at the picture's corner.
        var tag = LobbyKit.Dot("AmountTag", icon.transform, LobbyKit.Centre, 70f, LobbyKit.Gold, new Vector2(58f, -50f));
        UiKit.Label("Amount", tag.transform, LobbyKit.Centre, new Vector2(70f, 70f), "x" + MenuUIManager.BonusAmount, 34, UiKit.InkOn(LobbyKit.Gold), true);
        UiKit.Label("Body", card, LobbyKit.Centre, new Vector2(760f, 70f), MenuUIManager.BonusAmount + " " + powerUp + " power-ups for your matches", 40, Color.white, false, new Vector2(0f, -60f));
        LobbyKit.Button("CollectButton", card, LobbyKit.Centre, new Vector2(360f, 120f), new Vector2(0f, -180f), LobbyKit.Green, "Collect", 52, collect, guarded: true);
        return panel;
    }
}
