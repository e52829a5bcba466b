using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Match;
using Sinkhole.Game.PowerUps;

namespace Sinkhole.Game.Content;

/// <summary>
/// The power-up part of the match HUD: the drop-down tray of the four slots (size, magnet, compass,
/// freeze) with its handle, each slot's refill panel and first-use hint, and the countdown badges of the
/// map pickups. Authored for 1920×1080 like the rest of the HUD.
/// </summary>
public static class PowerUpHud
{
    public const string TrayName = "PowerUpTray";
    public const float SlotSize = 150f;
    public const float SlotSpacing = 22f;

    /// <summary>
    /// The tray's top-right corner when down, on the right under the coin display (the live ranking holds the top
    /// left); when up it waits above the screen.
    /// </summary>
    public static readonly Vector2 TrayDown = new(-26f, -240f);
    public static readonly Vector2 TrayUp = new(-26f, 760f);

    /// <summary>Where the pickup badges start: on the left, under the live ranking's tallest list.</summary>
    public static readonly Vector2 FirstBadge = new(30f, -570f);
    public const float BadgeWidth = 250f;
    public const float BadgeSpacing = 12f;

    // The HUD's own palette, so the tray and its cards match the rest of the match screen.
    private static Color s_card => MatchHud.s_card;
    private static Color s_pill => MatchHud.s_pill;
    private static Color s_gold => MatchHud.s_gold;
    private static Color s_soft => MatchHud.s_soft;
    private static Color s_blue => MatchHud.s_blue;
    private static Color s_grey => MatchHud.s_grey;
    private static Color s_green => MatchHud.s_green;

    private sealed record SlotLook(string name, string title, Color color, string hintText);

    private static readonly SlotLook s_size = new("SizeSlot", "Grow", new Color(0.22f, 0.72f, 0.38f), "New power-up: Grow! Tap it to be two sizes bigger for a while.");
    private static readonly SlotLook s_magnet = new("MagnetSlot", "Magnet", new Color(0.9f, 0.3f, 0.32f), "New power-up: Magnet! Tap it to pull props into your hole.");
    private static readonly SlotLook s_compass = new("CompassSlot", "Compass", new Color(0.95f, 0.58f, 0.18f), "New power-up: Compass! Tap it to point at every prop left.");
    private static readonly SlotLook s_freeze = new("FreezeSlot", "Freeze", new Color(0.35f, 0.7f, 0.98f), "New power-up: Freeze! Tap it to stop the clock for a while.");

    public static void Build(Transform gamePanel, GameplayUiManager ui, GameplayManager director)
    {
        var root = UiKit.Stretch("PowerUps", gamePanel);
        // The layer itself takes no tap; only its buttons and cards do.
        var tray = UiKit.Rect(TrayName, root.transform, new Vector2(1f, 1f), new Vector2(SlotSize + 20f, 4 * SlotSize + 3 * SlotSpacing + 20f), TrayUp, new Vector2(1f, 1f));
        UiKit.Panel("Back", tray.transform, new Vector2(0.5f, 0.5f), ((RectTransform)tray.transform).sizeDelta, s_pill, Vector2.Zero, 30).raycastTarget = false;

        var size = Slot<SizeIncreaseButtonManager>(tray.transform, 0, s_size);
        var magnet = Slot<MagnetButtonManager>(tray.transform, 1, s_magnet);
        var compass = Slot<CompusButtonManager>(tray.transform, 2, s_compass);
        var freeze = Slot<FreezeButtonManager>(tray.transform, 3, s_freeze);
        director.powerUps = new PowerUpManager[] { size, magnet, compass, freeze };

        ui.sizeIncreasePanel = RefillPanel(root.transform, s_size, size.AdSizeIncreaseButton, size.SizeIncreaseWithCash);
        ui.magnetPanel = RefillPanel(root.transform, s_magnet, magnet.AdMagnetButton, magnet.MagnetAddThroughCash);
        ui.campusPanel = RefillPanel(root.transform, s_compass, compass.nitroButtonAd, compass.NitroAddThroughCash);
        ui.freezePanel = RefillPanel(root.transform, s_freeze, freeze.AdFreezeButtonClicked, freeze.ShieldThroughCash);

        var handle = UiKit.Panel("DropDownButton", root.transform, new Vector2(1f, 1f), new Vector2(250f, 90f), s_pill, TrayDown, 40);
        ((RectTransform)handle.transform).pivot = new Vector2(1f, 1f);
        UiKit.Label("Label", handle.transform, new Vector2(0f, 0.5f), new Vector2(180f, 80f), "Power-ups", 38, Color.white, true, new Vector2(20f, 0f), TextAnchor.MiddleLeft)
            .rectTransform.pivot = new Vector2(0f, 0.5f);
        // An arrow pointing down: the tray drops from here.
        var arrow = UiKit.Rect("Arrow", handle.transform, new Vector2(1f, 0.5f), new Vector2(44f, 44f), new Vector2(-34f, 0f));
        arrow.transform.localRotation = Rotation.Euler(0f, 0f, -90f);
        arrow.AddComponent<Image>(i =>
        {
            i.sprite = UiSprites.Arrow();
            i.color = s_gold;
            i.raycastTarget = false;
        });
        var handleGroup = handle.sceneObject.AddComponent<CanvasGroup>();
        var dropDown = root.AddComponent<DropDownPowerUpManager>(d =>
        {
            d.tray = (RectTransform)tray.transform;
            d.downPosition = TrayDown;
            d.upPosition = TrayUp;
            d.dropDownButton = handleGroup;
        });
        handle.sceneObject.AddComponent<Button>(b => b.targetGraphic = handle).onClick.AddListener(dropDown.onButtonClicked);
        root.AddComponent<PowerUpKeys>();

        BuildBadges(root.transform, director);
    }

    /// <summary>The first-use hints, over every other panel of the HUD; built after the slots.</summary>
    public static void BuildHints(Transform canvas, GameplayUiManager ui, GameplayManager director)
    {
        foreach (var slot in director.powerUps)
        {
            switch (slot)
            {
                case SizeIncreaseButtonManager size:
                    ui.sizeHint = Hint(canvas, "SizeHint", s_size.hintText, size.SizeHintPanel);
                    break;
                case MagnetButtonManager magnet:
                    ui.magnetHint = Hint(canvas, "MagnetHint", s_magnet.hintText, magnet.MagnetHintPanel);
                    break;
                case CompusButtonManager compass:
                    ui.campusHint = Hint(canvas, "CompassHint", s_compass.hintText, compass.CampusHintPanel);
                    break;
                case FreezeButtonManager freeze:
                    ui.freezeHint = Hint(canvas, "FreezeHint", s_freeze.hintText, freeze.FreezeHintPanel);
                    break;
            }
        }
    }

    /// <summary>
    /// One slot: the coloured button with its name and stock badge, the locked look with its unlock level over
    /// it, and the cooldown ring that drains over both. Built unlocked; the slot's set-up locks it.
    /// </summary>
    private static T Slot<T>(Transform tray, int index, SlotLook look) where T : PowerUpManager, new()
    {
        var position = new Vector2(0f, -10f - index * (SlotSize + SlotSpacing));
        var face = UiKit.Panel(look.name, tray, new Vector2(0.5f, 1f), new Vector2(SlotSize, SlotSize), look.color, position, 32);
        ((RectTransform)face.transform).pivot = new Vector2(0.5f, 1f);
        // Paying a unit of stock: one tap, one power, until the cooldown is over.
        var button = face.sceneObject.AddComponent<Button>(b =>
        {
            b.targetGraphic = face;
            b.guardOnce = true;
        });

        var unlocked = UiKit.Stretch("Unlocked", face.transform);
        UiKit.Rect("Icon", unlocked.transform, new Vector2(0.5f, 0.5f), new Vector2(56f, 56f), new Vector2(0f, 14f)).AddComponent<Image>(i =>
        {
            i.sprite = PowerUpSprites.For(look.title);
            i.raycastTarget = false;
        });
        UiKit.Label("Title", unlocked.transform, new Vector2(0.5f, 0.5f), new Vector2(SlotSize, 44f), look.title, 30, Color.white, true, new Vector2(0f, -44f));
        var badge = UiKit.Panel("Stock", unlocked.transform, new Vector2(1f, 1f), new Vector2(50f, 50f), Color.white, new Vector2(-4f, -4f), 25);
        badge.sprite = UiSprites.Circle(64);
        badge.type = ImageType.Simple;
        badge.raycastTarget = false;
        var amount = UiKit.Label("Amount", badge.transform, new Vector2(0.5f, 0.5f), new Vector2(50f, 46f), "2", 28, new Color(0.1f, 0.1f, 0.15f), true);
        // The desktop's shortcut key, small in the corner opposite the stock.
        UiKit.Label("Key", unlocked.transform, new Vector2(0f, 1f), new Vector2(36f, 36f), (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 24, new Color(1f, 1f, 1f, 0.7f), true, new Vector2(20f, -20f));

        var locked = UiKit.Panel("Locked", face.transform, new Vector2(0.5f, 0.5f), new Vector2(SlotSize, SlotSize), new Color(0.1f, 0.1f, 0.14f, 0.88f), Vector2.Zero, 32);
        locked.raycastTarget = false;
        UiKit.Label("Title", locked.transform, new Vector2(0.5f, 0.5f), new Vector2(SlotSize, 44f), look.title, 28, s_soft, false, new Vector2(0f, 30f));
        var unlockAt = UiKit.Label("UnlockAt", locked.transform, new Vector2(0.5f, 0.5f), new Vector2(SlotSize, 50f), "", 34, s_gold, true, new Vector2(0f, -22f));
        locked.sceneObject.SetActive(false);

        var ring = UiKit.Rect("Cooldown", face.transform, new Vector2(0.5f, 0.5f), new Vector2(SlotSize - 8f, SlotSize - 8f));
        var fill = ring.AddComponent<Image>(i =>
        {
            i.sprite = UiSprites.Circle(256);
            i.type = ImageType.Filled;
            i.fillMethod = FillMethod.Radial360;
            i.fillOrigin = 2; // from the top
            i.color = new Color(0f, 0f, 0f, 0.5f);
            i.raycastTarget = false;
        });
        ring.SetActive(false);

        return face.sceneObject.AddComponent<T>(s =>
        {
            s.powerButton = button;
            s.lockedObj = locked.sceneObject;
            s.unlockedObj = unlocked;
            s.unlockAtLevelText = unlockAt;
            s.fillerImage = fill;
            s.amountText = amount;
        });
    }

    /// <summary>The refill card beside the tray, to its left: three more for a video or for coins. The match goes on behind it.</summary>
    private static SceneObject RefillPanel(Transform root, SlotLook look, Action video, Action coins)
    {
        var card = UiKit.Panel(look.name.Replace("Slot", "Panel", StringComparison.Ordinal), root, new Vector2(1f, 0.5f), new Vector2(600f, 440f), s_card, new Vector2(-240f, -100f), 36);
        ((RectTransform)card.transform).pivot = new Vector2(1f, 0.5f);
        UiKit.Label("Title", card.transform, new Vector2(0.5f, 1f), new Vector2(560f, 80f), look.title, 56, look.color, true, new Vector2(0f, -40f));
        UiKit.Label("Line", card.transform, new Vector2(0.5f, 1f), new Vector2(560f, 60f), "None left. Get " + PowerUpManager.RefillUnits + " more:", 36, s_soft, false, new Vector2(0f, -125f));
        var panel = card.sceneObject;
        CardButton("VideoButton", card.transform, new Vector2(-140f, 140f), "Watch Video", s_blue, video, guard: true);
        CardButton("CoinsButton", card.transform, new Vector2(140f, 140f), PowerUpManager.RefillCoins + " Coins", s_gold, coins, guard: true);
        CardButton("CloseButton", card.transform, new Vector2(0f, 40f), "Not Now", s_grey, () => panel.SetActive(false), guard: false);
        panel.SetActive(false);
        return panel;
    }

    private static void CardButton(string name, Transform card, Vector2 position, string label, Color color, Action onClick, bool guard)
    {
        var size = guard ? new Vector2(260f, 96f) : new Vector2(220f, 72f);
        var face = UiKit.Panel(name, card, new Vector2(0.5f, 0f), size, color, position, 36);
        face.sceneObject.AddComponent<Button>(b =>
        {
            b.targetGraphic = face;
            b.guardOnce = guard;
        }).onClick.AddListener(onClick);
        UiKit.Label("Label", face.transform, new Vector2(0.5f, 0.5f), size, label, guard ? 38 : 32, UiKit.InkOn(color));
    }

    /// <summary>The map pickups' badges, in a column on the left under the live ranking: a draining ring with the seconds, and the power's name.</summary>
    private static void BuildBadges(Transform root, GameplayManager director)
    {
        // A column that packs the running badges to its top: one boost reads as one badge under the ranking.
        var row = UiKit.Rect("Badges", root, new Vector2(0f, 1f), new Vector2(BadgeWidth, 4 * 84f + 3 * BadgeSpacing), FirstBadge, new Vector2(0f, 1f));
        row.AddComponent<VerticalLayoutGroup>(l =>
        {
            l.spacing = BadgeSpacing;
            l.childAlignment = TextAnchor.UpperLeft;
        });
        director.shrinkEnv = Badge(row.transform, "ShrinkBadge", s_size);
        director.magnetEnv = Badge(row.transform, "MagnetBadge", s_magnet);
        director.shieldEnv = Badge(row.transform, "ShieldBadge", s_freeze with { title = "Shield" });
        director.speedEnv = Badge(row.transform, "SpeedBadge", s_compass);
    }

    private static EnvPowerUpTimerBeh Badge(Transform row, string name, SlotLook look)
    {
        var pill = UiKit.Panel(name, row, new Vector2(0f, 0f), new Vector2(BadgeWidth, 84f), s_pill, Vector2.Zero, 42);
        pill.raycastTarget = false;
        var ring = UiKit.Rect("Ring", pill.transform, new Vector2(0f, 0.5f), new Vector2(70f, 70f), new Vector2(8f, 0f), new Vector2(0f, 0.5f));
        ring.AddComponent<Image>(i =>
        {
            i.sprite = UiSprites.Circle(128);
            i.color = new Color(1f, 1f, 1f, 0.18f);
            i.raycastTarget = false;
        });
        var fill = UiKit.Rect("Fill", ring.transform, new Vector2(0.5f, 0.5f), new Vector2(70f, 70f)).AddComponent<Image>(i =>
        {
            i.sprite = UiSprites.Circle(128);
            i.type = ImageType.Filled;
            i.fillMethod = FillMethod.Radial360;
            i.fillOrigin = 2;
            i.color = look.color;
            i.raycastTarget = false;
        });
        var seconds = UiKit.Label("Seconds", ring.transform, new Vector2(0.5f, 0.5f), new Vector2(70f, 60f), "", 34, Color.white, true);
        UiKit.Label("Name", pill.transform, new Vector2(1f, 0.5f), new Vector2(160f, 60f), look.title, 34, Color.white, true, new Vector2(-14f, 0f), TextAnchor.MiddleRight)
            .rectTransform.pivot = new Vector2(1f, 0.5f);
        var badge = pill.sceneObject.AddComponent<EnvPowerUpTimerBeh>(b =>
        {
            b.timerImage = fill;
            b.timerText = seconds;
        });
        pill.sceneObject.SetActive(false);
        return badge;
    }

    /// <summary>A first-use hint over the lower screen; its button tries the power.</summary>
    private static SceneObject Hint(Transform canvas, string name, string text, Action tryIt)
    {
        var card = UiKit.Panel(name, canvas, new Vector2(0.5f, 0f), new Vector2(1300f, 150f), s_card, new Vector2(0f, 60f), 36);
        UiKit.Label("Text", card.transform, new Vector2(0f, 0.5f), new Vector2(1000f, 120f), text, 40, Color.white, false, new Vector2(40f, 0f), TextAnchor.MiddleLeft)
            .rectTransform.pivot = new Vector2(0f, 0.5f);
        var face = UiKit.Panel("OkButton", card.transform, new Vector2(1f, 0.5f), new Vector2(220f, 100f), s_green, new Vector2(-140f, 0f), 40);
        // It spends a unit of stock, so it is guarded like the slot itself.
        face.sceneObject.AddComponent<Button>(b =>
        {
            b.targetGraphic = face;
            b.guardOnce = true;
        }).onClick.AddListener(tryIt);
        UiKit.Label("Label", face.transform, new Vector2(0.5f, 0.5f), new Vector2(220f, 100f), "Try it", 44, Color.white);
        card.sceneObject.SetActive(false);
        return card.sceneObject;
    }
}
