using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Tweens;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Match;
using Sinkhole.Game.Progress;
using Sinkhole.Game.Ads;

namespace Sinkhole.Game.Content;

/// <summary>
/// The match HUD's elements and panels, built onto the gameplay canvas: the clock at the top, the objectives
/// row under it, the points bar, the pause button and coin display, and the panels the match opens (tap to
/// start, pause menu, mid-match offer, time out, swallowed, level complete, rating prompt).
/// Authored for 1920×1080.
/// </summary>
public static class MatchHud
{
    /// <summary>Buttons on the objectives panel: more than the largest level has prop groups.</summary>
    public const int ObjectiveButtons = 8;

    /// <summary>Where the objective cards stand, in canvas units down from the top of the reference canvas.</summary>
    public const float ObjectivesTop = 180f, ObjectivesBottom = 324f;

    internal static readonly Color s_pill = new(0.08f, 0.09f, 0.14f, 0.78f);
    internal static readonly Color s_card = new(0.12f, 0.14f, 0.22f, 0.97f);
    internal static readonly Color s_dim = new(0f, 0f, 0f, 0.55f);
    internal static readonly Color s_gold = new(1f, 0.8f, 0.25f);
    internal static readonly Color s_soft = new(0.8f, 0.84f, 0.92f);
    internal static readonly Color s_green = new(0.25f, 0.75f, 0.4f);
    internal static readonly Color s_blue = new(0.25f, 0.55f, 0.95f);
    internal static readonly Color s_grey = new(0.4f, 0.43f, 0.5f);

    public static void Build(Transform canvas, GameplayUiManager ui, GameplayManager director)
    {
        var timers = director.GetComponent<TimersManager>();
        var eat = director.GetComponent<PlayerEatmanager>();
        var ranking = director.sceneObject.AddComponent<Leaderboard>();

        var game = UiKit.Stretch("GamePanel", canvas);
        ui.gamePanel = game.AddComponent<CanvasGroup>();
        BuildClock(game.transform, ui, timers);
        if (eat != null) BuildObjectives(game.transform, eat);
        BuildPointsBar(game.transform, ui);
        BuildCorner(game.transform, ui);
        PowerUpHud.Build(game.transform, ui, director);
        MatchEndPanels.BuildLiveRanking(game.transform, ranking);

        ui.gameMenuPanel = BuildStartMenu(canvas, director);
        ui.pausePanel = BuildPauseMenu(canvas, ui, director);
        AdPlacements.MRecWhileOpen(ui.pausePanel, new Vector2(640f, 0f));
        BuildOffer(canvas, ui, director);
        ui.failPanel = BuildLossPanel(canvas, director, ranking, "TimeOutPanel", "Time Out!", true, out var reason, out var skinFail);
        ui.failPanel.AddComponent<TimeOutPanel>();
        ui.reasonFailText = reason;
        ui.skinFailImage = skinFail;
        ui.failPanel1 = BuildLossPanel(canvas, director, ranking, "SwallowedPanel", "Swallowed!", false, out _, out _);
        ui.compPanel = MatchEndPanels.BuildLevelComplete(canvas, ui, director, MatchEndPanels.RewardFor(0));
        var old = director.GetComponent<GameManager_Old>();
        if (old != null) MatchEndPanels.BuildFinalRanking(canvas, old, ranking);
        ui.rateUsPanel = BuildRateUs(canvas);
        PowerUpHud.BuildHints(canvas, ui, director);
    }

    private static void BuildClock(Transform parent, GameplayUiManager ui, TimersManager? timers)
    {
        var pill = UiKit.Panel("Clock", parent, new Vector2(0.5f, 1f), new Vector2(330f, 104f), s_pill, new Vector2(0f, -18f), 52);
        pill.raycastTarget = false;
        var dial = UiKit.Rect("Dial", pill.transform, new Vector2(0f, 0.5f), new Vector2(76f, 76f), new Vector2(18f, 0f), new Vector2(0f, 0.5f));
        ui.simpleSprite = UiSprites.Circle(128);
        ui.freezeSprite = UiSprites.SoftCircle(128);
        ui.timmerImage = dial.AddComponent<Image>(i =>
        {
            i.sprite = ui.simpleSprite;
            i.color = new Color(1f, 1f, 1f, 0.9f);
            i.raycastTarget = false;
        });
        // What is left of the match, as a pie over the dial.
        var fill = UiKit.Rect("Fill", dial.transform, new Vector2(0.5f, 0.5f), new Vector2(62f, 62f));
        var fillImage = fill.AddComponent<Image>(i =>
        {
            i.sprite = UiSprites.Circle(128);
            i.type = ImageType.Filled;
            i.fillMethod = FillMethod.Radial360;
            i.fillOrigin = 2; // from the top
            i.color = new Color(1f, 0.55f, 0.2f);
            i.raycastTarget = false;
        });
        var text = UiKit.Label("Time", pill.transform, new Vector2(1f, 0.5f), new Vector2(210f, 90f), "02:00", 62, Color.white, true, new Vector2(-22f, 0f), TextAnchor.MiddleRight);
        if (timers != null)
        {
            timers.gameTimerText = text;
            timers.timerFillImage = fillImage;
            text.text = TimersManager.FormatSeconds(timers.gameTime);
        }
        // Each digit in a cell of its own: the clock's digits no longer shift as they count down.
        ClockDigits.Build(text, "00:00", 35f, 18f);

        // The frozen look: an icy sheen over the pill and a stripe under it, shown while the clock is frozen.
        var frost = UiKit.Panel("FreezePanel", pill.transform, new Vector2(0.5f, 0.5f), new Vector2(330f, 104f), new Color(0.55f, 0.85f, 1f, 0.45f), Vector2.Zero, 52);
        frost.raycastTarget = false;
        frost.sceneObject.SetActive(false);
        ui.timmerFreezePanel = frost.sceneObject;
        var stripe = UiKit.Panel("FreezeStripe", pill.transform, new Vector2(0.5f, 0f), new Vector2(260f, 10f), new Color(0.6f, 0.9f, 1f), new Vector2(0f, -10f), 5);
        stripe.raycastTarget = false;
        stripe.sceneObject.SetActive(false);
        ui.freezeStripe = stripe.sceneObject;

        // The countdown to the next break, written in its last seconds.
        ui.timeRevText = UiKit.Label("BreakIn", parent, new Vector2(0.5f, 1f), new Vector2(300f, 50f), "", 38, s_gold, true, new Vector2(0f, -150f));
        ui.timeRevText.sceneObject.AddComponent<BreakCountdownLabel>();
    }

    private static void BuildObjectives(Transform parent, PlayerEatmanager eat)
    {
        // Snug under the points bar and no taller than it needs: the player's hole label stands just below,
        // over the middle of the view.
        var row = UiKit.Rect("Objectives", parent, new Vector2(0.5f, 1f), new Vector2(1300f, ObjectivesBottom - ObjectivesTop), new Vector2(0f, -ObjectivesTop));
        var layout = row.AddComponent<HorizontalLayoutGroup>(l =>
        {
            l.spacing = 18f;
            l.childAlignment = TextAnchor.UpperCenter;
        });
        var buttons = new EatableButtonBehaviour[ObjectiveButtons];
        for (int i = 0; i < buttons.Length; i++)
        {
            var face = UiKit.Panel("Objective " + i, row.transform, new Vector2(0f, 1f), new Vector2(116f, 144f), new Color(1f, 1f, 1f, 0.92f), Vector2.Zero, 26);
            face.raycastTarget = false;
            var icon = UiKit.Rect("Icon", face.transform, new Vector2(0.5f, 1f), new Vector2(88f, 88f), new Vector2(0f, -7f));
            // Until the model's icon arrives, a soft disc stands in.
            var iconImage = icon.AddComponent<Image>(img =>
            {
                img.sprite = UiSprites.SoftCircle(64);
                img.color = new Color(0.6f, 0.65f, 0.75f, 0.6f);
                img.preserveAspect = true;
                img.raycastTarget = false;
            });
            var count = UiKit.Label("Count", face.transform, new Vector2(0.5f, 0f), new Vector2(116f, 44f), "", 40, new Color(0.1f, 0.12f, 0.2f), true, new Vector2(0f, 6f));
            var button = face.sceneObject.AddComponent<EatableButtonBehaviour>(b =>
            {
                b.itemImage = iconImage;
                b.totalItemText = count;
            });
            buttons[i] = button;
            // Hidden until the level's groups are known.
            face.sceneObject.SetActive(false);
        }
        eat.eatableButtonBehaviours = buttons;
        eat.layoutGroup = layout;
    }

    private static void BuildPointsBar(Transform parent, GameplayUiManager ui)
    {
        // Right under the clock, above the objectives: clear of the hole and its label in the middle of the view.
        var bar = UiKit.Panel("LevelPoints", parent, new Vector2(0.5f, 1f), new Vector2(600f, 46f), s_pill, new Vector2(0f, -132f), 23);
        var fill = UiKit.Panel("Fill", bar.transform, new Vector2(0f, 0.5f), new Vector2(0f, 0f), s_green, Vector2.Zero, 20);
        fill.raycastTarget = false;
        ui.expSlider = bar.sceneObject.AddComponent<Slider>(s =>
        {
            s.fillRect = (RectTransform)fill.transform;
            s.interactable = false;
            s.wholeNumbers = true;
        });
        ui.expText = UiKit.Label("Points", bar.transform, new Vector2(0.5f, 0.5f), new Vector2(600f, 46f), "0/0", 34, Color.white);
        // Shown once the match sets an objective.
        bar.sceneObject.SetActive(false);
    }

    private static void BuildCorner(Transform parent, GameplayUiManager ui)
    {
        var pause = Button("PauseButton", parent, new Vector2(0f, 1f), new Vector2(110f, 110f), new Vector2(30f, -18f), "", s_pill, ui.StopGame);
        for (int i = 0; i < 2; i++)
        {
            var bar = UiKit.Panel("Bar " + i, pause.transform, new Vector2(0.5f, 0.5f), new Vector2(16f, 50f), Color.white, new Vector2(i == 0 ? -15f : 15f, 0f), 6);
            bar.raycastTarget = false;
        }
        var home = Button("HomeTestButton", parent, new Vector2(0f, 1f), new Vector2(180f, 80f), new Vector2(30f, -146f), "Home", s_grey, null);
        home.SetActive(false);
        ui.homeButtonTest = home;

        // The coin balance, under the kill count.
        var coins = UiKit.Panel("Coins", parent, new Vector2(1f, 1f), new Vector2(240f, 70f), s_pill, new Vector2(-30f, -104f), 35);
        coins.raycastTarget = false;
        var coin = UiKit.Panel("Coin", coins.transform, new Vector2(0f, 0.5f), new Vector2(48f, 48f), s_gold, new Vector2(38f, 0f), 24);
        coin.sprite = UiSprites.Circle(64);
        coin.type = ImageType.Simple;
        coin.raycastTarget = false;
        var amount = UiKit.Label("Amount", coins.transform, new Vector2(1f, 0.5f), new Vector2(150f, 60f), "0", 38, Color.white, true, new Vector2(-26f, 0f), TextAnchor.MiddleRight);
        ui.coins.Add(coins.sceneObject.AddComponent<ShopCoinButtonBehaviour>(c => c.coinText = amount));
    }

    private static CanvasGroup BuildStartMenu(Transform canvas, GameplayManager director)
    {
        var menu = UiKit.Stretch("GameMenuPanel", canvas);
        var group = menu.AddComponent<CanvasGroup>();
        var shade = menu.AddComponent<Image>(i => i.color = new Color(0f, 0f, 0f, 0.35f));
        // The whole screen is the tap to start.
        menu.AddComponent<Button>(b => b.targetGraphic = shade).onClick.AddListener(director.startGameClicked);
        // In the lower part of the view: the hole, its label and the points bar stay readable above.
        var ready = UiKit.Label("GetReady", menu.transform, new Vector2(0.5f, 0.5f), new Vector2(1200f, 140f), "Get Ready!", 100, Color.white, true, new Vector2(0f, -170f));
        var hint = UiKit.Label("Hint", menu.transform, new Vector2(0.5f, 0.5f), new Vector2(1400f, 70f), "Swallow every group before the clock runs out", 46, s_soft, false, new Vector2(0f, -265f));
        var tap = UiKit.Label("TapToStart", menu.transform, new Vector2(0.5f, 0.5f), new Vector2(1200f, 90f), "Tap to start", 64, s_gold, true, new Vector2(0f, -370f));
        // The opening's banner stays folded under the words the player needs to begin.
        foreach (var words in new[] { ready, hint, tap }) AdPlacements.KeepClearOfBanner(words.sceneObject);
        return group;
    }

    private static SceneObject BuildPauseMenu(Transform canvas, GameplayUiManager ui, GameplayManager director)
    {
        var panel = Overlay("PausePanel", canvas, new Vector2(720f, 580f), out var card);
        UiKit.Label("Title", card, new Vector2(0.5f, 1f), new Vector2(680f, 120f), "Paused", 84, Color.white, true, new Vector2(0f, -80f));
        // Leaving a match that is not lost costs no life.
        Button("HomeButton", card, new Vector2(0.5f, 0f), new Vector2(420f, 110f), new Vector2(0f, 80f), "Home", s_grey, director.homeButtonClicked);
        Button("ResumeButton", card, new Vector2(0.5f, 0f), new Vector2(420f, 120f), new Vector2(0f, 220f), "Resume", s_green, () =>
        {
            ui.ResumeGame();
            panel.SetActive(false);
        });
        panel.SetActive(false);
        return panel;
    }

    private static void BuildOffer(Transform canvas, GameplayUiManager ui, GameplayManager director)
    {
        var panel = Overlay("BreakOffer", canvas, new Vector2(1100f, 780f), out var card);
        var pop = card.sceneObject.AddComponent<TweenAnimation>(a =>
        {
            a.animationType = TweenAnimationType.Scale;
            a.endValueV3 = Vector3.Zero;
            a.isFrom = true;
            a.duration = 0.35f;
            a.easeType = Ease.OutBack;
            a.isIndependentUpdate = true;
        });
        UiKit.Label("Title", card, new Vector2(0.5f, 1f), new Vector2(1000f, 110f), "Break Time!", 80, s_gold, true, new Vector2(0f, -40f));

        // The reel: picture panels that spin past and settle on one.
        var reel = UiKit.Panel("Reel", card, new Vector2(0.5f, 1f), new Vector2(900f, 240f), new Color(0f, 0f, 0f, 0.35f), new Vector2(0f, -165f), 20);
        reel.sceneObject.AddComponent<RectMask>();
        var content = UiKit.Rect("Content", reel.transform, new Vector2(0f, 0.5f), new Vector2(0f, 240f), Vector2.Zero, new Vector2(0f, 0.5f));
        var reelLayout = content.AddComponent<HorizontalLayoutGroup>(l =>
        {
            l.spacing = 30f;
            l.fitToChildren = true;
            l.padding = new Padding(340f, 340f, 20f, 20f);
            l.childAlignment = TextAnchor.MiddleLeft;
        });
        string[] pictures = { "Magnet", "Grow", "Compass", "Freeze", "Coins", "Shield", "Speed", "Gems" };
        Color[] tints = { new(0.9f, 0.3f, 0.3f), s_green, s_blue, new(0.5f, 0.85f, 1f), s_gold, new(0.7f, 0.45f, 1f), new(1f, 0.55f, 0.2f), new(0.3f, 0.85f, 0.8f) };
        // Long enough that a spin coasts to rest inside it (it runs about 11,000 units), started from its far end.
        RewardSprites.Ensure();
        for (int i = 0; i < 8 * pictures.Length; i++)
        {
            var tint = tints[i % tints.Length];
            string name = pictures[i % pictures.Length];
            var pic = UiKit.Panel("Picture " + i, content.transform, new Vector2(0f, 1f), new Vector2(200f, 200f), tint, Vector2.Zero, 24);
            pic.raycastTarget = false;
            ReelFace(pic.transform, name, tint);
            UiKit.Label("Name", pic.transform, new Vector2(0.5f, 0f), new Vector2(200f, 44f), name, 32, UiKit.InkOn(tint), true, new Vector2(0f, 10f));
        }
        var view = reel.sceneObject.AddComponent<ScrollView>(s =>
        {
            s.content = (RectTransform)content.transform;
            s.viewport = (RectTransform)reel.transform;
            s.vertical = false;
            s.movementType = ScrollMovement.Clamped;
        });
        ui.scrollSnap = reel.sceneObject.AddComponent<SnapScrollView>();
        panel.AddComponent<ReelStart>(r =>
        {
            r.view = view;
            r.layout = reelLayout;
            r.itemWidth = 200f;
        });

        // The offer's rewards are granted once per break, however fast the taps come.
        Guarded(Button("MoreTimeButton", card, new Vector2(0.5f, 0f), new Vector2(460f, 120f), new Vector2(-250f, 200f), "No More Breaks", s_blue, () => OfferReward(director, true)));
        Guarded(Button("BiggerButton", card, new Vector2(0.5f, 0f), new Vector2(460f, 120f), new Vector2(250f, 200f), "Get Bigger", s_green, () => OfferReward(director, false)));
        Button("NoThanksButton", card, new Vector2(0.5f, 0f), new Vector2(360f, 90f), new Vector2(0f, 60f), "No Thanks", s_grey, ui.noThanksIngameClicked);

        ui.inGmeTimer = panel.AddComponent<ChildTweenRewinder>(r =>
        {
            r.sortedAnimations = new List<TweenAnimation> { pop };
            r.closeOnRevers = true;
            r.delayClickClose = 0.1f;
        });
        panel.SetActive(false);
    }

    private static void OfferReward(GameplayManager director, bool noMoreBreaks)
    {
        if (noMoreBreaks) director.removeHalfTimeClicked();
        else director.getBiggerInGameClicked();
    }

    private static SceneObject BuildLossPanel(Transform canvas, GameplayManager director, Leaderboard ranking, string name, string title, bool byTime, out Text reason, out Image skin)
    {
        var panel = Overlay(name, canvas, new Vector2(1040f, 900f), out var card);
        reason = UiKit.Label("Title", card, new Vector2(0.5f, 1f), new Vector2(980f, 120f), title, 92, new Color(1f, 0.4f, 0.35f), true, new Vector2(0f, -80f));
        skin = MatchEndPanels.HoleSkin(card, new Vector2(0f, 230f), 120f);

        // The revive offer: a draining ring with the seconds left, the reason, and the ways back into the match.
        var offerObj = UiKit.Stretch("Offer", card);
        var ring = UiKit.Rect("Ring", offerObj.transform, new Vector2(0.5f, 0.5f), new Vector2(180f, 180f), new Vector2(0f, 40f));
        ring.AddComponent<Image>(i =>
        {
            i.sprite = UiSprites.Circle(256);
            i.color = new Color(1f, 1f, 1f, 0.15f);
            i.raycastTarget = false;
        });
        var fill = UiKit.Rect("Fill", ring.transform, new Vector2(0.5f, 0.5f), new Vector2(180f, 180f));
        var fillImage = fill.AddComponent<Image>(i =>
        {
            i.sprite = UiSprites.Circle(256);
            i.type = ImageType.Filled;
            i.fillMethod = FillMethod.Radial360;
            i.fillOrigin = 2;
            i.color = s_gold;
            i.raycastTarget = false;
        });
        var inner = UiKit.Panel("Inner", ring.transform, new Vector2(0.5f, 0.5f), new Vector2(140f, 140f), s_card, Vector2.Zero, 70);
        inner.sprite = UiSprites.Circle(256);
        inner.type = ImageType.Simple;
        inner.raycastTarget = false;
        var seconds = UiKit.Label("Seconds", ring.transform, new Vector2(0.5f, 0.5f), new Vector2(160f, 110f), "10", 80, Color.white, true);
        var aiLine = UiKit.Label("AiText", offerObj.transform, new Vector2(0.5f, 0.5f), new Vector2(980f, 70f), "A rival swallowed you!", 48, s_soft, false, new Vector2(0f, -90f));
        var timeLine = UiKit.Label("TimerText", offerObj.transform, new Vector2(0.5f, 0.5f), new Vector2(980f, 70f), "The clock ran out!", 48, s_soft, false, new Vector2(0f, -90f));
        var revive = Button("ReviveButton", offerObj.transform, new Vector2(0.5f, 0.5f), new Vector2(300f, 110f), new Vector2(-320f, -210f), "Watch Video", s_blue, null);
        // Paid revives charge once per loss: the panel re-arms them when it opens for the next one.
        var coins = Guarded(Button("CoinReviveButton", offerObj.transform, new Vector2(0.5f, 0.5f), new Vector2(300f, 110f), new Vector2(0f, -210f), "900 Coins", s_gold, null));
        Guarded(Button("HeartReviveButton", offerObj.transform, new Vector2(0.5f, 0.5f), new Vector2(300f, 110f), new Vector2(320f, -210f), "Use Heart", s_green, director.RevivieWithHeartBeat));
        var noThanks = Button("NoThanksButton", offerObj.transform, new Vector2(0.5f, 0.5f), new Vector2(320f, 84f), new Vector2(0f, -340f), "No Thanks", s_grey, null);
        var offer = offerObj.AddComponent<ReviveUiManager>(r =>
        {
            r.fillerImage = fillImage;
            r.fillerText = seconds;
            r.reviveButton = revive.GetComponent<Button>();
            r.noThanksButton = noThanks.GetComponent<Button>();
            r.aiText = aiLine.sceneObject;
            r.timerText = timeLine.sceneObject;
        });
        coins.GetComponent<Button>()!.onClick.AddListener(offer.RevivieWithCoin);
        noThanks.GetComponent<Button>()!.onClick.AddListener(offer.noThanksClicked);

        // The fail board: the time-out panel shown again once the offer is declined or ran out.
        SceneObject? board = null;
        if (byTime)
        {
            board = UiKit.Stretch("Board", card);
            // Where the player stands among the holes, climbing to its place as the board opens.
            MatchEndPanels.BuildClimbBoard(board.transform, ranking, new Vector2(0f, -25f));
            UiKit.Label("Line", board.transform, new Vector2(0.5f, 0.5f), new Vector2(980f, 60f), "Better luck next time", 42, s_soft, false, new Vector2(0f, -262f));
            // Leaving from the fail board spends a life: once.
            Guarded(Button("HomeButton", board.transform, new Vector2(0.5f, 0.5f), new Vector2(380f, 110f), new Vector2(0f, -360f), "Home", s_blue, director.homeFailButtonClicked));
            board.SetActive(false);
        }
        panel.SetActive(false);
        // Added while hidden, so building the scene does not start an offer.
        panel.AddComponent<RevivePanel>(p =>
        {
            p.offer = offer;
            p.board = board;
            p.byTime = byTime;
        });
        return panel;
    }

    private static SceneObject BuildRateUs(Transform canvas)
    {
        var panel = Overlay("RateUsPanel", canvas, new Vector2(820f, 440f), out var card);
        UiKit.Label("Title", card, new Vector2(0.5f, 1f), new Vector2(780f, 110f), "Enjoying the game?", 64, Color.white, true, new Vector2(0f, -80f));
        Button("LaterButton", card, new Vector2(0.5f, 0f), new Vector2(320f, 100f), new Vector2(0f, 100f), "Later", s_grey, () => panel.SetActive(false));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>A full-screen dimmed panel (it blocks touches to the match under it) with a card in the middle.</summary>
    internal static SceneObject Overlay(string name, Transform canvas, Vector2 cardSize, out Transform card)
    {
        var panel = UiKit.Stretch(name, canvas);
        panel.AddComponent<Image>(i => i.color = s_dim);
        // The card stands clear of a bottom banner, so the banner never covers the card's lowest buttons.
        panel.AddComponent<BannerInset>(b => b.shrink = true);
        var face = UiKit.Panel("Card", panel.transform, new Vector2(0.5f, 0.5f), cardSize, s_card, Vector2.Zero, 36);
        card = face.transform;
        return panel;
    }

    /// <summary>Makes a control that pays, charges or spends act on its first tap only, until its panel opens again.</summary>
    private static SceneObject Guarded(SceneObject control)
    {
        control.GetComponent<Button>()!.guardOnce = true;
        return control;
    }

    // A reel picture's face above its name: the coin or gem pile for those rewards, the power's picture for the rest.
    private static void ReelFace(Transform pic, string name, Color tint)
    {
        var at = new Vector2(0f, 30f);
        if (name is "Coins" or "Gems")
        {
            UiKit.Rect("Face", pic, new Vector2(0.5f, 0.5f), new Vector2(120f, 120f), at)
                .AddComponent<Image>(i => { i.sprite = WorldSprite(RewardSprites.Name(name == "Gems", 1)); i.raycastTarget = false; });
            return;
        }
        var disc = UiKit.Rect("Face", pic, new Vector2(0.5f, 0.5f), new Vector2(100f, 100f), at);
        disc.AddComponent<Image>(i => { i.sprite = UiSprites.Circle(128); i.color = new Color(1f, 1f, 1f, 0.9f); i.raycastTarget = false; });
        UiKit.Rect("Icon", disc.transform, new Vector2(0.5f, 0.5f), new Vector2(76f, 76f)).AddComponent<Image>(i =>
        {
            i.sprite = PowerUpSprites.For(name);
            i.color = tint * 0.8f + new Color(0f, 0f, 0f, 0.2f);
            i.raycastTarget = false;
        });
    }

    private static Sprite? WorldSprite(string name) => World.Current.GetSystem<SpriteRegistry>().Find(name);

    internal static SceneObject Button(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, string label, Color color, Action? onClick)
    {
        var face = UiKit.Panel(name, parent, anchor, size, color, position, (int)MathF.Min(size.Y / 2f, 40f));
        var button = face.sceneObject.AddComponent<Button>(b => b.targetGraphic = face);
        if (onClick != null) button.onClick.AddListener(onClick);
        if (label.Length > 0) UiKit.Label("Label", face.transform, new Vector2(0.5f, 0.5f), size, label, (int)MathF.Min(52f, size.Y * 0.45f), UiKit.InkOn(color));
        return face.sceneObject;
    }
}
