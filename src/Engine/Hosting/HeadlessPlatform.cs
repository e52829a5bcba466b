namespace Sinkhole.Engine.Hosting;

/// <summary>
/// The platform of headless runs (tests, tools, benchmarks): a clock that moves only when told, a fixed device,
/// and a record of every request instead of acting on it.
/// </summary>
public sealed class HeadlessPlatform : IPlatform
{
    private DateTime _utc;

    /// <summary>Starts at a fixed moment, so headless runs are repeatable.</summary>
    public HeadlessPlatform() : this(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)) { }

    public HeadlessPlatform(DateTime utcNow) => UtcNow = utcNow;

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

    /// <summary>Addresses asked to be opened, oldest first.</summary>
    public readonly List<string> openedUrls = new();

    /// <summary>The last frame rate asked for; -1 until one is.</summary>
    public int targetFrameRate { get; private set; } = -1;

    public bool keepScreenOn { get; private set; }

    public bool OpenUrl(Uri address)
    {
        openedUrls.Add(address.AbsoluteUri);
        return true;
    }

    public void SetTargetFrameRate(int framesPerSecond) => targetFrameRate = framesPerSecond;

    public void SetKeepScreenOn(bool on) => keepScreenOn = on;

    /// <summary>Set once the game asked to close.</summary>
    public bool quitRequested { get; private set; }

    public void Quit() => quitRequested = true;

    public void Advance(TimeSpan by) => UtcNow = _utc + by;
}
