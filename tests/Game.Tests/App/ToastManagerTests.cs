/*
 * Checks the short notice that one run-wide manager shows and hides, on a host whose clock the
 * tests advance themselves. ShowToast sets the text, turns the background on and starts a wait of
 * 2.5 game seconds that turns it off again. A later call does not cancel or extend an earlier
 * wait, and the timings below depend on that. Tests step the host once before the first toast so
 * that the manager has started.
 */
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Scenes;
using Sinkhole.Game.App;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.App;

[Collection(GameCollection.Name)]
public sealed class ToastManagerTests
{
    [Fact]
    public void Toast_ShowsItsText_ThenIsGoneAfterTwoAndAHalfSeconds()
    {
        using var host = NoticeKit.Host();
        var toast = NoticeViews.BuildToastManager();
        host.Step();
        Assert.Same(toast, ToastManager.Instance);
        Assert.False(toast.toastbg!.activeSelf);

        ToastManager.Instance!.ShowToast("Low Coins");
        Assert.True(toast.toastbg.activeInHierarchy);
        Assert.Equal("Low Coins", toast.ToastText!.text);
        // Stopping at 2.45 s and then at 2.55 s leaves 0.05 s on either side of the end, so a
        // single frame does not decide the result.
        host.RunFor(2.45f);
        Assert.True(toast.toastbg.activeSelf);
        host.RunFor(0.1f);
        Assert.False(toast.toastbg.activeSelf);
    }

    [Fact]
    public void SecondToast_ReplacesTheText_AndIsHiddenWhenTheFirstWaitEnds()
    {
        using var host = NoticeKit.Host();
        var toast = NoticeViews.BuildToastManager();
        host.Step();

        toast.ShowToast("Low Coins");
        host.RunFor(2f);
        toast.ShowToast("No Heart Avalible");
        Assert.Equal("No Heart Avalible", toast.ToastText!.text);
        // This is 2.45 s after the first call but only 0.45 s after the second.
        host.RunFor(0.45f);
        Assert.True(toast.toastbg!.activeSelf);
        host.RunFor(0.1f);
        Assert.False(toast.toastbg.activeSelf); // the first call's 2.5 s are over

        // A third notice is cut short as well: the second call's timer ends 4.5 s after the first call.
        toast.ShowToast("Refill Is Full");
        // The third toast went up at 2.55 s, so this is 4.45 s on the first call's clock. The
        // second call's wait ends at 2 + 2.5 = 4.5 s, well before the third toast's own end at
        // 5.05 s.
        host.RunFor(1.9f);
        Assert.True(toast.toastbg.activeSelf);
        host.RunFor(0.1f);
        Assert.False(toast.toastbg.activeSelf);
    }

    [Fact]
    public void Toast_StaysUpWhileGameTimeIsStopped_UntilItsGameSecondsHavePassed()
    {
        using var host = NoticeKit.Host();
        var toast = NoticeViews.BuildToastManager();
        host.Step();

        Time.timeScale = 0f;
        toast.ShowToast("Low Coins");
        // Twice the normal wait goes by on the host, but no game time, so the full 2.5 s are still
        // to come once the clock runs.
        host.RunFor(5f);
        Assert.True(toast.toastbg!.activeSelf);

        Time.timeScale = 1f;
        host.RunFor(2.45f);
        Assert.True(toast.toastbg.activeSelf);
        host.RunFor(0.1f);
        Assert.False(toast.toastbg.activeSelf);
    }

    [Fact]
    public void FirstToastManager_SurvivesSceneLoads_AndALaterSceneCopyIsNeverUsed()
    {
        var scenes = new SceneRegistry()
            .Register("Menu", _ => NoticeViews.BuildToastManager())
            .Register("Game", _ => NoticeViews.BuildToastManager());
        using var host = new HeadlessHost(frameTime: 0.01f, scenes: scenes);
        host.scenes.LoadScene("Menu");
        host.Step();
        var first = ToastManager.Instance;
        Assert.NotNull(first);

        host.scenes.LoadScene("Game");
        host.Step(2);
        Assert.Same(first, ToastManager.Instance);
        // Inactive objects are included, so a later copy that was merely switched off would be
        // found.
        Assert.Single(EngineObject.FindObjectsOfType<ToastManager>(includeInactive: true));

        ToastManager.Instance!.ShowToast("NOT ENOUGH COINS");
        // Being active in the hierarchy needs active parents too, so the first manager's whole
        // view came through the load usable.
        Assert.True(first!.toastbg!.activeInHierarchy);
    }
}
