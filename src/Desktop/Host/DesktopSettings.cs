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

    /// <summary>The <see cref="antialiasing"/> value "auto", as held in memory.</summary>
    public const int AutoAntialiasing = -1;

    /// <summary>
    /// Samples a pixel for smooth edges: "auto" (the default: as many as the frame budget allows, see
    /// <c>AntialiasingGovernor</c>), or a fixed 0 (off), 2, 4 or 8; other numbers take the nearest.
    /// </summary>
    [JsonConverter(typeof(AntialiasingJson))]
    public int antialiasing { get; set; } = AutoAntialiasing;

    public bool autoAntialiasing => antialiasing == AutoAntialiasing;

    /// <summary>The fixed sample count to ask the device for (it may give fewer); auto starts from 4.</summary>
    public int multiSampleCount => antialiasing switch
    {
        AutoAntialiasing => 4,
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
            return new DesktopSettings { _unreadableFileKept = true };
        }
    }

    // The file on disk could not be read: the first save puts it aside rather than over it.
    private bool _unreadableFileKept;

    /// <summary>
    /// Writes the settings (a choice the player made in the window, such as full screen), through a temporary file
    /// so a failed write never leaves half a file. An unreadable file found at start is kept beside it as
    /// ".unreadable". False, with a warning, when the folder refuses; the game goes on with the choice in memory.
    /// </summary>
    public bool Save(string folder)
    {
        var path = Path.Combine(folder, FileName);
        var temporary = path + ".tmp";
        try
        {
            if (_unreadableFileKept && File.Exists(path))
            {
                File.Move(path, path + ".unreadable", overwrite: true);
                Log.Info($"The unreadable settings file was kept as '{path}.unreadable'.");
            }
            _unreadableFileKept = false;
            File.WriteAllText(temporary, JsonSerializer.Serialize(this, DesktopSettingsJson.Default.DesktopSettings));
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"Settings could not be saved to '{path}' ({e.Message}); the choice holds until the game closes.");
            try { File.Delete(temporary); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }
}

/// <summary>Reads "auto" (any case) or a number; writes "auto" or the number.</summary>
internal sealed class AntialiasingJson : JsonConverter<int>
{
    public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int samples)) return Math.Max(0, samples);
        if (reader.TokenType == JsonTokenType.String && string.Equals(reader.GetString()?.Trim(), "auto", StringComparison.OrdinalIgnoreCase))
            return DesktopSettings.AutoAntialiasing;
        throw new JsonException("\"antialiasing\" must be \"auto\" or a number of samples (0, 2, 4 or 8).");
    }

    public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options)
    {
        if (value == DesktopSettings.AutoAntialiasing) writer.WriteStringValue("auto");
        else writer.WriteNumberValue(value);
    }
}

[JsonSourceGenerationOptions(WriteIndented = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(DesktopSettings))]
internal sealed partial class DesktopSettingsJson : JsonSerializerContext;
