using System.Collections;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Tweens;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Ads;

namespace Sinkhole.Game.Lobby;

// The rewarded-video gateway: the one way game code asks for a video or the level-end interstitial.
public sealed partial class GameManager
{
    /// <summary>Loading panel shown before an interstitial.</summary>
    public SceneObject? adLoadingPanel;

    /// <summary>Loading panel shown before a rewarded video.</summary>
    public SceneObject? watchAdLoadingPanel;

    /// <summary>The notice that no video is available.</summary>
    public CanvasGroup? adNotAvailable;

    /// <summary>The last requested reward; a reward that arrives later runs whatever is stored here then.</summary>
    public Action? rewardAd;

    /// <summary>Set for the length of a rewarded request, so a second tap is ignored.</summary>
    public bool oneTimeWatchAdClicked;

    /// <summary>
    /// Asks for a rewarded video; <paramref name="action"/> is the reward. It runs once when the video
    /// is watched, and at once when there is no ad service or ads are switched off. It does not run
    /// when no video is available (the player sees the notice) or when the tap is a double tap.
    /// </summary>
    public void ShowRewardedAd(Action action)
    {
        var ads = AdsManager.Instance;
        if (ads == null)
        {
            action?.Invoke();
            return;
        }
        if (ads.disableallads1)
        {
            action?.Invoke();
            Time.timeScale = 1f;
            return;
        }
        if (oneTimeWatchAdClicked) return;
        oneTimeWatchAdClicked = true;
        if (StartCoroutine(RewardedSequence(action)) == null)
        {
            // An inactive manager cannot run the sequence; leave the guard open rather than shut for good.
            oneTimeWatchAdClicked = false;
        }
    }

    /// <summary>
    /// The gateway for callers that may run without the run-wide manager (a match started on its own): with no
    /// manager there is no ad service either, so the reward is granted at once, as the gateway itself would.
    /// </summary>
    public static void ShowRewardedAdOrGrant(Action action)
    {
        if (instance != null) instance.ShowRewardedAd(action);
        else action?.Invoke();
    }

    private IEnumerator RewardedSequence(Action action)
    {
        rewardAd = action;
        yield return Wait.Frame;
        SetShown(watchAdLoadingPanel, true);
        yield return Wait.RealSeconds(0.5f);
        SetShown(watchAdLoadingPanel, false);
        if (AdsManager.Instance != null) AdsManager.Instance.ShowRewardedAd(callRewardFunc);
        else callRewardFunc(); // the service went away mid-request: grant as if there were none
        yield return Wait.RealSeconds(0.5f);
        SetShown(watchAdLoadingPanel, false);
        oneTimeWatchAdClicked = false;
    }

    /// <summary>Runs the stored reward, if any; the action handed to the ad service.</summary>
    public void callRewardFunc() => rewardAd?.Invoke();

    /// <summary>The level-end interstitial with its loading panel.</summary>
    public void ShowGamePlayInterstitial()
    {
        // Each break in play ends with one.
        _gameplayAd.Start(this);
    }

    private readonly ReusedRoutine<GameplayAd> _gameplayAd;

    public GameManager() => _gameplayAd = new ReusedRoutine<GameplayAd>(() => new GameplayAd(this));

    /// <summary>The interstitial sequence, for callers that run it as their own.</summary>
    public IEnumerator gameplayAd() => new GameplayAd(this);

    // A frame, the loading panel for half a real second, the interstitial, a tenth of a second.
    private sealed class GameplayAd(GameManager gm) : IEnumerator
    {
        private int _step;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    Current = Wait.Frame;
                    return true;
                case 1:
                    SetShown(gm.adLoadingPanel, true);
                    Current = Wait.RealSeconds(0.5f);
                    return true;
                case 2:
                    SetShown(gm.adLoadingPanel, false);
                    if (AdsManager.Instance != null) AdsManager.Instance.ShowGamePlayInterstitial();
                    Current = Wait.RealSeconds(0.1f);
                    return true;
                default:
                    _step = 4;
                    Current = null;
                    return false;
            }
        }

        public void Reset()
        {
            _step = 0;
            Current = null;
        }
    }

    /// <summary>Pops the not-available notice up, holds it, then fades it out.</summary>
    public void showAdNotAvailable()
    {
        var notice = adNotAvailable;
        if (notice == null)
        {
            Log.Warning("No video is available, and there is no notice panel to say so.");
            return;
        }
        notice.sceneObject.SetActive(true);
        notice.DOKill();
        notice.transform.DOKill();
        notice.transform.localScale = System.Numerics.Vector3.Zero;
        notice.alpha = 1f;
        // Real time: the service may answer while a match stands paused.
        notice.transform.DOScale(1f, 0.5f).SetEase(Ease.InOutBounce).SetUpdate(true)
            .OnComplete(() => notice.DOFade(0f, 0.4f).SetDelay(2f).SetEase(Ease.Linear).SetUpdate(true));
    }

    private static void SetShown(SceneObject? panel, bool shown)
    {
        if (panel != null) panel.SetActive(shown);
    }
}
