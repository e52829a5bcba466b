using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Platform;

namespace Sinkhole.Game.Ads;

/// <summary>
/// The run-wide ad service. Game code reaches it only through the gateway on <see cref="GameManager"/>;
/// this holds the switches and hands show requests to the network that has an ad ready.
/// </summary>
public sealed class AdsManager : Behaviour
{
    public static AdsManager? Instance;

    /// <summary>No ad of any format is shown; the gateway grants rewards at once.</summary>
    public bool disableallads1;

    /// <summary>Starting a match from the lobby's main play button shows no interstitial.</summary>
    public bool DisableFirstAd;

    /// <summary>When clear, the lobby's main play button leads through the hole-skin screen instead of starting a match.</summary>
    public bool DisableHomeToPlayerSelection;

    // Switch off the lobby interstitials on every second opening of the settings, hole-skin and power-up screens.
    public bool DisableToggleOnSetting;
    public bool DisableToggleOnOPlayers;
    public bool DisableToggleOnModes;

    /// <summary>The network asked first; null when none is set up (then nothing is ever ready).</summary>
    public IAdNetwork? mainNetwork;

    /// <summary>An ad is or was just on screen.</summary>
    public bool isShowingAd;

    /// <summary>The reward of the rewarded video now being shown; replaced by every request.</summary>
    public Action? reWard;

    protected override void Awake()
    {
        if (!RunWide.Claim(ref Instance, this)) return;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Shows a rewarded video; <paramref name="toCall"/> runs when the network pays the reward.</summary>
    public void ShowRewardedAd(Action toCall)
    {
        reWard = toCall;
        isShowingAd = true;
        var network = mainNetwork;
        if (network == null || !network.IsRewardedReady)
        {
            if (GameManager.instance != null) GameManager.instance.showAdNotAvailable();
            return;
        }
        network.ShowRewarded(RunReward);
    }

    private void RunReward()
    {
        if (reWard == null)
        {
            Log.Error("A rewarded video paid out, but no reward action is stored.");
            return;
        }
        reWard();
    }

    /// <summary>The lobby's interstitial; skipped when ads are off or nothing is loaded.</summary>
    public void ShowMainMenuInterstitial() => ShowGamePlayInterstitial();

    /// <summary>The level-end interstitial; skipped when ads are off or nothing is loaded.</summary>
    public void ShowGamePlayInterstitial()
    {
        if (disableallads1) return;
        isShowingAd = true;
        var network = mainNetwork;
        if (network != null && network.IsInterstitialReady) network.ShowInterstitial();
    }
}
