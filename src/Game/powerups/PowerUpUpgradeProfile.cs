/*
 * Turns the JSON of the power-up tables into checked arrays, or fails with an InvalidDataException
 * whose message starts with the file name. LoadShipped finds the file and hands it to Load, which
 * reads the text and passes it to Parse. Parse deserializes into nullable row classes, then Table
 * checks each of the four tables and copies it to PowerData, so a profile is returned only when
 * all four pass.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Sinkhole.Game;

/// <summary>
/// The upgrade tables of the timed power-ups, one row per upgrade step from the free base step 0 up;
/// the saved upgrade level of each power-up picks its row. Loaded once from content/data/powerups.json.
/// </summary>
public sealed class PowerUpUpgradeProfile
{
    public const string FileName = "powerups.json";
    /// <summary>
    /// Upper limits that Table enforces, all inclusive: 20 steps, 300 and 1,000,000 still pass.
    /// </summary>
    public const int MaxSteps = 20;
    public const int MaxSeconds = 300;
    public const int MaxPrice = 1_000_000;

    public PowerData[] magnetData = Array.Empty<PowerData>();
    public PowerData[] SizeIncrease = Array.Empty<PowerData>();
    public PowerData[] shieldData = Array.Empty<PowerData>();
    public PowerData[] speedData = Array.Empty<PowerData>();

    /// <summary>Reads and checks a table file; a bad file fails with its name and the field at fault.</summary>
    public static PowerUpUpgradeProfile Load(string path)
    {
        string name = Path.GetFileName(path);
        string text;
        // A missing file raises FileNotFoundException, an IOException, so it too becomes
        // InvalidDataException, with the cause kept inside.
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{name}: cannot be read ({e.Message})", e);
        }
        return Parse(text, name);
    }

    public static PowerUpUpgradeProfile Parse(string json, string fileName = FileName)
    {
        PowerUpFile? file;
        try { file = JsonSerializer.Deserialize(json, PowerUpJsonContext.Default.PowerUpFile); }
        catch (JsonException e)
        {
            // The serializer's path "$.magnetData[2].secPowerUps" becomes
            // "magnetData[2].secPowerUps: ", the form Table uses too. LineNumber counts from 0,
            // hence the + 1.
            var at = string.IsNullOrEmpty(e.Path) ? "" : e.Path.TrimStart('$', '.') + ": ";
            var line = e.LineNumber is long l ? $" (line {l + 1})" : "";
            throw new InvalidDataException($"{fileName}: {at}{FirstSentence(e.Message)}{line}", e);
        }
        // The JSON text "null" is valid and deserializes to null without an exception.
        if (file == null) throw new InvalidDataException($"{fileName}: the file holds null instead of an object");
        return new PowerUpUpgradeProfile
        {
            magnetData = Table(file.magnetData, nameof(magnetData), fileName),
            SizeIncrease = Table(file.SizeIncrease, nameof(SizeIncrease), fileName),
            shieldData = Table(file.shieldData, nameof(shieldData), fileName),
            speedData = Table(file.speedData, nameof(speedData), fileName),
        };
    }

    /// <summary>The shipped tables, found in content/data beside the executable or above it (a source tree).</summary>
    public static PowerUpUpgradeProfile LoadShipped()
    {
        // Walks up from the executable's folder to the root; the nearest file wins, and if that
        // one is bad its error ends the search.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "data", FileName);
            if (File.Exists(candidate)) return Load(candidate);
        }
        throw new InvalidDataException($"{FileName}: not found in content/data beside or above {AppContext.BaseDirectory}");
    }

    /// <summary>
    /// Stops at the first fault. Rows are checked in order, so result[i - 1] is already validated
    /// when row i is compared with it.
    /// </summary>
    private static PowerData[] Table(PowerRow[]? rows, string field, string fileName)
    {
        InvalidDataException Fail(string at, string problem) => new($"{fileName}: {at}: {problem}");
        if (rows == null) throw Fail(field, "is missing");
        if (rows.Length == 0) throw Fail(field, "has no steps; it needs at least the base step");
        if (rows.Length > MaxSteps) throw Fail(field, $"has {rows.Length} steps, more than {MaxSteps}");
        var result = new PowerData[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            var at = $"{field}[{i}]";
            var row = rows[i] ?? throw Fail(at, "is null");
            // Null here means the key was absent or written as null; a written 0 reaches the range
            // check instead.
            int sec = row.secPowerUps ?? throw Fail(at + ".secPowerUps", "is missing");
            int cash = row.powerUpCash ?? throw Fail(at + ".powerUpCash", "is missing");
            if (sec < 1 || sec > MaxSeconds) throw Fail(at + ".secPowerUps", $"is {sec}, outside 1..{MaxSeconds}");
            if (cash < 0 || cash > MaxPrice) throw Fail(at + ".powerUpCash", $"is {cash}, outside 0..{MaxPrice}");
            if (i == 0 && cash != 0) throw Fail(at + ".powerUpCash", $"is {cash}; the base step is free (0)");
            // Equal durations pass: 10, 10, 12 is accepted, while 10, 8 fails at index 1. Prices
            // have no such order rule.
            if (i > 0 && sec < result[i - 1].secPowerUps)
                throw Fail(at + ".secPowerUps", $"is {sec}, shorter than the step before ({result[i - 1].secPowerUps}); an upgrade must not shorten the power");
            result[i] = new PowerData(sec, cash);
        }
        return result;
    }

    private static string FirstSentence(string message)
    {
        // Cuts the path and position the serializer appends, as Parse reports them itself; a
        // message without this marker is kept whole.
        int cut = message.IndexOf(". Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}

// The file as written on disk; nullable members tell a missing value from a zero.
internal sealed class PowerUpFile
{
    /// <summary>
    /// Property names must match the JSON keys exactly, case included; the context's Disallow
    /// setting rejects an unknown key, so renaming one breaks existing files.
    /// </summary>
    public PowerRow[]? magnetData { get; set; }
    public PowerRow[]? SizeIncrease { get; set; }
    public PowerRow[]? shieldData { get; set; }
    public PowerRow[]? speedData { get; set; }
}

internal sealed class PowerRow
{
    public int? secPowerUps { get; set; }
    public int? powerUpCash { get; set; }
}

[JsonSourceGenerationOptions(
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(PowerUpFile))]
internal sealed partial class PowerUpJsonContext : JsonSerializerContext
{
}
