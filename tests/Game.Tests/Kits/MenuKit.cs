using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Input;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Ads;
using Sinkhole.Game.App;
using Sinkhole.Game.Content;
using Sinkhole.Game.Content.Menu;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Platform;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.Tests.Kits;

/// <summary>
/// The real lobby scene, built by its builders, with the run-wide services a run has (lives, toasts, the
/// gateway, optionally an ad service over a fake network) and the saved state set up before it opens.
/// Buttons are pressed by object path.
/// </summary>
internal sealed class MenuKit : IDisposable
{
    public const string Screens = LobbyScreens.ScreensPath;
    public const string Footer = LobbyScreens.FooterPath;
    public const string Header = LobbyScreens.HeaderPath;
    public const string Main = LobbyMainMenu.ContentPath;

    public readonly HeadlessHost host;
    public readonly TestClock clock = new(new DateTime(2026, 5, 1, 9, 0, 0, DateTimeKind.Utc));
    public readonly FakeAdNetwork network = new();
    public AdsManager? ads;
    public Text? toastText;

    /// <param name="before">Runs with the run-wide services in place, before the lobby is built.</param>
    public MenuKit(Action<MenuKit>? before = null, bool withAds = false, bool open = true, int seed = 5)
    {
        host = new HeadlessHost(seed: seed, scenes: GameScenes.Register(new SceneRegistry()), frameTime: 0.01f);
        host.InputDriver().WindowSize(1920, 1080);
        DeviceClock.Use(clock);
        if (withAds) ads = network.CreateService();
        var gm = new SceneObject("GameManager").AddComponent<GameManager>();
        NoticeViews.BuildGatewayPanels(gm);
        var toasts = NoticeViews.BuildToastManager();
        toastText = toasts.ToastText;
        ProgressViews.BuildLifeManager();
        before?.Invoke(this);
        if (open) Open();
    }

    /// <summary>Loads the lobby and runs its first frames.</summary>
    public void Open()
    {
        host.scenes.LoadScene(MenuScene.Name);
        host.Step(2);
    }

    public MenuUIManager ui => MenuUIManager.instance!;
    public MenuManager menu => MenuManager.instance!;
    public LifeManager lives => LifeManager.instance!;

    public SceneObject Panel(MenuPanels p) => ui.Panels[(int)p]!;

    public bool Shown(string path) => host.world.Find(path) != null;

    public void Click(string path) => Assert.True(UiTestDriver.Click(path, host), "pressed " + path);

    /// <summary>Two taps on the spot where the element is, the second landing on whatever is there by then.</summary>
    public void DoubleTap(string path)
    {
        var target = UiTestDriver.Find(path, host);
        var at = UiTestDriver.CenterOf(target, host);
        Assert.True(UiTestDriver.Lands(target, at, host), "pressed " + path);
        host.InputDriver().Tap(UiTestDriver.FingerId, at);
        host.InputDriver().Tap(UiTestDriver.FingerId, at);
    }

    /// <summary>Whether the toast panel is up with this text.</summary>
    public bool Toasted(string text) => ToastManager.Instance!.toastbg!.activeSelf && toastText!.text == text;

    public void Dispose() => host.Dispose();
}

internal static class LobbyKitPaths
{
    public const string Popups = LobbyScreens.CanvasName + "/Popups";
}
