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
using Sinkhole.Game.Match;
using Sinkhole.Game.Platform;
using Sinkhole.Game.Progress;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Ads;

/// <summary>A whole run, from start-up, on two networks that fail every load: every video button ends in the notice and the game goes on.</summary>
[Collection(GameCollection.Name)]
public sealed class FailingNetworksRunTests
{
    private static HeadlessHost Boot()
    {
        var host = new HeadlessHost(seed: 4, scenes: GameScenes.Register(new SceneRegistry()), frameTime: 1f / 30f);
        host.InputDriver().WindowSize(1920, 1080);
        var settings = AdsSettings.Current;
        settings.mainNetwork.failRate = 1f;
        settings.secondNetwork.failRate = 1f;
        AdsSetup.InstallLocalNetworks();
        host.scenes.LoadScene(BootScene.Name);
        Assert.True(host.RunUntil(() => host.scenes.IsLoaded(MenuScene.Name) && SceneLoader.Instance is { isLoading: false }, 3f));
        return host;
    }

    private static SceneObject Active(HeadlessHost host, string name, Transform? under = null)
        => host.world.FindObjectsOfType<Button>().Select(b => b.sceneObject)
               .FirstOrDefault(o => o.name == name && o.activeInHierarchy && (under == null || o.transform.IsChildOf(under)))
           ?? throw new InvalidOperationException($"No active button named '{name}'.");

    private static void Press(HeadlessHost host, SceneObject button)
    {
        Assert.True(UiTestDriver.Click(button, host), "pressed " + button.name);
        host.Step(2);
    }

    // The request ends in the not-available notice within the gateway's second, and the guard opens again.
    private static void EndsInTheNotice(HeadlessHost host, string what)
    {
        var gm = GameManager.instance!;
        Assert.True(host.RunUntil(() => gm.adNotAvailable!.sceneObject.activeSelf && gm.adNotAvailable.alpha == 1f, 1.5f), what + ": the notice");
        Assert.True(host.RunUntil(() => !gm.oneTimeWatchAdClicked, 1.5f), what + ": the guard opens");
        host.RunFor(3.5f); // the notice fades before the next request
    }

    [Fact]
    public void EveryVideoButtonOfTheLobby_EndsInTheNotice_PaysNothing_AndAMatchStillStarts()
    {
        using var host = Boot();
        host.RunFor(70f); // both networks have failed every load by now, backing off
        var ads = AdsManager.Instance!;
        Assert.True(ads.interstitialRetryAttempt >= 3 && ads.rewardedRetryAttempt >= 3);
        int coins = MyGamePrefs.getCoins(), level = MyGamePrefs.getSelectedLevel();

        Press(host, Active(host, "StartBiggerButton"));
        EndsInTheNotice(host, "start bigger");
        Assert.False(GameManager.isScaleUpMainMenuClicked);

        var gm = GameManager.instance!;
        Press(host, Active(host, "FreeCoinsButton"));
        host.RunFor(1.5f); // the offer slides in
        Press(host, Active(host, "WatchButton", gm.adPanel));
        EndsInTheNotice(host, "free coins");

        gm.closeAdPanel();
        host.RunFor(1.5f);
        Press(host, Active(host, "SkipLevelButton"));
        host.RunFor(1.5f);
        Press(host, Active(host, "WatchButton", gm.skipAdPanel));
        EndsInTheNotice(host, "skip level");

        Assert.Equal(coins, MyGamePrefs.getCoins());
        Assert.Equal(level, MyGamePrefs.getSelectedLevel());
        Assert.False(AdsKit.Stage(host)?.isShowingFullScreen ?? false);

        // Play asks for an interstitial that is not there; the match opens all the same.
        gm.closeSkipLevelAdPanel();
        host.RunFor(1.5f);
        Press(host, host.world.Find(MenuKit.Main + "/PlayButton")!);
        host.RunFor(0.6f);
        Press(host, host.world.Find(LobbyShops.HolePlayPath)!);
        Assert.True(host.RunUntil(() => GameplayManager.instance is { isReady: true } && !SceneLoader.Instance!.isLoading, 8f), "the match opened");
    }
}
