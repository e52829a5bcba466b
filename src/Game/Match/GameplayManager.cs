using System.Collections;
using System.Globalization;
using Sinkhole.Engine.Input;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Engine.Tweens;
using Sinkhole.Game.Ads;
using Sinkhole.Game.App;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.PowerUps;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.Match;

/// <summary>
/// The match director: one per gameplay scene. Loads the level, places the player's hole, plays the opening
/// camera move, waits for the tap to start, then starts the holes and the clock; grants power-up effects,
/// the mid-match offer's rewards and the revives; shows the fail board or the level-complete panel; saves
/// the rewards and progress at the end and goes back to the lobby.
/// </summary>
public sealed class GameplayManager : Behaviour
{
    public static GameplayManager? instance;

    public const string MenuSceneName = "Menu";
    public const int CoinReviveCost = 900;

    public PlayersManager? playerManager;
    public ParticleBurst? startParticles;
    public VirtualCamera? playerVCam;
    public VirtualCamera? startVCam;
    public CameraBrain? mainCamBrain;
    public GameplayUiManager? gameplayUiManager;
    public StartCloudTween? startCloudTween;
    public bool istestLevel;
    public int testLevelNum;

    /// <summary>A level index the host asks the next match to open instead of the saved one (the desktop's --level); used once.</summary>
    [ResetOnHostStart] public static int? startLevelIndex;
    public bool testCheckComplete;
    public bool testStopTimer;
    public int levelPointObjective;
    public int currentlevelPointObjective;
    public int playerKillCount;
    public int levelnum;
    public bool callOneTime;
    public bool isFail;

    /// <summary>The HUD badges of the map power-ups.</summary>
    public EnvPowerUpTimerBeh? magnetEnv;
    public EnvPowerUpTimerBeh? shieldEnv;
    public EnvPowerUpTimerBeh? shrinkEnv;
    public EnvPowerUpTimerBeh? speedEnv;

    /// <summary>The in-match power-up buttons.</summary>
    public PowerUpManager[] powerUps = Array.Empty<PowerUpManager>();

    /// <summary>The store page the rating prompt opens.</summary>
    public string storePageAddress = "https://example.com/sinkhole";

    /// <summary>Level-specific setup the scene runs once the level is loaded, before the holes are placed.</summary>
    public Action<GameplayManager>? levelLoaded;

    /// <summary>The level is loaded and the holes placed: the tap to start is taken from now on.</summary>
    public bool isReady { get; private set; }

    /// <summary>The tap to start was taken: the match is under way.</summary>
    public bool isStarted { get; private set; }

    /// <summary>The match is won: the final ranking or the level-complete panel has opened.</summary>
    public bool isWon { get; private set; }

    /// <summary>The time-out panel is up as the fail board, not as a revive offer.</summary>
    public bool isShowingFailBoard { get; private set; }

    protected override void Awake()
    {
        instance = this;
        if (playerVCam != null) playerVCam.enabled = false;
        if (startCloudTween != null) startCloudTween.sceneObject.SetActive(true);
        if (gameplayUiManager != null) gameplayUiManager.levelObjectReached += checkLevelObjectReach;
    }

    protected override void OnDestroy()
    {
        if (gameplayUiManager != null) gameplayUiManager.levelObjectReached -= checkLevelObjectReach;
        if (instance == this) instance = null;
    }

    protected override void Start() => StartCoroutine(Opening());

    protected override void Update()
    {
        // Space or Enter is the desktop's tap to start; a click lands on the start menu's button.
        if (isReady && !isStarted && (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter))) startGameClicked();
    }

    /// <summary>The name of this match's level scene: <see cref="levelnum"/> is already the level list's entry.</summary>
    public string LevelSceneName => "Level " + levelnum.ToString(CultureInfo.InvariantCulture);

    private static IReadOnlyList<int>? Levels => GameManager.instance != null ? GameManager.instance.levelNumberManager?.levels : null;

    private HoleBehaviour? PlayerHole => playerManager != null ? playerManager.player : null;

    private Player? PlayerRecord
    {
        get
        {
            var hole = PlayerHole;
            if (hole == null) return null;
            return hole.player != null ? hole.player : hole.GetComponent<Player>();
        }
    }

    private static Timer? GameTimer => TimersManager.instance != null ? TimersManager.instance.gameTimer : null;

    // ---- opening ----

    private IEnumerator Opening()
    {
        GameManager.isCameFromGameplay = true;
        if (!loadLevelScene()) yield break;
        string scene = LevelSceneName;
        yield return Wait.Until(() => world.scenes.IsLoaded(scene));
        levelLoaded?.Invoke(this);
        LayerManager.ReserveForLevel();
        AiController.ReserveForLevel();
        // The break and end panels are built hidden: their animations' tweens are made now, not when they first show.
        // A win's coin burst flies while the end panels show, on tweens from the same pools.
        int coins = FindObjectsOfType<CoinBurst>(includeInactive: true).Count * CoinBurst.MaxCoins;
        TweenAnimation.PrewarmPools(FindObjectsOfType<TweenAnimation>(includeInactive: true), coins, coins, coins);
        foreach (var panel in FindObjectsOfType<IPreparedAtLoad>(includeInactive: true)) panel.PrepareAtLoad();
        setLevelPoints();
        setHud();
        StartCoroutine(setPlayers());
        checkPlayerSize();
        updatePowerUps();
        checkPowerUpsState();
        if (AdsManager.Instance != null) AdsManager.Instance.Showcollasbanner();
        yield return Wait.Seconds(1f);
        if (startCloudTween != null) startCloudTween.startAnim();
        yield return Wait.Seconds(0.4f);
        if (mainCamBrain != null) mainCamBrain.defaultBlendTime = 1f;
        if (startVCam != null) startVCam.enabled = false;
        if (playerVCam != null) playerVCam.enabled = true;
        yield return Wait.Seconds(2.6f);
        if (startCloudTween != null) startCloudTween.sceneObject.SetActive(false);
    }

    /// <summary>Chooses this match's level and loads it on top; false (with a logged reason) when it does not exist.</summary>
    public bool loadLevelScene()
    {
        if (istestLevel) levelnum = testLevelNum;
        else
        {
            int index = startLevelIndex ?? MyGamePrefs.getSelectedLevel();
            startLevelIndex = null;
            // Which level a match opens is routine, not an error.
            Log.Info("Current leve gamePlaye----------" + index.ToString(CultureInfo.InvariantCulture));
            var levels = Levels;
            // A saved index outside the list (a hand-edited store) plays the first level rather than failing.
            levelnum = levels != null && index >= 0 && index < levels.Count ? levels[index] : 0;
        }
        string scene = LevelSceneName;
        if (!world.scenes.registry.Contains(scene))
        {
            Log.Error("No level scene named '" + scene + "'; the match cannot open.");
            return false;
        }
        // Built in stages where the host gives a budget, behind the loading screen that brought the match in.
        world.scenes.LoadSceneAsync(scene, LoadSceneMode.Additive);
        return true;
    }

    public void setLevelPoints()
    {
        levelPointObjective = MyGamePrefs.getLevelsExp(levelnum) * 500 + 500;
        if (gameplayUiManager != null) gameplayUiManager.setLevelExp(levelPointObjective);
    }

    public void setHud()
    {
        if (LevelBehaviour.instance != null) LevelBehaviour.instance.addco();
    }

    private IEnumerator setPlayers()
    {
        yield return Wait.Seconds(0.2f);
        var hole = PlayerHole;
        var start = LevelBehaviour.instance != null ? LevelBehaviour.instance.startPosBehaviour : null;
        if (hole != null && start != null)
        {
            if (hole.agent != null) hole.agent.enabled = false;
            hole.transform.SetPositionAndRotation(start.position, start.rotation);
            hole.agent?.Warp(start.position);
        }
        yield return Wait.Seconds(0.5f);
        DELAYaI();
        isReady = true;
    }

    private void DELAYaI()
    {
        if (playerManager == null) return;
        foreach (var p in playerManager.players)
            if (p != null && p.controller != null && p.controller != playerManager.player && p.controller.agent != null)
                p.controller.agent.enabled = true;
    }

    public void checkPlayerSize()
    {
        if (!GameManager.isScaleUpMainMenuClicked) return;
        GameManager.isScaleUpMainMenuClicked = false;
        PlayerRecord?.reviveScaleUpPlayer();
    }

    // ---- tap to start ----

    public void startGameClicked()
    {
        // Taken once, and only after the holes stand at their starts: an early tap would start the
        // clock on a level that is still loading.
        if (!isReady || isStarted) return;
        isStarted = true;
        if (gameplayUiManager != null) gameplayUiManager.statGame();
        startAllPlayers();
        if (TimersManager.instance != null) TimersManager.instance.StartGameTimer();
        ShowFirstUseHint();
    }

    private void ShowFirstUseHint()
    {
        var hud = gameplayUiManager;
        switch (MyGamePrefs.getSelectedLevel())
        {
            case 2 when MyGamePrefs.SizeIncreasePowerUp == 1:
                MyGamePrefs.SizeIncreasePowerUp = 2;
                Show(hud?.sizeHint);
                break;
            case 4 when MyGamePrefs.MagnetPowerUp == 1:
                MyGamePrefs.MagnetPowerUp = 2;
                Show(hud?.magnetHint);
                break;
            case 7 when MyGamePrefs.CompusPowerUp == 1:
                MyGamePrefs.CompusPowerUp = 2;
                Show(hud?.campusHint);
                break;
            case 9 when MyGamePrefs.FreezePowerUp == 1:
                MyGamePrefs.FreezePowerUp = 2;
                Show(hud?.freezeHint);
                break;
        }
    }

    private static void Show(SceneObject? obj) => obj?.SetActive(true);

    private static void Hide(SceneObject? obj) => obj?.SetActive(false);

    // ---- holes ----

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

    /// <summary>The player's hole earned level points (a prop's, or 50 for a swallowed rival).</summary>
    public void updateLevelExp(int val)
    {
        currentlevelPointObjective += val;
        if (startParticles != null) startParticles.Play();
        // The points bar fills as the player's hole eats; a full bar completes the level (checkLevelObjectReach).
        if (gameplayUiManager != null) gameplayUiManager.addLevelExp(val);
    }

    public void CampusNavigationShow()
    {
        var level = LevelBehaviour.instance;
        if (level == null) return;
        foreach (var group in level.eatableObjectsParent)
            if (group != null) group.stateHUD(true);
    }

    public void RateUsClicked()
    {
        Sinkhole.Engine.Hosting.Platform.OpenUrl(storePageAddress);
    }

    // ---- power-up grants ----

    // Each grant runs for the upgraded duration the player bought; the slot's ring and the pickup's badge
    // show the same row, so what the screen counts is what the hole gets.
    public void givePlayerMagnet() => PlayerHole?.startMagnetEffect(PowerUpManager.MagnetSeconds);

    public void givePlayerSize() => PlayerHole?.startSizeIncreaseEffect(PowerUpManager.SizeIncreaseSeconds);

    public void givePlayerShield() => PlayerHole?.startShieldEffect(PowerUpManager.ShieldSeconds);

    public void givePlayerBoost() => PlayerHole?.startSpeedEffect(PowerUpManager.SpeedSeconds);

    /// <summary>Refreshes every power-up button's stock text and click action.</summary>
    public void updatePowerUps()
    {
        foreach (var slot in powerUps)
            if (slot != null) slot.updatePowerUpBehaviour();
    }

    /// <summary>The map power-up badges start hidden.</summary>
    public void checkPowerUpsState()
    {
        Hide(magnetEnv?.sceneObject);
        Hide(shieldEnv?.sceneObject);
        Hide(shrinkEnv?.sceneObject);
        Hide(speedEnv?.sceneObject);
    }

    // ---- rewards of the mid-match offer ----

    /// <summary>The offer's "no more breaks" button: behind a rewarded video when there is an ad service.</summary>
    public void removeHalfTimeClicked()
    {
        GameManager.ShowRewardedAdOrGrant(giveRewardHalfTime);
    }

    /// <summary>The clock keeps its time and has no more breaks this match; play resumes.</summary>
    public void giveRewardHalfTime()
    {
        CloseOffer();
        var clock = GameTimer;
        if (clock != null)
        {
            clock.StartTimer(clock.timer, -1);
            clock.tempStopTimer = false;
        }
        startAllPlayers();
        if (gameplayUiManager != null) gameplayUiManager.isGamePaused = false;
    }

    /// <summary>The offer's "get bigger" button: behind a rewarded video when there is an ad service.</summary>
    public void getBiggerInGameClicked()
    {
        GameManager.ShowRewardedAdOrGrant(giveRewardBiggerTime);
    }

    /// <summary>The player's hole grows one level; play resumes and the breaks go on.</summary>
    public void giveRewardBiggerTime()
    {
        CloseOffer();
        var clock = GameTimer;
        if (clock != null) clock.tempStopTimer = false;
        startAllPlayers();
        if (gameplayUiManager != null) gameplayUiManager.isGamePaused = false;
        PlayerRecord?.reviveScaleUpPlayer();
    }

    private void CloseOffer()
    {
        var offer = gameplayUiManager != null ? gameplayUiManager.inGmeTimer : null;
        if (offer != null) offer.sceneObject.SetActive(false);
    }

    // ---- revives ----

    // The revive matches the loss: a swallowed hole must be brought back (and shielded), not only given time.
    private void ReviveForThisLoss()
    {
        if (gameplayUiManager == null || gameplayUiManager.playerDeathByTime) revivePlayerByTime();
        else revivePlayerByAiKilled();
    }

    public void RevivieWithCoin()
    {
        if (MyGamePrefs.getCoins() >= CoinReviveCost)
        {
            MyGamePrefs.subCoins(CoinReviveCost);
            if (gameplayUiManager != null) gameplayUiManager.updateCoins();
            ReviveForThisLoss();
        }
        else if (ToastManager.Instance != null) ToastManager.Instance.ShowToast("Low Coins");
    }

    public void RevivieWithAd()
    {
        if (GameManager.instance != null) GameManager.instance.ShowRewardedAd(ReviveForThisLoss);
    }

    public void RevivieWithHeartBeat()
    {
        if (MyGamePrefs.getHeartBeat() > 0)
        {
            MyGamePrefs.subHeartBeat(1);
            ReviveForThisLoss();
        }
        else if (ToastManager.Instance != null) ToastManager.Instance.ShowToast("No Heart Avalible");
    }

    public void revivePlayerByTime()
    {
        var clock = GameTimer;
        if (clock != null)
        {
            clock.StartTimer(90, -1);
            clock.tempStopTimer = false;
        }
        BackIntoPlay();
        PlayerHole?.StartMoving();
        startAllPlayers();
    }

    public void revivePlayerByAiKilled()
    {
        var clock = GameTimer;
        if (clock != null)
        {
            clock.startTimeByKilled(60);
            clock.tempStopTimer = false;
        }
        BackIntoPlay();
        var record = PlayerRecord;
        if (record != null) record.isGotEaten = false;
        PlayerHole?.StartMoving();
        startAllPlayers();
        PlayerHole?.startShieldEffect(5);
    }

    private void BackIntoPlay()
    {
        if (gameplayUiManager != null)
        {
            Hide(gameplayUiManager.failPanel);
            Hide(gameplayUiManager.failPanel1);
        }
        isShowingFailBoard = false;
        // Back in play the loss is over: the pause menu and a later win must not treat the match as lost.
        isFail = false;
    }

    /// <summary>The revive offer was declined or ran out: the fail board.</summary>
    public void reviveTimeOut()
    {
        if (gameplayUiManager != null)
        {
            Hide(gameplayUiManager.failPanel);
            // The swallowed panel would stay up under the board otherwise.
            Hide(gameplayUiManager.failPanel1);
        }
        isFail = true;
        boardNextClicked();
    }

    // ---- boards ----

    public void boardNextClicked()
    {
        var old = GameManager_Old.instance;
        if (old != null && old.finalLeaderboardCG != null) old.finalLeaderboardCG.sceneObject.SetActive(false);
        var hud = gameplayUiManager;
        if (hud == null) return;
        string? sprite = SelectedSkinSprite();
        if (isFail)
        {
            // Showing the time-out panel again marks the loss as one by time; the reason is read before that.
            bool byTime = hud.playerDeathByTime;
            isShowingFailBoard = true;
            Show(hud.failPanel);
            hud.playerDeathByTime = byTime;
            SetSkin(hud.skinFailImage, sprite);
            if (hud.reasonFailText != null) hud.reasonFailText.text = byTime ? "Time Out!" : "Take Revenge";
        }
        else
        {
            Show(hud.compPanel);
            SetSkin(hud.skinCompImage, sprite);
        }
    }

    private static string? SelectedSkinSprite()
    {
        var skins = GameManager.instance != null && GameManager.instance.playerData != null ? GameManager.instance.playerData.playerProfile : null;
        int selected = MyGamePrefs.getSelectedPlayer;
        return skins != null && selected >= 0 && selected < skins.Length ? skins[selected].playerSprite : null;
    }

    private static void SetSkin(Engine.UI.Image? image, string? sprite)
    {
        if (image == null || string.IsNullOrEmpty(sprite)) return;
        var found = image.world.GetSystem<Engine.UI.SpriteRegistry>().Find(sprite);
        if (found == null) return;
        image.sprite = found;
        // The skin stands in as a tinted disc until its picture exists; the picture itself is shown untinted.
        image.color = Engine.Runtime.Color.white;
    }

    /// <summary>
    /// A won match: the final ranking first, when the scene has one (its next button opens the level-complete
    /// panel through <see cref="boardNextClicked"/>), otherwise the level-complete panel at once.
    /// </summary>
    public void ShowLevelWon()
    {
        if (isWon) return;
        isWon = true;
        isFail = false;
        var old = GameManager_Old.instance;
        if (old != null && old.ShowFinalLeaderboard()) return;
        boardNextClicked();
    }

    public void checkLevelObjectReach()
    {
        // A bar that fills from a prop still falling after a loss does not turn the loss into a win; the next
        // points after a revive complete it.
        if (testCheckComplete || callOneTime || isFail) return;
        callOneTime = true;
        LevelObjectReached();
    }

    private void LevelObjectReached()
    {
        var clock = GameTimer;
        if (clock != null) clock.tempStopTimer = true;
        ShowLevelWon();
        MyGamePrefs.setLevelsExp(levelnum, MyGamePrefs.getLevelsExp(levelnum) + 1);
        // The level index moves on once, when the player leaves the reward screen (failCompNextButtonClicked).
        MyGamePrefs.addCoins(2000);
        MyGamePrefs.totalOwnGems += 100;
        isFail = false;
        stopAllPlayers();
    }

    // ---- leaving ----

    /// <summary>Leaves the level-end reward screen with the coins it paid.</summary>
    public void failCompNextButtonClicked(int val)
    {
        MyGamePrefs.GetStarLevelChest += 3;
        MyGamePrefs.GetLevelChestReward += 1;
        MyGamePrefs.addCoins(val);
        if (gameplayUiManager != null) gameplayUiManager.updateCoins();
        int index = MyGamePrefs.getSelectedLevel();
        MyGamePrefs.setOwnLevelCom(index, 1);
        var levels = Levels;
        int count = levels != null ? levels.Count : 0;
        MyGamePrefs.setSelectedLevel(index + 1 < count ? index + 1 : 0);
        Invoke(complete, 1f);
    }

    private void complete() => LoadMenu();

    public void homeFailButtonClicked()
    {
        if (LifeManager.instance != null) LifeManager.instance.UseLife();
        LoadMenu();
    }

    public void homeButtonClicked() => LoadMenu();

    private void LoadMenu()
    {
        // The scene loader shows its loading screen while the lobby builds.
        SceneLoader.Load(MenuSceneName);
    }
}
