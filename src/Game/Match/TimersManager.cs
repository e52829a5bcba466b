using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Match;

/// <summary>The match countdown and the optional 3-2-1 pre-game countdown, with the clock display.</summary>
public sealed class TimersManager : Behaviour
{
    public static TimersManager? instance;

    public int gameTime = 120;

    /// <summary>The loaded level's recipe sets <see cref="gameTime"/>; off when a scene fixes the clock itself.</summary>
    public bool levelSetsClock = true;
    public int inGameAdTimer = 45;
    public Timer beforeGameTimer = new();
    public Timer gameTimer = new();
    public SceneObject? beforeGameTimerParent;
    public Text? beforeGameTimerText;
    public Text? gameTimerText;
    public Image? timerFillImage;

    protected override void Awake()
    {
        if (!RunWide.Claim(ref instance, this, surviveSceneLoads: false)) return;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        Sinkhole.Engine.Hosting.Platform.current.SetTargetFrameRate(60);
        beforeGameTimer = new Timer { owner = this };
        gameTimer = new Timer { owner = this, isGameTimer = true };
    }

    protected override void Update()
    {
        beforeGameTimer.Update();
        gameTimer.Update();
    }

    public void StartGameTimer()
    {
        var director = GameplayManager.instance;
        if (director != null && director.testStopTimer)
        {
            gameTimer.StartTimer(gameTime, -1);
            gameTimer.timerIsActive = false;
            var hud = GameplayUiManager.instance;
            if (hud != null && hud.homeButtonTest != null) hud.homeButtonTest.SetActive(true);
            return;
        }
        gameTimer.StartTimer(gameTime, inGameAdTimer);
    }

    public void UpdateGameTimer(float timer)
    {
        if (gameTimerText != null) gameTimerText.text = FormatSeconds((int)MathF.Max(0f, timer));
    }

    /// <summary>Minutes and seconds, "mm:ss"; an hour reads 60:00.</summary>
    public static string FormatSeconds(int totalSeconds)
    {
        // The break label is handed -1..-3 in a match's last seconds; it reads 00:00 then.
        totalSeconds = Math.Max(0, totalSeconds);
        // The clock ticks every second of play: its texts up to an hour are made once, on the first.
        var made = s_clockTexts ??= MakeClockTexts();
        return totalSeconds < made.Length ? made[totalSeconds] : MakeClockText(totalSeconds);
    }

    private static string[]? s_clockTexts;

    private static string[] MakeClockTexts()
    {
        var texts = new string[3601];
        for (int i = 0; i < texts.Length; i++) texts[i] = MakeClockText(i);
        return texts;
    }

    private static string MakeClockText(int totalSeconds)
    {
        int minutes = totalSeconds / 60;
        int seconds = totalSeconds % 60;
        string m = (totalSeconds < 600 ? "0" : "") + minutes;
        string s = (seconds <= 9 ? "0" : "") + seconds;
        return m + ":" + s;
    }

    public void GameTimerEndedCallback()
    {
        var hud = GameplayUiManager.instance;
        if (hud != null && hud.failPanel != null) hud.failPanel.SetActive(true);
        if (GameplayManager.instance != null) GameplayManager.instance.stopAllPlayers();
    }

    public void StartBeforeGameTimer() => beforeGameTimer.StartTimer(3, -1);

    public void UpdateBeforeGameTimer(float timer)
    {
        if (beforeGameTimerText != null) beforeGameTimerText.text = CountdownText((int)timer);
    }

    // The count before a match starts runs a few seconds; the usual ones are made once.
    private static readonly string[] s_countdownTexts = Enumerable.Range(0, 10).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private static string CountdownText(int seconds)
        => (uint)seconds < (uint)s_countdownTexts.Length ? s_countdownTexts[seconds] : seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void BeforeGameTimerEndedCallback()
    {
        if (beforeGameTimerParent != null) beforeGameTimerParent.SetActive(false);
        StartGameTimer();
    }
}
