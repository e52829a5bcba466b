using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Platform;

namespace Sinkhole.Game.Ads;

/// <summary>
/// Applies the remote settings to the ad service's switches at its first frame: every switch takes
/// the remote boolean stored under its own name. When the settings cannot be fetched the switches
/// keep their scene values. Remote values change only which network is chosen from then on.
/// </summary>
public sealed class RemoteConfig_Script : Behaviour
{
    public static RemoteConfig_Script? Instance;

    /// <summary>The remote-configuration service; the shipped JSON file when the scene sets none.</summary>
    public IRemoteConfigService? service;

    /// <summary>Whether the last fetch's values were applied.</summary>
    public bool applied { get; private set; }

    // These two are left to the scene: the remote settings never change them.
    private static readonly HashSet<string> s_notRemote = new() { nameof(AdsManager.enableMainpanelTopBanner), nameof(AdsManager.enableStarterBanner) };

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        service ??= JsonRemoteConfig.ForWorld(world);
        var s = service;
        s.CheckDependencies(status =>
        {
            if (status != RemoteDependencyStatus.Available)
            {
                Log.Error($"Could not resolve all remote config dependencies: {status}");
                return;
            }
            s.SetDefaults(new Dictionary<string, bool>());
            Log.Info("RemoteConfig configured and ready!");
            FetchDataAsync();
        });
    }

    private void FetchDataAsync()
    {
        Log.Info("Fetching data...");
        service!.Fetch(TimeSpan.Zero, FetchComplete);
    }

    private void FetchComplete(RemoteFetchOutcome outcome)
    {
        var s = service!;
        Log.Info(outcome switch
        {
            RemoteFetchOutcome.Canceled => "Fetch canceled.",
            RemoteFetchOutcome.Faulted => "Fetch encountered an error.",
            _ => "Fetch completed successfully!",
        });
        switch (s.LastFetchStatus)
        {
            case RemoteFetchStatus.Success:
                s.Activate(() =>
                {
                    Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Remote data loaded and ready (last fetch time {s.FetchTime:O})."));
                    Apply();
                });
                break;
            case RemoteFetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                break;
            default:
                if (s.ThrottledEndTime is DateTime until) Log.Info("Fetch throttled until " + until.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
                else Log.Info("Fetch failed for unknown reason");
                break;
        }
    }

    private void Apply()
    {
        var ads = AdsManager.Instance;
        if (ads == null || service == null) return;
        foreach (var sw in AdsManager.Switches)
            if (!s_notRemote.Contains(sw.name)) sw.set(ads, service.GetBool(sw.name));

        // Where the second network serves poorly, the main network goes first.
        var language = DeviceClock.current.Language ?? "";
        if (language.StartsWith("ru", StringComparison.OrdinalIgnoreCase) || language.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
        {
            ads.secondRewardedPriorty = false;
            ads.mainMenuSecondPriorty = false;
            ads.mainAppOpenPriorty = true;
            ads.mainTopBannerPriorty = true;
            ads.gamePlayMainPriorty = true;
            ads.GPmainTopBannerPriorty1 = true;
        }
        // Without an ad SDK in the build there is nothing to show: ads stay off and rewards come at once.
        if (!world.GetSystem<AdSdks>().hasAny) ads.disableallads1 = true;
        applied = true;
    }
}
