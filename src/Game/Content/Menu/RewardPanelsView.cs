using System.Numerics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Lobby;

namespace Sinkhole.Game.Content.Menu;

/// <summary>
/// The run-wide manager's notice and reward panels, on a canvas under its own object so they live as long as
/// it does ("GameManager/RewardCanvas/..."): the not-enough-coins notice, the free-coins and skip-level offers
/// that slide in from above, the item-unlocked panel and the coins- and gems-granted panels. All hidden.
/// </summary>
public static class RewardPanelsView
{
    public const string CanvasName = "RewardCanvas";

    /// <summary>Above the lobby's screens and popups, below the gateway's loading panels and the toasts.</summary>
    public const int SortingOrder = 940;

    /// <summary>Coins the free-coins offer pays for a watched video.</summary>
    public const int FreeCoins = 300;

    /// <summary>Builds the panels once for the run; a manager that has them keeps them.</summary>
    public static void EnsureBuilt(GameManager gm)
    {
        if (gm.rewardPanel != null) return;
        var root = new SceneObject(CanvasName, gm.transform, new RectTransform());
        root.layer = 5;
        root.AddComponent<Canvas>(c => c.sortingOrder = SortingOrder);

        gm.notEnoughCoins = NotEnoughCoins(root.transform);
        (gm.adPanelParent, gm.adPanel) = Offer(root.transform, "AdPanel", "Free Coins", "Watch a video for " + FreeCoins + " coins",
            "Watch \u25B6", () => gm.ShowRewardedAd(() => gm.giveFreeCoinsReward(FreeCoins)), gm.closeAdPanel);
        (gm.skipAdPanelParent, gm.skipAdPanel) = Offer(root.transform, "SkipAdPanel", "Skip Level", "Watch a video to move on to the next level",
            "Skip \u25B6", gm.skipAdButtonCalled, gm.closeSkipLevelAdPanel);
        BuildUnlockPanel(root.transform, gm);
        (gm.rewardPanel, gm.rewardText) = Granted(root.transform, "RewardPanel", "Coins Collected", LobbyKit.Gold);
        (gm.rewardGemsPanel, gm.rewardGemText) = Granted(root.transform, "RewardGemsPanel", "Gems Collected", LobbyKit.Purple);
    }

    private static CanvasGroup NotEnoughCoins(Transform parent)
    {
        var notice = UiKit.Panel("NotEnoughCoins", parent, LobbyKit.Centre, new Vector2(900f, 200f), LobbyKit.Card);
        notice.raycastTarget = false;
        UiKit.Label("Text", notice.transform, LobbyKit.Centre, new Vector2(860f, 120f), "Not enough coins", 64, LobbyKit.Gold);
        var group = notice.sceneObject.AddComponent<CanvasGroup>(g =>
        {
            // It stands at zero opacity after its fade; it must not take the taps meant for the screen.
            g.interactable = false;
            g.blocksRaycasts = false;
        });
        notice.sceneObject.SetActive(false);
        return group;
    }

    private static (CanvasGroup parent, RectTransform panel) Offer(Transform root, string name, string title, string body, string watch, Action onWatch, Action onClose)
    {
        var shade = UiKit.Stretch(name + "Parent", root);
        ((RectTransform)shade.transform).sizeDelta = new Vector2(800f, 800f);
        shade.AddComponent<Image>(i => i.color = LobbyKit.Dim);
        var group = shade.AddComponent<CanvasGroup>();
        var card = UiKit.Panel(name, shade.transform, LobbyKit.Centre, new Vector2(900f, 560f), LobbyKit.Card);
        UiKit.Label("Title", card.transform, new Vector2(0.5f, 1f), new Vector2(800f, 90f), title, 60, LobbyKit.Gold, true, new Vector2(0f, -70f));
        UiKit.Label("Body", card.transform, LobbyKit.Centre, new Vector2(840f, 80f), body, 40, Color.white, false, new Vector2(0f, 40f));
        LobbyKit.Button("WatchButton", card.transform, LobbyKit.Centre, new Vector2(360f, 120f), new Vector2(-200f, -150f), LobbyKit.Green, watch, 46, onWatch);
        var no = LobbyKit.Button("NoThanksButton", card.transform, LobbyKit.Centre, new Vector2(360f, 120f), new Vector2(200f, -150f), LobbyKit.Pill, "No Thanks", 44, onClose);
        shade.AddComponent<BackPanel>(b => b.backButton = no);
        shade.SetActive(false);
        return (group, (RectTransform)card.transform);
    }

    private static void BuildUnlockPanel(Transform root, GameManager gm)
    {
        var panel = UiKit.Stretch("UnlockItemPanel", root);
        ((RectTransform)panel.transform).sizeDelta = new Vector2(800f, 800f);
        panel.AddComponent<Image>(i => i.color = LobbyKit.Dim);
        // The first child pops in; everything else of the panel rides on it.
        var card = UiKit.Panel("Card", panel.transform, LobbyKit.Centre, new Vector2(760f, 620f), LobbyKit.Card);
        UiKit.Label("Title", card.transform, new Vector2(0.5f, 1f), new Vector2(700f, 90f), "Unlocked!", 64, LobbyKit.Gold, true, new Vector2(0f, -70f));
        gm.unlockItemImage = UiKit.Rect("UnlockItemImage", card.transform, LobbyKit.Centre, new Vector2(260f, 260f), new Vector2(0f, 20f)).AddComponent<Image>(i => i.raycastTarget = false);
        gm.trailImage = UiKit.Rect("TrailImage", card.transform, LobbyKit.Centre, new Vector2(420f, 140f), new Vector2(0f, 20f)).AddComponent<Image>(i => i.raycastTarget = false);
        var ok = LobbyKit.Button("OkButton", card.transform, LobbyKit.Centre, new Vector2(320f, 110f), new Vector2(0f, -220f), LobbyKit.Green, "Great", 48, () => panel.SetActive(false));
        panel.AddComponent<BackPanel>(b => b.backButton = ok);
        panel.SetActive(false);
        gm.unlockItemPanel = panel;
    }

    private static (SceneObject panel, Text amount) Granted(Transform root, string name, string title, Color coin)
    {
        var (panel, card) = LobbyKit.Popup(name, root, new Vector2(760f, 520f), title);
        LobbyKit.Dot("Icon", card, LobbyKit.Centre, 110f, coin, new Vector2(-150f, 20f));
        var amount = UiKit.Label("Amount", card, LobbyKit.Centre, new Vector2(360f, 120f), "0", 88, Color.white, true, new Vector2(80f, 20f));
        LobbyKit.Button("OkButton", card, LobbyKit.Centre, new Vector2(320f, 110f), new Vector2(0f, -170f), LobbyKit.Green, "OK", 48, () => panel.SetActive(false));
        return (panel, amount);
    }
}
