namespace Sinkhole.Desktop.Host;

/// <summary>What the command line asked for; null means "use the setting or the default".</summary>
public sealed record HostOptions
{
    public int? frames { get; init; }
    public string? screenshotPath { get; init; }
    public string? dataDir { get; init; }
    public int seed { get; init; } = 1;
    public string? scene { get; init; }
    public bool? fullscreen { get; init; }
    public int width { get; init; } = 1280;
    public int height { get; init; } = 720;
    public bool mute { get; init; }

    /// <summary>Parses "WxH" (also "W×H"); both sides must be plausible window sizes.</summary>
    public static bool TryParseSize(string text, out int width, out int height, out string error)
    {
        width = height = 0;
        var parts = text.Trim().ToLowerInvariant().Split('x', '×');
        if (parts.Length != 2 || !int.TryParse(parts[0], out width) || !int.TryParse(parts[1], out height))
        {
            error = $"'{text}' is not a size; write it as WIDTHxHEIGHT, for example 1280x720.";
            return false;
        }
        if (width < 320 || height < 200 || width > 16384 || height > 16384)
        {
            error = $"Size {width}x{height} is out of range (320x200 to 16384x16384).";
            return false;
        }
        error = "";
        return true;
    }
}
