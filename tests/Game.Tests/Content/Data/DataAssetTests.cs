/*
 * Checks the game's data files from two sides. The shipped content is loaded once and held against
 * the rules the game's balance and skin catalogue keep. Damaged content must make loading fail
 * with a DataAssetException that names the file and the field: CopyOfShippedContent clones the
 * content folder, a test overwrites or deletes one file in the clone, and GameContent.Load runs on
 * it, so the other files stay as shipped. Bad recipes skip the disk and go straight to
 * LevelRecipes.Parse with the shipped props.
 */
using Sinkhole.Game.Content.Data;
using Sinkhole.Game.Content.Levels;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Content.Data;

[Collection(GameCollection.Name)]
public class DataAssetTests
{
    /// <summary>
    /// Shared by the tests of this class, which only read it. If the shipped content does not load,
    /// the tests that use it fail with a TypeInitializationException whose inner exception holds
    /// the real cause.
    /// </summary>
    private static readonly GameContent Shipped = GameContent.Load(ContentFolder.Default);

    [Fact]
    public void GrowthTable_ClimbsFromSizeTwoToACappedLastLevel_WhenShipped()
    {
        var d = Shipped.eatItemProfile.eatableDatas;
        Assert.True(d.Length >= 10, $"only {d.Length} size levels");
        Assert.Equal(2f, d[0].sizeData);
        // A levelsEat of 0 marks the last size level, which has nothing further to grow into.
        Assert.Equal(0, d[^1].levelsEat);
        for (int i = 1; i < d.Length; i++)
        {
            Assert.True(d[i].sizeData > d[i - 1].sizeData, $"size does not grow at level {i}");
            // The camera pulls back (more negative z offset) and up as the hole grows.
            Assert.True(d[i].cameraSetting.Y < d[i - 1].cameraSetting.Y && d[i].cameraSetting.Z > d[i - 1].cameraSetting.Z, $"camera at level {i}");
        }
        // The range leaves out the last row, the one place where 0 is allowed; a 0 earlier in the
        // table is refused at load.
        Assert.All(d[..^1], e => Assert.True(e.levelsEat >= 1));
        // Speed is looked up per size level, so the speed table may be longer than the growth
        // table but not shorter.
        Assert.True(Shipped.playerSpeedLevelProfile.speed.Length >= d.Length);
    }

    [Fact]
    public void SkinCatalog_OffersDistinctSkinsForCoinsGemsAndVideos_WhenShipped()
    {
        var skins = Shipped.playerData.playerProfile;
        Assert.True(skins.Length >= 12, $"only {skins.Length} hole skins");
        // Tuples compare by value, so two skins with the same rim colour, finish and pattern
        // collapse into one here even if their names and prices differ.
        var looks = skins.Select(s => (s.look.rimColor, s.look.finish, s.look.pattern)).Distinct().Count();
        Assert.Equal(skins.Length, looks);
        Assert.Equal(0, skins[0].playerPrice);
        // The catalogue must offer each way to pay: gems are flagged by useDiamond, videos by
        // directWatchAd with at least two to watch, and coins are what remains when neither flag
        // is set.
        Assert.Contains(skins, s => s.useDiamond && s.diamondPrice > 0);
        Assert.Contains(skins, s => s.directWatchAd && s.watchAdUnlock > 1);
        Assert.Contains(skins, s => !s.useDiamond && !s.directWatchAd && s.playerPrice > 0);
        Assert.NotEmpty(Shipped.playerData.colorBrushProfile);
        Assert.NotEmpty(Shipped.playerData.ScissersProfile);
        Assert.Equal(skins.Length, skins.Select(s => s.playerSprite).Distinct().Count());
    }

    [Fact]
    public void LevelList_PlaysLevelsInOrderThenAFixedMix_WhenShipped()
    {
        var levels = Shipped.levelNumberManager.levels;
        Assert.Equal(100, levels.Count);
        // Entries 0 to 49 are the levels themselves in order; entries 50 to 99 may only repeat
        // numbers from that range, since no recipe exists beyond 49.
        Assert.Equal(Enumerable.Range(0, 50), levels.Take(50));
        Assert.All(levels.Skip(50), n => Assert.InRange(n, 0, 49));
        // Sequences are compared in order, so the recipe keys must also come out ascending from 0,
        // without gaps.
        Assert.Equal(Enumerable.Range(0, 50), Shipped.recipes.Keys);
    }

    public static TheoryData<string, string, string> BadFiles => new()
    {
        // file, content, what the message must name
        { "growth.json", """{"eatableDatas": [{"levelsEat": 5, "sizeData": 2, "cameraSetting": [0,-10,14]}, {"levelsEat": 3, "sizeData": 3, "cameraSetting": [0,-12,16]}]}""", "eatableDatas[1].levelsEat" },
        { "growth.json", """{"eatableDatas": [{"levelsEat": 0, "sizeData": 2, "cameraSetting": [0,-10,14]}, {"levelsEat": 0, "sizeData": 3, "cameraSetting": [0,-12,16]}]}""", "eatableDatas[0].levelsEat" },
        { "growth.json", """{"eatableDatas": [{"levelsEat": 5, "sizeData": 3, "cameraSetting": [0,-10,14]}, {"levelsEat": 0, "sizeData": 2, "cameraSetting": [0,-12,16]}]}""", "eatableDatas[1].sizeData" },
        { "growth.json", """{"eatableDatas": [{"levelsEat": 5, "sizeData": 2, "cameraSetting": [0,-10]}, {"levelsEat": 0, "sizeData": 3, "cameraSetting": [0,-12,16]}]}""", "eatableDatas[0].cameraSetting" },
        { "growth.json", """{"eatableDatas": [{"levelsEat": "five", "sizeData": 2}]}""", "eatableDatas[0].levelsEat" },
        { "growth.json", "{\"eatableDatas\": [\n{\"levelsEat\": 5,, }]}", "line 2" },
        { "speed.json", """{"speed": [6, -1]}""", "speed[1]" },
        { "speed.json", """{"speeds": [6]}""", "speeds" },
        { "levels.json", """{"levels": [0, 1, 99]}""", "levels[2]" },
        { "skins.json", """{"playerProfile": [{"pName": "A", "rimColor": "#FFFFFF"}, {"pName": "a", "rimColor": "#000000"}]}""", "playerProfile[1].pName" },
        { "skins.json", """{"playerProfile": [{"pName": "A", "rimColor": "#FFFFFF", "directWatchAd": true}]}""", "playerProfile[0].watchAdUnlock" },
        { "skins.json", """{"playerProfile": [{"pName": "A", "rimColor": "orange"}]}""", "playerProfile[0].rimColor" },
        { "skins.json", """{"playerProfile": [{"pName": "A", "rimColor": "#FFFFFF", "pattern": "plaid"}]}""", "playerProfile[0].pattern" },
        { "skins.json", """{"playerProfile": []}""", "playerProfile" },
        { "props.json", """{"kinds": [{"id": "cone", "group": "Cones", "eatPoint": 1, "footprint": [0.5, 0.5], "placement": "curb", "parts": [{"shape": "cone", "size": [0.5,0.8,0.5], "color": "#FF8800"}], "colliders": [{"shape": "box", "size": [0.9, 0.9, 0.5]}]}]}""", "kinds[0] (cone).colliders[0]" },
        { "props.json", """{"kinds": [{"id": "cone", "group": "Cones", "eatPoint": 0, "footprint": [0.5, 0.5], "placement": "curb", "parts": [{"shape": "cone", "size": [0.5,0.8,0.5], "color": "#FF8800"}], "colliders": [{"shape": "sphere", "radius": 0.2}]}]}""", "kinds[0] (cone).eatPoint" },
        { "props.json", """{"kinds": [{"id": "cone", "group": "Cones", "eatPoint": 1, "footprint": [0.5, 0.5], "placement": "curb", "parts": [{"shape": "pyramid", "size": [0.5,0.8,0.5], "color": "#FF8800"}], "colliders": [{"shape": "sphere", "radius": 0.2}]}]}""", "kinds[0] (cone).parts[0].shape" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Load_FailsNamingFileAndField_WhenAFileIsBad(string file, string json, string field)
    {
        var folder = CopyOfShippedContent();
        File.WriteAllText(Path.Combine(folder, "data", file), json);
        var e = Assert.Throws<DataAssetException>(() => GameContent.Load(new ContentFolder(folder)));
        // The message opens with the bare file name, without the data folder, and the field path
        // follows somewhere after it.
        Assert.StartsWith(file, e.Message);
        Assert.Contains(field, e.Message);
    }

    [Fact]
    public void Load_FailsNamingTheSpeedTable_WhenItIsShorterThanTheGrowthTable()
    {
        var folder = CopyOfShippedContent();
        // Three positive speeds are valid on their own; the load fails only when they are compared
        // with the growth table, which has at least ten rows. The blame goes to the speed file,
        // not the growth file.
        File.WriteAllText(Path.Combine(folder, "data", "speed.json"), """{"speed": [6, 7, 8]}""");
        var e = Assert.Throws<DataAssetException>(() => GameContent.Load(new ContentFolder(folder)));
        Assert.Equal("speed.json", e.file);
        Assert.Equal("speed", e.field);
    }

    [Fact]
    public void Load_FailsNamingTheFile_WhenAFileIsMissing()
    {
        var folder = CopyOfShippedContent();
        File.Delete(Path.Combine(folder, "data", "skins.json"));
        // Assert.Throws wants the exact type, so a FileNotFoundException that escaped from the
        // load would fail this test.
        var e = Assert.Throws<DataAssetException>(() => GameContent.Load(new ContentFolder(folder)));
        Assert.Equal("skins.json", e.file);
    }

    /// <summary>
    /// Each row is a small recipe with one thing wrong: a single group, a size of 50 where 48
    /// passes, an unknown kind, an unknown theme, a kind listed twice (reported at its second
    /// place) and a negative mix entry.
    /// </summary>
    public static TheoryData<string, string> BadRecipes => new()
    {
        { """{"number": 0, "theme": "park", "size": [48, 48], "seed": 1, "rivals": 2, "groups": [{"kind": "bin", "count": 4}]}""", "groups" },
        { """{"number": 0, "theme": "park", "size": [50, 48], "seed": 1, "rivals": 2, "groups": [{"kind": "bin", "count": 4}, {"kind": "bush", "count": 4}]}""", "size[0]" },
        { """{"number": 0, "theme": "park", "size": [48, 48], "seed": 1, "rivals": 2, "groups": [{"kind": "bin", "count": 4}, {"kind": "ufo", "count": 4}]}""", "groups[1].kind" },
        { """{"number": 0, "theme": "moon", "size": [48, 48], "seed": 1, "rivals": 2, "groups": [{"kind": "bin", "count": 4}, {"kind": "bush", "count": 4}]}""", "theme" },
        { """{"number": 0, "theme": "park", "size": [48, 48], "seed": 1, "rivals": 2, "groups": [{"kind": "bin", "count": 4}, {"kind": "bin", "count": 4}]}""", "groups[1].kind" },
        { """{"number": 0, "theme": "park", "size": [48, 48], "seed": 1, "rivals": 2, "groups": [{"kind": "bin", "count": 4}, {"kind": "bush", "count": 4}], "mix": {"tree": -1}}""", "mix.tree" },
    };

    [Theory]
    [MemberData(nameof(BadRecipes))]
    public void RecipeParse_FailsNamingTheField_WhenARecipeIsBad(string json, string field)
    {
        // The text is handed over directly, and the path is there to be reported back in e.file.
        // The field is compared exactly here, not just searched for in the message.
        var e = Assert.Throws<DataAssetException>(() => LevelRecipes.Parse(json, "levels/level_00.json", Shipped.props));
        Assert.Equal("levels/level_00.json", e.file);
        Assert.Equal(field, e.field);
    }

    /// <summary>
    /// Clones the shipped content into a new temp folder and returns its path. The GUID in the name
    /// gives each call its own folder, so a test can damage its clone without touching the shipped
    /// files or another test's clone.
    /// </summary>
    internal static string CopyOfShippedContent()
    {
        var source = ContentFolder.Default.root;
        var target = Path.Combine(Path.GetTempPath(), "sinkhole-content-" + Guid.NewGuid().ToString("N"));
        // Folders come first because File.Copy does not create them. Swapping the root inside the
        // full path keeps the layout, so data/speed.json lands in data/speed.json under the
        // target.
        foreach (var dir in Directory.GetDirectories(source, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(source, target));
        // Covers a source without subfolders; if the loop has already created the target, this
        // call does nothing.
        Directory.CreateDirectory(target);
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(source, target));
        return target;
    }
}
