namespace Sinkhole.Game.Platform;

/// <summary>How one local ad network behaves: how long it takes to answer, how often it has nothing, how long its ads run.</summary>
public sealed class AdSimulationSettings
{
    /// <summary>Display name of the network (shown on its ads and in reports).</summary>
    public string networkName = "Local Ads";

    public float initSeconds = 0.5f;
    public float loadSecondsMin = 0.4f;
    public float loadSecondsMax = 1.8f;

    /// <summary>Share of loads that end in "no fill" (0..1).</summary>
    public float failRate = 0.15f;

    /// <summary>The network never answers: initialisation and loads never complete.</summary>
    public bool neverAnswers;

    public float rewardedSeconds = 15f;
    public float interstitialCloseDelay = 3f;
    public float appOpenCloseDelay = 2f;

    /// <summary>Seconds before a failed banner load tries again by itself.</summary>
    public float bannerRetrySeconds = 10f;

    /// <summary>The country the network reports for the user.</summary>
    public string countryCode = "US";

    /// <summary>Seed of the network's own random source, so the game's random sequence is untouched.</summary>
    public int seed = 7;

    public AdSimulationSettings Copy() => (AdSimulationSettings)MemberwiseClone();
}
