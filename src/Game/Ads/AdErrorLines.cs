using Sinkhole.Game.Platform;

namespace Sinkhole.Game.Ads;

/// <summary>
/// The log lines of one kind of ad failure, kept by the error and the wait before the next try: networks fail the
/// same way again and again in play (no fill, then the same back-off), so each line is made once. A network
/// whose errors keep changing gets its later lines made each time, not kept without end.
/// </summary>
internal sealed class AdErrorLines
{
    private const int MaxKept = 32;
    private readonly Func<AdError?, float, string> _make;
    private readonly Dictionary<(AdError? error, float delay), string> _lines = new(MaxKept);

    public AdErrorLines(Func<AdError?, float, string> make) => _make = make;

    /// <summary>Makes the lines of an error expected again and again (a network's "no fill"), at each wait, before play.</summary>
    public void Prepare(AdError error, ReadOnlySpan<float> delays)
    {
        foreach (float delay in delays) For(error, delay);
        // Found once too, so that what tells the keys apart is made now.
        For(error, delays.IsEmpty ? 0f : delays[0]);
    }

    public string For(AdError? error, float delay = 0f)
    {
        if (_lines.TryGetValue((error, delay), out var line)) return line;
        line = _make(error, delay);
        if (_lines.Count < MaxKept) _lines[(error, delay)] = line;
        return line;
    }
}
