/*
 * Checks how the upgrade tables are read from JSON and what the reader refuses. One small valid
 * text serves as the base: a test parses it as it is, or swaps one fragment for a broken one and
 * expects a DataAssetException that names the file and the field. The shipped tables go through
 * the same type and are held to the rules the game's prices rely on.
 */
using Sinkhole.Game.Content.Data;
using Sinkhole.Game.PowerUps;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.PowerUps;

[Collection(GameCollection.Name)]
public sealed class PowerUpUpgradeProfileTests
{
    /// <summary>
    /// The bad cases find their fragments by exact text, so a change of spacing or numbers here
    /// breaks them. Both speed steps last 3 seconds on purpose: equal durations are accepted, only
    /// a shorter one is refused.
    /// </summary>
    private const string Good = """
        { "magnetData":   [ { "secPowerUps": 5, "powerUpCash": 0 }, { "secPowerUps": 7, "powerUpCash": 40 } ],
          "SizeIncrease": [ { "secPowerUps": 4, "powerUpCash": 0 } ],
          "shieldData":   [ { "secPowerUps": 6, "powerUpCash": 0 } ],
          "speedData":    [ { "secPowerUps": 3, "powerUpCash": 0 }, { "secPowerUps": 3, "powerUpCash": 10 } ] }
        """;

    [Fact]
    public void ShippedTables_LoadWithAFreeBaseStepAndPricedUpgrades()
    {
        var p = PowerUpUpgradeProfile.LoadShipped();
        foreach (var table in new[] { p.magnetData, p.SizeIncrease, p.shieldData, p.speedData })
        {
            // Two rows are the least that makes the next checks mean something, since Assert.All
            // passes on an empty sequence and the last row would also be the first.
            Assert.True(table.Length >= 2);
            Assert.Equal(0, table[0].powerUpCash);
            Assert.All(table.Skip(1), row => Assert.True(row.powerUpCash > 0));
            Assert.True(table[^1].secPowerUps > table[0].secPowerUps);
        }
    }

    [Fact]
    public void Parse_KeepsRowsInOrder()
    {
        var p = PowerUpUpgradeProfile.Parse(Good);
        Assert.Equal(new[] { 5, 7 }, p.magnetData.Select(r => r.secPowerUps));
        Assert.Equal(40, p.magnetData[1].powerUpCash);
        Assert.Equal(4, p.SizeIncrease[0].secPowerUps);
        Assert.Equal(6, p.shieldData[0].secPowerUps);
        Assert.Equal(2, p.speedData.Length);
    }

    /// <summary>
    /// Each case breaks one rule: a missing table or field, a value out of range, a priced base
    /// step, a shrinking duration, an empty table, a wrong type, an unknown field. The last removes
    /// a colon, so the text is no longer JSON and only the file name can be expected.
    /// </summary>
    [Theory]
    [InlineData("\"magnetData\":   [ { \"secPowerUps\": 5, \"powerUpCash\": 0 }, { \"secPowerUps\": 7, \"powerUpCash\": 40 } ],", "", "magnetData: is missing")]
    [InlineData("\"secPowerUps\": 4,", "", "SizeIncrease[0].secPowerUps: is missing")]
    [InlineData("\"secPowerUps\": 6,", "\"secPowerUps\": -1,", "shieldData[0].secPowerUps: is -1, outside 1..300")]
    [InlineData("\"secPowerUps\": 6,", "\"secPowerUps\": 100000,", "shieldData[0].secPowerUps: is 100000")]
    [InlineData("\"powerUpCash\": 40", "\"powerUpCash\": -40", "magnetData[1].powerUpCash: is -40")]
    [InlineData("{ \"secPowerUps\": 4, \"powerUpCash\": 0 }", "{ \"secPowerUps\": 4, \"powerUpCash\": 9 }", "SizeIncrease[0].powerUpCash: is 9; the base step is free")]
    [InlineData("\"secPowerUps\": 7,", "\"secPowerUps\": 2,", "magnetData[1].secPowerUps: is 2, shorter than the step before")]
    [InlineData("[ { \"secPowerUps\": 6, \"powerUpCash\": 0 } ]", "[]", "shieldData: has no steps")]
    [InlineData("\"secPowerUps\": 6,", "\"secPowerUps\": \"six\",", "shieldData[0].secPowerUps")]
    [InlineData("\"secPowerUps\": 6,", "\"secPowerUps\": 6, \"colour\": 1,", "shieldData[0].colour")]
    [InlineData("\"speedData\":", "\"speedData\" ", "powerups.json: ")]
    public void BadFile_FailsNamingFileAndField(string find, string replace, string expected)
    {
        var text = Good.Replace(find, replace);
        // Replace returns the text unchanged when the fragment is not found, so this catches a
        // case that has drifted away from the base text.
        Assert.NotEqual(Good, text);
        var e = Assert.Throws<DataAssetException>(() => PowerUpUpgradeProfile.Parse(text));
        Assert.StartsWith("powerups.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void MissingFile_FailsWithItsName()
    {
        // The fresh GUID names a folder that does not exist, so the read must fail. The message
        // begins with the bare file name, not the full path.
        var e = Assert.Throws<DataAssetException>(() => PowerUpUpgradeProfile.Load(Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), "powerups.json")));
        Assert.StartsWith("powerups.json: cannot be read", e.Message);
    }
}
