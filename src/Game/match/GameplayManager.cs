using Sinkhole.Engine;

namespace Sinkhole.Game;

/// <summary>
/// The match director: one per gameplay scene. This holds what the holes and the clock already use
/// (the roster, the HUD, the level number, points and the start and stop of all holes); the opening
/// sequence, revives and the end of the match build on it.
/// </summary>
public sealed class GameplayManager : Behaviour
{
    public static GameplayManager? instance;

    public PlayersManager? playerManager;
    public ParticleBurst? startParticles;
    public GameplayUiManager? gameplayUiManager;
    public bool istestLevel;
    public int testLevelNum;
    public bool testCheckComplete;
    public bool testStopTimer;
    public int levelPointObjective;
    public int currentlevelPointObjective;
    public int playerKillCount;
    public int levelnum;
    public bool callOneTime;
    public bool isFail;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The name of this match's level scene.</summary>
    public string LevelSceneName
    {
        get
        {
            var levels = GameManager.instance != null ? GameManager.instance.levelNumberManager?.levels : null;
            int number = levels != null && levelnum >= 0 && levelnum < levels.Count ? levels[levelnum] : levelnum;
            return "Level " + number;
        }
    }

    /// <summary>The player's hole earned level points (a prop's, or 50 for a swallowed rival).</summary>
    public void updateLevelExp(int val)
    {
        currentlevelPointObjective += val;
        if (startParticles != null) startParticles.Play();
    }

    public void stopAllPlayers()
    {
        if (playerManager == null) return;
        foreach (var p in playerManager.players)
            if (p != null && p.controller != null) p.controller.StopMoving();
    }

    public void startAllPlayers()
    {
        if (playerManager == null) return;
        foreach (var p in playerManager.players)
            if (p != null && p.controller != null) p.controller.StartMoving();
    }

    // ---- rewards of the mid-match offer ----

    /// <summary>The offer's "no more breaks" button: behind a rewarded video when there is an ad service.</summary>
    public void removeHalfTimeClicked()
    {
        if (AdsManager.Instance == null || GameManager.instance == null) giveRewardHalfTime();
        else GameManager.instance.ShowRewardedAd(giveRewardHalfTime);
    }

    /// <summary>The clock keeps its time and has no more breaks this match; play resumes.</summary>
    public void giveRewardHalfTime()
    {
        CloseOffer();
        var timers = TimersManager.instance;
        if (timers != null)
        {
            timers.gameTimer.StartTimer(timers.gameTimer.timer, -1);
            timers.gameTimer.tempStopTimer = false;
        }
        startAllPlayers();
        if (gameplayUiManager != null) gameplayUiManager.isGamePaused = false;
    }

    /// <summary>The offer's "get bigger" button: behind a rewarded video when there is an ad service.</summary>
    public void getBiggerInGameClicked()
    {
        if (AdsManager.Instance == null || GameManager.instance == null) giveRewardBiggerTime();
        else GameManager.instance.ShowRewardedAd(giveRewardBiggerTime);
    }

    /// <summary>The player's hole grows one level; play resumes and the breaks go on.</summary>
    public void giveRewardBiggerTime()
    {
        CloseOffer();
        var timers = TimersManager.instance;
        if (timers != null) timers.gameTimer.tempStopTimer = false;
        startAllPlayers();
        if (gameplayUiManager != null) gameplayUiManager.isGamePaused = false;
        var hole = playerManager != null ? playerManager.player : null;
        var record = hole != null ? hole.GetComponent<Player>() : null;
        if (record != null) record.reviveScaleUpPlayer();
    }

    private void CloseOffer()
    {
        var offer = gameplayUiManager != null ? gameplayUiManager.inGmeTimer : null;
        if (offer != null) offer.sceneObject.SetActive(false);
    }
}
