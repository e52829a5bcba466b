namespace Sinkhole.Game.Platform;

/// <summary>A clock that moves only when told: for tests and replays. Opened addresses are recorded.</summary>
public sealed class TestClock : IClock
{
    private DateTime _utc;

    public TestClock(DateTime utcNow) => UtcNow = utcNow;

    public DateTime UtcNow
    {
        get => _utc;
        set => _utc = value.Kind == DateTimeKind.Local ? value.ToUniversalTime() : DateTime.SpecifyKind(value, DateTimeKind.Utc);
    }

    /// <summary>Local time is UTC plus this offset.</summary>
    public TimeSpan localOffset = TimeSpan.Zero;

    public DateTime LocalNow => DateTime.SpecifyKind(_utc + localOffset, DateTimeKind.Local);
    public string Language { get; set; } = "en-US";
    public bool IsNetworkReachable { get; set; } = true;
    public readonly List<string> openedUrls = new();

    public bool OpenUrl(string url)
    {
        openedUrls.Add(url);
        return true;
    }

    public void Advance(TimeSpan by) => UtcNow = _utc + by;
}
