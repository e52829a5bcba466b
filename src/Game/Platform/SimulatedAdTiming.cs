using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.Platform;

/// <summary>The load timing, fill and fake revenue of one local network, on its own random source.</summary>
internal sealed class SimulatedAdTiming
{
    public readonly AdSimulationSettings settings;
    private readonly Rng _rng;

    public SimulatedAdTiming(AdSimulationSettings settings)
    {
        this.settings = settings;
        _rng = new Rng(settings.seed);
    }

    public float LoadSeconds() => _rng.NextRange(settings.loadSecondsMin, Math.Max(settings.loadSecondsMin, settings.loadSecondsMax));

    public bool Fills() => _rng.NextFloat() >= settings.failRate;

    public int Creative() => _rng.NextInt(0, 1000);

    /// <summary>Plausible revenue of one impression in US dollars (banners earn least, rewarded videos most).</summary>
    public double Revenue(string format)
    {
        var (lo, hi) = format switch
        {
            "REWARDED" => (0.008, 0.03),
            "INTERSTITIAL" => (0.004, 0.018),
            "APPOPEN" => (0.003, 0.012),
            "MRec" => (0.001, 0.004),
            _ => (0.0002, 0.0012),
        };
        return Math.Round(lo + (hi - lo) * _rng.NextFloat(), 6);
    }

    public static readonly AdError NoFill = new(204, "No fill");
}
