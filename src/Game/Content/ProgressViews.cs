/*
 * Builds the lobby's progress pieces as trees of scene objects, drawing on UiKit and LobbyKit for
 * the visuals. A builder makes its labels, panels and buttons first, then adds the behaviour
 * through a callback that hands over those pieces, and connects click listeners once the object
 * they call exists. Popups come back as a pair: the panel is the object to show or hide, and the
 * card is where the content goes. The class keeps no state of its own; callers hold on to the
 * returned behaviour, and only the lives keeper is reused, through LifeManager.instance.
 */
using System.Numerics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Content.Menu;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.Content;

/// <summary>
/// Builders of the lobby's progress pieces: the lives widget with its refill offer, the two chests,
/// the free-currency chest, the modes list and the settings screen. Each builds under the parent it
/// is given and returns the behaviour, wired to its own buttons, for the lobby to place.
/// </summary>
public static class ProgressViews
{
    // The lobby's look, shared with its other screens.
    private static Vector2 Centre => LobbyKit.Centre;
    /// <summary>
    /// These are properties despite the field-like prefix: each read goes to LobbyKit, so the
    /// colours have one source and must be changed there.
    /// </summary>
    private static Color s_card => LobbyKit.Card;
    private static Color s_pill => LobbyKit.Pill;
    private static Color s_green => LobbyKit.Green;
    private static Color s_gold => LobbyKit.Gold;
    private static Color s_red => LobbyKit.Red;

    /// <summary>
    /// Forwards to LobbyKit unchanged, so a lobby button's looks are decided in one place.
    /// </summary>
    private static Button ButtonWith(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Color color, string caption, int fontSize)
        => LobbyKit.Button(name, parent, anchor, size, position, color, caption, fontSize);

    /// <summary>
    /// A display-only progress bar. The fill starts at zero size on the bar's left edge and is
    /// handed to the slider as its fillRect; the player can't drag it because interactable is off.
    /// Callers hang their own text on the returned slider's transform.
    /// </summary>
    private static Slider Bar(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var bar = UiKit.Panel(name, parent, anchor, size, s_pill, position, 16);
        var fill = UiKit.Panel("Fill", bar.transform, new Vector2(0f, 0.5f), Vector2.Zero, s_green, Vector2.Zero, 16);
        fill.raycastTarget = false;
        return bar.sceneObject.AddComponent<Slider>(s =>
        {
            s.fillRect = (RectTransform)fill.transform;
            s.interactable = false;
        });
    }

    private static (SceneObject panel, Transform card) Popup(string name, Transform parent, Vector2 cardSize, string title)
        => LobbyKit.Popup(name, parent, cardSize, title);

    /// <summary>The run-wide lives keeper; a second call in the same run gives back the one already alive.</summary>
    public static LifeManager BuildLifeManager()
    {
        // The check keeps a second lobby build from making a rival keeper. The new one is made
        // without a parent, so it belongs to no screen's tree.
        if (LifeManager.instance != null) return LifeManager.instance;
        return new SceneObject("LifeManager").AddComponent<LifeManager>(m => m.lifeMat = new Material("Lives"));
    }

    /// <summary>
    /// The lives widget ("LivesWidget") with its plus button, and the refill offer ("RefillHeartPanel") under
    /// <paramref name="popupParent"/> (the widget's parent when none is given).
    /// </summary>
    public static LifeButtonBehaviour BuildLivesWidget(Transform parent, Vector2 position, Transform? popupParent = null)
    {
        // Anchored to the parent's top left corner, so the given position counts from there and a
        // negative y moves the widget down. The last argument rounds the corners: 45 is half the
        // height of 90, which gives fully round ends.
        var pill = UiKit.Panel("LivesWidget", parent, new Vector2(0f, 1f), new Vector2(300f, 90f), s_pill, position, 45);
        var heart = UiKit.Label("Heart", pill.transform, new Vector2(0f, 0.5f), new Vector2(80f, 80f), "\u2665", 56, s_red, true, new Vector2(45f, 0f));
        heart.raycastTarget = false;
        var count = UiKit.Label("Count", pill.transform, Centre, new Vector2(160f, 50f), "FULL", 40, Color.white, true);
        // Starts empty and sits 24 units below the count. Both texts belong to the widget
        // behaviour, which receives them below.
        var timer = UiKit.Label("Timer", pill.transform, Centre, new Vector2(160f, 34f), "", 28, s_gold, false, new Vector2(0f, -24f));
        var plus = ButtonWith("PlusButton", pill.transform, new Vector2(1f, 0.5f), new Vector2(70f, 70f), new Vector2(-45f, 0f), s_green, "+", 48);

        // The body text promises both lives in plain words, so it has to be edited by hand if the
        // number of lives changes. The price on the coin button needs no such care, as it is
        // formatted from RefillPrice.
        var (offer, card) = Popup("RefillHeartPanel", popupParent ?? parent, new Vector2(820f, 520f), "Refill Lives");
        UiKit.Label("Body", card, Centre, new Vector2(760f, 80f), "Get both lives back now", 40, Color.white, false, new Vector2(0f, 60f));
        var coins = ButtonWith("CoinButton", card, Centre, new Vector2(340f, 120f), new Vector2(-185f, -120f), s_gold,
            StringFormatNumber.FormatNumberAbbreviated(LifeButtonBehaviour.RefillPrice) + " coins", 48);
        coins.guardOnce = true; // it charges: a double tap pays once
        var video = ButtonWith("VideoButton", card, Centre, new Vector2(340f, 120f), new Vector2(185f, -120f), s_green, "Free \u25B6", 48);

        var widget = pill.sceneObject.AddComponent<LifeButtonBehaviour>(w =>
        {
            w.lifeText = count;
            w.timerText = timer;
            w.plusButton = plus;
            w.refillHeartPanel = offer;
        });
        // The plus button opens the offer directly, without going through the widget. The two
        // refill listeners are bound to the widget instance, so they can only be added after
        // AddComponent has returned it.
        plus.onClick.AddListener(() => offer.SetActive(true));
        coins.onClick.AddListener(widget.fillHealthCash);
        video.onClick.AddListener(widget.fillHealthAds);
        return widget;
    }

    /// <summary>
    /// Shared by both chests. The members common to them come from ProgressChest and are set here,
    /// while bind sets the label and panel fields, whose names differ between the two types. The
    /// name also names the popup: "StarChest" gives "StarChestRewardPanel".
    /// </summary>
    private static T BuildChest<T>(Transform parent, string name, Vector2 position, string caption, string rewardText, Action<T, Text, SceneObject> bind)
        where T : ProgressChest, new()
    {
        var face = UiKit.Panel(name, parent, Centre, new Vector2(320f, 260f), s_card, position);
        UiKit.Label("Caption", face.transform, new Vector2(0.5f, 1f), new Vector2(300f, 50f), caption, 36, s_gold, true, new Vector2(0f, -35f));
        // The whole face is the button. The disc, the fill and the picture laid over it are not
        // raycast targets, which leaves the face to take the pointer there.
        var button = face.sceneObject.AddComponent<Button>(b => b.targetGraphic = face);
        // The chest stands on a dim disc that the fill rises in.
        UiKit.Panel("FillBack", face.transform, Centre, new Vector2(120f, 120f), s_pill, new Vector2(0f, 10f), 60).raycastTarget = false;
        // Same size, place and rounding as the disc behind it, so the two line up exactly; a
        // radius of 60 on a 120 square makes a circle. Being of the filled type, it can be shown
        // in part from bottom to top. Creation order matters: disc, fill, then picture, each over
        // the last.
        var fill = UiKit.Panel("Fill", face.transform, Centre, new Vector2(120f, 120f), s_gold, new Vector2(0f, 10f), 60);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Vertical;
        fill.raycastTarget = false;
        // The chest itself over the disc, so the face says what fills up.
        UiKit.Rect("Picture", face.transform, Centre, new Vector2(100f, 100f), new Vector2(0f, 12f))
            .AddComponent<Image>(i => { i.sprite = ChestSprite.Get(); i.raycastTarget = false; });
        var slider = Bar("Progress", face.transform, new Vector2(0.5f, 0f), new Vector2(260f, 34f), new Vector2(0f, 40f));
        var label = UiKit.Label("Label", slider.transform, Centre, new Vector2(260f, 34f), "", 28, Color.white);
        // The indicator and the hand are kept as scene objects, not graphics, because the chest
        // takes them in that form. Neither is switched off here.
        var indicator = UiKit.Panel("Indicator", face.transform, new Vector2(1f, 1f), new Vector2(44f, 44f), s_red, new Vector2(-10f, -10f), 22).sceneObject;
        var hand = UiKit.Label("HandSign", face.transform, new Vector2(0.5f, 0f), new Vector2(90f, 90f), "\u261D", 72, Color.white, true, new Vector2(0f, -50f)).sceneObject;

        // The popup hangs under the parent, beside the face and not inside it, so it is no child
        // of the chest's button and doesn't depend on the face's place or size.
        var (panel, card) = Popup(name + "RewardPanel", parent, new Vector2(760f, 540f), caption);
        UiKit.Label("Reward", card, Centre, new Vector2(700f, 160f), rewardText, 40, Color.white, false, new Vector2(0f, 40f));
        var collect = ButtonWith("CollectButton", card, Centre, new Vector2(360f, 120f), new Vector2(0f, -150f), s_green, "Collect", 52);
        // Collecting pays out, so a double tap must count once, as with the coin refill.
        collect.guardOnce = true;
        panel.AddComponent<ChildTweenRewinder>(r => r.closeOnRevers = true);

        // The behaviour gets its own child object under the face, named after its type, so the two
        // chests can be told apart in the tree.
        var chest = new SceneObject(typeof(T).Name, face.transform).AddComponent<T>(c =>
        {
            c.fillerButton = fill;
            c.panelSlider = slider;
            // Mind the names: this field takes the button on the chest's face, not the popup's
            // "CollectButton". The popup's button reaches the chest only through the listener
            // below, and no listener is added here for the face.
            c.collectButton = button;
            c.butonIndicator = indicator;
            c.handSign = hand;
            bind(c, label, panel);
        });
        collect.onClick.AddListener(chest.giveReward);
        return chest;
    }

    /// <summary>The star chest ("StarChest") and its reward panel ("StarChestRewardPanel").</summary>
    public static StarManager BuildStarChest(Transform parent, Vector2 position) =>
        BuildChest<StarManager>(parent, "StarChest", position, "Star Chest",
            "1 Size Increase, 1 Compass and " + StringFormatNumber.FormatNumberAbbreviated(StarManager.RewardCoins) + " coins",
            (c, label, panel) => { c.starText = label; c.starRewardPanel = panel; });

    /// <summary>The level chest ("LevelChest") and its reward panel ("LevelChestRewardPanel").</summary>
    public static LevelChestManager BuildLevelChest(Transform parent, Vector2 position) =>
        BuildChest<LevelChestManager>(parent, "LevelChest", position, "Level Chest",
            "1 Magnet, 1 Freeze and " + StringFormatNumber.FormatNumberAbbreviated(LevelChestManager.RewardCoins) + " coins",
            (c, label, panel) => { c.levelChestText = label; c.levelRewardPanel = panel; });

    /// <summary>The free-currency chest panel ("FreeCashPanel"); the video buttons' rewards are bound by their owner.</summary>
    public static LobbyChestCash BuildFreeCashChest(Transform parent)
    {
        // Nothing is connected to the two buttons here; whoever owns the chest adds the rewards
        // through freeCoinButton and freeGemButton.
        var (panel, card) = Popup("FreeCashPanel", parent, new Vector2(760f, 620f), "Free Rewards");
        var chest = UiKit.Rect("Chest", card, Centre, new Vector2(240f, 240f), new Vector2(0f, 40f));
        chest.AddComponent<Image>(i => { i.sprite = ChestSprite.Get(); i.raycastTarget = false; });
        var anim = chest.AddComponent<Animator>();
        var burst = chest.AddComponent<ParticleBurst>();
        // Both buttons take the same spot, so they are meant to be shown one at a time. They are
        // handed over as scene objects, and no choice between them is made here.
        var coin = ButtonWith("FreeCoinButton", card, Centre, new Vector2(380f, 120f), new Vector2(0f, -200f), s_green, "Free Coins \u25B6", 44).sceneObject;
        var gem = ButtonWith("FreeGemButton", card, Centre, new Vector2(380f, 120f), new Vector2(0f, -200f), s_green, "Free Gems \u25B6", 44).sceneObject;
        // The behaviour sits on the very panel it receives as rewardPanel, so hiding that panel
        // makes the behaviour inactive as well.
        return panel.AddComponent<LobbyChestCash>(c =>
        {
            c.rewardPanel = panel;
            c.anim = anim;
            c.chestParticle = burst;
            c.freeCoinButton = coin;
            c.freeGemButton = gem;
        });
    }

    /// <summary>
    /// The modes list ("ModesScreen"), one button per mode, and its unlock panel ("ModeUnlockPanel", under
    /// <paramref name="popupParent"/> when given). The manager sits on <paramref name="managerHost"/> when given,
    /// so the unlocks are worked out when that object starts rather than when the list is first shown.
    /// </summary>
    public static ModesManager BuildModesScreen(Transform parent, IReadOnlyList<ModeInfo> modes, Transform? popupParent = null, SceneObject? managerHost = null)
    {
        var screen = UiKit.Stretch("ModesScreen", parent);
        // Filled in the order of the modes given, which is also the order down the screen. An
        // empty list gives no buttons, but the unlock panel and the manager are still built.
        var buttons = new List<ModesButtonBehaviour>();
        for (int i = 0; i < modes.Count; i++)
        {
            // Declared inside the loop so that each callback captures its own mode.
            var info = modes[i];
            // Rows are 150 high and 170 apart, which leaves a gap of 20: row 0 is at y -150, row 1
            // at -320, row 2 at -490. There is no scrolling, so a long list runs down past the
            // screen's edge.
            var face = UiKit.Panel("Mode" + i, screen.transform, new Vector2(0.5f, 1f), new Vector2(700f, 150f), s_card, new Vector2(0f, -150f - 170f * i));
            // Each row carries both of its looks, one over the other, with the texts left empty
            // for the button behaviour. The progress bar belongs to the locked one and disappears
            // with it. Both have a label called "Name": the unlocked one goes to itemText, the
            // locked one to textNameText.
            var unlocked = UiKit.Stretch("Unlocked", face.transform);
            var name = UiKit.Label("Name", unlocked.transform, Centre, new Vector2(660f, 80f), "", 48, Color.white);
            var locked = UiKit.Stretch("Locked", face.transform);
            var at = UiKit.Label("UnlockAt", locked.transform, new Vector2(0.5f, 1f), new Vector2(660f, 40f), "", 30, s_gold, true, new Vector2(0f, -24f));
            var lockedName = UiKit.Label("Name", locked.transform, Centre, new Vector2(660f, 40f), "", 32, Color.white, false, new Vector2(0f, -4f));
            var slider = Bar("Progress", locked.transform, new Vector2(0.5f, 0f), new Vector2(560f, 30f), new Vector2(0f, 24f));
            var sliderText = UiKit.Label("Label", slider.transform, Centre, new Vector2(560f, 30f), "", 24, Color.white);
            buttons.Add(face.sceneObject.AddComponent<ModesButtonBehaviour>(b =>
            {
                b.modeInfo = info;
                b.unlockedObject = unlocked;
                b.itemText = name;
                b.lockedObject = locked;
                b.unlockAtLevelText = at;
                b.textNameText = lockedName;
                b.fillSlider = slider;
                b.fillSliderText = sliderText;
            }));
        }
        var (panel, card) = Popup("ModeUnlockPanel", popupParent ?? parent, new Vector2(760f, 560f), "Mode Unlocked");
        var text = UiKit.Label("ModeName", card, Centre, new Vector2(700f, 80f), "", 52, Color.white, true, new Vector2(0f, -140f));
        var image = UiKit.Rect("ModeImage", card, Centre, new Vector2(260f, 200f), new Vector2(0f, 40f)).AddComponent<Image>(i => i.raycastTarget = false);
        // The host changes only where the manager lives; the buttons stay under the screen either
        // way.
        return (managerHost ?? screen).AddComponent<ModesManager>(m =>
        {
            m.modesButton = buttons;
            m.modeUnlockPanel = panel;
            m.unlockModeText = text;
            m.modeImage = image;
        });
    }

    /// <summary>The settings screen ("SettingsPanel", hidden) with its three switches, name field and two links.</summary>
    public static SettingManager BuildSettingsScreen(Transform parent, bool nameKeptWithLobby = false)
    {
        var (panel, card) = Popup("SettingsPanel", parent, new Vector2(820f, 900f), "Settings");
        // Closed until the lobby's settings button opens it; the mixers take the saved switches on their own first use.
        var manager = panel.AddComponent<SettingManager>();

        (SceneObject on, SceneObject off) Switch(string name, float y, Action onClick)
        {
            UiKit.Label(name + "Label", card, Centre, new Vector2(360f, 80f), name, 44, Color.white, true, new Vector2(-180f, y));
            // The caption is empty because the ON and OFF panels carry the words. They cover the
            // button at full size but are not raycast targets themselves.
            var button = ButtonWith(name + "Button", card, Centre, new Vector2(220f, 100f), new Vector2(200f, y), s_pill, "", 40);
            var on = UiKit.Panel("On", button.transform, Centre, new Vector2(220f, 100f), s_green, Vector2.Zero, 28);
            UiKit.Label("Label", on.transform, Centre, new Vector2(220f, 100f), "ON", 40, Color.white);
            on.raycastTarget = false;
            var off = UiKit.Panel("Off", button.transform, Centre, new Vector2(220f, 100f), s_red, Vector2.Zero, 28);
            UiKit.Label("Label", off.transform, Centre, new Vector2(220f, 100f), "OFF", 40, Color.white);
            off.raycastTarget = false;
            button.onClick.AddListener(onClick);
            // The pair goes into the manager's matching fields. Both panels are still active at
            // this point, so a switch shows its true state only after the manager has hidden one.
            return (on.sceneObject, off.sceneObject);
        }

        (manager.musicOn, manager.musicOff) = Switch("Music", 230f, manager.musicButtonClicked);
        (manager.soundOn, manager.soundOff) = Switch("Sound", 100f, manager.soundButtonClicked);
        (manager.viberaOn, manager.viberaOff) = Switch("Vibration", -30f, manager.vibButtonClicked);

        var field = UiKit.Panel("NameField", card, Centre, new Vector2(600f, 90f), s_pill, new Vector2(0f, -160f), 20);
        var fieldText = UiKit.Label("Text", field.transform, Centre, new Vector2(560f, 80f), MyGamePrefs.setInputFieldPlayerName, 40, Color.white, false);
        // The limit comes from the manager's constant, so the field and the code that takes the
        // name share one number.
        var input = field.sceneObject.AddComponent<InputField>(f =>
        {
            f.textComponent = fieldText;
            f.characterLimit = SettingManager.MaxNameLength;
        });
        // Set without notifying, so that filling in the saved name doesn't count as an edit by the
        // player.
        input.SetTextWithoutNotify(MyGamePrefs.setInputFieldPlayerName);
        // Called when editing ends, not at each key, so half-typed names don't reach the manager.
        input.onEndEdit.AddListener(manager.updateName);
        // In the lobby the field is the player's one name, kept in step with the main menu's field.
        if (nameKeptWithLobby)
        {
            // The hint is pale, at 0.45 opacity, to set it apart from a typed name. Without the
            // lobby flag the field gets neither the hint nor the component that keeps it in step.
            input.placeholder = UiKit.Label("Placeholder", field.transform, Centre, new Vector2(560f, 80f), "Type your name", 36, new Color(1f, 1f, 1f, 0.45f), false);
            field.sceneObject.AddComponent<PlayerNameField>(f => f.field = input);
        }

        ButtonWith("RateUsButton", card, Centre, new Vector2(300f, 100f), new Vector2(-170f, -320f), s_gold, "Rate Us", 40).onClick.AddListener(manager.rateUsClciked);
        ButtonWith("PrivacyButton", card, Centre, new Vector2(300f, 100f), new Vector2(170f, -320f), s_pill, "Privacy", 40).onClick.AddListener(manager.privacyClicked);
        return manager;
    }
}
