
namespace Sinkhole.Engine.Runtime;

/// <summary>Device-level settings the game asks for; the host reads and honours them.</summary>
public static class Application
{
    /// <summary>Frames per second the host aims for; -1 lets the host decide (vsync).</summary>
    [ResetOnHostStart] public static int targetFrameRate = -1;

    /// <summary>Keep the screen awake while playing.</summary>
    [ResetOnHostStart] public static bool keepScreenOn;

    /// <summary>Set by the host: opens an address in the system browser. Absent headless.</summary>
    public static Action<string>? urlOpener;

    /// <summary>Addresses opened, newest last (so headless runs can see what was asked).</summary>
    [ResetOnHostStart] public static List<string> openedUrls = new();

    public static void OpenURL(string url)
    {
        if (string.IsNullOrWhiteSpace(url)) return;
        // Only web addresses: a link from data must never start a local program.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"Refused to open '{url}': not a web address.");
            return;
        }
        openedUrls.Add(uri.AbsoluteUri);
        urlOpener?.Invoke(uri.AbsoluteUri);
    }
}
