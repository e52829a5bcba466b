using System.Runtime.InteropServices;

namespace Sinkhole.Desktop.Host;

/// <summary>
/// Native bits the managed runtime does not reach: OpenAL reads the C environment, not .NET's copy,
/// and MonoGame does not tell a minimised window from an unfocused one.
/// </summary>
internal static unsafe class NativeEnvironment
{
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int setenv_native(string name, string value, int overwrite);

    /// <summary>Sets a variable in the process's C environment (and in .NET's view of it).</summary>
    public static void SetNative(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (OperatingSystem.IsWindows()) return;
        try { setenv_native(name, value, 1); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without libc's setenv the audio probe below still catches a missing device.
        }
    }

    /// <summary>True when this Linux machine shows no sound card, so OpenAL should use its null device.</summary>
    public static bool LacksSoundCard()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (!Directory.Exists("/dev/snd")) return true;
        return !Directory.EnumerateFiles("/dev/snd", "pcm*").Any();
    }

    /// <summary>True when no display server is named and SDL was not pointed at another video driver.</summary>
    public static bool LacksDisplay()
    {
        if (!OperatingSystem.IsLinux()) return false;
        static bool Set(string n) => !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(n));
        return !Set("DISPLAY") && !Set("WAYLAND_DISPLAY") && !Set("SDL_VIDEODRIVER");
    }

    public static bool OffscreenVideo
        => string.Equals(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER"), "offscreen", StringComparison.OrdinalIgnoreCase);

    private static delegate* unmanaged<IntPtr, uint> s_getWindowFlags;
    private static bool s_sdlLooked;

    private const uint SdlWindowMinimized = 0x40;

    /// <summary>Whether the SDL window is minimised; false when SDL cannot be asked.</summary>
    public static bool IsMinimized(IntPtr sdlWindow)
    {
        if (!s_sdlLooked)
        {
            s_sdlLooked = true;
            foreach (var name in SdlNames())
            {
                if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "SDL_GetWindowFlags", out var fn))
                {
                    s_getWindowFlags = (delegate* unmanaged<IntPtr, uint>)fn;
                    break;
                }
            }
            if (s_getWindowFlags == null) Sinkhole.Engine.Runtime.Log.Warning("SDL could not be asked whether the window is minimised; only focus changes pause the game.");
        }
        if (s_getWindowFlags == null || sdlWindow == IntPtr.Zero) return false;
        return (s_getWindowFlags(sdlWindow) & SdlWindowMinimized) != 0;
    }

    private static delegate* unmanaged<int*, int*, uint> s_getMouseState;
    private static delegate* unmanaged<IntPtr> s_getMouseFocus;
    private static bool s_mouseLooked;

    /// <summary>
    /// The pointer over the window as SDL's own window events left it: position in window pixels and the button
    /// mask (1 left, 2 middle, 4 right). MonoGame reads the desktop-wide position, which some X servers (Xvfb)
    /// do not move while a button is held; the window's motion events always do. False when the window does not
    /// have the pointer or SDL cannot be asked.
    /// </summary>
    public static bool TryGetWindowMouse(IntPtr sdlWindow, out int x, out int y, out uint buttons)
    {
        x = y = 0;
        buttons = 0;
        if (!s_mouseLooked)
        {
            s_mouseLooked = true;
            foreach (var name in SdlNames())
            {
                if (!NativeLibrary.TryLoad(name, out var lib)) continue;
                if (NativeLibrary.TryGetExport(lib, "SDL_GetMouseState", out var state) && NativeLibrary.TryGetExport(lib, "SDL_GetMouseFocus", out var focus))
                {
                    s_getMouseState = (delegate* unmanaged<int*, int*, uint>)state;
                    s_getMouseFocus = (delegate* unmanaged<IntPtr>)focus;
                    break;
                }
            }
        }
        if (s_getMouseState == null || sdlWindow == IntPtr.Zero || s_getMouseFocus() != sdlWindow) return false;
        int mx, my;
        buttons = s_getMouseState(&mx, &my);
        x = mx;
        y = my;
        return true;
    }

    /// <summary>Lets the screen saver run or keeps it off; false when SDL cannot be asked.</summary>
    public static bool SetScreenSaver(bool enabled)
    {
        foreach (var name in SdlNames())
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, enabled ? "SDL_EnableScreenSaver" : "SDL_DisableScreenSaver", out var fn)) continue;
            ((delegate* unmanaged<void>)fn)();
            return true;
        }
        return false;
    }

    private static IEnumerable<string> SdlNames()
    {
        var baseDir = AppContext.BaseDirectory;
        var rid = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64";
        yield return Path.Combine(baseDir, "runtimes", rid, "native", "libSDL2-2.0.so.0");
        yield return Path.Combine(baseDir, "libSDL2-2.0.so.0");
        yield return "libSDL2-2.0.so.0";
        yield return "SDL2";
    }
}
