/*
 * Turns the daily-reward JSON into an array in which element 0 is day 1, the order DailyRewards
 * walks. Shipped loads that array on first use and hands out the same one afterwards. Load only
 * reads the text; Parse does the checking, row by row, with bounds that depend on the reward type
 * and, for skins, on the catalog size.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Content.Data;

namespace Sinkhole.Game.Lobby;

/// <summary>The daily-reward list as a data asset (content/data/dailyrewards.json), checked against the skin catalog.</summary>
public static class DailyRewardTable
{
    public const string FileName = "dailyrewards.json";
    public const int MaxDays = 60;
    public const int MaxAmount = 1_000_000;

    private static Reward[]? s_shipped;

    /// <summary>The shipped list, read once.</summary>
    public static Reward[] Shipped => s_shipped ??= Load(ContentFolder.Default.DataFile(FileName), GameContent.Shipped.playerData.playerProfile.Length);

    public static Reward[] Load(string path, int skinCount) => Parse(DataCheck.ReadText(path), skinCount, Path.GetFileName(path));

    /// <summary>Parses a list; a bad entry fails naming the file and the field.</summary>
    public static Reward[] Parse(string json, int skinCount, string fileName = FileName)
    {
        var check = new DataCheck(fileName);
        var file = check.Parse(json, DailyRewardJsonContext.Default.DailyRewardFile);
        var rows = check.List(file.rewards, "rewards", 1, MaxDays);
        var result = new Reward[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            var at = $"rewards[{i}]";
            var row = rows[i];
            var type = check.Enum<RewardType>(row.type, at + ".type");
            // A skin day needs an index from 1 to the last skin: with 10 skins, 1..9, so index 0
            // is out of range. Other types use the index only to pick a picture, 0 or 1.
            int index = type == RewardType.Holes
                ? check.Int(row.rewardIndex, at + ".rewardIndex", 1, Math.Max(1, skinCount - 1))
                : check.Int(row.rewardIndex, at + ".rewardIndex", 0, 1, 0);
            // The amount may be 0 on a skin day, since the grant goes by the skin index; coins and
            // gems need at least 1.
            int amount = type == RewardType.Holes
                ? check.Int(row.reward, at + ".reward", 0, MaxAmount, 0)
                : check.Int(row.reward, at + ".reward", 1, MaxAmount);
            result[i] = new Reward
            {
                type = type,
                unit = check.Text(row.unit, at + ".unit", 16),
                rewardIndex = index,
                reward = amount,
            };
        }
        return result;
    }
}

internal sealed class DailyRewardFile
{
    public DailyRewardRow[]? rewards { get; set; }
}

/// <summary>
/// Nullable properties let an omitted field reach the checks as null. Their names are the JSON
/// keys, and unknown keys are rejected, so a rename must be made in the data too.
/// </summary>
internal sealed class DailyRewardRow
{
    public string? type { get; set; }
    public string? unit { get; set; }
    public int? rewardIndex { get; set; }
    public int? reward { get; set; }
}

[JsonSourceGenerationOptions(
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(DailyRewardFile))]
internal sealed partial class DailyRewardJsonContext : JsonSerializerContext
{
}
