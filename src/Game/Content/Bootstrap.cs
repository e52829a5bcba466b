using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Ads;
using Sinkhole.Game.App;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Platform;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.Content;

/// <summary>
/// The one bootstrap of the run-wide objects: the start-up scene calls it, and so does every scene that can be
/// opened directly (the lobby, a match started from the command line or a test), so each object is made the same
/// way, exactly once, whatever scene the run starts in.
/// </summary>
public static class Bootstrap
{
    /// <summary>Scene the gameplay scene's share of the loading bar is kept for: its level loads on top of it.</summary>
    public const float GameLevelShare = 0.6f;

    /// <summary>
    /// Creates every run-wide object not alive yet and hands back the run-wide manager (the one alive, or the one
    /// made now, which claims its reference when it wakes). Safe to call from any scene builder, more than once.
    /// </summary>
    public static GameManager Ensure()
    {
        var world = World.Current;
        GameManager manager = GameManager.instance!;
        world.Batch(() =>
        {
            // Each object claims its process-wide reference when it wakes, at the end of this batch (or of the
            // scene build around it), so the checks below read the objects alive before the call.
            if (GameManager.instance == null)
            {
                manager = new SceneObject("GameManager").AddComponent<GameManager>();
                NoticeViews.BuildGatewayPanels(manager);
            }
            // The ad service comes with the build's ad SDKs (the desktop installs its local networks first). A world
            // without any (tests and tools) runs without the service, and the gateway grants rewards at once.
            if (AdSdks.Current.hasAny) AdsSetup.CreateService();
            if (LifeManager.instance == null) new SceneObject("LifeManager").AddComponent<LifeManager>(m => m.lifeMat = new Material("Lives"));
            if (SoundHandler.instance == null) SoundRig.BuildSoundHandler();
            if (ToastManager.Instance == null) NoticeViews.BuildToastManager();
            if (Customization.instance == null) new SceneObject("Customization").AddComponent<Customization>();
            if (SceneLoader.Instance == null)
            {
                new SceneObject("SceneLoader").AddComponent<SceneLoader>(l =>
                {
                    l.screenFactory = LoadingScreenView.Build;
                    l.followUpShares["Game"] = GameLevelShare;
                });
            }
            if (BackStack.Instance == null) new SceneObject("BackStack").AddComponent<BackStack>();
            if (SaveNotice.Instance == null) SaveNoticeView.Build();
        });
        return manager;
    }
}
