using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.Match;

/// <summary>
/// A countdown in whole seconds, ticked once a frame by its owner; it advances only while
/// <see cref="timerIsActive"/> is set and <see cref="tempStopTimer"/> is clear. The match clock also
/// carries the countdown to the next in-match break.
/// </summary>
public sealed class Timer
{
    public int timerSeconds;
    public int timer;
    public int totalStartTime;
    public bool timerIsActive;
    public float startingTime;
    public int inGameAd = -1;
    public int adTimer = -1;
    public bool tempStopTimer;

    /// <summary>The manager that shows this countdown and hears its end.</summary>
    internal TimersManager? owner;
    internal bool isGameTimer;

    public void Update() => ManageTimer();

    public void StartTimer(int seconds, int inGameTimer)
    {
        inGameAd = inGameTimer;
        adTimer = inGameTimer;
        if (timerIsActive)
        {
            Log.Info("Timer is already active");
            return;
        }
        startingTime = Time.time;
        timer = totalStartTime = seconds;
        timerIsActive = true;
    }

    public void startTimeByKilled(int ingmeAdTime)
    {
        if (totalStartTime / 2 >= timer) timer += 60;
        adTimer = ingmeAdTime;
    }

    public void ManageTimer()
    {
        // The ad switch has no say here: with ads off the clock still runs, or no match could ever time out.
        if (!timerIsActive || tempStopTimer) return;
        if (Time.time - startingTime >= 1f)
        {
            startingTime = Time.time;
            DiminishTimer();
        }
    }

    public void DiminishTimer()
    {
        timer -= 1;
        var manager = owner;
        if (manager != null)
        {
            if (isGameTimer) manager.UpdateGameTimer(timer);
            else manager.UpdateBeforeGameTimer(timer);
            if (manager.timerFillImage != null && totalStartTime > 0)
                manager.timerFillImage.fillAmount = Math.Clamp((float)timer / totalStartTime, 0f, 1f);
        }
        if (inGameAd != -1)
        {
            adTimer -= 1;
            var hud = GameplayUiManager.instance;
            if (adTimer <= 5 && hud != null && hud.timeRevText != null)
                hud.timeRevText.text = TimersManager.FormatSeconds(adTimer);
            if (adTimer <= 0 && timer >= 4)
            {
                if (hud != null) hud.inGameTimerCalled();
                if (GameplayManager.instance != null) GameplayManager.instance.stopAllPlayers();
                tempStopTimer = true;
                adTimer = inGameAd;
            }
        }
        if (timer < 0) EndTimer();
    }

    public void EndTimer()
    {
        timerIsActive = false;
        if (owner == null) return;
        if (isGameTimer) owner.GameTimerEndedCallback();
        else owner.BeforeGameTimerEndedCallback();
    }
}
