using System.Text.Json;
using System.Text.Json.Serialization;
using Sinkhole.Game.Content.Data;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.PowerUps;

/// <summary>
/// The upgrade tables of the timed power-ups, one row per upgrade step from the free base step 0 up;
/// the saved upgrade level of each power-up picks its row. Loaded once from content/data/powerups.json.
/// </summary>
public sealed class PowerUpUpgradeProfile
{
    public const string FileName = "powerups.json";
    public const int MaxSteps = MyGamePrefs.MaxUpgradeLevel + 1;
    public const int MaxSeconds = 300;
    public const int MaxPrice = 1_000_000;

    public PowerData[] magnetData = Array.Empty<PowerData>();
    public PowerData[] SizeIncrease = Array.Empty<PowerData>();
    public PowerData[] shieldData = Array.Empty<PowerData>();
    public PowerData[] speedData = Array.Empty<PowerData>();

    /// <summary>Reads and checks a table file; a bad file fails with its name and the field at fault.</summary>
    public static PowerUpUpgradeProfile Load(string path) => Parse(DataCheck.ReadText(path), Path.GetFileName(path));

    public static PowerUpUpgradeProfile Parse(string json, string fileName = FileName)
    {
        var check = new DataCheck(fileName);
        var file = check.Parse(json, PowerUpJsonContext.Default.PowerUpFile);
        return new PowerUpUpgradeProfile
        {
            magnetData = Table(check, file.magnetData, nameof(magnetData)),
            SizeIncrease = Table(check, file.SizeIncrease, nameof(SizeIncrease)),
            shieldData = Table(check, file.shieldData, nameof(shieldData)),
            speedData = Table(check, file.speedData, nameof(speedData)),
        };
    }

    /// <summary>The shipped tables from the game's content folder.</summary>
    public static PowerUpUpgradeProfile LoadShipped() => Load(ContentFolder.Default.DataFile(FileName));

    private static PowerData[] Table(DataCheck check, PowerRow[]? rows, string field)
    {
        if (rows == null) throw check.Fail(field, "is missing");
        if (rows.Length == 0) throw check.Fail(field, "has no steps; it needs at least the base step");
        if (rows.Length > MaxSteps) throw check.Fail(field, $"has {rows.Length} steps, more than {MaxSteps}");
        var result = new PowerData[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            var at = $"{field}[{i}]";
            var row = rows[i] ?? throw check.Fail(at, "is null");
            int sec = check.Int(row.secPowerUps, at + ".secPowerUps", 1, MaxSeconds);
            int cash = check.Int(row.powerUpCash, at + ".powerUpCash", 0, MaxPrice);
            if (i == 0 && cash != 0) throw check.Fail(at + ".powerUpCash", $"is {cash}; the base step is free (0)");
            if (i > 0 && sec < result[i - 1].secPowerUps)
                throw check.Fail(at + ".secPowerUps", $"is {sec}, shorter than the step before ({result[i - 1].secPowerUps}); an upgrade must not shorten the power");
            result[i] = new PowerData(sec, cash);
        }
        return result;
    }
}

// The file as written on disk; nullable members tell a missing value from a zero.
internal sealed class PowerUpFile
{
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
