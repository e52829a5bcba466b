/*
 * Picks the per-user data folder for the operating system it runs on; it only builds the path and
 * creates nothing on disk.
 */
namespace Sinkhole.Engine.Runtime;

/// <summary>Where user data lives: saves, logs, analytics files.</summary>
public static class DataFolders
{
    /// <summary>$XDG_DATA_HOME/sinkhole, %APPDATA%\Sinkhole or ~/Library/Application Support/Sinkhole.</summary>
    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Sinkhole");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Sinkhole");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME counts as unset, like a blank one, because it would resolve
        // against the working directory and move with it.
        var baseDir = string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg) ? Path.Combine(home, ".local", "share") : xdg;
        return Path.Combine(baseDir, "sinkhole");
    }
}
