/*
 * Runs the game's own scenes in a headless host, from the start-up scene through the lobby into
 * matches and back. Boot hands over a host standing in the lobby with the loader idle.
 * PlayFromTheLobby and GoHome then have to alternate, since each starts where the other ends. The
 * remaining tests step through a load frame by frame, or ask for two loads at once, to check what
 * SceneLoader shows and which scenes open.
 */
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Input;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Ads;
using Sinkhole.Game.App;
using Sinkhole.Game.Content.Menu;
using Sinkhole.Game.Content;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Match;
using Sinkhole.Game.Progress;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.App;

/// <summary>The run as the desktop starts it: the start-up scene, the lobby, matches and the way back, headless.</summary>
[Collection(GameCollection.Name)]
public sealed class StartupFlowTests
{
    private const string HolePlay = LobbyShops.HolePlayPath;

    /// <summary>
    /// The caller owns the returned host and disposes it. Until the loader exists, its null
    /// instance simply fails the pattern and the wait goes on, for at most 2 s.
    /// </summary>
    private static HeadlessHost Boot()
    {
        var host = new HeadlessHost(seed: 2, scenes: GameScenes.Register(new SceneRegistry()));
        host.InputDriver().WindowSize(1920, 1080);
        // As the desktop does: its two local ad networks are there before start-up.
        AdsSetup.InstallLocalNetworks();
        host.scenes.LoadScene(BootScene.Name);
        Assert.True(host.RunUntil(() => host.scenes.IsLoaded(MenuScene.Name) && SceneLoader.Instance is { isLoading: false }, 2f), "start-up moved on to the lobby");
        return host;
    }

    /// <summary>
    /// Needs an open lobby and returns with the match ready and the loader idle. Order matters,
    /// because an ad or the open banner can lie over the button that is clicked next. The clicks
    /// are asserted one by one, so a covered button fails at its own step and not as a timeout at
    /// the end.
    /// </summary>
    private static void PlayFromTheLobby(HeadlessHost host)
    {
        host.RunFor(0.5f); // the lobby's opening
        AdsKit.DismissAd(host); // the interstitial that came with the last match, if it is still up
        Assert.True(UiTestDriver.Click(MenuKit.Main + "/PlayButton", host));
        host.RunFor(0.6f);
        AdsKit.FoldBanner(host); // the lobby opens with the collapsible banner over the screen's bottom
        Assert.True(UiTestDriver.Click(HolePlay, host));
        host.RunFor(0.2f);
        AdsKit.DismissAd(host); // the interstitial that comes with a match; the match waits behind it
        Assert.True(host.RunUntil(() => GameplayManager.instance is { isReady: true } && !SceneLoader.Instance!.isLoading, 6f), "the match opened");
    }

    /// <summary>
    /// Needs a running match, as the instance is used without a null check. The lobby scene can be
    /// loaded while the loader is still busy, so both conditions are awaited.
    /// </summary>
    private static void GoHome(HeadlessHost host)
    {
        GameplayManager.instance!.homeButtonClicked();
        Assert.True(host.RunUntil(() => host.scenes.IsLoaded(MenuScene.Name) && !SceneLoader.Instance!.isLoading, 3f), "back in the lobby");
    }

    [Fact]
    public void StartUp_ReachesTheLobby_AndAfterThreeRoundTripsEveryRunWideObjectExistsOnce()
    {
        using var host = Boot();
        Assert.True(((HeadlessPlatform)Engine.Hosting.Platform.current).keepScreenOn);
        // Repeated trips make duplicates add up: an object built anew on each lobby visit would be
        // counted four times, once after start-up and once per return.
        for (int trip = 0; trip < 3; trip++)
        {
            PlayFromTheLobby(host);
            GoHome(host);
        }
        // Passing true counts inactive objects too, so a duplicate that was only switched off is
        // still found.
        var counts = new Dictionary<string, int>
        {
            ["GameManager"] = EngineObject.FindObjectsOfType<GameManager>(true).Count,
            ["LifeManager"] = EngineObject.FindObjectsOfType<LifeManager>(true).Count,
            ["AdsManager"] = EngineObject.FindObjectsOfType<AdsManager>(true).Count,
            ["SoundHandler"] = EngineObject.FindObjectsOfType<SoundHandler>(true).Count,
            ["ToastManager"] = EngineObject.FindObjectsOfType<ToastManager>(true).Count,
            ["Customization"] = EngineObject.FindObjectsOfType<Customization>(true).Count,
            ["SceneLoader"] = EngineObject.FindObjectsOfType<SceneLoader>(true).Count,
            ["BackStack"] = EngineObject.FindObjectsOfType<BackStack>(true).Count,
        };
        Assert.All(counts, c => Assert.True(c.Value == 1, $"{c.Key}: {c.Value}"));
        // Objects in the run-wide scene stay when the lobby and match scenes are swapped.
        Assert.Same(host.scenes.runWideScene, GameManager.instance!.sceneObject.scene);
        Assert.Same(host.scenes.runWideScene, Customization.instance!.sceneObject.scene);
    }

    [Fact]
    public void LoadingScreen_CoversTheWholeLoad_ItsBarOnlyRises_AndReaches100()
    {
        using var host = Boot();
        host.RunFor(0.5f);
        // One build stage a frame, as a slow machine would give, so the bar has frames to move in.
        host.scenes.maxBuildStagesPerFrame = 1;
        SceneLoader.Load(GameScene.Name);
        var shown = new List<float>();
        var texts = new List<string>();
        bool levelInUnderTheScreen = false;
        // The cap of 200 frames ends the loop if a load gets stuck, and the isLoading check below
        // then fails instead of the test hanging.
        for (int frame = 0; frame < 200 && SceneLoader.Instance!.isLoading; frame++)
        {
            host.Step();
            var screen = SceneLoader.Instance.screen;
            // The loader drops its screen when it is done, so there is nothing left to sample in
            // that frame.
            if (screen == null) break;
            shown.Add(screen.fill!.fillAmount);
            texts.Add(screen.percent!.text);
            // Once true it stays true: a single frame with both the level and the screen present
            // is enough.
            levelInUnderTheScreen |= host.scenes.GetSceneByName("Level 0") != null;
        }
        Assert.False(SceneLoader.Instance!.isLoading);
        Assert.True(shown.Count >= 2, "the screen was up for more than one frame");
        // Pairs each sample with the next: 0, 0.4, 1 gives (0, 0.4) and (0.4, 1). Equal neighbours
        // pass, as the bar may stand still.
        Assert.True(shown.Zip(shown.Skip(1)).All(p => p.Second >= p.First), "the bar never goes back: " + string.Join(", ", shown));
        Assert.Equal(1f, SceneLoader.Instance.progress);
        Assert.Equal(0f, shown[0]);
        Assert.True(levelInUnderTheScreen, "the level came in while the screen was still up");
        // At least one text in between shows that the percentage moves with the load and does not
        // jump from 0 to 100.
        Assert.Contains(texts, t => t != "0 %" && t != "100 %");
        Assert.NotNull(GameplayManager.instance);
    }

    [Fact]
    public void TheLobbysFirstFrameAfterAMatch_ShowsTheCloudTransition_WithNoLoadingScreenOverIt()
    {
        using var host = Boot();
        PlayFromTheLobby(host);
        // The loop below counts on this call having set isLoading already. Otherwise it would end
        // at once, with the match still open and the lobby check failing.
        GameplayManager.instance!.homeButtonClicked();
        while (SceneLoader.Instance!.isLoading) host.Step();
        // This frame is the first one drawn without the loading screen.
        Assert.True(host.scenes.IsLoaded(MenuScene.Name));
        Assert.Null(SceneLoader.Instance.screen);
        var clouds = MenuManager.instance!.startCloudTween!;
        Assert.True(clouds.sceneObject.activeInHierarchy, "the clouds cover the lobby as it opens");
    }

    [Fact]
    public void ASecondLoadAskedForMidLoad_IsIgnored_AndOnlyTheFirstSceneOpens()
    {
        using var host = Boot();
        int gameLoads = 0, menuLoads = 0;
        // Subscribed after Boot, so the lobby load from start-up is not counted.
        host.scenes.sceneLoaded += (scene, _) =>
        {
            if (scene.name == GameScene.Name) gameLoads++;
            if (scene.name == MenuScene.Name) menuLoads++;
        };
        SceneLoader.Load(GameScene.Name);
        // Asked for in the same frame, while the first load is under way, so it is dropped.
        SceneLoader.Load(MenuScene.Name);
        Assert.True(host.RunUntil(() => !SceneLoader.Instance!.isLoading, 3f));
        Assert.Equal((1, 0), (gameLoads, menuLoads));
    }
}
