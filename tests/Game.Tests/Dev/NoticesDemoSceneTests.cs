/*
 * Plays the notices demo scene on a headless host and samples it at 1.2, 6.5, 10.5 and 15.5
 * seconds. The checks share one running clock, so changing one RunFor shifts the moments of those
 * after it.
 */
using Sinkhole.Dev;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Input;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Game.App;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Dev;

[Collection(GameCollection.Name)]
public sealed class NoticesDemoSceneTests
{
    [Fact]
    public void DemoScene_PlaysClouds_ThenAToast_ThenTheNotAvailableNotice()
    {
        // 50 frames a second: the toast's frame 300 is at 6 s.
        using var host = new HeadlessHost(frameTime: 0.02f, scenes: DevScenes.Register(new SceneRegistry()));
        host.InputDriver().WindowSize(1280, 720);
        host.scenes.LoadScene(DevScenes.NoticesDemo);
        host.RunFor(1.2f);
        // The reference is kept to the end, so the last check proves that this same object is
        // switched on again.
        var clouds = EngineObject.FindObjectOfType<StartCloudTween>()!;
        Assert.True(clouds.sceneObject.activeInHierarchy);

        host.RunFor(5.3f); // 6.5 s
        Assert.False(clouds.sceneObject.activeInHierarchy);
        Assert.True(ToastManager.Instance!.toastbg!.activeInHierarchy);

        host.RunFor(4f); // 10.5 s
        Assert.False(ToastManager.Instance.toastbg.activeInHierarchy);
        Assert.True(GameManager.instance!.adNotAvailable!.sceneObject.activeInHierarchy);
        // Being active would also hold halfway through a fade; alpha 1 shows the notice at full
        // strength.
        Assert.Equal(1f, GameManager.instance.adNotAvailable.alpha);

        host.RunFor(5f); // the loop starts over
        Assert.True(clouds.sceneObject.activeInHierarchy);
    }
}
