using System.Collections;
using System.Globalization;
using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Tweens;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Lobby;

namespace Sinkhole.Game.Match;

/// <summary>
/// The level-end reward on the level-complete panel: a lever swings over five zones worth 2, 3, 5, 3 and 2
/// times the reward. A video pays the reward times the zone shown when it was tapped; "No Thanks" pays the
/// plain reward after an interstitial. Either way the coins go to the director, which saves and leaves.
/// </summary>
public sealed class LevelWinManager : Behaviour
{
    public int rewardAmount = 100;

    /// <summary>The lever; its own animation swings it along its local x over −297 … 297.</summary>
    public TweenAnimation? lever;
    public Text? levelText;
    public Button? doubleRewardButton;
    public Button? noThanksClicked;

    /// <summary>The zone tiles, in zone order.</summary>
    public Transform[] tiles = Array.Empty<Transform>();
    public float checkInterval = 0.1f;
    public float timer;
    public int zoneIndex = -1;
    public int lastZoneIndex = -1;
    public bool giveReward;

    /// <summary>Shows the plain reward and, on the video button, what the video would pay now.</summary>
    public Text? rewardText;
    public Text? multipliedText;

    public const float LeverRange = 297f;

    private bool _paid;

    /// <summary>True once the screen has handed its coins to the director.</summary>
    public bool paid => _paid;

    protected override void OnEnable()
    {
        lastZoneIndex = -1;
        if (rewardText != null) rewardText.text = rewardAmount.ToString(CultureInfo.InvariantCulture);
        ShowMultiplied(1);
    }

    protected override void Update()
    {
        timer += Time.deltaTime;
        if (timer < checkInterval) return;
        timer = 0f;
        zoneIndex = GetZoneIndex(LeverX);
        if (zoneIndex == -1 || zoneIndex == lastZoneIndex) return;
        int multiplier = GetMultiplierForZone(zoneIndex);
        if (levelText != null) levelText.text = multiplier.ToString(CultureInfo.InvariantCulture) + "X";
        ShowMultiplied(multiplier);
        AnimateTile(zoneIndex);
        lastZoneIndex = zoneIndex;
    }

    private float LeverX => lever != null ? lever.transform.localPosition.X : float.NaN;

    private void ShowMultiplied(int multiplier)
    {
        if (multipliedText != null) multipliedText.text = "Claim " + (rewardAmount * multiplier).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The zone under the lever's local x, or -1 outside its range.</summary>
    public static int GetZoneIndex(float value)
    {
        if (!(value >= -LeverRange && value <= LeverRange)) return -1;
        if (value <= -219f) return 0;
        if (value <= -64f) return 1;
        if (value <= 64f) return 2;
        if (value <= 219f) return 3;
        return 4;
    }

    public static int GetMultiplierForZone(int index) => index switch
    {
        0 or 4 => 2,
        1 or 3 => 3,
        2 => 5,
        _ => 1,
    };

    public void AnimateTile(int activeIndex)
    {
        for (int i = 0; i < tiles.Length; i++)
        {
            var tile = tiles[i];
            if (tile == null) continue;
            tile.DOKill();
            tile.DOScale(i == activeIndex ? 1.3f : 1f, 0.3f).SetEase(Ease.Linear).SetRecyclable();
        }
    }

    /// <summary>The multiplied reward, fixed at the tap, paid once the video is watched.</summary>
    public void rewardButtonClicked()
    {
        if (_paid) return;
        int reward = rewardAmount * GetMultiplierForZone(lastZoneIndex);
        var gm = GameManager.instance;
        if (gm == null)
        {
            Pay(reward, true);
            return;
        }
        gm.ShowRewardedAd(() => Pay(reward, true));
        // No video, or not watched: the button takes another tap once the request is over.
        if (!_paid) StartCoroutine(RearmWhenUnpaid(gm));
    }

    /// <summary>
    /// Closing the game on the reward screen keeps the win: the plain reward is paid and the level moves on, as
    /// "No Thanks" would (without its interstitial), before the preferences are written at quit.
    /// </summary>
    protected override void OnApplicationQuit()
    {
        if (!_paid) Pay(rewardAmount, false);
    }

    /// <summary>The plain reward, after an interstitial.</summary>
    public void nothankxClicked()
    {
        if (_paid) return;
        var gm = GameManager.instance;
        if (gm != null) gm.ShowGamePlayInterstitial();
        Pay(rewardAmount, false);
    }

    private void Pay(int coins, bool byVideo)
    {
        // A video that ends after "No Thanks" paid (or a second reward of any kind) pays nothing more.
        if (_paid) return;
        _paid = true;
        if (doubleRewardButton != null) doubleRewardButton.interactable = false;
        if (noThanksClicked != null) noThanksClicked.interactable = false;
        if (byVideo)
        {
            giveReward = true;
            lever?.tween?.Pause();
        }
        var director = GameplayManager.instance;
        if (director != null) director.failCompNextButtonClicked(coins);
    }

    private IEnumerator RearmWhenUnpaid(GameManager gm)
    {
        yield return Wait.Frame;
        yield return Wait.Until(() => _paid || gm == null || !gm.oneTimeWatchAdClicked);
        if (!_paid && doubleRewardButton != null) doubleRewardButton.Rearm();
    }
}
