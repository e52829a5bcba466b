using System.Collections;
using System.Globalization;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Storage;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Ads;
using Sinkhole.Game.App;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.Lobby;

/// <summary>
/// The lobby's screens: the footer switches between the main menu, the hole-skin screen, the shop,
/// the power-ups screen and the daily rewards. The screen that is up closes by playing its panel's
/// animations backwards while the next one opens after a short delay; the footer stays locked while
/// a switch runs. Also the name field, the level label and the coin and gem displays.
/// </summary>
public sealed partial class MenuUIManager : Behaviour
{
    /// <summary>Game seconds between choosing a screen and its panel being shown.</summary>
    public const float OpenDelay = 0.3f;

    public static MenuUIManager? instance;

    /// <summary>Raised with the new name at every edit of the name field; the character shop listens.</summary>
    public static event Action<string>? OnPlayerNameChanged;

    // Interstitial alternation, one counter per screen; kept for the whole run, not per lobby visit.
    [ResetOnHostStart] public static int ToggleSetting;
    [ResetOnHostStart] public static int TogglePlayers;
    [ResetOnHostStart] public static int ToggleModes;

    /// <summary>How long the footer stays locked after a screen change (half of it for the hole-skin screen).</summary>
    public float delayTimer = 0.5f;

    public InputField? playerNameInputField;
    public Text? heartAvalibleText;
    public Text? levelText;
    public DailyRewardsInterface? dailyRewardsInterface;
    public Camera? maincam;
    public SceneObject? holeCanvas;
    public CanvasGroup? maincanvasGroup;

    public ChildTweenRewinder? mainMenuManager;
    public ChildTweenRewinder? shopTweenManager;
    public ChildTweenRewinder? powerUpTweenManager;
    public ChildTweenRewinder? dailyRTweenManager;
    public ChildTweenRewinder? holeShopTweenManager;
    public ChildTweenRewinder? lastTweenManager;
    public ChildTweenRewinder? currentTweenManager;

    /// <summary>The refill offer for lives.</summary>
    public SceneObject? refillHeartPanel;

    public List<Button> footerButtons = new();

    /// <summary>The screens' panels, indexed by <see cref="MenuPanels"/>.</summary>
    public List<SceneObject?> Panels = new();

    /// <summary>One highlight per footer button.</summary>
    public List<SceneObject?> PanelsHighlighter = new();

    public List<ShopCoinButtonBehaviour> coins = new();
    public List<ShopGemButtonBehaviour> gems = new();

    /// <summary>The shop's entry, hidden when ads are switched off.</summary>
    public SceneObject? Shop;

    private Coroutine? _pendingOpen;
    private ChildTweenRewinder? _pendingTarget;
    private Coroutine? _footerLock;

    private static AdsManager? Ads => AdsManager.Instance;

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Destroy(sceneObject);
            return;
        }
        instance = this;
        // Every edit of the name field is saved and passed on at once (PlayerNameChangedCallback).
        if (playerNameInputField != null && playerNameInputField.GetComponent<PlayerNameField>() == null)
            playerNameInputField.sceneObject.AddComponent<PlayerNameField>(f => f.field = playerNameInputField);
    }

    protected override void OnEnable()
    {
        if (Ads != null && Ads.disableallads1 && Shop != null) Shop.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        lastTweenManager = mainMenuManager;
        currentTweenManager = mainMenuManager;
        Show(MenuPanels.mainMenu, true);
        footerHighlighter(0);
        holeCondp(false);
        updateLevelText();
        if (!PreferenceStore.current.HasKey(MyGamePrefs.HeartBeatAvalible))
        {
            MyGamePrefs.HeartBeat = 3;
            MyGamePrefs.Save();
            Log.Info("HeartBeat initialized for the first time.");
        }
        updateHeartText();
        updateCoins();
        updateGems();
        checkPowerBonusPanel();
    }

    /// <summary>The level label: "Level " and the saved level index counted from 1.</summary>
    public void updateLevelText()
    {
        if (levelText != null) levelText.text = "Level " + (MyGamePrefs.getSelectedLevel() + 1).ToString(CultureInfo.InvariantCulture);
    }

    // ---- screens ----

    public void openHomePanel()
    {
        SwitchTo(mainMenuManager, MenuPanels.mainMenu, 0, showRewinder: false);
        ShopHandler.IsFromShop = false;
    }

    public void openHoleScreen()
    {
        SwitchTo(holeShopTweenManager, MenuPanels.holePanel, 1, showRewinder: false);
        // The character shop shows the selected character.
        if (ShopHandler.instance != null) ShopHandler.instance.SetCharacter();
        ShopHandler.IsFromShop = true;
    }

    public void openShopPanel() => SwitchTo(shopTweenManager, MenuPanels.shopPanel, 2, showRewinder: true);

    public void openPowerUpsPanel()
    {
        SwitchTo(powerUpTweenManager, MenuPanels.PowerUpsPanel, 3, showRewinder: true);
        if (Ads == null || !Ads.DisableToggleOnModes) Alternate(ref ToggleModes);
    }

    public void openDailyReward() => SwitchTo(dailyRTweenManager, MenuPanels.dailyRewardPanel, 4, showRewinder: true);

    /// <summary>The hole-skin screen from its footer button: the screen, then the interstitial alternation.</summary>
    public void openHolesPanel()
    {
        openHoleScreen();
        if (Ads == null || !Ads.DisableToggleOnOPlayers) Alternate(ref TogglePlayers);
    }

    /// <summary>The settings over whatever screen is up, at once.</summary>
    public void openSettingPanel()
    {
        OnMenuButtonPressed((int)MenuPanels.settingPanel);
        holeCondp(false);
        if (Ads == null || !Ads.DisableToggleOnSetting) Alternate(ref ToggleSetting);
    }

    private void SwitchTo(ChildTweenRewinder? next, MenuPanels panel, int highlight, bool showRewinder)
    {
        currentTweenManager = next;
        if (showRewinder && next != null) next.sceneObject.SetActive(true);

        // A switch still waiting to open its screen is overtaken: its screen closes too unless it is this one.
        if (_pendingOpen != null)
        {
            StopCoroutine(_pendingOpen);
            _pendingOpen = null;
            if (_pendingTarget != null && _pendingTarget != next && _pendingTarget != lastTweenManager) Close(_pendingTarget);
        }
        if (currentTweenManager != lastTweenManager && lastTweenManager != null) Close(lastTweenManager);

        _pendingTarget = next;
        _pendingOpen = StartCoroutine(DelayedOpen(next, panel));
        footerHighlighter(highlight);
        holeCondp(panel == MenuPanels.holePanel);
        if (_footerLock != null) StopCoroutine(_footerLock);
        _footerLock = StartCoroutine(LockFooter(panel == MenuPanels.holePanel ? delayTimer / 2f : delayTimer));
    }

    private void Close(ChildTweenRewinder rewinder)
    {
        if (rewinder.isActiveAndEnabled) rewinder.StartCoroutine(rewinder.startReverse());
        else rewinder.sceneObject.SetActive(false);
    }

    private IEnumerator DelayedOpen(ChildTweenRewinder? next, MenuPanels panel)
    {
        if (lastTweenManager != null) lastTweenManager.isRewindComplete = false;
        yield return Wait.Seconds(OpenDelay);
        if (lastTweenManager != null) lastTweenManager.isRewindComplete = false;
        lastTweenManager = next;
        currentTweenManager = next;
        _pendingOpen = null;
        _pendingTarget = null;
        OnMenuButtonPressed((int)panel);
    }

    private IEnumerator LockFooter(float seconds)
    {
        SetFooterInteractable(false);
        yield return Wait.Seconds(seconds);
        SetFooterInteractable(true);
        _footerLock = null;
    }

    private void SetFooterInteractable(bool on)
    {
        foreach (var b in footerButtons)
            if (b != null) b.interactable = on;
    }

    /// <summary>Shows the screen's panel; hides nothing. The daily rewards also start their entry animation.</summary>
    public void OnMenuButtonPressed(int id)
    {
        if (id < 0 || id >= Panels.Count) return;
        Show((MenuPanels)id, true);
        if (id == (int)MenuPanels.dailyRewardPanel && dailyRewardsInterface != null && dailyRewardsInterface.isActiveAndEnabled)
            dailyRewardsInterface.scrollerAnim();
    }

    private void Show(MenuPanels panel, bool shown)
    {
        int id = (int)panel;
        if (id < Panels.Count && Panels[id] is { } p) p.SetActive(shown);
    }

    public void footerHighlighter(int val)
    {
        for (int i = 0; i < PanelsHighlighter.Count; i++)
            if (PanelsHighlighter[i] is { } h) h.SetActive(i == val);
    }

    /// <summary>The hole-skin screen has its own camera and layer; the lobby's camera is off while it is up.</summary>
    public void holeCondp(bool val)
    {
        if (maincam != null) maincam.sceneObject.SetActive(!val);
        if (maincanvasGroup != null) maincanvasGroup.enabled = val;
        if (holeCanvas != null) holeCanvas.SetActive(val);
    }

    /// <summary>Every second opening of a screen asks for a lobby interstitial.</summary>
    private static void Alternate(ref int counter)
    {
        if (counter != 0)
        {
            if (AdsManager.Instance != null) AdsManager.Instance.ShowMainMenuInterstitial();
            counter = 0;
        }
        else counter = 1;
    }

    // ---- displays ----

    public void updateCoins()
    {
        foreach (var c in coins)
            if (c != null) c.updateCoins();
    }

    public void updateGems()
    {
        foreach (var g in gems)
            if (g != null) g.updateGems();
    }

    // ---- name ----

    public void PlayerNameChangedCallback(string playerName) => OnPlayerNameChanged?.Invoke(playerName);
}
