using System.Text.Json;
using System.Text.Json.Serialization;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Desktop.Host;

/// <summary>Window and host preferences kept in the data folder; the command line overrides them.</summary>
public sealed class DesktopSettings
{
    public const string FileName = "desktop-settings.json";

    public bool fullscreen { get; set; }
    public bool vsync { get; set; } = true;

    /// <summary>Samples a pixel for smooth edges: 0 (off), 2, 4 or 8; other values take the nearest.</summary>
    public int antialiasing { get; set; } = 4;

    /// <summary>The sample count to ask the device for (it may give fewer).</summary>
    public int multiSampleCount => antialiasing switch
    {
        <= 1 => 0,
        <= 2 => 2,
        <= 5 => 4,
        _ => 8,
    };

    /// <summary>Stop the game clock while the window is in the background.</summary>
    public bool pauseWhenUnfocused { get; set; } = true;

    /// <summary>
    /// Reads the settings file; a missing file gives the defaults, a corrupt one the defaults and a
    /// warning, and the file is left as it is so nothing the player wrote is lost.
    /// </summary>
    public static DesktopSettings Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return new DesktopSettings();
        try
        {
            var text = File.ReadAllText(path);
            return JsonSerializer.Deserialize(text, DesktopSettingsJson.Default.DesktopSettings) ?? new DesktopSettings();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"Settings file '{path}' could not be read ({e.Message}); using the defaults and leaving the file untouched.");
            return new DesktopSettings();
        }
    }
}

[JsonSourceGenerationOptions(WriteIndented = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(DesktopSettings))]
internal sealed partial class DesktopSettingsJson : JsonSerializerContext;
