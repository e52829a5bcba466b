/*
 * Registers a test screen under several scene names and builds it as a grid of buttons, one for
 * each entry of a table of ad calls. Building gets the ad service first, adds the game and toast
 * managers if they are missing, then binds each button to its call with that service. A named
 * variant also adds a component that waits on the clock and makes one call by itself. The settings
 * and pause variants build the real menu or match scene instead and add the same component on an
 * object of its own.
 */
using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Ads;
using Sinkhole.Game.App;
using Sinkhole.Game.Content;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Match;

namespace Sinkhole.Dev;

/// <summary>
/// A lobby-like screen with a button per ad call, for looking at the local networks' ads in the window.
/// The named variants press one of them by themselves once the networks have loaded (about 9 s in),
/// for screenshots: "AdsDemo Rewarded", "AdsDemo Interstitial", "AdsDemo Banner", "AdsDemo MRec", "AdsDemo AppOpen".
/// "AdsDemo Settings" opens the real lobby and its settings panel, "AdsDemo Pause" a real match and its pause menu.
/// </summary>
public static class AdsDemoScene
{
    public const string Name = "AdsDemo";

    /// <summary>
    /// Each string is both the scene name's suffix and a case in AutoPress.Update; one without a
    /// matching case would build the screen and press nothing.
    /// </summary>
    public static readonly string[] Variants = { "Rewarded", "Interstitial", "Banner", "MRec", "AppOpen" };

    public static void Register(SceneRegistry registry)
    {
        registry.Register(Name, scene => Build(scene, null));
        foreach (var v in Variants) registry.Register(Name + " " + v, scene => Build(scene, v));
        registry.Register(Name + " Settings", scene =>
        {
            MenuScene.Build(scene);
            new SceneObject("AutoPress").AddComponent<AutoPress>(p => p.variant = "Settings");
        });
        registry.Register(Name + " Pause", scene =>
        {
            GameScene.Build(scene);
            Autopilot.Attach();
            new SceneObject("AutoPress").AddComponent<AutoPress>(p => p.variant = "Pause");
        });
    }

    /// <summary>
    /// Table order is grid order, filled left to right and then down. The managers in the rewarded
    /// entry are looked up at the press, not when the table is made, so it can be initialised
    /// before they exist.
    /// </summary>
    private static readonly (string label, Action<AdsManager> call)[] s_calls =
    {
        ("Rewarded video", _ => GameManager.instance?.ShowRewardedAd(() => ToastManager.Instance?.ShowToast("Reward granted"))),
        ("Gameplay interstitial", a => a.ShowGamePlayInterstitial()),
        ("Lobby interstitial", a => a.ShowMainMenuInterstitial()),
        ("App-open ad", a => a.ShowAppOpen()),
        ("In-play banner", a => a.GPInvokeBanner()),
        ("Collapsible banner", a => a.Showcollasbanner()),
        ("Medium rectangle", a => a.ShowMRec()),
        ("Hide banners", a =>
        {
            a.HideBanner();
            a.HideMRec();
        }),
    };

    public static void Build(Scene scene, string? autoPress)
    {
        var ads = AdsSetup.CreateService();
        // An existing manager is kept, so building the scene again does not add a second one.
        if (GameManager.instance == null)
        {
            var gm = new SceneObject("GameManager").AddComponent<GameManager>();
            NoticeViews.BuildGatewayPanels(gm);
        }
        if (ToastManager.Instance == null) NoticeViews.BuildToastManager();

        var canvas = UiKit.Canvas("AdsDemo", 10);
        UiKit.Stretch("Backdrop", canvas.transform).AddComponent<Image>(i => i.color = new Color(0.55f, 0.78f, 0.94f));
        UiKit.Label("Title", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(1400f, 120f), "Ads", 96, Color.white, true, new Vector2(0f, 330f));
        for (int i = 0; i < s_calls.Length; i++)
        {
            var (label, call) = s_calls[i];
            int col = i % 2, row = i / 2;
            // Two columns, rows 140 apart: entry 5 gets column 1, row 2, so it sits at (300,
            // -110). With panels 110 high, 30 stays free between rows.
            var at = new Vector2(col == 0 ? -300f : 300f, 170f - row * 140f);
            var button = UiKit.Panel(label, canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(540f, 110f), new Color(0.2f, 0.3f, 0.55f), at, 30);
            UiKit.Label("Label", button.transform, new Vector2(0.5f, 0.5f), new Vector2(520f, 110f), label, 44, Color.white);
            button.sceneObject.AddComponent<Button>(b => b.targetGraphic = button).onClick.AddListener(() => call(ads));
        }
        if (autoPress != null) canvas.AddComponent<AutoPress>(p => p.variant = autoPress);
    }

    /// <summary>Presses one demo call once the networks have had time to load.</summary>
    private sealed class AutoPress : Behaviour
    {
        public string variant = "";
        /// <summary>
        /// Compared with the clock itself, not counted from this component's creation: a scene
        /// opened after 9 s presses on its first update that finds an ads manager.
        /// </summary>
        private float _at = 9f;
        private bool _done;

        protected override void Update()
        {
            if (_done || Time.unscaledTime < _at) return;
            var ads = AdsManager.Instance;
            // Leaves _done unset, so a missing manager is tried again on the next update.
            if (ads == null) return;
            // Set before the call, so the press is not repeated, even when a null instance below
            // turns it into nothing.
            _done = true;
            switch (variant)
            {
                case "Rewarded": GameManager.instance?.ShowRewardedAd(() => { }); break;
                case "Interstitial": ads.ShowGamePlayInterstitial(); break;
                case "Banner": ads.GPInvokeBanner(); break;
                case "MRec": ads.ShowMRec(); break;
                case "AppOpen": ads.ShowAppOpen(); break;
                case "Settings": MenuUIManager.instance?.openSettingPanel(); break;
                case "Pause": GameplayUiManager.instance?.StopGame(); break;
            }
        }
    }
}
