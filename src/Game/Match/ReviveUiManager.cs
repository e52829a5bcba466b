using System.Collections;
using System.Globalization;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Ads;
using Sinkhole.Game.App;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.Match;

/// <summary>
/// The revive offer on a loss panel: a ring that drains over ten seconds with its seconds counter, a revive by
/// video, a revive for coins and a decline. Reviving brings the player back one size level larger; declining or
/// letting the ring run out leads to the fail board.
/// </summary>
public sealed class ReviveUiManager : Behaviour, IPreparedAtLoad
{
    public const float OfferSeconds = 10f;

    public Image? fillerImage;
    public Text? fillerText;
    public Button? reviveButton;
    public Button? noThanksButton;
    public ChildTweenRewinder? reviveChildRewindManager;
    public SceneObject? aiText;
    public SceneObject? timerText;
    public bool isRevive;
    public bool playerDeathByTime;

    /// <summary>Seconds left on the ring.</summary>
    public float secondsLeft { get; private set; }

    /// <summary>The countdown is running.</summary>
    public bool isCounting { get; private set; }

    private bool _listening;

    // A loss comes in play: the countdown is an object made with the offer, started from the pooled records.
    private readonly ReusedRoutine<Countdown> _countdown;

    // A revive is paid for in play: the grant handed to the ad and the wait after it are made with the offer.
    private readonly Action _grant;
    private readonly ReusedRoutine<AfterGrant> _afterGrant;

    public ReviveUiManager()
    {
        _countdown = new ReusedRoutine<Countdown>(() => new Countdown(this));
        _grant = giveReviveReward;
        _afterGrant = new ReusedRoutine<AfterGrant>(() => new AfterGrant(this));
    }

    protected override void Start() => PrepareAtLoad();

    /// <summary>The buttons' listeners, added once: by the match at load, or at the offer's first showing.</summary>
    public void PrepareAtLoad()
    {
        if (_listening) return;
        _listening = true;
        if (reviveButton != null)
            reviveButton.onClick.AddListener(() =>
            {
                if (AudioManager.instance != null) AudioManager.instance.playButton();
                reviveButtonClicked();
            });
        if (noThanksButton != null)
            noThanksButton.onClick.AddListener(() =>
            {
                if (AudioManager.instance != null) AudioManager.instance.playButton();
            });
    }

    // The panel that holds the offer may call startTimer while it is still being shown, before this object counts
    // as active; the countdown then starts as soon as it does.
    private bool _startPending;

    protected override void OnEnable()
    {
        if (!_startPending) return;
        _startPending = false;
        _countdown.Start(this);
    }

    protected override void OnDisable() => isCounting = false;

    public void startTimer(bool playerDeathByTime)
    {
        this.playerDeathByTime = playerDeathByTime;
        timerText?.SetActive(playerDeathByTime);
        aiText?.SetActive(!playerDeathByTime);
        StopAllCoroutines();
        if (isActiveAndEnabled) _countdown.Start(this);
        else _startPending = true;
    }

    // A frame, then the ring drains over the offer's seconds; a revive ends it, running out declines.
    private sealed class Countdown(ReviveUiManager offer) : IEnumerator
    {
        private int _step;
        private float _t;

        public object? Current { get; private set; }

        public void Reset()
        {
            _step = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    offer.isCounting = true;
                    _step = 1;
                    Current = Wait.Frame;
                    return true;
                case 1:
                    offer.isRevive = false;
                    _t = OfferSeconds;
                    _step = 2;
                    return Tick();
                case 2:
                    if (_t <= 0f) return RanOut();
                    return Tick();
                default:
                    return false;
            }
        }

        private bool Tick()
        {
            _t -= Time.deltaTime;
            offer.secondsLeft = Math.Max(0f, _t);
            if (offer.fillerImage != null) offer.fillerImage.fillAmount = Math.Clamp(_t / OfferSeconds, 0f, 1f);
            if (offer.fillerText != null) offer.fillerText.text = ((int)Math.Max(0f, _t)).ToString(CultureInfo.InvariantCulture);
            if (offer.isRevive)
            {
                offer.isCounting = false;
                return Done();
            }
            Current = Wait.Frame;
            return true;
        }

        private bool RanOut()
        {
            offer.isCounting = false;
            offer.isRevive = false;
            Done();
            if (GameplayManager.instance != null) GameplayManager.instance.reviveTimeOut();
            return false;
        }

        private bool Done()
        {
            _step = 3;
            Current = null;
            return false;
        }
    }

    public void reviveButtonClicked()
    {
        if (isRevive) return; // already granted: a second tap must not grow the hole twice
        GameManager.ShowRewardedAdOrGrant(_grant);
    }

    public void RevivieWithCoin()
    {
        if (isRevive) return; // already granted: a second tap must not charge twice
        if (MyGamePrefs.getCoins() >= GameplayManager.CoinReviveCost)
        {
            MyGamePrefs.subCoins(GameplayManager.CoinReviveCost);
            if (GameplayUiManager.instance != null) GameplayUiManager.instance.updateCoins();
            giveReviveReward();
        }
        else if (ToastManager.Instance != null) ToastManager.Instance.ShowToast("Low Coins");
    }

    public void giveReviveReward()
    {
        isRevive = true;
        // The director runs the delayed revive: this panel may already be hidden (a reward that arrives after the
        // ring ran out), and a hidden panel's timers do not run.
        var director = GameplayManager.instance;
        if (director != null) _afterGrant.Start(director);
    }

    // Half a second, then the revive.
    private sealed class AfterGrant(ReviveUiManager offer) : IEnumerator
    {
        private int _step;

        public object? Current { get; private set; }

        public void Reset()
        {
            _step = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _step = 1;
                    Current = Wait.Seconds(0.5f);
                    return true;
                case 1:
                    _step = 2;
                    Current = null;
                    offer.wait();
                    return false;
                default:
                    return false;
            }
        }
    }

    public void wait()
    {
        var director = GameplayManager.instance;
        if (director == null) return;
        if (playerDeathByTime) director.revivePlayerByTime();
        else director.revivePlayerByAiKilled();
        var hole = director.playerManager != null ? director.playerManager.player : null;
        var record = hole != null ? hole.player ?? hole.GetComponent<Player>() : null;
        record?.reviveScaleUpPlayer();
    }

    public void noThanksClicked()
    {
        if (GameplayManager.instance != null) GameplayManager.instance.reviveTimeOut();
    }
}
