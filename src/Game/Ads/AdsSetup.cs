using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Platform;

namespace Sinkhole.Game.Ads;

/// <summary>Brings up the ad service: the build's networks, and the run-wide object that carries the service and its helpers.</summary>
public static class AdsSetup
{
    /// <summary>
    /// Installs the two local networks of a desktop build, drawing on the ad stage. Without this call
    /// the world has no ad SDK: nothing ever loads and every video ends in the not-available notice.
    /// </summary>
    public static void InstallLocalNetworks()
    {
        var sdks = AdSdks.Current;
        var settings = AdsSettings.Current;
        if (!settings.simulatedNetworks)
        {
            Log.Info("The local ad networks are switched off in the ad settings.");
            sdks.Install(null, null);
            return;
        }
        var presenter = new AdStagePresenter();
        // The networks' own seeds (settings) keep a run with the same seed and frames the same picture.
        var main = settings.mainNetwork.Copy();
        var second = settings.secondNetwork.Copy();
        sdks.Install(new SimulatedMediationSdk(main, sdks, presenter), new SimulatedSecondSdk(second, sdks, presenter));
    }

    /// <summary>
    /// The ad service's run-wide object: <see cref="AdsManager"/> with <see cref="SecondAdsManager"/>,
    /// the tracker and the remote settings. A second call while the service exists returns it.
    /// A build without ad SDKs gets the service with all ads off, so every reward is granted at once.
    /// </summary>
    public static AdsManager CreateService(string name = "AdsManager")
    {
        if (AdsManager.Instance != null) return AdsManager.Instance;
        var so = new SceneObject(name);
        AdsManager? ads = null;
        World.Current.Batch(() =>
        {
            ads = so.AddComponent<AdsManager>(a => a.disableallads1 = !AdSdks.Current.hasAny);
            so.AddComponent<SecondAdsManager>();
            if (TrackerConfig.Instance == null) so.AddComponent<TrackerConfig>();
            if (RemoteConfig_Script.Instance == null) so.AddComponent<RemoteConfig_Script>();
        });
        return ads!;
    }
}
