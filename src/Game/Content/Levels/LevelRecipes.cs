/*
 * Turns a folder of JSON recipe files into LevelRecipe objects keyed by level number. LoadFolder
 * passes the text of each file to Parse and catches nothing, so one bad file fails the whole load.
 * Parse needs a filled PropLibrary, because groups and mix refer to prop kinds by name. Nothing is
 * cached between calls.
 */
using Sinkhole.Game.Content.Data;
using Sinkhole.Game.Content.Props;

namespace Sinkhole.Game.Content.Levels;

/// <summary>Loads and checks the level recipes of content/levels/.</summary>
public static class LevelRecipes
{
    /// <summary>
    /// LevelLayout divides the ground extent by this to count cells, while Parse casts it to int
    /// for its remainder tests, so a fractional size would be tested truncated.
    /// </summary>
    public const float CellSize = 4f;

    public static IReadOnlyDictionary<int, LevelRecipe> LoadFolder(string folder, PropLibrary library)
    {
        if (!Directory.Exists(folder)) throw new DataAssetException("levels", "", $"the folder {folder} does not exist");
        var result = new SortedDictionary<int, LevelRecipe>();
        // GetFiles promises no order; sorting by path makes a duplicate number always reported
        // against the later file, with the earlier one named in the message.
        foreach (var path in Directory.GetFiles(folder, "*.json").OrderBy(p => p, StringComparer.Ordinal))
        {
            var recipe = Parse(DataCheck.ReadText(path), "levels/" + Path.GetFileName(path), library);
            if (result.TryGetValue(recipe.number, out var other))
                throw new DataAssetException(recipe.file, "number", $"{recipe.number} is also the number of {other.file}");
            result[recipe.number] = recipe;
        }
        return result;
    }

    public static LevelRecipe Parse(string json, string file, PropLibrary library)
    {
        var c = new DataCheck(file);
        var dto = c.Parse(json, DataJsonContext.Default.RecipeFile);
        var size = c.Required(dto.size, "size");
        if (size.Length != 2) throw c.Fail("size", $"needs 2 numbers (width, depth), has {size.Length}");
        int width = c.Int(size[0], "size[0]", 32, 400);
        int depth = c.Int(size[1], "size[1]", 32, 400);
        // LevelLayout truncates width / CellSize, so a width of 34 would give 8 cells covering
        // only 32 units.
        if (width % (int)CellSize != 0) throw c.Fail("size[0]", $"is {width}, not a multiple of the ground cell ({CellSize})");
        if (depth % (int)CellSize != 0) throw c.Fail("size[1]", $"is {depth}, not a multiple of the ground cell ({CellSize})");

        var groupEntries = c.List(dto.groups, "groups", LevelRecipe.MinGroups, LevelRecipe.MaxGroups);
        var groups = new List<GroupRecipe>();
        for (int i = 0; i < groupEntries.Length; i++)
        {
            string at = $"groups[{i}]";
            var kind = c.Text(groupEntries[i].kind, at + ".kind", 32);
            if (!library.TryGet(kind, out _)) throw c.Fail(at + ".kind", $"\"{kind}\" is not a prop kind of {PropLibrary.FileName}");
            // A group stands for every prop of its kind in the level, so a second entry would give
            // that kind two counts.
            if (groups.Any(g => g.kind == kind)) throw c.Fail(at + ".kind", $"\"{kind}\" is listed twice");
            groups.Add(new GroupRecipe(kind, c.Int(groupEntries[i].count, at + ".count", 1, 500)));
        }

        var mix = new Dictionary<string, float>(StringComparer.Ordinal);
        if (dto.mix != null)
        {
            foreach (var (kind, weight) in dto.mix)
            {
                if (!library.TryGet(kind, out _)) throw c.Fail($"mix.{kind}", $"\"{kind}\" is not a prop kind of {PropLibrary.FileName}");
                // The range includes 0 because that weight removes a kind from the theme's mix.
                mix[kind] = c.Float(weight, $"mix.{kind}", 0f, 100f);
            }
        }

        // Setting rivalSpeed, clock and density here overrides the initial values in LevelRecipe,
        // so the trailing 1, 120 and 0.5 repeat them and must change together. A missing block
        // becomes 0, which selects the theme's width.
        return new LevelRecipe
        {
            file = file,
            number = c.Int(dto.number, "number", 0, 9_999),
            theme = c.Enum<LevelTheme>(dto.theme, "theme"),
            width = width,
            depth = depth,
            seed = c.Required(dto.seed, "seed"),
            rivals = c.Int(dto.rivals, "rivals", 0, 9),
            rivalSpeed = c.Float(dto.rivalSpeed, "rivalSpeed", 0.2f, 2f, 1f),
            clock = c.Int(dto.clock, "clock", 20, 600, 120),
            block = dto.block == null ? 0 : c.Int(dto.block, "block", 16, 80),
            density = c.Float(dto.density, "density", 0f, 1f, 0.5f),
            groups = groups,
            mix = mix,
        };
    }
}
