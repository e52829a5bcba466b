/*
 * Builds the widgets first and adds the logic last: the tile strip, countdown, claim button, offer
 * overlay and test controls are laid out, then DailyRewardsInterface receives references to them.
 * No reward state is read or changed here, and no click listener is attached; the day, amount and
 * time texts start empty for the receiving components to fill. Two local functions travel along as
 * delegates: Tile makes a day's tile when called, and SpriteOf turns a reward into a sprite name.
 */
using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Arena;
using static Sinkhole.Game.Lobby.SkinShopScreen;

namespace Sinkhole.Game.Lobby;

/// <summary>
/// Builds the daily-rewards screen under the panel it is given ("DailyRewards/..."): a tile per day, the claim
/// button or the countdown, and the double-by-video offer.
/// </summary>
public static class DailyRewardsScreen
{
    /// <summary>
    /// The layers inside a tile are sized from this by offsets and follow a change; the strip's 320
    /// height and its padding are separate numbers and do not.
    /// </summary>
    private static readonly Vector2 s_tile = new(220f, 270f);

    public static DailyRewardsInterface Build(Transform parent, PlayerProfile[] catalog, Action? closed)
    {
        RewardSprites.Ensure();
        var root = UiKit.Rect("DailyRewards", parent, Centre, new Vector2(1760f, 740f), new Vector2(0f, 10f));
        TitleBand(root.transform, "Daily Rewards", "Come back every day: a day missed starts the row again");

        var strip = UiKit.Panel("Days", root.transform, Centre, new Vector2(1700f, 320f), s_card, new Vector2(0f, 30f), 30);
        strip.sceneObject.AddComponent<RectMask>();
        var group = UiKit.Rect("Group", strip.transform, Centre, new Vector2(1700f, 320f));
        group.AddComponent<HorizontalLayoutGroup>(l =>
        {
            l.spacing = 18f;
            l.childAlignment = TextAnchor.MiddleCenter;
            // Vertically, 25 + 270 + 25 fills the strip's 320. Across, seven tiles take 7 x 220 +
            // 6 x 18 + 40 = 1688 of 1700; eight would need 1926 and run past the mask.
            l.padding = new Padding(20f, 20f, 25f, 25f);
        });
        var scroll = strip.sceneObject.AddComponent<ScrollView>(s =>
        {
            s.content = (RectTransform)group.transform;
            s.viewport = (RectTransform)strip.transform;
            s.vertical = false;
            s.movementType = ScrollMovement.Clamped;
        });

        var due = UiKit.Panel("Due", root.transform, new Vector2(0.5f, 0f), new Vector2(620f, 80f), s_card, new Vector2(0f, 145f), 40);
        due.raycastTarget = false;
        UiKit.Label("Caption", due.transform, new Vector2(0f, 0.5f), new Vector2(300f, 60f), "Next reward in", 34, new Color(1f, 1f, 1f, 0.8f), false, new Vector2(50f, 0f), TextAnchor.MiddleLeft);
        var time = UiKit.Label("Time", due.transform, new Vector2(1f, 0.5f), new Vector2(240f, 60f), "", 40, s_gold, true, new Vector2(-50f, 0f), TextAnchor.MiddleRight);
        var claim = Button("ClaimButton", root.transform, new Vector2(0.5f, 0f), new Vector2(420f, 110f), new Vector2(0f, 25f), s_green, "Claim", 52);
        claim.guardOnce = true;

        // What a claim paid is shown by the run-wide manager's granted panels, as for every other reward.
        // The double-or-not offer that every claim passes through.
        var offer = UiKit.Stretch("DoubleRewardPanel", parent);
        ((RectTransform)offer.transform).sizeDelta = new Vector2(800f, 800f);
        // The overlay hangs from parent, not from root, so switching root off does not hide it; it
        // has to be closed by itself.
        offer.AddComponent<Image>(i => i.color = new Color(0f, 0f, 0f, 0.6f));
        var card = UiKit.Panel("Card", offer.transform, Centre, new Vector2(860f, 600f), s_card);
        UiKit.Label("Title", card.transform, new Vector2(0.5f, 1f), new Vector2(800f, 90f), "Double it?", 64, s_gold, true, new Vector2(0f, -30f));
        var picture = UiKit.Rect("Picture", card.transform, Centre, new Vector2(200f, 200f), new Vector2(-110f, 60f));
        // Zero alpha keeps an image that has no sprite yet from showing as a plain white square;
        // whoever sets the sprite must also raise the alpha.
        var pictureImage = picture.AddComponent<Image>(i => { i.color = new Color(1f, 1f, 1f, 0f); i.raycastTarget = false; i.preserveAspect = true; });
        var small = UiKit.Rect("Icon", card.transform, Centre, new Vector2(60f, 60f), new Vector2(60f, 60f));
        var smallImage = small.AddComponent<Image>(i => { i.color = new Color(1f, 1f, 1f, 0f); i.raycastTarget = false; i.preserveAspect = true; });
        var amount = UiKit.Label("Amount", card.transform, Centre, new Vector2(300f, 80f), "", 60, Color.white, true, new Vector2(200f, 60f), TextAnchor.MiddleLeft);
        var twice = Button("DoubleButton", card.transform, Centre, new Vector2(360f, 110f), new Vector2(-200f, -170f), s_purple, "\u25B6 Double", 46);
        twice.guardOnce = true;
        var once = Button("NoThanksButton", card.transform, Centre, new Vector2(360f, 110f), new Vector2(200f, -170f), s_grey, "Just take it", 40);
        once.guardOnce = true;
        var fade = card.sceneObject.AddComponent<Sinkhole.Engine.Tweens.TweenAnimation>(a =>
        {
            a.animationType = Sinkhole.Engine.Tweens.TweenAnimationType.Scale;
            a.endValueV3 = Vector3.Zero;
            // With isFrom set, endValueV3 is where the tween starts: the card grows from zero to
            // its own scale in 0.3 seconds, and OutBack carries it slightly past before it
            // settles.
            a.isFrom = true;
            a.duration = 0.3f;
            a.easeType = Sinkhole.Engine.Tweens.Ease.OutBack;
        });
        var offerClose = offer.AddComponent<ChildTweenRewinder>(r =>
        {
            // The same tween that opens the card is given to the rewinder, which the screen holds
            // as doubleCloseAnim, so a change to the opening also reaches the closing.
            r.sortedAnimations = new List<Sinkhole.Engine.Tweens.TweenAnimation> { fade };
            r.closeOnRevers = true;
            r.delayClickClose = 0.1f;
        });
        offer.SetActive(false);

        // The clock controls for testing, only with the development switch on.
        var debug = UiKit.Panel("DebugControls", root.transform, new Vector2(1f, 0f), new Vector2(560f, 90f), s_dark, new Vector2(0f, 0f), 24);
        // The four buttons step by 138, a width of 130 plus a gap of 8, so the last one ends at
        // 424 + 130 = 554 of the panel's 560.
        var advanceDay = Button("AdvanceDayButton", debug.transform, new Vector2(0f, 0.5f), new Vector2(130f, 70f), new Vector2(10f, 0f), s_grey, "+1 day", 28);
        var advanceHour = Button("AdvanceHourButton", debug.transform, new Vector2(0f, 0.5f), new Vector2(130f, 70f), new Vector2(148f, 0f), s_grey, "+1 h", 28);
        var reset = Button("ResetButton", debug.transform, new Vector2(0f, 0.5f), new Vector2(130f, 70f), new Vector2(286f, 0f), s_grey, "Reset", 28);
        var reload = Button("ReloadButton", debug.transform, new Vector2(0f, 0.5f), new Vector2(130f, 70f), new Vector2(424f, 0f), s_grey, "Reload", 28);
        // Hidden whatever the debug setting is; the panel and the setting are both handed to the
        // screen component below.
        debug.sceneObject.SetActive(false);

        // Serves as the screen's dailyRewardTemplate: each call builds a separate tile under the
        // given transform and returns its component with the parts already linked.
        DailyRewardUI Tile(Transform at)
        {
            var tile = UiKit.Panel("Day", at, new Vector2(0f, 1f), s_tile, new Color(0.2f, 0.23f, 0.33f), Vector2.Zero, 26);
            tile.raycastTarget = false;
            var glow = UiKit.Panel("Available", tile.transform, Centre, s_tile + new Vector2(14f, 14f), s_green, Vector2.Zero, 30);
            glow.raycastTarget = false;
            // Later siblings draw on top, so the face covers the middle of the glow. The glow is
            // 234 x 284 and the face 216 x 266, which leaves a green rim 9 wide on each side.
            var face = UiKit.Panel("Face", tile.transform, Centre, s_tile - new Vector2(4f, 4f), new Color(0.2f, 0.23f, 0.33f), Vector2.Zero, 24);
            face.raycastTarget = false;
            var day = UiKit.Label("DayText", tile.transform, new Vector2(0.5f, 1f), new Vector2(200f, 50f), "", 36, s_gold, true, new Vector2(0f, -12f));
            var image = UiKit.Rect("Picture", tile.transform, Centre, new Vector2(130f, 130f), new Vector2(0f, 8f))
                .AddComponent<Image>(i => { i.color = new Color(1f, 1f, 1f, 0f); i.raycastTarget = false; i.preserveAspect = true; });
            var reward = UiKit.Label("RewardText", tile.transform, new Vector2(0.5f, 0f), new Vector2(210f, 44f), "", 30, Color.white, true, new Vector2(0f, 14f));
            // Created after the day, picture and reward text so that its dark, part-transparent
            // sheet lies over them; moved earlier, it would leave them undimmed.
            var taken = UiKit.Panel("Claimed", tile.transform, Centre, s_tile - new Vector2(4f, 4f), new Color(0.05f, 0.07f, 0.1f, 0.72f), Vector2.Zero, 24);
            taken.raycastTarget = false;
            UiKit.Label("Tick", taken.transform, Centre, new Vector2(200f, 80f), "\u2713", 80, s_green, true, new Vector2(0f, 20f));
            UiKit.Label("Text", taken.transform, Centre, new Vector2(200f, 50f), "Claimed", 34, Color.white, true, new Vector2(0f, -50f));
            glow.sceneObject.SetActive(false);
            taken.sceneObject.SetActive(false);
            return tile.sceneObject.AddComponent<DailyRewardUI>(u =>
            {
                u.textDay = day;
                u.textReward = reward;
                u.rewardImage = image;
                u.claimed = taken.sceneObject;
                u.available = glow.sceneObject;
                u.showRewardName = true;
            });
        }

        // For Holes the index picks a skin from the catalog; for the rest it picks a reward
        // picture, with Gems passing true and other types false. With five skins, index 4 gives
        // the last one and 5 gives an empty name instead of throwing.
        string SpriteOf(RewardType type, int index)
        {
            if (type != RewardType.Holes) return RewardSprites.Name(type == RewardType.Gems, index);
            if (index < 0 || index >= catalog.Length) return "";
            // Asks for the skin's icon before its name is handed out, the same order
            // GrantedPanels.Skin keeps before looking the sprite up.
            SkinLooks.AskIcon(catalog[index]);
            return catalog[index].playerSprite;
        }

        // Added before the screen component, so it is already on the root when that one is
        // created.
        var rewards = root.AddComponent<DailyRewards>(d => d.isSingleton = false);
        var screen = root.AddComponent<DailyRewardsInterface>(s =>
        {
            s.canvas = root;
            s.dailyRewardTemplate = Tile;
            s.dailyRewardsGroup = group.transform;
            s.scoller = scroll;
            s.buttonClaim = claim;
            s.textTimeDue = time;
            s.doubleRewardPanel = offer;
            s.doubleCloseAnim = offerClose;
            s.doublRewardText = amount;
            s.doubleRewardImage = pictureImage;
            s.coingemImage = smallImage;
            s.coin = RewardSprites.Coin;
            s.gem = RewardSprites.Gem;
            s.buttonDouble = twice;
            s.buttonNoThanks = once;
            s.spriteNameOf = SpriteOf;
            s.closeMa = closed;
            // Read once while building; a later change of the static setting does not pass through
            // here again.
            s.isDebug = DailyRewards.debugSetting;
            s.panelDebug = debug.sceneObject;
            s.buttonAdvanceDay = advanceDay;
            s.buttonAdvanceHour = advanceHour;
            s.buttonReset = reset;
            s.buttonReloadScene = reload;
        });
        return screen;
    }
}
