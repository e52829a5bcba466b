using System.Collections;
using System.Globalization;
using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Tweens;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.PowerUps;

namespace Sinkhole.Game.Match;

/// <summary>
/// The in-match HUD: the elements and panels the match opens and closes, and the little logic they carry
/// themselves (the points bar, the kill counter, the pause menu, the mid-match offer and its reel, the two
/// ways a match is lost). Every element is scene data, built by the gameplay scene.
/// </summary>
public sealed class GameplayUiManager : Behaviour
{
    public static GameplayUiManager? instance;

    public Joystick? joystick;
    public Slider? expSlider;
    public Text? expText;
    public int currentLevelExpPoint;
    public Text? timeRevText;
    public ChildTweenRewinder? inGmeTimer;
    public SnapScrollView? scrollSnap;
    public bool isGamePaused;
    public SceneObject? homeButtonTest;
    public Text? killCountText;
    public SceneObject? failPanel;
    public SceneObject? failPanel1;
    public Text? reasonFailText;
    public Image? skinFailImage;
    public Image? skinCompImage;
    public SceneObject? compPanel;
    public bool playerDeathByTime;
    public CanvasGroup? gamePanel;
    public CanvasGroup? gameMenuPanel;
    public SceneObject? pausePanel;
    public SceneObject? sizeIncreasePanel;
    public SceneObject? magnetPanel;
    public SceneObject? campusPanel;
    public SceneObject? freezePanel;
    public SceneObject? sizeHint;
    public SceneObject? magnetHint;
    public SceneObject? campusHint;
    public SceneObject? freezeHint;
    public SceneObject? timmerFreezePanel;
    public Image? timmerImage;
    public Sprite? simpleSprite;
    public Sprite? freezeSprite;
    public SceneObject? freezeStripe;
    public SceneObject? rateUsPanel;

    /// <summary>Raised when a break opens the mid-match offer.</summary>
    public event Action? breakStarted;

    /// <summary>The panel the reel settled on at the last break (-1 before any).</summary>
    public int lastReelPanel { get; private set; } = -1;

    // Whether the clock ran when the pause menu opened: resuming must not start a clock that was not running
    // (before the match starts, or after it ended), which would end the match on the next tick.
    private bool _clockRanBeforePause;
    private bool _holesStoppedByPause;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private static Timer? GameTimer => TimersManager.instance != null ? TimersManager.instance.gameTimer : null;

    // ---- level-points bar ----

    public void setLevelExp(int maxVal)
    {
        currentLevelExpPoint = 0;
        if (expSlider != null)
        {
            // Shown once the match has an objective to fill.
            expSlider.sceneObject.SetActive(true);
            expSlider.maxValue = maxVal;
            expSlider.value = 0f;
        }
        // Through the same character buffer the count is written to as props are eaten: it is made here, at load.
        Span<char> label = stackalloc char[24];
        if (expText != null && label.TryWrite(CultureInfo.InvariantCulture, $"0/{maxVal}", out int written)) expText.SetText(label[..written]);
    }

    public void addLevelExp(int val)
    {
        currentLevelExpPoint += val;
        int max = expSlider != null ? (int)expSlider.maxValue : 0;
        if (expSlider != null) expSlider.value = currentLevelExpPoint;
        if (expText != null)
        {
            // Written from characters: the count changes with every prop, and the label makes its string when drawn.
            // The numbers go through int's own formatter: the interpolation's generic one boxes them until the runtime
            // optimises it, which for code called now and then can take the whole match.
            Span<char> count = stackalloc char[24];
            if (currentLevelExpPoint.TryFormat(count, out int done, default, CultureInfo.InvariantCulture) && done < count.Length)
            {
                count[done++] = '/';
                if (max.TryFormat(count[done..], out int more, default, CultureInfo.InvariantCulture)) expText.SetText(count[..(done + more)]);
            }
        }
        if (max <= currentLevelExpPoint) levelObjectReached?.Invoke();
    }

    /// <summary>Heard when the bar is full; the director's points objective joins here.</summary>
    public event Action? levelObjectReached;

    // ---- start of play ----

    public void statGame()
    {
        var menu = gameMenuPanel;
        if (menu == null) return;
        menu.DOKill();
        menu.DOFade(0f, 0.5f);
        menu.interactable = false;
        menu.blocksRaycasts = false;
    }

    // ---- losses ----

    public void onPlayerKilledByAi()
    {
        playerDeathByTime = false;
        if (GameplayManager.instance != null)
        {
            GameplayManager.instance.isFail = true;
            GameplayManager.instance.stopAllPlayers();
        }
        // The clock halts under the loss (a revive releases it), so no break or time-out opens over it.
        var clock = GameTimer;
        if (clock != null) clock.tempStopTimer = true;
        // A swallowed player sees the swallowed panel; the revive offer builds on it.
        if (failPanel1 != null) failPanel1.SetActive(true);
    }

    /// <summary>The time-out panel opened: the loss is by time.</summary>
    public void onTimerEndRevivePanel()
    {
        playerDeathByTime = true;
        if (GameplayManager.instance != null) GameplayManager.instance.isFail = true;
        if (reasonFailText != null) reasonFailText.text = "Time Out!";
    }

    public void addPlayerKillCount(int val)
    {
        if (killCountText != null) killCountText.text = (uint)val < (uint)_killCounts.Length ? _killCounts[val] : KillCount(val);
    }

    // A kill comes in play: the counts a match can reach (a hole for each of its rivals) are written with the HUD.
    private readonly string[] _killCounts = Enumerable.Range(0, 33).Select(KillCount).ToArray();

    private static string KillCount(int kills) => "X" + kills.ToString(CultureInfo.InvariantCulture);

    // The log lines for the break reel's panels, likewise, one for each: a break's reel settles in play.
    private string[] _settledOn = [];

    protected override void Start()
    {
        int panels = scrollSnap != null ? scrollSnap.panelCount : 0;
        _settledOn = Enumerable.Range(0, panels).Select(SettledOn).ToArray();
    }

    private static string SettledOn(int panel) => "Break reel settled on panel " + panel.ToString(CultureInfo.InvariantCulture);

    // ---- mid-match offer ----

    /// <summary>A break starts: the offer opens, its reel spins, and the game counts as paused until the offer ends.</summary>
    public void inGameTimerCalled()
    {
        if (inGmeTimer != null)
        {
            inGmeTimer.isRewindComplete = false;
            inGmeTimer.sceneObject.SetActive(true);
        }
        if (scrollSnap != null)
        {
            scrollSnap.scrollView.DOVelocity(new Vector2(20000f, 0f), 0.1f).SetEase(Ease.OutBack).SetRecyclable();
        }
        isGamePaused = true;
        if (scrollSnap != null) WatchReel(scrollSnap);
        breakStarted?.Invoke();
    }

    /// <summary>Logs the panel the break's reel settles on; a watch still running goes on beside a new one.</summary>
    private void WatchReel(SnapScrollView reel)
    {
        // Breaks come in play.
        _reelWatch.Start(this, reel, static (watch, r) => watch.Watch(r));
    }

    private readonly ReusedRoutine<ReelWatch> _reelWatch;

    public GameplayUiManager() => _reelWatch = new ReusedRoutine<ReelWatch>(() => new ReelWatch(this));

    // A frame, then until the reel stops (or is gone), then the settled panel for the log.
    private sealed class ReelWatch : IEnumerator
    {
        private readonly GameplayUiManager _ui;
        private readonly WaitInstruction _settled;
        private SnapScrollView? _reel;
        private int _step;

        public ReelWatch(GameplayUiManager ui)
        {
            _ui = ui;
            _settled = Wait.Until(Settled);
        }

        public object? Current { get; private set; }

        public void Watch(SnapScrollView reel)
        {
            _reel = reel;
            _step = 0;
            Current = null;
        }

        private bool Settled() => _reel == null || _reel.scrollView.velocity.Length() < 0.01f;

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    Current = Wait.Frame;
                    return true;
                case 1:
                    Current = _settled;
                    return true;
                case 2:
                    Current = null;
                    if (_reel == null) return false;
                    // The settled panel decides nothing (the rewards are fixed per button); it is kept for the log.
                    _ui.lastReelPanel = _reel.currentPanel;
                    int panel = _ui.lastReelPanel;
                    Log.Info((uint)panel < (uint)_ui._settledOn.Length ? _ui._settledOn[panel] : SettledOn(panel));
                    _reel = null;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => Watch(_reel!);
    }

    public void noThanksIngameClicked()
    {
        var gm = GameManager.instance;
        if (gm != null) gm.ShowGamePlayInterstitial();
        if (inGmeTimer != null) inGmeTimer.SmoothRewind();
        var clock = GameTimer;
        if (clock != null) clock.tempStopTimer = false;
        isGamePaused = false;
        if (GameplayManager.instance != null) GameplayManager.instance.startAllPlayers();
    }

    // ---- pause menu ----

    /// <summary>
    /// Opens the pause menu and halts the clock. The holes are halted too: a pause in which the player's hole
    /// drifts and rivals keep eating would be no pause.
    /// </summary>
    public void StopGame()
    {
        if (pausePanel != null) pausePanel.SetActive(true);
        var clock = GameTimer;
        _clockRanBeforePause = clock != null && clock.timerIsActive;
        if (clock != null) clock.timerIsActive = false;
        var director = GameplayManager.instance;
        _holesStoppedByPause = director != null && !director.isFail && !isGamePaused;
        if (_holesStoppedByPause) director!.stopAllPlayers();
        var gm = GameManager.instance;
        if (gm != null) gm.ShowGamePlayInterstitial();
    }

    public void ResumeGame()
    {
        var clock = GameTimer;
        if (clock != null && _clockRanBeforePause) clock.timerIsActive = true;
        _clockRanBeforePause = false;
        var director = GameplayManager.instance;
        if (_holesStoppedByPause && director != null && !director.isFail) director.startAllPlayers();
        _holesStoppedByPause = false;
    }

    // ---- map power-up badges ----

    public void startEnvMagnet(float timer, bool closeAfterComp) => StartBadge(GameplayManager.instance?.magnetEnv, timer, closeAfterComp);

    public void startEnvShield(float timer, bool closeAfterComp) => StartBadge(GameplayManager.instance?.shieldEnv, timer, closeAfterComp);

    public void startEnvShrink(float timer, bool closeAfterComp) => StartBadge(GameplayManager.instance?.shrinkEnv, timer, closeAfterComp);

    public void startEnvSpeed(float timer, bool closeAfterComp) => StartBadge(GameplayManager.instance?.speedEnv, timer, closeAfterComp);

    private static void StartBadge(EnvPowerUpTimerBeh? badge, float timer, bool closeAfterComp)
    {
        if (badge == null) return;
        badge.sceneObject.SetActive(true);
        badge.startTimer(timer, closeAfterComp);
    }

    // ---- currency displays ----

    public List<ShopCoinButtonBehaviour> coins = new();
    public List<ShopGemButtonBehaviour> gems = new();

    public void updateCoins()
    {
        foreach (var display in coins)
            if (display != null) display.updateCoins();
    }

    public void updateGems()
    {
        foreach (var display in gems)
            if (display != null) display.updateGems();
    }
}
