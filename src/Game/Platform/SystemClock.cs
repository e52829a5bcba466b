using Sinkhole.Engine.Hosting;

namespace Sinkhole.Game.Platform;

/// <summary>The game's clock and device as the host's platform service provides them (real on the desktop).</summary>
public sealed class SystemClock : IClock
{
    public DateTime UtcNow => Sinkhole.Engine.Hosting.Platform.current.UtcNow;
    public DateTime LocalNow => Sinkhole.Engine.Hosting.Platform.current.LocalNow;
    public string Language => Sinkhole.Engine.Hosting.Platform.current.Language;
    public bool IsNetworkReachable => Sinkhole.Engine.Hosting.Platform.current.IsNetworkReachable;

    public bool OpenUrl(string url) => Sinkhole.Engine.Hosting.Platform.OpenUrl(url);
}
