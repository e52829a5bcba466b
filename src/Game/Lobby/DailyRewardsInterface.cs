/*
 * Draws the state kept by DailyRewards and turns button presses into claims. Awake finds or adds
 * that component, OnEnable subscribes to its events, and Start builds the tiles and wires the
 * buttons. Update then refreshes the clock and polls the countdown until a day becomes claimable.
 * The claim button only opens the double offer; the day is paid by giveDoubleCoins or
 * noThanksDoubleReward, after which the screen is redrawn and the offer closes. UpdateUI decides
 * every tile's state and readyToClaim from a fresh CheckRewards.
 */
using System.Collections;
using System.Globalization;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Tweens;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.Lobby;

/// <summary>
/// The daily-rewards screen: a tile per day, the claim button or the countdown to the next day, and the offer to
/// double the day by watching a video. Sits on the object of its <see cref="DailyRewards"/>.
/// </summary>
public sealed class DailyRewardsInterface : Behaviour
{
    public static DailyRewardsInterface? instance;

    public SceneObject? canvas;
    /// <summary>Builds one tile under the group; the screen's builder sets it (the tile template).</summary>
    public Func<Transform, DailyRewardUI>? dailyRewardTemplate;
    public Transform? dailyRewardsGroup;
    public ChildTweenRewinder? rewindManager;
    public ScrollView? scoller;
    public Button? buttonClaim;
    public Button? buttonClose;
    public Text? textTimeDue;
    public SceneObject? panelReward;
    public Text? textReward;
    public Button? buttonCloseReward;
    public SceneObject? doubleRewardPanel;
    public ChildTweenRewinder? doubleCloseAnim;
    public Text? doublRewardText;
    public Image? doubleRewardImage;
    public Image? coingemImage;
    public string coin = "";
    public string gem = "";
    public Button? buttonDouble;
    public Button? buttonNoThanks;

    /// <summary>Shows the test controls; only ever true while <see cref="DailyRewards.debugSetting"/> is.</summary>
    public bool isDebug;
    public SceneObject? panelDebug;
    public Button? buttonAdvanceDay;
    public Button? buttonAdvanceHour;
    public Button? buttonReset;
    public Button? buttonReloadScene;

    /// <summary>Picture names of coin and gem days, by picture index, and of skins by skin index.</summary>
    public Func<RewardType, int, string>? spriteNameOf;

    /// <summary>
    /// True while a day can be claimed. It stops Update from polling the countdown, so it must go
    /// back to false after a claim for the timer to run again.
    /// </summary>
    public bool readyToClaim;
    public List<DailyRewardUI> dailyRewardsUI = new();
    public DailyRewards dailyRewards = null!;

    private Tweener? _scroll;

    protected override void Awake()
    {
        instance = this;
        // Set here because OnEnable and Start use it without a null check.
        dailyRewards = GetComponent<DailyRewards>() ?? sceneObject.AddComponent<DailyRewards>();
    }

    protected override void OnDestroy()
    {
        // Awake overwrites instance without asking, so only the current holder may clear it;
        // otherwise an old screen's end would wipe a newer one's reference.
        if (instance == this) instance = null;
    }

    protected override void OnEnable()
    {
        dailyRewards.onClaimPrize += OnClaimPrize;
        dailyRewards.onInitialize += OnInitialize;
    }

    protected override void OnDisable()
    {
        dailyRewards.onClaimPrize -= OnClaimPrize;
        dailyRewards.onInitialize -= OnInitialize;
    }

    protected override void Start()
    {
        // The static switch can only turn the controls off here: an isDebug of true survives only
        // if debugSetting is true as well.
        isDebug &= DailyRewards.debugSetting;
        if (dailyRewardTemplate != null && dailyRewardsGroup != null)
        {
            for (int i = 0; i < dailyRewards.rewards.Count; i++)
            {
                var tile = dailyRewardTemplate(dailyRewardsGroup);
                // Days are 1-based while the list is 0-based, matching GetReward, which subtracts
                // 1.
                tile.day = i + 1;
                tile.reward = dailyRewards.rewards[i];
                tile.spriteNameOf = spriteNameOf;
                tile.Initialize();
                dailyRewardsUI.Add(tile);
            }
        }
        panelDebug?.SetActive(isDebug);
        buttonClaim?.onClick.AddListener(openDoubleRewardPanel);
        buttonClose?.onClick.AddListener(closeButtonClicked);
        buttonCloseReward?.onClick.AddListener(() =>
        {
            panelReward?.SetActive(false);
            if (dailyRewards.keepOpen) canvas?.SetActive(true);
        });
        buttonDouble?.onClick.AddListener(doubleRewardClicked);
        buttonNoThanks?.onClick.AddListener(noThanksDoubleReward);
        if (isDebug)
        {
            buttonAdvanceDay?.onClick.AddListener(() => AdvanceDebugTime(TimeSpan.FromHours(24)));
            buttonAdvanceHour?.onClick.AddListener(() => AdvanceDebugTime(TimeSpan.FromHours(1)));
            buttonReset?.onClick.AddListener(() =>
            {
                // Reset deletes only the saved keys. The offset and last claim moment held in
                // memory are cleared here, because CheckRewards returns before touching
                // lastRewardTime when no claim is saved, and the old countdown would otherwise
                // remain.
                dailyRewards.Reset();
                dailyRewards.debugTime = TimeSpan.Zero;
                dailyRewards.lastRewardTime = DateTime.MinValue;
                readyToClaim = false;
                UpdateUI();
            });
            buttonReloadScene?.onClick.AddListener(() => world.scenes.LoadScene(world.scenes.activeScene.name));
        }
        // Draws a first state even if DailyRewards has not started yet. Its clock is then still
        // DateTime.MinValue, so a saved claim counts as no time passed, and OnInitialize redraws
        // once the clock is read.
        UpdateUI();
    }

    private void AdvanceDebugTime(TimeSpan by)
    {
        if (!isDebug) return;
        dailyRewards.debugTime += by;
        UpdateUI();
    }

    protected override void Update()
    {
        dailyRewards.TickTime();
        if (!readyToClaim) CheckTimeDifference();
    }

    private void OnInitialize(bool error, string message)
    {
        if (error) return;
        UpdateUI();
        CheckTimeDifference();
    }

    /// <summary>
    /// Raised inside ClaimPrize before the claim is stored, so the day is passed in. Amount 50 with
    /// unit "Gems" gives "You got 50 Gems!"; a skin day names the unit alone.
    /// </summary>
    private void OnClaimPrize(int day)
    {
        if (textReward == null) return;
        var reward = dailyRewards.GetReward(day);
        textReward.text = reward.reward >= 1 && reward.type != RewardType.Holes
            ? string.Format(CultureInfo.InvariantCulture, "You got {0} {1}!", reward.reward, reward.unit)
            : string.Format(CultureInfo.InvariantCulture, "You got {0}!", reward.unit);
    }

    /// <summary>
    /// CheckRewards comes first because it rewrites availableReward and lastReward, which the loop
    /// compares. With lastReward 3 and availableReward 4, tiles 1 to 3 are claimed, 4 is available
    /// and the rest wait. After a claim availableReward is 0, which matches no tile since days
    /// start at 1.
    /// </summary>
    public void UpdateUI()
    {
        dailyRewards.CheckRewards();
        bool anyAvailable = false;
        foreach (var tile in dailyRewardsUI)
        {
            // Tested before the claimed case, so the offered day stays claimable even when
            // lastReward is not below it.
            if (tile.day == dailyRewards.availableReward)
            {
                tile.state = DailyRewardState.UNCLAIMED_AVAILABLE;
                anyAvailable = true;
            }
            else if (tile.day <= dailyRewards.lastReward) tile.state = DailyRewardState.CLAIMED;
            else tile.state = DailyRewardState.UNCLAIMED_UNAVAILABLE;
            tile.Refresh();
        }
        // With no tiles built there is nothing to match, so the claim button follows
        // availableReward directly.
        anyAvailable |= dailyRewardsUI.Count == 0 && dailyRewards.availableReward > 0;
        if (anyAvailable)
        {
            if (textTimeDue != null) textTimeDue.text = " NOW";
            if (buttonClaim != null)
            {
                buttonClaim.sceneObject.SetActive(true);
                buttonClaim.Rearm();
            }
            readyToClaim = true;
        }
        else
        {
            buttonClaim?.sceneObject.SetActive(false);
            readyToClaim = false;
        }
    }

    /// <summary>
    /// A claim 20 hours ago leaves 04:00:00 on the label. With no claim on record lastRewardTime is
    /// DateTime.MinValue, so the wait is long past and the other branch runs.
    /// </summary>
    public void CheckTimeDifference()
    {
        var left = dailyRewards.GetTimeDifference();
        if (left > TimeSpan.Zero)
        {
            if (textTimeDue != null) textTimeDue.text = " " + DailyRewards.GetFormattedTime(left);
        }
        else
        {
            readyToClaim = true;
            // UpdateUI recomputes readyToClaim and has the last word, so the true set above holds
            // only if a day really is on offer.
            UpdateUI();
        }
    }

    public void scrollerAnim() => StartCoroutine(ScrollIn());

    private IEnumerator ScrollIn()
    {
        if (scoller == null) yield break;
        // A tween still running from an earlier call would keep writing the position and undo the
        // jump to 0 below.
        _scroll?.Kill();
        scoller.StopMovement();
        scoller.verticalNormalizedPosition = 0f;
        yield return Wait.Seconds(0.7f);
        // The lambdas run on later frames; the local keeps them on one view even if the field is
        // reassigned.
        var view = scoller;
        _scroll = Tweening.To(() => view.verticalNormalizedPosition, v => view.verticalNormalizedPosition = v, 1f, 0.7f).SetTarget(view);
    }

    /// <summary>
    /// Claims nothing: the day stays available until one of the offer's two buttons is used. A
    /// 50-coin day shows 100, while a skin day shows its unit, as a skin cannot be doubled.
    /// </summary>
    public void openDoubleRewardPanel()
    {
        if (dailyRewards.availableReward < 1) return;
        var reward = dailyRewards.GetReward(dailyRewards.availableReward);
        if (spriteNameOf != null)
        {
            SetSprite(doubleRewardImage, spriteNameOf(reward.type, reward.rewardIndex));
            if (reward.type != RewardType.Holes) SetSprite(coingemImage, reward.type == RewardType.Coins ? coin : gem);
        }
        if (doublRewardText != null)
        {
            doublRewardText.text = reward.type == RewardType.Holes
                ? reward.unit
                : StringFormatNumber.FormatNumberAbbreviated(reward.reward * 2);
        }
        buttonDouble?.Rearm();
        buttonNoThanks?.Rearm();
        doubleRewardPanel?.SetActive(true);
    }

    private static void SetSprite(Image? image, string name)
    {
        if (image == null || string.IsNullOrEmpty(name)) return;
        SpriteByName.Show(image, name);
    }

    public void doubleRewardClicked()
    {
        // The claim waits for the callback, so the day is still unclaimed while the video plays.
        GameManager.ShowRewardedAdOrGrant(giveDoubleCoins);
    }

    public void giveDoubleCoins()
    {
        if (dailyRewards.availableReward < 1) return; // the day was taken while the video played
        var reward = dailyRewards.GetReward(dailyRewards.availableReward);
        // Grant ignores this amount for a skin day, so doubling changes only coins and gems. The
        // table's limit of 1,000,000 doubles to 2,000,000, well within an int.
        dailyRewards.ClaimPrize(reward.reward * 2);
        closeDoubleRewardPanel();
    }

    public void noThanksDoubleReward()
    {
        if (dailyRewards.availableReward < 1) return;
        var reward = dailyRewards.GetReward(dailyRewards.availableReward);
        dailyRewards.ClaimPrize(reward.reward);
        closeDoubleRewardPanel();
    }

    /// <summary>
    /// Call after ClaimPrize: the redraw then finds no day available, hides the claim button and
    /// lets Update resume the countdown. The offer itself goes half a second later.
    /// </summary>
    public void closeDoubleRewardPanel()
    {
        readyToClaim = false;
        UpdateUI();
        StartCoroutine(CloseOffer());
    }

    private IEnumerator CloseOffer()
    {
        yield return Wait.Seconds(0.5f);
        // Without a rewinder the panel is simply hidden, so the offer closes either way.
        if (doubleCloseAnim != null) doubleCloseAnim.SmoothRewind();
        else doubleRewardPanel?.SetActive(false);
    }

    /// <summary>What closing the screen shows (the lobby's main menu); set by the lobby.</summary>
    public Action? closeMa;

    public void closeButtonClicked()
    {
        if (rewindManager != null && closeMa != null)
        {
            // Removing before adding keeps a single registration of closeMa however often the
            // close button is pressed.
            rewindManager.onClick.RemoveListener(closeMa);
            rewindManager.onClick.AddListener(closeMa);
            rewindManager.SmoothRewind();
        }
        else closeMa?.Invoke();
    }
}
