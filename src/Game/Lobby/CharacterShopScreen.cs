/*
 * Lays out the character tab in one pass and connects it to a ShopHandler placed on the tab
 * itself. Build creates the preview, the grid and the hidden notice first, because the handler is
 * given references to them, and adds the click listeners last, because those call the handler.
 * CharacterButton makes one grid cell and gathers its state objects in a MyReferences. A
 * character's position in the catalog is its identity throughout: the cell's PrefId, its button
 * and its picture name share that index.
 */
using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Progress;
using static Sinkhole.Game.Lobby.SkinShopScreen;

namespace Sinkhole.Game.Lobby;

/// <summary>Builds the character shop tab: a large preview with buy, select and play, the character buttons, and the 1,000-coin video.</summary>
public static class CharacterShopScreen
{
    public static ShopHandler Build(Transform tab, PlayerProfile[] catalog, Func<bool>? play)
    {
        var stage = UiKit.Panel("Preview", tab, Centre, new Vector2(640f, 640f), s_card, new Vector2(-540f, 0f), 30);
        var main = UiKit.Rect("MainImage", stage.transform, new Vector2(0.5f, 1f), new Vector2(300f, 300f), new Vector2(0f, -100f));
        // Alpha starts at zero, so no blank white square shows while the image has no picture;
        // whatever sets the picture must raise the alpha too.
        var mainImage = main.AddComponent<Image>(i => { i.color = new Color(1f, 1f, 1f, 0f); i.raycastTarget = false; i.preserveAspect = true; });
        var mainName = UiKit.Label("Name", stage.transform, new Vector2(0.5f, 1f), new Vector2(400f, 60f), "", 44, Color.white, true, new Vector2(120f, -26f));
        // Buy, Select and Play share this one position, so only one of them should be active at a
        // time; the handler receives all three objects for that.
        var actions = new Vector2(0f, 130f);
        var buy = Button("BuyButton", stage.transform, new Vector2(0.5f, 0f), new Vector2(300f, 100f), actions, s_gold, "Buy", 44);
        buy.guardOnce = true;
        var select = Button("SelectButton", stage.transform, new Vector2(0.5f, 0f), new Vector2(300f, 100f), actions, s_green, "Select", 44);
        var playButton = Button("PlayButton", stage.transform, new Vector2(0.5f, 0f), new Vector2(300f, 100f), actions, s_blue, "Play", 44);
        // The amount comes from the handler's own constant, so the label follows when that
        // constant changes.
        var video = Button("VideoCashButton", stage.transform, new Vector2(0.5f, 0f), new Vector2(420f, 84f), new Vector2(0f, 28f), s_purple, "\u25B6 +" + StringFormatNumber.FormatNumberAbbreviated(ShopHandler.VideoCoins) + " coins", 36);
        var wallet = UiKit.Panel("Coins", stage.transform, new Vector2(0f, 1f), new Vector2(220f, 64f), s_dark, new Vector2(24f, -24f), 32);
        Coin(wallet.transform, new Vector2(0f, 0.5f), new Vector2(36f, 0f), 40f);
        var coins = UiKit.Label("Amount", wallet.transform, new Vector2(1f, 0.5f), new Vector2(130f, 56f), StringFormatNumber.FormatNumberAbbreviated(MyGamePrefs.getCoins()), 36, Color.white, true, new Vector2(-20f, 0f), TextAnchor.MiddleRight);

        var grid = UiKit.Panel("Row", tab, Centre, new Vector2(1080f, 640f), s_dark, new Vector2(340f, 0f), 30);
        var buttons = new List<MyReferences>(catalog.Length);
        var pictures = new List<string>(catalog.Length);
        // Buttons and picture names are added in the same step, so entry i of both lists belongs
        // to catalog[i]; skipping an entry in only one of them would shift every later picture.
        for (int i = 0; i < catalog.Length; i++)
        {
            pictures.Add(catalog[i].playerSprite);
            // Cells fill left to right, then down. The first lies at (-410, 208), and column 4 at
            // x = 410, so five columns are centred on the panel; steps of 205 and 208 leave gaps
            // of 15 and 12 between cells of 190 by 196.
            int col = i % Columns, row = i / Columns;
            buttons.Add(CharacterButton(grid.transform, i, catalog[i], new Vector2(-2f * 205f + col * 205f, 208f - row * 208f)));
        }

        // Shares the preview's x of -540 and is created after it, so it appears over the preview;
        // it stays inactive until something shows it.
        var notice = UiKit.Panel("NotEnoughCoins", tab, Centre, new Vector2(640f, 140f), new Color(0.8f, 0.25f, 0.25f, 0.95f), new Vector2(-540f, 60f), 30);
        UiKit.Label("Text", notice.transform, Centre, new Vector2(600f, 100f), "NOT ENOUGH COINS", 48, Color.white);
        notice.raycastTarget = false;
        notice.sceneObject.SetActive(false);

        var shop = tab.sceneObject.AddComponent<ShopHandler>(s =>
        {
            s.AllPlayersBtn = buttons;
            s.playerImage = pictures;
            s.mainImage = mainImage;
            s.mainName = mainName;
            // Relies on the button's label being its first child; putting another child before it
            // would make this lookup miss the text.
            s.buyLabel = buy.transform.GetChild(0).sceneObject.GetComponent<Text>();
            s.buy = buy.sceneObject;
            s.select = select.sceneObject;
            s.play = playButton.sceneObject;
            s.NotEnoughCoins = notice.sceneObject;
            s.coins = coins;
        });
        buy.onClick.AddListener(shop.BuyCharacter);
        select.onClick.AddListener(shop.SelectCharacter);
        WirePlay(playButton, play);
        video.onClick.AddListener(shop.WatchVideo_Cash);
        foreach (var b in buttons)
        {
            var refs = b;
            // The Button is certain to be there, since CharacterButton adds it to the same object
            // as the MyReferences.
            refs.sceneObject.GetComponent<Button>()!.onClick.AddListener(refs.buttonClicked);
        }
        return shop;
    }

    private static MyReferences CharacterButton(Transform parent, int index, PlayerProfile skin, Vector2 at)
    {
        var size = new Vector2(190f, 196f);
        var root = UiKit.Panel("Character " + index, parent, Centre, size, new Color(0.2f, 0.23f, 0.33f), at, 24);
        // The highlight is 202 by 208 and the card over it 184 by 190, which leaves a gold border
        // 9 wide on each side while the highlight is active.
        var highlight = UiKit.Panel("Highlighter", root.transform, Centre, size + new Vector2(12f, 12f), s_gold, Vector2.Zero, 28);
        highlight.raycastTarget = false;
        var card = UiKit.Panel("Card", root.transform, Centre, size - new Vector2(6f, 6f), new Color(0.2f, 0.23f, 0.33f), Vector2.Zero, 22);
        card.raycastTarget = false;
        var picture = UiKit.Rect("Picture", root.transform, new Vector2(0.5f, 1f), new Vector2(108f, 108f), new Vector2(0f, -10f));
        var image = picture.AddComponent<Image>(i => { i.color = new Color(1f, 1f, 1f, 0f); i.raycastTarget = false; i.preserveAspect = true; });
        UiKit.Label("Name", root.transform, new Vector2(0.5f, 0f), new Vector2(180f, 32f), skin.pName, 24, Color.white, true, new Vector2(0f, 50f));
        // Created after the picture and name so that it dims them, but before the status labels
        // and price, which stay bright.
        var lockedObj = UiKit.Panel("Locked", root.transform, Centre, size - new Vector2(6f, 6f), new Color(0.05f, 0.05f, 0.1f, 0.45f), Vector2.Zero, 22);
        lockedObj.raycastTarget = false;
        // This label and the next three objects occupy the same strip at the bottom of the cell.
        // All are created here without being hidden, so the cell's state has to decide which of
        // them show.
        var selectObj = UiKit.Label("Select", root.transform, new Vector2(0.5f, 0f), new Vector2(180f, 40f), "Owned", 28, Color.white, true, new Vector2(0f, 10f));
        var selectedObj = UiKit.Label("Selected", root.transform, new Vector2(0.5f, 0f), new Vector2(180f, 40f), "Selected", 28, s_gold, true, new Vector2(0f, 10f));
        var btnSelect = UiKit.Rect("BtnSelect", root.transform, new Vector2(0.5f, 0f), new Vector2(180f, 40f), new Vector2(0f, 10f));
        var btnCoin = UiKit.Rect("BtnCoin", root.transform, new Vector2(0.5f, 0f), new Vector2(180f, 40f), new Vector2(0f, 10f));
        if (!skin.directWatchAd) Coin(btnCoin.transform, Centre, new Vector2(-50f, 0f), 28f);
        var price = UiKit.Label("Price", btnCoin.transform, Centre, new Vector2(120f, 40f), "", 30, s_gold, true, new Vector2(14f, 0f));
        if (skin.directWatchAd)
        {
            // Video skins are unlocked in the skin list; here they say so instead of showing a price of nothing.
            price.text = "";
            UiKit.Label("Videos", btnCoin.transform, Centre, new Vector2(180f, 40f), "\u25B6 Videos", 26, Color.white);
        }
        // The panels and picture inside the cell have raycasts turned off, so they don't take
        // presses meant for this root.
        var button = root.sceneObject.AddComponent<Button>(b => b.targetGraphic = root);
        return root.sceneObject.AddComponent<MyReferences>(r =>
        {
            r.PrefId = index;
            r.Price = skin.playerPrice;
            // Null for video skins, so code that writes prices must check for it; otherwise a
            // number could land on top of the "Videos" label.
            r.PriceText = skin.directWatchAd ? null : price;
            r.buttonImage = image;
            r.BtnSelect = btnSelect;
            r.BtnCoin = btnCoin;
            r.Highlighter = highlight.sceneObject;
            r.lockedObj = lockedObj.sceneObject;
            r.selectObj = selectObj.sceneObject;
            r.selectedObj = selectedObj.sceneObject;
        });
    }
}
