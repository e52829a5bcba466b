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
    public int? level { get; init; }
    public string? recordPath { get; init; }
    public string? replayPath { get; init; }

    /// <summary>Longest counted run: about 19 days of frames at 60 a second.</summary>
    public const int MaxFrames = 100_000_000;

    /// <summary>
    /// A counted or replayed run steps the world a fixed 1/60 s a frame, whatever the wall clock does, so the
    /// same seed and input give the same frames.
    /// </summary>
    public bool fixedStep => frames != null || replayPath != null;

    /// <summary>Parses one whole-number option in its range; otherwise reports, in words, what the option takes.</summary>
    public static int? ParseWhole(System.CommandLine.Parsing.ArgumentResult result, string option, int min, int max)
    {
        if (result.Tokens.Count == 0) return null;
        var text = result.Tokens[0].Value;
        if (!long.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out long value))
        {
            result.AddError($"{option} takes a whole number, not '{text}'.");
            return null;
        }
        if (value < min || value > max)
        {
            result.AddError(min == int.MinValue
                ? $"{option} must be from {min} to {max}; '{text}' is out of range."
                : max == int.MaxValue
                    ? $"{option} must be at least {min}; '{text}' is not."
                    : $"{option} must be at least {min} and at most {max}; '{text}' is not.");
            return null;
        }
        return (int)value;
    }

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
