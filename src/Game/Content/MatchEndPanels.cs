using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Tweens;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Match;

namespace Sinkhole.Game.Content;

/// <summary>
/// The standings and the end of a match on the gameplay canvas: the live ranking on the HUD, the final
/// ranking of a won match with its coin burst, the level-complete panel with its reward lever, and the
/// climb board of the fail board. Authored for 1920×1080 and kept inside 1440 wide, the 4:3 canvas.
/// </summary>
public static class MatchEndPanels
{
    /// <summary>Rows of the rankings: as many as the largest level has holes.</summary>
    public const int RankingRows = 8;

    private static readonly Color s_row = new(1f, 1f, 1f, 0.07f);
    private static readonly Color s_red = new(0.9f, 0.3f, 0.3f);

    // ---- live ranking ----

    /// <summary>
    /// One line per hole at the top left of the HUD, under the pause button: above the pickup badges, across the
    /// view from the power-up tray.
    /// </summary>
    public static LeaderboardUI BuildLiveRanking(Transform parent, Leaderboard ranking)
    {
        const float rowHeight = 48f, width = 420f;
        var panel = UiKit.Panel("LiveRanking", parent, new Vector2(0f, 1f), new Vector2(width, RankingRows * rowHeight + 20f), MatchHud.s_pill, new Vector2(30f, -150f), 22);
        panel.raycastTarget = false;
        var rows = UiKit.Rect("Rows", panel.transform, new Vector2(0f, 1f), new Vector2(width, RankingRows * rowHeight), new Vector2(0f, -10f), new Vector2(0f, 1f));
        for (int i = 0; i < RankingRows; i++)
        {
            var row = UiKit.Rect("Row " + i, rows.transform, new Vector2(0f, 1f), new Vector2(width - 36f, rowHeight), new Vector2(18f, -i * rowHeight), new Vector2(0f, 1f));
            var line = UiKit.Label("Line", row.transform, new Vector2(0f, 0.5f), new Vector2(width - 36f, rowHeight), "", 34, Color.white, true, Vector2.Zero, TextAnchor.MiddleLeft);
            row.AddComponent<LeaderboardElement>(e => e.leaderboardText = line);
        }
        // The panel fits the holes of the match: its height follows the rows shown.
        var live = panel.sceneObject.AddComponent<LeaderboardUI>(l =>
        {
            l.leaderboard = ranking;
            l.leaderboardElementsParent = rows.transform;
        });
        panel.sceneObject.AddComponent<FitToRows>(f =>
        {
            f.rows = rows.transform;
            f.rowHeight = rowHeight;
            f.padding = 20f;
        });
        return live;
    }

    // ---- final ranking ----

    /// <summary>The final ranking of a won match, held by the director's companion; hidden until the win.</summary>
    public static void BuildFinalRanking(Transform canvas, GameManager_Old old, Leaderboard ranking)
    {
        var panel = MatchHud.Overlay("FinalLeaderboard", canvas, new Vector2(900f, 950f), out var card);
        var group = panel.AddComponent<CanvasGroup>();
        UiKit.Label("Title", card, new Vector2(0.5f, 1f), new Vector2(860f, 110f), "Final Ranking", 80, MatchHud.s_gold, true, new Vector2(0f, -70f));

        const float rowHeight = 72f;
        var rows = UiKit.Rect("Rows", card, new Vector2(0.5f, 1f), new Vector2(780f, RankingRows * rowHeight), new Vector2(0f, -190f), new Vector2(0.5f, 1f));
        for (int i = 0; i < RankingRows; i++)
        {
            var face = UiKit.Panel("Row " + i, rows.transform, new Vector2(0.5f, 1f), new Vector2(780f, rowHeight - 8f), s_row, new Vector2(0f, -i * rowHeight), 18);
            ((RectTransform)face.transform).pivot = new Vector2(0.5f, 1f);
            face.raycastTarget = false;
            var t = face.transform;
            // The top row's crown and the bottom row's mark; a row keeps them once shown.
            var first = UiKit.Panel("First", t, new Vector2(0f, 0.5f), new Vector2(10f, rowHeight - 20f), MatchHud.s_gold, new Vector2(8f, 0f), 5);
            first.raycastTarget = false;
            first.sceneObject.SetActive(false);
            var last = UiKit.Panel("Last", t, new Vector2(0f, 0.5f), new Vector2(10f, rowHeight - 20f), s_red, new Vector2(8f, 0f), 5);
            last.raycastTarget = false;
            last.sceneObject.SetActive(false);
            // Edge-anchored pieces are placed by their left edges: place 24–124, picture 140–192, name from 212.
            var pos = UiKit.Label("Pos", t, new Vector2(0f, 0.5f), new Vector2(100f, 60f), "", 40, Color.white, true, new Vector2(24f, 0f));
            var pic = UiKit.Rect("Picture", t, new Vector2(0f, 0.5f), new Vector2(52f, 52f), new Vector2(140f, 0f));
            var picture = pic.AddComponent<Image>(img =>
            {
                img.sprite = UiSprites.SoftCircle(64);
                img.preserveAspect = true;
                img.raycastTarget = false;
            });
            var name = UiKit.Label("Name", t, new Vector2(0f, 0.5f), new Vector2(320f, 60f), "", 40, Color.white, true, new Vector2(212f, 0f), TextAnchor.MiddleLeft);
            var points = UiKit.Label("Points", t, new Vector2(1f, 0.5f), new Vector2(220f, 60f), "", 40, MatchHud.s_gold, true, new Vector2(-24f, 0f), TextAnchor.MiddleRight);
            face.sceneObject.AddComponent<LeaderboardElement>(e =>
            {
                e.posText = pos;
                e.nameText = name;
                e.pointsText = points;
                e.countryImage = picture;
                e.firstObj = first.sceneObject;
                e.lastObj = last.sceneObject;
            });
        }
        var final = card.sceneObject.AddComponent<FinalLeaderboardUI>(f =>
        {
            f.leaderboard = ranking;
            f.leaderboardElementsParent = rows.transform;
        });
        // The card is as tall as the match has holes: title and rows above, the next button below.
        card.sceneObject.AddComponent<FitToRows>(f =>
        {
            f.rows = rows.transform;
            f.rowHeight = rowHeight;
            f.padding = 190f + 200f;
        });

        var burstArea = UiKit.Rect("CoinBurst", card, new Vector2(0.5f, 0.5f), new Vector2(10f, 10f), new Vector2(0f, 0f));
        var burst = burstArea.AddComponent<CoinBurst>();
        burst.Prepare();
        var next = MatchHud.Button("NextButton", card, new Vector2(0.5f, 0f), new Vector2(380f, 110f), new Vector2(0f, 70f), "Next", MatchHud.s_green, old.finalNextClicked);
        var nextButton = next.GetComponent<Button>()!;
        nextButton.guardOnce = true;

        old.finalLeaderboardCG = group;
        old.finalLeaderboard = final;
        old.coinRT = (RectTransform)burstArea.transform;
        old.coinBurst = burst;
        old.nextButton = nextButton;
        panel.SetActive(false);
    }

    // ---- level-complete panel with the reward lever ----

    /// <summary>Zone edges of the lever's local x, left to right, and the zones' multipliers.</summary>
    private static readonly float[] s_edges = { -297f, -219f, -64f, 64f, 219f, 297f };

    public static SceneObject BuildLevelComplete(Transform canvas, GameplayUiManager ui, GameplayManager director, int rewardAmount)
    {
        var panel = MatchHud.Overlay("LevelCompletePanel", canvas, new Vector2(1000f, 980f), out var card);
        UiKit.Label("Title", card, new Vector2(0.5f, 1f), new Vector2(940f, 120f), "Level Complete!", 92, MatchHud.s_gold, true, new Vector2(0f, -50f));
        ui.skinCompImage = HoleSkin(card, new Vector2(0f, 235f), 140f);

        // The plain reward: a coin and its amount.
        var reward = UiKit.Rect("Reward", card, new Vector2(0.5f, 0.5f), new Vector2(420f, 80f), new Vector2(0f, 118f));
        var coin = UiKit.Panel("Coin", reward.transform, new Vector2(0f, 0.5f), new Vector2(62f, 62f), MatchHud.s_gold, new Vector2(60f, 0f), 31);
        coin.sprite = UiSprites.Circle(64);
        coin.type = ImageType.Simple;
        coin.raycastTarget = false;
        var amount = UiKit.Label("Amount", reward.transform, new Vector2(0f, 0.5f), new Vector2(260f, 80f), rewardAmount.ToString(System.Globalization.CultureInfo.InvariantCulture), 64, Color.white, true, new Vector2(140f, 0f), TextAnchor.MiddleLeft);

        // The multiplier bar: five tiles laid over the lever's range, zone by zone.
        var bar = UiKit.Rect("MultiplierBar", card, new Vector2(0.5f, 0.5f), new Vector2(594f, 90f), new Vector2(0f, -30f));
        var tiles = new Transform[5];
        Color[] tints = { MatchHud.s_green, MatchHud.s_blue, s_red, MatchHud.s_blue, MatchHud.s_green };
        for (int z = 0; z < 5; z++)
        {
            float left = s_edges[z], right = s_edges[z + 1];
            var tile = UiKit.Panel("Tile " + z, bar.transform, new Vector2(0.5f, 0.5f), new Vector2(right - left - 6f, 84f), tints[z], new Vector2((left + right) / 2f, 0f), 16);
            tile.raycastTarget = false;
            UiKit.Label("Label", tile.transform, new Vector2(0.5f, 0.5f), new Vector2(right - left, 84f), LevelWinManager.GetMultiplierForZone(z) + "X", z == 2 ? 50 : 40, Color.white);
            tiles[z] = tile.transform;
        }
        // The lever: a pointer over the bar that swings end to end.
        var leverObj = UiKit.Rect("Lever", bar.transform, new Vector2(0.5f, 0.5f), new Vector2(64f, 64f), new Vector2(-LevelWinManager.LeverRange, 78f));
        leverObj.AddComponent<Image>(i =>
        {
            i.sprite = UiSprites.Arrow(96);
            i.color = MatchHud.s_gold;
            i.raycastTarget = false;
        });
        // The arrow is drawn pointing right; turned a quarter, it points down at the zone under it.
        leverObj.transform.localRotation = Rotation.Euler(0f, 0f, -90f);
        var lever = leverObj.AddComponent<TweenAnimation>(a =>
        {
            a.animationType = TweenAnimationType.LocalMove;
            a.endValueV3 = new Vector3(LevelWinManager.LeverRange, 78f, 0f);
            a.duration = 1.1f;
            a.easeType = Ease.InOutSine;
            a.loops = -1;
            a.loopType = LoopType.Yoyo;
        });
        var multiplier = UiKit.Label("Multiplier", card, new Vector2(0.5f, 0.5f), new Vector2(300f, 90f), "", 76, MatchHud.s_gold, true, new Vector2(0f, -130f));

        var video = MatchHud.Button("DoubleRewardButton", card, new Vector2(0.5f, 0f), new Vector2(460f, 120f), new Vector2(0f, 180f), "", MatchHud.s_blue, null);
        var videoLabel = UiKit.Label("Label", video.transform, new Vector2(0.5f, 0.5f), new Vector2(440f, 120f), "Claim", 50, Color.white);
        var noThanks = MatchHud.Button("NoThanksButton", card, new Vector2(0.5f, 0f), new Vector2(340f, 90f), new Vector2(0f, 60f), "No Thanks", MatchHud.s_grey, null);
        var videoButton = video.GetComponent<Button>()!;
        var noThanksButton = noThanks.GetComponent<Button>()!;
        // Both pay and leave the level: one tap each, however fast the taps come.
        videoButton.guardOnce = true;
        noThanksButton.guardOnce = true;
        var win = card.sceneObject.AddComponent<LevelWinManager>(w =>
        {
            w.rewardAmount = rewardAmount;
            w.lever = lever;
            w.levelText = multiplier;
            w.doubleRewardButton = videoButton;
            w.noThanksClicked = noThanksButton;
            w.tiles = tiles;
            w.rewardText = amount;
            w.multipliedText = videoLabel;
        });
        videoButton.onClick.AddListener(win.rewardButtonClicked);
        noThanksButton.onClick.AddListener(win.nothankxClicked);
        panel.AddComponent<LevelCompletePanel>();
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The plain reward of a won level: 100 coins, and 20 more for each level number.</summary>
    public static int RewardFor(int levelNumber) => 100 + 20 * Math.Max(0, levelNumber);

    // ---- climb board ----

    /// <summary>Six rows on the fail board; the player's row climbs to its place when the board shows.</summary>
    public static FailComBoardManager BuildClimbBoard(Transform board, Leaderboard ranking, Vector2 center)
    {
        const float rowHeight = 58f, width = 760f;
        var rows = UiKit.Rect("ClimbBoard", board, new Vector2(0.5f, 0.5f), new Vector2(width, 6 * rowHeight), center);
        var lead = new fAILcOMlEADERbOARD[6];
        for (int i = 0; i < 6; i++)
        {
            var face = UiKit.Panel("Row " + i, rows.transform, new Vector2(0.5f, 1f), new Vector2(width, rowHeight - 6f), s_row, new Vector2(0f, -rowHeight / 2f - i * rowHeight), 16);
            face.raycastTarget = false;
            var t = face.transform;
            var mark = UiKit.Panel("You", t, new Vector2(0.5f, 0.5f), new Vector2(width, rowHeight - 6f), new Color(1f, 0.8f, 0.25f, 0.35f), Vector2.Zero, 16);
            mark.raycastTarget = false;
            mark.sceneObject.SetActive(false);
            // Placed by their edges: place 24–144, name from 170, score to 24 from the right.
            var pos = UiKit.Label("Pos", t, new Vector2(0f, 0.5f), new Vector2(120f, 50f), "", 36, Color.white, true, new Vector2(24f, 0f));
            var name = UiKit.Label("Name", t, new Vector2(0f, 0.5f), new Vector2(360f, 50f), "", 36, Color.white, true, new Vector2(170f, 0f), TextAnchor.MiddleLeft);
            var score = UiKit.Label("Score", t, new Vector2(1f, 0.5f), new Vector2(220f, 50f), "", 36, MatchHud.s_gold, true, new Vector2(-24f, 0f), TextAnchor.MiddleRight);
            lead[i] = face.sceneObject.AddComponent<fAILcOMlEADERbOARD>(r =>
            {
                r.playerPos = mark.sceneObject;
                r.posText = pos;
                r.nameText = name;
                r.scoreText = score;
            });
        }
        return rows.AddComponent<FailComBoardManager>(m =>
        {
            m.lead = lead;
            m.leaderboard = ranking;
            m.climbAudio = SoundRig.Source(rows.transform, "Climb", "climb", volume: 0.8f);
        });
    }

    // ---- the player's skin ----

    /// <summary>
    /// The player's hole skin as the end panels show it: a dark opening in the skin's rim colour, replaced by the
    /// skin's picture once the host has drawn it.
    /// </summary>
    public static Image HoleSkin(Transform card, Vector2 position, float size)
    {
        var skin = SkinIcons.Selected();
        var obj = UiKit.Rect("Skin", card, new Vector2(0.5f, 0.5f), new Vector2(size, size), position);
        var image = obj.AddComponent<Image>(i =>
        {
            i.sprite = UiSprites.Circle(256);
            i.color = skin != null ? SkinIcons.RimColor(skin) : new Color(0.2f, 0.8f, 1f);
            i.preserveAspect = true;
            i.raycastTarget = false;
        });
        var inner = UiKit.Rect("Opening", obj.transform, new Vector2(0.5f, 0.5f), new Vector2(size * 0.78f, size * 0.78f));
        inner.AddComponent<Image>(i =>
        {
            i.sprite = UiSprites.Circle(256);
            i.color = new Color(0.03f, 0.03f, 0.06f);
            i.raycastTarget = false;
        });
        if (skin != null && !string.IsNullOrEmpty(skin.playerSprite))
            obj.AddComponent<SkinPicture>(s =>
            {
                s.spriteName = skin.playerSprite;
                s.opening = inner;
                s.pictureScale = 1.6f;
            });
        return image;
    }
}
