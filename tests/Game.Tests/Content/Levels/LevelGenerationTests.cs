/*
 * Generates layouts from recipes and checks that they can be played. The shipped recipes each go
 * through one broad test of groups, placement, starts, spawn areas and paths; others check that
 * generation is repeatable, depends on the seed and gets harder along the list. The last three
 * feed recipes that parse but cannot be built and expect a LevelGenerationException naming the
 * cause. The growth table is an input throughout, because whether a group can be cleared depends
 * on how large a hole can become.
 */
using System.Numerics;
using Sinkhole.Game.Content.Data;
using Sinkhole.Game.Content.Levels;
using Sinkhole.Game.Content.Props;
using Sinkhole.Game.Tests.Kits;

namespace Sinkhole.Game.Tests.Content.Levels;

[Collection(GameCollection.Name)]
public class LevelGenerationTests
{
    /// <summary>
    /// Loaded once and only read, so the tests can share it.
    /// </summary>
    private static readonly GameContent Content = GameContent.Load(ContentFolder.Default);

    /// <summary>
    /// Gives one test case per shipped recipe, so a newly added level is covered without a change
    /// here.
    /// </summary>
    public static TheoryData<int> LevelNumbers()
    {
        var data = new TheoryData<int>();
        foreach (var n in Content.recipes.Keys) data.Add(n);
        return data;
    }

    private static LevelLayout Generate(int n) => LevelGenerator.Generate(Content.recipes[n], Content.props, Content.eatItemProfile);

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void Level_IsPlayable_ForEveryShippedRecipe(int n)
    {
        var layout = Generate(n);
        var recipe = Content.recipes[n];
        Assert.Equal($"Level {n}", layout.name);

        Assert.InRange(layout.groups.Count, 2, 5);
        for (int g = 0; g < layout.groups.Count; g++)
        {
            // Groups keep the recipe's order, which lets index g address both lists.
            Assert.Equal(recipe.groups[g].kind, layout.groups[g].kind.id);
            Assert.Equal(recipe.groups[g].count, layout.groups[g].props.Count);
            // Every prop of the kind belongs to the group: a group is counted down to zero by swallowing all of them.
            Assert.Equal(layout.props.Count(p => p.kind == layout.groups[g].kind), layout.groups[g].props.Count);
        }
        // The list holds what a hole cannot clear when reckoned with PlayerShare; a playable level
        // leaves it empty.
        Assert.Empty(LevelChecks.Uncleared(layout, Content.eatItemProfile, LevelChecks.PlayerShare));

        Assert.All(layout.props, p => Assert.True(p.footprint.Inside(layout.groundMin, layout.groundMax), $"{p.kind.id} at {p.position} is off the ground"));
        Assert.Empty(LevelChecks.Overlaps(layout));
        Assert.Empty(LevelChecks.OverlappingStart(layout));
        Assert.True(layout.startClearance >= 3f);

        Assert.Equal(recipe.rivals, layout.rivalStarts.Count);
        Assert.All(layout.rivalStarts, r => Assert.True(Vector3.Distance(r, layout.startPosition) > 6f));
        Assert.NotEmpty(layout.spawnAreas);
        foreach (var area in layout.spawnAreas)
        {
            // A Footprint takes a centre on the ground plane (x, z) and half extents, hence size /
            // 2: an area of size 4 reaches 2 to each side.
            var square = new Footprint(new Vector2(area.center.X, area.center.Z), new Vector2(area.size / 2f), 0f);
            Assert.True(square.Inside(layout.groundMin, layout.groundMax));
            // Moving props are left out because they do not stay on the square.
            Assert.DoesNotContain(layout.props, p => !p.isMoving && p.footprint.Overlaps(square));
        }

        Assert.NotEmpty(layout.carRoads);
        Assert.NotEmpty(layout.footPaths);
        // The ground is centred on the origin, so half the width and half the depth are the limits
        // on both sides.
        foreach (var path in layout.carRoads.Concat(layout.footPaths))
            Assert.All(path.points, q => Assert.True(MathF.Abs(q.X) <= layout.width / 2f && MathF.Abs(q.Z) <= layout.depth / 2f));
        foreach (var p in layout.props.Where(p => p.isMoving))
        {
            // A negative carRoad means the prop is not on a road, and footPath is then the index
            // to use. The next check ties this to the kind: cars, and nothing else that moves, use
            // roads.
            var path = p.carRoad >= 0 ? layout.carRoads[p.carRoad] : layout.footPaths[p.footPath];
            Assert.Equal(p.carRoad >= 0, p.kind.motion == PropMotion.Car);
            // The stored position must match the path at pathDistance, so that the prop starts on
            // its path.
            Assert.True(Vector3.Distance(path.Sample(p.pathDistance).position, p.position) < 1e-3f);
        }
        Assert.Equal(layout.xCells * layout.cellSize, layout.width);
    }

    [Fact]
    public void Generate_GivesTheSameLayout_WhenRunTwice()
    {
        foreach (var n in new[] { 0, 17, 49 })
        {
            var a = Generate(n);
            var b = Generate(n);
            // The counts are compared first, so the loop below can index both lists safely and a
            // difference in length is reported as such.
            Assert.Equal(a.props.Count, b.props.Count);
            for (int i = 0; i < a.props.Count; i++) Assert.Equal(a.props[i], b.props[i]);
            Assert.Equal(a.startPosition, b.startPosition);
            Assert.Equal(a.spawnAreas, b.spawnAreas);
            Assert.Equal(a.rivalStarts, b.rivalStarts);
        }
    }

    [Fact]
    public void Generate_GivesADifferentLayout_WhenTheSeedChanges()
    {
        var recipe = Content.recipes[10];
        var other = new LevelRecipe
        {
            file = recipe.file, number = recipe.number, theme = recipe.theme, width = recipe.width, depth = recipe.depth,
            seed = recipe.seed + 1, rivals = recipe.rivals, groups = recipe.groups, density = recipe.density,
        };
        var a = LevelGenerator.Generate(recipe, Content.props, Content.eatItemProfile);
        var b = LevelGenerator.Generate(other, Content.props, Content.eatItemProfile);
        // Comparing the sequences of positions is enough: one prop placed elsewhere makes them
        // differ.
        Assert.NotEqual(a.props.Select(p => p.position), b.props.Select(p => p.position));
    }

    [Fact]
    public void Levels_GrowInSizeRivalsAndLargestGroupKind_AlongTheList()
    {
        var recipes = Content.recipes.Values.OrderBy(r => r.number).ToList();
        for (int i = 1; i < recipes.Count; i++)
        {
            // Steps may be level, since >= is used, but neither the ground area nor the number of
            // rivals may drop from one level to the next.
            Assert.True(recipes[i].width * recipes[i].depth >= recipes[i - 1].width * recipes[i - 1].depth, $"level {i} is smaller than level {i - 1}");
            Assert.True(recipes[i].rivals >= recipes[i - 1].rivals, $"level {i} has fewer rivals");
        }
        // Gives the size level a hole needs for the most demanding group kind in a recipe. Level 0
        // must give 0, so a new hole can swallow all its group kinds at once; the last level must
        // come within four of the top index, for example at least 8 if the top is 12.
        int Hardest(LevelRecipe r) => r.groups.Max(g => LevelRules.LevelToSwallow(Content.props[g.kind], Content.eatItemProfile));
        Assert.Equal(0, Hardest(recipes[0]));
        Assert.True(Hardest(recipes[^1]) >= Content.eatItemProfile.lastLevelIndex - 4);
    }

    [Fact]
    public void FirstLevel_TakesANewPlayerAboutAMinuteAndAHalf()
    {
        // The time is estimated from the layout, the growth table and the speed table, so a change
        // to any of them can push it out of the 70 to 110 second band.
        var result = LevelPlaythrough.Estimate(Generate(0), Content.eatItemProfile, Content.playerSpeedLevelProfile);
        Assert.True(result.cleared);
        Assert.InRange(result.seconds, 70f, 110f);
    }

    [Fact]
    public void Generate_FailsNamingTheRecipe_WhenAGroupCannotFindRoom()
    {
        // Parsing accepts a count of 200; the lack of room on a 48 by 48 ground shows only when
        // the generator tries to place the fountains.
        var recipe = LevelRecipes.Parse(
            """{"number": 3, "theme": "park", "size": [48, 48], "seed": 5, "rivals": 1, "groups": [{"kind": "fountain", "count": 200}, {"kind": "bin", "count": 3}]}""",
            "levels/crowded.json", Content.props);
        var e = Assert.Throws<LevelGenerationException>(() => LevelGenerator.Generate(recipe, Content.props, Content.eatItemProfile));
        Assert.Contains("levels/crowded.json", e.Message);
        Assert.Contains("fountain", e.Message);
    }

    [Fact]
    public void Generate_FailsNamingTheGroup_WhenNoHoleGrowsLargeEnough()
    {
        // Towers need the largest hole; a bare park with a few bins never feeds a hole that far.
        var recipe = LevelRecipes.Parse(
            """{"number": 3, "theme": "park", "size": [80, 80], "seed": 5, "rivals": 1, "density": 0, "groups": [{"kind": "tower", "count": 1}, {"kind": "bin", "count": 3}]}""",
            "levels/hungry.json", Content.props);
        var e = Assert.Throws<LevelGenerationException>(() => LevelGenerator.Generate(recipe, Content.props, Content.eatItemProfile));
        Assert.Contains("levels/hungry.json", e.Message);
        // This wording is for a kind that some hole could swallow but that this level cannot feed
        // one up to. A kind beyond the largest hole gets the "too large" message tested below.
        Assert.Contains("\"tower\" cannot be cleared", e.Message);
    }

    [Fact]
    public void Generate_Fails_WhenAGroupKindIsLargerThanTheLargestHole()
    {
        // Built from text, so the shipped growth table stays as it is. The table itself is valid:
        // the size rises from 2 to 30 and the last row asks for 0.
        var growth = GameTables.ParseGrowth("""{"eatableDatas": [{"levelsEat": 5, "sizeData": 2, "cameraSetting": [0,-10,14]}, {"levelsEat": 0, "sizeData": 30, "cameraSetting": [0,-12,16]}]}""");
        var bigRecipe = LevelRecipes.Parse(
            """{"number": 3, "theme": "park", "size": [64, 64], "seed": 5, "rivals": 1, "groups": [{"kind": "tree", "count": 2}, {"kind": "bin", "count": 3}]}""",
            "levels/small.json", Content.props);
        // With this table the hole never grows past size 2 (the last level does not grow it), so trees never fit.
        var e = Assert.Throws<LevelGenerationException>(() => LevelGenerator.Generate(bigRecipe, Content.props, growth));
        Assert.Contains("\"tree\" is too large", e.Message);
    }
}
