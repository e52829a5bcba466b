/*
 * Tests the two stages of the start-up check. GameContent.Load must already refuse a damaged
 * power-up table, while a recipe that reads well but asks for too much passes Load and fails only
 * in CheckLevels, so both calls are needed to vouch for a content folder. The failing cases work
 * on a clone from DataAssetTests.CopyOfShippedContent with one file changed; the last test runs
 * both stages on the shipped content.
 */
using Sinkhole.Game.Content.Data;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Content.Data;

/// <summary>
/// Content that the start-up check used to miss: the power-up tables (read later, by the run-wide manager) and
/// recipes that parse but cannot be built (generated only when their level opened).
/// </summary>
[Collection(GameCollection.Name)]
public class StartupContentCheckTests
{
    /// <summary>
    /// In the last row the second step lasts 4 seconds after a first step of 6; an upgrade may not
    /// shorten the effect, so the error points at index 1.
    /// </summary>
    public static TheoryData<string, string, string, string> DamagedTables => new()
    {
        // what, powerups.json, field named, words the message uses
        { "not JSON", "{ magnetData: [", "", "not valid JSON" },
        { "a table missing", """{"magnetData": [{"secPowerUps": 5, "powerUpCash": 0}], "SizeIncrease": [{"secPowerUps": 5, "powerUpCash": 0}], "shieldData": [{"secPowerUps": 5, "powerUpCash": 0}]}""", "speedData", "is missing" },
        { "text for seconds", """{"magnetData": [{"secPowerUps": "six", "powerUpCash": 0}]}""", "magnetData[0].secPowerUps", "should be a whole number" },
        { "a misspelt table", """{"magentData": []}""", "magentData", "not a field this file has" },
        { "a shorter upgrade", """{"magnetData": [{"secPowerUps": 6, "powerUpCash": 0}, {"secPowerUps": 4, "powerUpCash": 10}], "SizeIncrease": [{"secPowerUps": 5, "powerUpCash": 0}], "shieldData": [{"secPowerUps": 5, "powerUpCash": 0}], "speedData": [{"secPowerUps": 5, "powerUpCash": 0}]}""", "magnetData[1].secPowerUps", "shorter than the step before" },
    };

    [Theory]
    [MemberData(nameof(DamagedTables))]
    public void ADamagedPowerUpTable_FailsTheContentLoad_NamingFileAndFieldInPlainWords(string what, string json, string field, string words)
    {
        var folder = DataAssetTests.CopyOfShippedContent();
        File.WriteAllText(Path.Combine(folder, "data", "powerups.json"), json);

        var e = Assert.Throws<DataAssetException>(() => GameContent.Load(new ContentFolder(folder)));

        Assert.Equal("powerups.json", e.file);
        // The field is compared only when the row names one; text that is not JSON at all has no
        // field to point at.
        if (field.Length > 0) Assert.Equal(field, e.field);
        Assert.Contains(words, e.Message);
        // The message is meant for someone editing the file, so type names from the JSON library
        // must not leak into it.
        Assert.DoesNotContain("System.", e.Message);
        Assert.DoesNotContain("Nullable", e.Message);
        // Here the row's label serves as the failure message, to tell which case broke.
        Assert.False(e.Message.Contains(".NET", StringComparison.Ordinal), what);
    }

    [Fact]
    public void ARecipeThatParsesButCannotBeBuilt_FailsTheCheck_NamingItsFileAndField()
    {
        var folder = DataAssetTests.CopyOfShippedContent();
        var path = Path.Combine(folder, "levels", "level_00.json");
        // This relies on level_00.json holding the text "count": 14 with exactly this spacing, in
        // its first group. If the recipe is edited so that it no longer matches, nothing is
        // replaced and CheckLevels will not throw.
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"count\": 14", "\"count\": 500"));
        var content = GameContent.Load(new ContentFolder(folder)); // it parses

        var e = Assert.Throws<DataAssetException>(content.CheckLevels);

        Assert.Equal("levels/level_00.json", e.file);
        Assert.Equal("groups[0].count", e.field);
        Assert.Contains("is 500", e.Message);
    }

    [Fact]
    public void TheShippedContent_PassesTheWholeCheck_AndItsPowerUpTablesAreTheRunWideOnes()
    {
        var content = GameContent.Load(ContentFolder.Default);
        content.CheckLevels();
        // Counts the levels whose layout has at least one group; equality with the number of
        // recipes means that none came out empty.
        Assert.Equal(content.recipes.Count, content.recipes.Keys.Count(n => content.Layout(n).groups.Count > 0));
        Assert.NotEmpty(content.powerUps.shieldData);
    }
}
