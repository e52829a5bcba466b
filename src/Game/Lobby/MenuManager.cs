using System.Collections;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Ads;
using Sinkhole.Game.App;
using Sinkhole.Game.Platform;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.Lobby;

/// <summary>
/// The lobby's director: opens the lobby (with the cloud transition after a match), starts a match when
/// a life is left, offers the start-bigger video and opens the store and privacy pages.
/// </summary>
public sealed class MenuManager : Behaviour
{
    public const string GameSceneName = "Game";

    public static MenuManager? instance;

    /// <summary>The lobby's skin display: the showcase hole.</summary>
    public SkinsManager? playerSkinManager;

    public MenuUIManager? menuUI;
    public StartCloudTween? startCloudTween;

    /// <summary>Lobby objects that offer rewarded videos; hidden when ads are switched off.</summary>
    public List<SceneObject?> rewardedButtons = new();

    // Settings of the build: the store page is the prefix followed by the application's identifier.
    public string storePagePrefix = "https://store.sinkhole.example/app/";
    public string applicationId = "sinkhole.desktop";
    public string privacyPolicyUrl = "https://sinkhole.example/privacy";
    public string moreGamesUrl = "https://store.sinkhole.example/developer/sinkhole-studio";

    /// <summary>Set once a match has been asked for; the lobby is on its way out.</summary>
    public bool isLoadingMatch { get; private set; }

    private static AdsManager? Ads => AdsManager.Instance;

    protected override void Awake()
    {
        // A match may have left game time stopped.
        Time.timeScale = 1f;
        instance = this;
        if (startCloudTween != null && GameManager.isCameFromGameplay) startCloudTween.sceneObject.SetActive(true);
        if (Ads != null && Ads.disableallads1)
        {
            foreach (var o in rewardedButtons)
                if (o != null) o.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start() => StartCoroutine(Opening());

    private IEnumerator Opening()
    {
        if (Ads != null) Ads.Showcollasbanner();
        if (playerSkinManager != null) playerSkinManager.setSkins(MyGamePrefs.getSelectedPlayer);
        FixLevelIndex();
        yield return Wait.Seconds(0.4f);
        if (startCloudTween != null) startCloudTween.startAnim();
        yield return Wait.Seconds(2.4f);
        if (startCloudTween != null) startCloudTween.sceneObject.SetActive(false);
    }

    /// <summary>Past the end of the level list the game goes on with a level drawn at random from it.</summary>
    private void FixLevelIndex()
    {
        var list = GameManager.instance != null ? GameManager.instance.levelNumberManager : null;
        int count = list != null ? list.levels.Count : 0;
        if (count == 0) return;
        int index = MyGamePrefs.getSelectedLevel();
        if (index < count) return;
        MyGamePrefs.setSelectedLevel(Rng.Range(0, count));
        MyGamePrefs.Save();
        if (menuUI != null) menuUI.updateLevelText();
    }

    /// <summary>Starts a match; with no life left it shows the refill offer instead.</summary>
    public void LoadGameScene()
    {
        if (StartMatch() && Ads != null) Ads.ShowGamePlayInterstitial();
    }

    /// <summary>The main play control: leads through the hole-skin screen unless the ad service's switch says otherwise.</summary>
    public void LoadGameSceneMain()
    {
        if (Ads == null || !Ads.DisableHomeToPlayerSelection)
        {
            if (menuUI != null) menuUI.openHoleScreen();
            return;
        }
        if (StartMatch() && Ads != null && !Ads.DisableFirstAd) Ads.ShowGamePlayInterstitial();
    }

    private bool StartMatch()
    {
        var lives = LifeManager.instance;
        if (lives != null && lives.CurrentLives <= 0)
        {
            if (menuUI != null && menuUI.refillHeartPanel != null) menuUI.refillHeartPanel.SetActive(true);
            return false;
        }
        if (isLoadingMatch) return false;
        isLoadingMatch = true;
        SceneLoader.Load(GameSceneName);
        return true;
    }

    /// <summary>Asks for the start-bigger video: the next match starts one size level larger.</summary>
    public void startBiggerButtonClicked()
    {
        GameManager.ShowRewardedAdOrGrant(biggerReward);
    }

    public void biggerReward()
    {
        GameManager.isScaleUpMainMenuClicked = true;
        LoadGameScene();
    }

    public void RateUs() => Open(storePagePrefix + applicationId);

    public void PrivacyPolicy() => Open(privacyPolicyUrl);

    public void MoreGames() => Open(moreGamesUrl);

    private static void Open(string url)
    {
        // The device opens it through the host, in the system browser and without a shell; only web addresses get that far.
        if (!DeviceClock.current.OpenUrl(url)) Log.Warning($"Could not open '{url}'.");
    }
}
