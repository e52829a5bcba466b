/*
 * Creates the hole-skin screen's UI objects in code and wires them to the behaviours that run
 * them. Build makes the root and its two tabs, fills them through BuildSkinList and
 * CharacterShopScreen, and hands back the parts in a Built. BuildSkinList lays out the widgets
 * first, then adds the PlayerMenuManager that receives them, and last connects buttons to that
 * manager's methods. TitleWhenRoom is a separate step that needs the Built from Build and leaves
 * showing and hiding its title to ShowWhenClear. The small helpers for buttons, coins and bands
 * are internal, so other screens in the assembly can share them.
 */
using System.Numerics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.Lobby;

/// <summary>
/// Builds the hole-skin screen under the panel it is given: the skin list with its action bar and roulette
/// ("HoleSkins/Skins/...") and, on a second tab, the character shop with its large preview ("HoleSkins/Characters/...").
/// </summary>
public static class SkinShopScreen
{
    internal static readonly Vector2 Centre = new(0.5f, 0.5f);
    internal static readonly Color s_card = new(0.12f, 0.14f, 0.22f, 0.95f);
    /// <summary>
    /// A fill colour also decides its caption's colour, because Button asks UiKit.InkOn for ink to
    /// suit the face; a change here can change the text too.
    /// </summary>
    internal static readonly Color s_gold = new(1f, 0.8f, 0.25f);
    internal static readonly Color s_green = new(0.25f, 0.75f, 0.4f);
    internal static readonly Color s_blue = new(0.25f, 0.55f, 0.95f);
    internal static readonly Color s_purple = new(0.55f, 0.35f, 0.95f);
    internal static readonly Color s_grey = new(0.35f, 0.38f, 0.46f);
    internal static readonly Color s_dark = new(0f, 0f, 0f, 0.55f);

    /// <summary>
    /// Sets both the row count and each button's place in BuildSkinList. The first column's x there
    /// is a fixed two cells left of centre, which centres the grid for five columns only.
    /// </summary>
    public const int Columns = 5;
    private static readonly Vector2 s_cell = new(190f, 200f);

    /// <summary>
    /// The fields start as null! and Build assigns all four before it returns, so a caller that got
    /// its Built from Build can use them without null checks.
    /// </summary>
    public sealed class Built
    {
        public PlayerMenuManager skins = null!;
        public ShopHandler characters = null!;
        public SceneObject skinsTab = null!;
        public SceneObject charactersTab = null!;
    }

    /// <summary>
    /// The whole screen. <paramref name="display"/> is the lobby's hole model that previews the skin on view;
    /// <paramref name="play"/> is what the play buttons do (the lobby's play control).
    /// </summary>
    public static Built Build(Transform parent, PlayerProfile[] catalog, SkinsManager? display, Func<bool>? play, CanvasGroup? footer)
    {
        // The root is 740 high and each tab 640, set 45 below its centre: a tab spans -365 to 275
        // around the centre, which leaves 95 units under the root's top edge (370) for the tab
        // buttons.
        var root = UiKit.Rect("HoleSkins", parent, Centre, new Vector2(1760f, 740f), new Vector2(0f, 10f));
        var built = new Built();
        var skinsTab = UiKit.Rect("Skins", root.transform, Centre, new Vector2(1760f, 640f), new Vector2(0f, -45f));
        var charactersTab = UiKit.Rect("Characters", root.transform, Centre, new Vector2(1760f, 640f), new Vector2(0f, -45f));
        built.skinsTab = skinsTab;
        built.charactersTab = charactersTab;
        built.skins = BuildSkinList(skinsTab.transform, catalog, display, play, footer);
        built.characters = CharacterShopScreen.Build(charactersTab.transform, catalog, play);

        // Tabs: the marker slides under the chosen one.
        var skinsButton = Button("SkinsTabButton", root.transform, new Vector2(0.5f, 1f), new Vector2(300f, 70f), new Vector2(-160f, -35f), s_grey, "Skins", 38);
        var charsButton = Button("CharactersTabButton", root.transform, new Vector2(0.5f, 1f), new Vector2(300f, 70f), new Vector2(160f, -35f), s_grey, "Characters", 38);
        var skinsMark = UiKit.Panel("Marker", skinsButton.transform, new Vector2(0.5f, 0f), new Vector2(240f, 8f), s_gold, new Vector2(0f, -8f), 4);
        var charsMark = UiKit.Panel("Marker", charsButton.transform, new Vector2(0.5f, 0f), new Vector2(240f, 8f), s_gold, new Vector2(0f, -8f), 4);
        // ShopHandler.MoveDown sets the height of whatever is in Others before it slides its
        // target, so the markers are registered there.
        built.characters.Others.Add(skinsMark.sceneObject);
        built.characters.Others.Add(charsMark.sceneObject);
        // Exactly one tab and its marker are on after each call, since both pairs are set from the
        // same flag. Going back to the skins also calls openTrimmerPanel, after the tab is active
        // again.
        void ShowTab(bool skins)
        {
            skinsTab.SetActive(skins);
            charactersTab.SetActive(!skins);
            skinsMark.sceneObject.SetActive(skins);
            charsMark.sceneObject.SetActive(!skins);
            // The stage's hole belongs to the skin list; the character shop has its own preview.
            display?.sceneObject.SetActive(skins);
            if (skins) built.skins.openTrimmerPanel();
        }
        skinsButton.onClick.AddListener(() => ShowTab(true));
        charsButton.onClick.AddListener(() => ShowTab(false));
        // The opening state is set by hand instead of through ShowTab(true), so building the
        // screen neither calls openTrimmerPanel nor switches the display hole on.
        charactersTab.SetActive(false);
        charsMark.sceneObject.SetActive(false);
        return built;
    }

    /// <summary>
    /// The screen's title band over its tabs, shown only where the window is tall enough for it to stand clear of
    /// <paramref name="header"/> (a 4:3 window leaves that much room above the screen; a wide one does not).
    /// </summary>
    public static void TitleWhenRoom(Built built, RectTransform header, HoleStage? stage)
    {
        // Built does not carry the root, so it is reached as the skins tab's parent; this holds
        // only while the tab stays where Build put it.
        var root = built.skinsTab.transform.parent!;
        var band = TitleBand(root, "Holes", "Pick the look your hole wears in every match", 170f);
        // The watcher sits on the root, so hiding the screen runs its OnDisable, which takes the
        // shift back. The band is a child of the root and moves with it, which is why
        // ShowWhenClear subtracts the shift before it tests for overlap.
        root.sceneObject.AddComponent<ShowWhenClear>(w =>
        {
            w.element = band;
            w.clearOf = header;
            // Half the band and its gap: the title, the tabs and the list stand centred together.
            w.shift = (RectTransform)root;
            w.shiftBy = TitleShift;
            // The stage's hole stands in the gap of the side panel, so it moves down with it.
            if (stage != null) w.shifted = down => stage.screenOffset.Y += down ? -TitleShift : TitleShift;
        });
    }

    /// <summary>
    /// Half of the 170 that TitleWhenRoom passes as the band's offset above the screen; change the
    /// two together or the group is no longer centred.
    /// </summary>
    private const float TitleShift = 85f;

    /// <summary>A screen's title and one line under it, on a dark band so they read over the showcase street.</summary>
    internal static RectTransform TitleBand(Transform root, string title, string note, float top = -10f)
    {
        var size = new Vector2(1100f, 150f);
        var band = UiKit.Panel("TitleBand", root, new Vector2(0.5f, 1f), size, s_card, new Vector2(0f, top), 34);
        // The band is only decoration, so it lets taps and drags through to what lies behind it.
        band.raycastTarget = false;
        // Added before the two labels so that it is drawn under them, and inset by 24 at each side
        // and 10 at top and bottom to stay within the band's edge.
        Pattern(band.transform, size - new Vector2(48f, 20f));
        UiKit.Label("Title", band.transform, new Vector2(0.5f, 1f), new Vector2(1000f, 84f), title, 64, s_gold, true, new Vector2(0f, -10f));
        UiKit.Label("Note", band.transform, new Vector2(0.5f, 0f), new Vector2(1060f, 44f), note, 30, new Color(1f, 1f, 1f, 0.85f), false, new Vector2(0f, 14f));
        return band.rectTransform;
    }

    /// <summary>Seconds the title bands' pattern takes to slide one tile.</summary>
    public const float PatternSeconds = 6f;

    // A faint field of rings drifting across the band behind its words: the screen looks alive while the
    // player reads it. Each band has its own material, so each scroll is its own.
    private static void Pattern(Transform band, Vector2 size)
    {
        // Side of one ring tile in canvas units. Dividing the size by it gives the number of
        // repeats, so tiles stay square at any band size: 1052 by 130 gives about 14.0 by 1.7
        // repeats.
        const float tile = 75f;
        var pattern = UiKit.Rect("Pattern", band, Centre, size);
        pattern.AddComponent<Image>(i =>
        {
            i.sprite = UiSprites.RingTile();
            i.color = new Color(1f, 1f, 1f, 0.05f);
            i.raycastTarget = false;
            i.material = new Material("TitleBandPattern") { mainTextureScale = size / tile };
        });
        // A whole tile each pass, so the restart does not show.
        pattern.AddComponent<UIImageMaterialOffset>(m =>
        {
            m.scrollSpeed = new Vector2(1f, 1f);
            m.speed = PatternSeconds;
        });
    }

    /// <summary>
    /// The caption must stay the first child of the face: BuildSkinList fetches it with GetChild(0)
    /// to change its text and position, and would get the wrong object if something were added
    /// before it.
    /// </summary>
    internal static Button Button(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Color color, string caption, int fontSize)
    {
        var face = UiKit.Panel(name, parent, anchor, size, color, position, 28);
        UiKit.Label("Label", face.transform, Centre, size, caption, fontSize, UiKit.InkOn(color));
        return face.sceneObject.AddComponent<Button>(b => b.targetGraphic = face);
    }

    /// <summary>A play control: it acts once, and again only when the match did not start (no life left).</summary>
    internal static void WirePlay(Button button, Func<bool>? play)
    {
        button.guardOnce = true;
        button.onClick.AddListener(() =>
        {
            // A true result leaves the button spent. A missing play action counts as a match that
            // did not start, so the button is armed again and can still be pressed.
            if (play == null || !play()) button.Rearm();
        });
    }

    /// <summary>
    /// A round gold disc made from a panel by swapping its sprite. It ignores raycasts because it
    /// lies on top of buttons, where it would otherwise take the tap meant for them.
    /// </summary>
    internal static Image Coin(Transform parent, Vector2 anchor, Vector2 position, float size)
    {
        var coin = UiKit.Panel("Coin", parent, anchor, new Vector2(size, size), s_gold, position, 24);
        coin.sprite = UiSprites.Circle(64);
        coin.type = ImageType.Simple;
        coin.raycastTarget = false;
        return coin;
    }

    /// <summary>
    /// Creation order matters here: later siblings are drawn over earlier ones, and the manager can
    /// only be filled once the widgets exist. A null display is allowed and gives a flat preview
    /// picture instead of the stage's hole.
    /// </summary>
    private static PlayerMenuManager BuildSkinList(Transform tab, PlayerProfile[] catalog, SkinsManager? display, Func<bool>? play, CanvasGroup? footer)
    {
        // The list: a grid of skin buttons in a scroll view on the left.
        var list = UiKit.Panel("List", tab, Centre, new Vector2(1040f, 640f), s_dark, new Vector2(-350f, 0f), 30);
        // Cuts off the rows that scroll past the panel. The same panel is the scroll view's
        // viewport, so the clipped area and the scrolled area agree.
        list.sceneObject.AddComponent<RectMask>();
        // Rounds up so a part-filled last row still gets its height: 12 skins give (12 + 4) / 5 =
        // 3 rows and a content height of 3 * 200 + 30 = 630. An empty catalog gives 0 rows.
        int rows = (catalog.Length + Columns - 1) / Columns;
        var content = UiKit.Rect("Content", list.transform, new Vector2(0.5f, 1f), new Vector2(1040f, rows * s_cell.Y + 30f), Vector2.Zero, new Vector2(0.5f, 1f));
        var scroll = list.sceneObject.AddComponent<ScrollView>(s =>
        {
            s.content = (RectTransform)content.transform;
            s.viewport = (RectTransform)list.transform;
            s.horizontal = false;
            s.movementType = ScrollMovement.Clamped;
        });
        var buttons = new List<ObjectButtonBehaviour>(catalog.Length);
        for (int i = 0; i < catalog.Length; i++)
        {
            int col = i % Columns, row = i / Columns;
            // Columns stand at x = -380, -190, 0, 190 and 380, and rows go down by 200. Index 7 is
            // column 2 of row 1, so it lands at (0, -218).
            var at = new Vector2(-2f * s_cell.X + col * s_cell.X, -18f - row * s_cell.Y);
            // Added in catalog order, so a button's place in this list is also its skin's index in
            // the catalog.
            buttons.Add(SkinButton(content.transform, i, at));
        }

        // The side: the skin on view above, what can be done with it below, and between them a window onto the
        // stage, where the player's hole wears the skin on view.
        var side = UiKit.Rect("Side", tab, Centre, new Vector2(660f, 640f), new Vector2(530f, 0f));
        var top = UiKit.Panel("Top", side.transform, new Vector2(0.5f, 1f), new Vector2(660f, 130f), s_card, Vector2.Zero, 30);
        var name = UiKit.Label("ViewName", top.transform, new Vector2(0.5f, 1f), new Vector2(620f, 60f), "", 44, Color.white, true, new Vector2(0f, -16f));
        UiKit.Label("ViewHint", top.transform, new Vector2(0.5f, 1f), new Vector2(620f, 40f), "Your hole wears it in every match", 28, new Color(1f, 1f, 1f, 0.7f), false, new Vector2(0f, -78f));
        var bottom = UiKit.Panel("Bottom", side.transform, new Vector2(0.5f, 0f), new Vector2(660f, 270f), s_card, Vector2.Zero, 30);

        // Select, play, buy and watch all stand on this one spot, so only one of them can be
        // usable at a time; the manager gets all four objects to switch between them.
        var actions = new Vector2(-150f, -26f);
        var select = Button("SelectButton", bottom.transform, new Vector2(0.5f, 1f), new Vector2(300f, 100f), actions, s_blue, "Select", 44);
        var playButton = Button("PlayButton", bottom.transform, new Vector2(0.5f, 1f), new Vector2(300f, 100f), actions, s_green, "Play", 44);
        var buy = Button("BuyButton", bottom.transform, new Vector2(0.5f, 1f), new Vector2(300f, 100f), actions, s_green, "", 44);
        // Takes one tap until it is armed again, so a quick second tap cannot start another
        // purchase.
        buy.guardOnce = true;
        var buyLabel = buy.transform.GetChild(0).sceneObject.GetComponent<Text>()!;
        buyLabel.text = "Buy";
        // The caption label is as wide as the button and centred, so it is moved left to make room
        // for the coin and the price beside it.
        buyLabel.rectTransform.anchoredPosition = new Vector2(-70f, 0f);
        Coin(buy.transform, Centre, new Vector2(10f, 0f), 40f);
        var buyPrice = UiKit.Label("Price", buy.transform, Centre, new Vector2(140f, 60f), "", 40, Color.white, true, new Vector2(85f, 0f));
        var video = Button("WatchAdButton", bottom.transform, new Vector2(0.5f, 1f), new Vector2(300f, 100f), actions, s_purple, "", 40);
        var videoLabel = video.transform.GetChild(0).sceneObject.GetComponent<Text>()!;
        videoLabel.text = "\u25B6 Watch";
        videoLabel.rectTransform.anchoredPosition = new Vector2(-40f, 0f);
        var count = UiKit.Label("Count", video.transform, Centre, new Vector2(120f, 60f), "0/0", 40, s_gold, true, new Vector2(95f, 0f));
        // The watcher handles this button's clicks itself, unlike select, buy and random, which go
        // to the manager. The count label is given to the manager as unlockAdText.
        var watcher = video.sceneObject.AddComponent<UnlockItemWatchAd>();
        video.onClick.AddListener(watcher.adButtonClicked);

        var freeCoins = Button("FreeCoinsButton", bottom.transform, new Vector2(0.5f, 1f), new Vector2(280f, 100f), new Vector2(160f, -26f), s_purple, "", 30);
        var freeLabel = freeCoins.transform.GetChild(0).sceneObject.GetComponent<Text>()!;
        freeLabel.rectTransform.anchoredPosition = new Vector2(0f, -16f);
        UiKit.Label("Free", freeCoins.transform, Centre, new Vector2(260f, 40f), "Free \u25B6", 28, s_gold, true, new Vector2(0f, 22f));
        var freeReward = freeCoins.sceneObject.AddComponent<FreeCoinsAdReward>(f =>
        {
            // This button's own reward, set apart from ShopHandler.VideoCoins, which pays 1,000 in
            // the character shop; changing one does not change the other.
            f.coinsToGive = 500;
            // The label was created empty and moved down under the fixed "Free" line; the reward
            // component is given it to write to.
            f.coinText = freeLabel;
        });
        freeCoins.onClick.AddListener(freeReward.adButtonClicked);

        var random = Button("UnlockRandomButton", bottom.transform, new Vector2(0.5f, 0f), new Vector2(580f, 100f), new Vector2(0f, 24f), s_blue, "", 38);
        var randomLabel = random.transform.GetChild(0).sceneObject.GetComponent<Text>()!;
        randomLabel.text = "Random skin";
        randomLabel.rectTransform.anchoredPosition = new Vector2(-90f, 0f);
        var randomPrice = UiKit.Rect("Price", random.transform, Centre, new Vector2(200f, 80f), new Vector2(150f, 0f));
        Coin(randomPrice.transform, Centre, new Vector2(-55f, 0f), 40f);
        // Taken from the manager's own price instead of typed in, so a new roulette price shows
        // here too. It is written once, when the screen is built.
        UiKit.Label("Amount", randomPrice.transform, Centre, new Vector2(140f, 60f), StringFormatNumber.FormatNumberAbbreviated(PlayerMenuManager.RoulettePrice), 38, Color.white, true, new Vector2(30f, 0f));
        // Has the same size and place as the random button, so with both showing, the words would
        // cover the button.
        var allUnlocked = UiKit.Label("AllUnlocked", bottom.transform, new Vector2(0.5f, 0f), new Vector2(580f, 100f), "Every skin is yours!", 40, s_gold, true, new Vector2(0f, 24f));
        Image? previewImage = display == null ? AddPreview(side.transform) : null;

        var notice = UiKit.Panel("NotEnoughCoins", tab, Centre, new Vector2(640f, 140f), new Color(0.8f, 0.25f, 0.25f, 0.95f), new Vector2(-350f, 0f), 30);
        var noticeText = UiKit.Label("Text", notice.transform, Centre, new Vector2(600f, 100f), "NOT ENOUGH COINS", 48, Color.white);
        // The notice lies over the middle of the list, so its group lets taps through and the
        // skins beneath can still be pressed or scrolled while it shows.
        var noticeGroup = notice.sceneObject.AddComponent<CanvasGroup>(g => { g.blocksRaycasts = false; g.interactable = false; });
        notice.sceneObject.SetActive(false);

        var manager = tab.sceneObject.AddComponent<PlayerMenuManager>(m =>
        {
            m.TrimmerPanel = tab.sceneObject;
            m.TrimmerScroll = scroll;
            m.charButtons = buttons;
            m.playerCharacters = display;
            m.selectButton = select.sceneObject;
            m.playButton = playButton.sceneObject;
            m.buyButton = buy.sceneObject;
            m.watchAdButton = video.sceneObject;
            m.adButtonFreeCoins = freeCoins.sceneObject;
            m.unlockButton = random;
            m.unlockRandomObj = randomLabel.sceneObject;
            m.unlockRandomAllUnlocked = allUnlocked.sceneObject;
            m.unlockAdText = count;
            m.notEnoughCoins = noticeGroup;
            m.notEnoughCoinsText = noticeText;
            m.footerCanvasGroup = footer;
            m.viewNameText = name;
            m.previewImage = previewImage;
            m.previewPrice = buyPrice;
        });
        // Connected only now because the handlers are methods of the manager, which did not exist
        // while the buttons were being made.
        select.onClick.AddListener(manager.setSelectItem);
        buy.onClick.AddListener(manager.buyButtonClicked);
        random.onClick.AddListener(manager.unlockRandomClicked);
        random.guardOnce = true;
        WirePlay(playButton, play);
        return manager;
    }

    /// <summary>Without a stage to show the hole, the window shows the skin's picture instead.</summary>
    private static Image AddPreview(Transform side)
    {
        // The panels above (130) and below (270) leave 240 of the side's 640 units, so a 220
        // square fits. It sits above the centre because the lower panel is the taller one.
        var preview = UiKit.Rect("Preview", side, Centre, new Vector2(220f, 220f), new Vector2(0f, 60f));
        // Fully transparent until a picture is shown, so no blank white square appears first.
        return preview.AddComponent<Image>(i => { i.color = new Color(1f, 1f, 1f, 0f); i.raycastTarget = false; i.preserveAspect = true; });
    }

    /// <summary>
    /// Builds one cell without reading the catalog: texts start empty and the picture transparent,
    /// and the parts are handed to an ObjectButtonBehaviour through which they are filled. Parts
    /// made later are drawn over earlier ones, so the order below is the layering.
    /// </summary>
    private static ObjectButtonBehaviour SkinButton(Transform content, int index, Vector2 at)
    {
        var root = UiKit.Rect("Skin " + index, content, new Vector2(0.5f, 1f), s_cell - new Vector2(10f, 10f), at);
        // Invisible, but it catches taps for the whole cell; the frames, card, picture and tags
        // above it all ignore raycasts.
        var hit = root.AddComponent<Image>(i => i.color = new Color(1f, 1f, 1f, 0f));
        // A filled panel behind the card, of which only the rim shows. The card is 176 by 186; a
        // grow of 8 makes the frame 188 by 198, leaving 6 units visible on each side.
        SceneObject Frame(string name, Color color, float grow)
        {
            var f = UiKit.Panel(name, root.transform, Centre, s_cell - new Vector2(10f, 10f) + new Vector2(grow, grow), color, Vector2.Zero, 26);
            f.raycastTarget = false;
            return f.sceneObject;
        }
        // Made first and grown most, so it lies behind the other frames and still shows 4 units
        // beyond them on each side. It is the one frame switched off here.
        var highlight = Frame("RouletteHighlight", new Color(1f, 0.95f, 0.4f), 16f);
        highlight.SetActive(false);
        var selected = Frame("SelectedFrame", s_gold, 8f);
        var tempSelected = Frame("TempSelectedFrame", new Color(1f, 1f, 1f, 0.9f), 8f);
        var lockedSelected = Frame("LockedSelectedFrame", Color.white, 8f);
        var card = UiKit.Panel("Card", root.transform, Centre, s_cell - new Vector2(14f, 14f), new Color(0.2f, 0.23f, 0.33f), Vector2.Zero, 24);
        card.raycastTarget = false;
        var picture = UiKit.Rect("Picture", root.transform, new Vector2(0.5f, 1f), new Vector2(124f, 124f), new Vector2(0f, -12f));
        var image = picture.AddComponent<Image>(i => { i.color = new Color(1f, 1f, 1f, 0f); i.raycastTarget = false; i.preserveAspect = true; });
        // Comes after the card and picture so it dims them, and before the name, price and tags so
        // those stay bright.
        var locked = UiKit.Panel("LockedShade", root.transform, Centre, s_cell - new Vector2(14f, 14f), new Color(0.05f, 0.05f, 0.1f, 0.45f), Vector2.Zero, 24);
        locked.raycastTarget = false;
        var owned = UiKit.Panel("OwnedTag", root.transform, new Vector2(0.5f, 0f), new Vector2(150f, 36f), s_green, new Vector2(0f, 9f), 18);
        owned.raycastTarget = false;
        UiKit.Label("Label", owned.transform, Centre, new Vector2(150f, 36f), "Owned", 24, Color.white);
        var nameText = UiKit.Label("Name", root.transform, new Vector2(0.5f, 0f), new Vector2(176f, 34f), "", 26, Color.white, true, new Vector2(0f, 46f));
        var price = UiKit.Rect("PriceTag", root.transform, new Vector2(0.5f, 0f), new Vector2(176f, 38f), new Vector2(0f, 8f));
        Coin(price.transform, Centre, new Vector2(-48f, 0f), 28f);
        // A child of the cell and not of the price tag, so hiding the tag removes the coin but
        // leaves this number; the two must be switched separately.
        var priceText = UiKit.Label("Price", root.transform, new Vector2(0.5f, 0f), new Vector2(120f, 38f), "", 30, s_gold, true, new Vector2(16f, 8f));
        var videoTag = UiKit.Panel("VideoTag", root.transform, new Vector2(0.5f, 0f), new Vector2(150f, 36f), s_purple, new Vector2(0f, 9f), 18);
        videoTag.raycastTarget = false;
        UiKit.Label("Label", videoTag.transform, Centre, new Vector2(150f, 36f), "\u25B6 Videos", 24, Color.white);
        var gem = UiKit.Panel("PremiumGem", root.transform, new Vector2(1f, 1f), new Vector2(30f, 30f), new Color(0.75f, 0.6f, 1f), new Vector2(-14f, -14f), 6);
        // An eighth of a turn (45 degrees) stands the square on its corner, which makes it a
        // diamond.
        gem.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        gem.raycastTarget = false;
        var gemText = UiKit.Label("PremiumText", gem.transform, Centre, new Vector2(30f, 30f), "", 16, Color.white);
        var button = root.AddComponent<Button>(b => b.targetGraphic = hit);
        return root.AddComponent<ObjectButtonBehaviour>(o =>
        {
            // The field names are close to each other: selectImage gets the "Owned" tag, while
            // selectedImage gets the gold frame of the skin in use.
            o.selectImage = owned.sceneObject;
            o.selectedImage = selected;
            o.tempSelectedImage = tempSelected;
            o.lockedImage = locked.sceneObject;
            o.lockedSelectedImage = lockedSelected;
            o.unlockRandomBGImage = highlight;
            o.objectImage = image;
            o.thisButton = button;
            o.watchAd = videoTag.sceneObject;
            o.priceGam = price;
            o.priceText = priceText;
            o.nameText = nameText;
            o.diamondGam = gem.sceneObject;
            o.diamonText = gemText;
        });
    }
}
