using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Hosting;

/// <summary>The current world's platform service: the one way game code reaches the host's capabilities.</summary>
public sealed class Platform : WorldSystem
{
    public IPlatform service = new HeadlessPlatform();

    public static IPlatform current => World.Current.GetSystem<Platform>().service;

    /// <summary>Puts the host's platform service in place for the current world.</summary>
    public static void Use(IPlatform platform) => World.Current.GetSystem<Platform>().service = platform ?? throw new ArgumentNullException(nameof(platform));

    /// <summary>
    /// Opens a web address. Only absolute http and https addresses are opened: a link from data or settings must
    /// never start a local program or reach a file.
    /// </summary>
    public static bool OpenUrl(string? url)
    {
        if (!TryWebAddress(url, out var address))
        {
            Log.Warning($"Not opening '{url}': only http and https addresses are opened.");
            return false;
        }
        return current.OpenUrl(address);
    }

    public static bool TryWebAddress(string? url, out Uri address)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp) return false;
        address = uri;
        return true;
    }
}
