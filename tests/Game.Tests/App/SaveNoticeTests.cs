using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Input;
using Sinkhole.Engine.Scenes;
using Sinkhole.Engine.UI;
using Sinkhole.Game.App;
using Sinkhole.Game.Content;
using Sinkhole.Game.Progress;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.App;

/// <summary>A data folder that cannot keep progress is told to the player once, over the lobby, instead of losing it quietly.</summary>
[Collection(GameCollection.Name)]
public sealed class SaveNoticeTests
{
    private static HeadlessHost Boot(string dataPath)
    {
        var host = new HeadlessHost(seed: 2, dataPath: dataPath, scenes: GameScenes.Register(new SceneRegistry()));
        host.InputDriver().WindowSize(1920, 1080);
        host.scenes.LoadScene(BootScene.Name);
        Assert.True(host.RunUntil(() => host.scenes.IsLoaded(MenuScene.Name) && !SceneLoader.Instance!.isLoading, 2f));
        return host;
    }

    [Fact]
    public void AFolderThatRefusesWrites_IsToldOnce_AndTheBannerGoesWithOk()
    {
        // A plain file where the data folder should be: nothing can be written under it.
        var blocker = Path.Combine(Path.GetTempPath(), "sinkhole-blocked-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocker, "not a folder");
        try
        {
            using var host = Boot(Path.Combine(blocker, "data"));
            host.RunFor(0.5f);
            var notice = SaveNotice.Instance!;
            Assert.Equal(SaveNotice.CannotSave, notice.shown);
            Assert.True(UiTestDriver.Click("SaveNotice/Banner/OkButton", host));
            Assert.Null(notice.shown);

            // Play goes on, saving keeps failing, and the player is not told again.
            MyGamePrefs.addCoins(10);
            host.RunFor(8f);
            Assert.Null(notice.shown);
            Assert.Equal(10, MyGamePrefs.getCoins());
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    [Fact]
    public void AHealthyFolder_ShowsNoBanner()
    {
        using var host = Boot(Path.Combine(Path.GetTempPath(), "sinkhole-ok-" + Guid.NewGuid().ToString("N")));
        MyGamePrefs.addCoins(10);
        host.RunFor(5f);
        Assert.Null(SaveNotice.Instance!.shown);
    }
}
