using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Desktop.Host;

/// <summary>The real machine: system time and culture, the default browser, the frame-rate cap and the screen saver.</summary>
internal sealed class DesktopPlatform : IPlatform
{
    private readonly Action<int> _applyFrameRate;
    private readonly Action _quit;

    public DesktopPlatform(Action<int> applyFrameRate, Action quit)
    {
        _applyFrameRate = applyFrameRate;
        _quit = quit;
        // Asking the system reads its interface tables and costs tens of kilobytes; the ad manager asks in the
        // middle of a match. The answer is worked out once off the game thread and kept up by the system's
        // change notice.
        try { NetworkChange.NetworkAvailabilityChanged += (_, e) => _reachable = e.IsAvailable ? Reachable : Unreachable; }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException) { }
        Task.Run(() => _reachable = AskSystem() ? Reachable : Unreachable);
    }

    private const int Unknown = 0, Reachable = 1, Unreachable = 2;
    private volatile int _reachable;

    public DateTime UtcNow => DateTime.UtcNow;
    public DateTime LocalNow => DateTime.Now;
    public string Language => CultureInfo.CurrentUICulture.Name;

    public bool IsNetworkReachable
    {
        get
        {
            int known = _reachable;
            return known == Unknown ? AskSystem() : known == Reachable;
        }
    }

    private static bool AskSystem()
    {
        try { return NetworkInterface.GetIsNetworkAvailable(); }
        catch (NetworkInformationException) { return false; }
    }

    public bool OpenUrl(Uri address)
    {
        // The address goes to the opener as one argument: nothing in it is read by a shell.
        var start = OperatingSystem.IsWindows()
            ? new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        if (!OperatingSystem.IsWindows()) start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            Log.Info($"Opened '{address.AbsoluteUri}' in the browser.");
            return process != null || OperatingSystem.IsWindows();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Could not open '{address.AbsoluteUri}': {e.Message}");
            return false;
        }
    }

    public void SetTargetFrameRate(int framesPerSecond) => _applyFrameRate(framesPerSecond);

    public void Quit() => _quit();

    public void SetKeepScreenOn(bool on)
    {
        if (!NativeEnvironment.SetScreenSaver(!on)) Log.Warning("The screen saver could not be switched; the screen may sleep during play.");
    }
}
