/*
 * Pairs a reward component with a video button, in two places: on the shop cards that Build makes
 * through Offer, and on the chest buttons that Bind is given. In both, a click runs the
 * component's adButtonClicked, which asks GameManager's video gateway and leaves the granting to
 * giveReward. Offer only draws a card and hands back its button and amount label; Build does the
 * wiring.
 */
using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Progress;
using static Sinkhole.Game.Lobby.SkinShopScreen;

namespace Sinkhole.Game.Lobby;

/// <summary>
/// The lobby's shop screen ("FreeCurrency/..."): a free-coins and a free-gems offer, each paid for by one watched
/// video; and the binding of the same rewards to the free-currency chest's buttons.
/// </summary>
public static class FreeCurrencyScreen
{
    /// <summary>
    /// Used by both Build and Bind, so the shop and the chest pay the same; they replace the
    /// components' own default amounts.
    /// </summary>
    public const int FreeCoins = 1500;
    public const int FreeGems = 20;

    public static (FreeCoinsAdReward coins, FreeGemsAdReward gems) Build(Transform parent)
    {
        RewardSprites.Ensure();
        var root = UiKit.Rect("FreeCurrency", parent, Centre, new Vector2(1600f, 740f), new Vector2(0f, 10f));
        TitleBand(root.transform, "Shop", "Watch a short video and the reward is yours");
        // Cards 640 wide centred at -380 and 380 leave a gap of 120 between them.
        var coins = Offer(root.transform, "FreeCoins", "Free Coins", RewardSprites.Name(false, 1), s_gold, new Vector2(-380f, -60f), out var coinButton, out var coinLabel);
        var coinReward = coins.AddComponent<FreeCoinsAdReward>(r =>
        {
            r.coinsToGive = FreeCoins;
            // OnEnable writes the amount into this label, which Offer leaves empty.
            r.coinText = coinLabel;
        });
        coinButton.onClick.AddListener(coinReward.adButtonClicked);
        var gems = Offer(root.transform, "FreeGems", "Free Gems", RewardSprites.Name(true, 1), s_purple, new Vector2(380f, -60f), out var gemButton, out var gemLabel);
        var gemReward = gems.AddComponent<FreeGemsAdReward>(r =>
        {
            r.gemswToGive = FreeGems;
            r.gemsText = gemLabel;
        });
        gemButton.onClick.AddListener(gemReward.adButtonClicked);
        return (coinReward, gemReward);
    }

    private static SceneObject Offer(Transform parent, string name, string title, string picture, Color accent, Vector2 at, out Button button, out Text amount)
    {
        var card = UiKit.Panel(name, parent, Centre, new Vector2(640f, 500f), s_card, at, 34);
        UiKit.Panel("Band", card.transform, new Vector2(0.5f, 1f), new Vector2(600f, 12f), accent, new Vector2(0f, -8f), 6).raycastTarget = false;
        UiKit.Label("Title", card.transform, new Vector2(0.5f, 1f), new Vector2(600f, 70f), title, 52, Color.white, true, new Vector2(0f, -30f));
        var image = UiKit.Rect("Picture", card.transform, Centre, new Vector2(180f, 180f), new Vector2(0f, 40f)).AddComponent<Image>(i =>
        {
            i.color = Color.white;
            i.raycastTarget = false;
            i.preserveAspect = true;
        });
        // The picture is passed on by name, so no sprite has to be at hand while the card is
        // built.
        image.sceneObject.AddComponent<SpriteByName>(s => s.spriteName = picture);
        amount = UiKit.Label("Amount", card.transform, Centre, new Vector2(600f, 60f), "", 46, accent, true, new Vector2(0f, -75f));
        button = Button("WatchButton", card.transform, new Vector2(0.5f, 0f), new Vector2(360f, 100f), new Vector2(0f, 40f), s_green, "\u25B6 Watch", 46);
        return card.sceneObject;
    }

    /// <summary>Gives the free-currency chest's two video buttons their rewards.</summary>
    public static void Bind(LobbyChestCash chest)
    {
        // The component doubles as the mark that the button is bound. Without this check a second
        // Bind would add another listener, and one tap would ask for two videos.
        if (chest.freeCoinButton != null && chest.freeCoinButton.GetComponent<FreeCoinsAdReward>() == null)
        {
            // No coinText is set, so the button's own caption stays as it is.
            var r = chest.freeCoinButton.AddComponent<FreeCoinsAdReward>(c => c.coinsToGive = FreeCoins);
            chest.freeCoinButton.GetComponent<Button>()?.onClick.AddListener(r.adButtonClicked);
        }
        if (chest.freeGemButton != null && chest.freeGemButton.GetComponent<FreeGemsAdReward>() == null)
        {
            var r = chest.freeGemButton.AddComponent<FreeGemsAdReward>(g => g.gemswToGive = FreeGems);
            chest.freeGemButton.GetComponent<Button>()?.onClick.AddListener(r.adButtonClicked);
        }
    }
}
