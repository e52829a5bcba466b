/*
 * Presses Escape in a headless host and checks which panel, prompt or scene reacts. The first two
 * tests build a bare BackStack with hand-made panels, so ordering, mustAnswer and backButton are
 * seen without game content. The last two load the real lobby and match scenes, where Escape opens
 * and closes the quit prompt or the pause menu. Panels join the stack by being activated and leave
 * it by being deactivated, so the tests steer it through SetActive.
 */
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Input;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Content;
using Sinkhole.Game.Match;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.App;

/// <summary>Esc as the back key: panels close last-opened first, questions wait for an answer, the scene decides the rest.</summary>
[Collection(GameCollection.Name)]
public sealed class BackKeyTests
{
    private static void Esc(HeadlessHost host) => host.InputDriver().PressKey(Key.Escape);

    /// <summary>
    /// Stands in for a scene's own back action and counts how often the key reaches it. It
    /// registers in Start, so the host has to step once before the first press.
    /// </summary>
    private sealed class Fallback : Behaviour
    {
        public int calls;
        protected override void Start() => BackStack.SetFallback(this, () => calls++);
    }

    /// <summary>
    /// Builds a closed panel. It is deactivated before BackPanel is added, so the component does
    /// not count as opened during setup, and the set callback configures it while it is being
    /// added.
    /// </summary>
    private static SceneObject Panel(string name, Action<BackPanel>? set = null)
    {
        var panel = new SceneObject(name);
        panel.SetActive(false);
        panel.AddComponent<BackPanel>(b => set?.Invoke(b));
        return panel;
    }

    [Fact]
    public void Esc_ClosesTheLastOpenedPanelFirst_WaitsOnAQuestion_AndFallsBackToTheScene()
    {
        using var host = new HeadlessHost();
        new SceneObject("BackStack").AddComponent<BackStack>();
        var scene = new SceneObject("Scene").AddComponent<Fallback>();
        var settings = Panel("Settings");
        var shop = Panel("Shop");
        var question = Panel("Question", b => b.mustAnswer = true);
        host.Step();

        settings.SetActive(true);
        shop.SetActive(true);
        Esc(host);
        // The tuple reads settings, then shop: the shop opened last and is gone, while settings
        // beneath it stays open.
        Assert.Equal((true, false), (settings.activeSelf, shop.activeSelf));

        question.SetActive(true);
        // Pressed twice to show that the question neither closes on a repeat nor lets the key
        // through to settings below it.
        Esc(host);
        Esc(host);
        Assert.True(question.activeSelf && settings.activeSelf, "a question holds the key until it is answered");
        Assert.Equal(0, scene.calls);

        question.SetActive(false); // answered
        Esc(host);
        Assert.False(settings.activeSelf);
        // The stack is empty by now, so this press is the first to reach the fallback.
        Esc(host);
        Assert.Equal(1, scene.calls);

        // A panel hidden by its own close button has left the stack: the next Esc goes to the scene.
        shop.SetActive(true);
        shop.SetActive(false);
        Esc(host);
        Assert.Equal(2, scene.calls);
    }

    [Fact]
    public void Esc_PressesThePanelsCloseButton_SoItClosesAsATapWould()
    {
        using var host = new HeadlessHost();
        new SceneObject("BackStack").AddComponent<BackStack>();
        int closed = 0;
        var panel = new SceneObject("Panel", null, new RectTransform());
        var close = new SceneObject("Close", panel.transform, new RectTransform()).AddComponent<Button>();
        close.onClick.AddListener(() =>
        {
            closed++;
            panel.SetActive(false);
        });
        panel.SetActive(false);
        // With backButton set, Escape has to go through the button's onClick. The closed counter
        // proves that: a panel hidden directly would be inactive too, but would leave the count at
        // 0.
        panel.AddComponent<BackPanel>(b => b.backButton = close);
        host.Step();
        panel.SetActive(true);
        Esc(host);
        Assert.Equal(1, closed);
        Assert.False(panel.activeSelf);
    }

    /// <summary>
    /// Boots into the menu as the game does, and waits for the loader to finish as well as for the
    /// scene, then runs half a second more. RunUntil returns false when its two seconds run out,
    /// hence the assertion. The caller disposes the host.
    /// </summary>
    private static HeadlessHost Lobby()
    {
        var host = new HeadlessHost(seed: 2, scenes: GameScenes.Register(new SceneRegistry()));
        host.InputDriver().WindowSize(1920, 1080);
        host.scenes.LoadScene(BootScene.Name);
        Assert.True(host.RunUntil(() => host.scenes.IsLoaded(MenuScene.Name) && !SceneLoader.Instance!.isLoading, 2f));
        host.RunFor(0.5f);
        return host;
    }

    [Fact]
    public void InTheLobby_EscAsksToQuit_EscAgainStays_AndQuitClosesTheGame()
    {
        using var host = Lobby();
        var quitPanel = EngineObject.FindObjectOfType<QuitPrompt>()!.dialog!;
        // The headless platform records a quit request in a flag, so the test can read it and keep
        // running.
        var platform = (HeadlessPlatform)Engine.Hosting.Platform.current;
        Assert.False(quitPanel.activeSelf);

        Esc(host);
        Assert.True(quitPanel.activeSelf);
        Esc(host);
        Assert.False(quitPanel.activeSelf);
        Assert.False(platform.quitRequested);

        // The footer route to the same prompt: the on-screen button opens it, and the request is
        // made once the confirm button is clicked.
        Assert.True(UiTestDriver.Click(MenuKit.Main + "/QuitButton", host));
        Assert.True(quitPanel.activeSelf);
        Assert.True(UiTestDriver.Click(LobbyScreensPath("QuitPanel/Card/QuitConfirmButton"), host));
        Assert.True(platform.quitRequested);
    }

    private static string LobbyScreensPath(string rest) => Sinkhole.Game.Content.Menu.LobbyScreens.CanvasName + "/" + rest;

    [Fact]
    public void InAMatch_EscPausesOnlyARunningMatch_AndResumesFromThePauseMenu()
    {
        using var host = new HeadlessHost(seed: 3, scenes: GameScenes.Register(new SceneRegistry()));
        host.scenes.LoadScene(GameScene.Name);
        // Waits for isReady and not just for the instance, since Escape is meant to be tried on a
        // match that is set up but not yet started.
        Assert.True(host.RunUntil(() => GameplayManager.instance is { isReady: true }, 5f));
        var ui = GameplayUiManager.instance!;
        Esc(host);
        Assert.False(ui.pausePanel!.activeSelf, "nothing to pause before the first tap");

        MatchStart.TapToStart(host);
        Esc(host);
        Assert.True(ui.pausePanel.activeSelf);
        // The timer is checked along with the panel, because a pause menu over a running clock
        // would still cost the player time.
        var clock = TimersManager.instance!.gameTimer;
        Assert.False(clock.timerIsActive);

        host.RunFor(0.6f); // the pause shows the interstitial's loading panel for half a second
        Esc(host);
        Assert.False(ui.pausePanel.activeSelf);
        Assert.True(clock.timerIsActive);
    }
}
