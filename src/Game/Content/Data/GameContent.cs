using Sinkhole.Game.Arena;
using Sinkhole.Game.Content.Levels;
using Sinkhole.Game.Content.Props;
using Sinkhole.Game.PowerUps;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.Content.Data;

/// <summary>
/// Every shipped data asset, loaded once at start and checked against each other. Any fault stops the
/// load with a <see cref="DataAssetException"/> naming the file and the field.
/// </summary>
public sealed class GameContent
{
    public required EatItemProfile eatItemProfile { get; init; }
    public required PlayerLevelSpeedData playerSpeedLevelProfile { get; init; }
    public required PlayerData playerData { get; init; }
    public required LevelsNumberManager levelNumberManager { get; init; }
    public required PropLibrary props { get; init; }
    public required IReadOnlyDictionary<int, LevelRecipe> recipes { get; init; }
    public required PowerUpUpgradeProfile powerUps { get; init; }

    private static readonly Lazy<GameContent> s_shipped = new(() => Load(ContentFolder.Default), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The content shipped beside the game, loaded on first use (the run-wide manager's tables).</summary>
    public static GameContent Shipped => s_shipped.Value;

    public static GameContent Load(ContentFolder folder)
    {
        var growth = GameTables.ParseGrowth(DataCheck.ReadText(folder.DataFile(GameTables.GrowthFile)));
        var speed = GameTables.ParseSpeed(DataCheck.ReadText(folder.DataFile(GameTables.SpeedFile)));
        var skins = GameTables.ParseSkins(DataCheck.ReadText(folder.DataFile(GameTables.SkinFile)));
        var list = GameTables.ParseLevelList(DataCheck.ReadText(folder.DataFile(GameTables.LevelListFile)));
        var props = PropLibrary.Load(folder.DataFile(PropLibrary.FileName));
        var recipes = LevelRecipes.LoadFolder(folder.levelsFolder, props);
        var powerUps = PowerUpUpgradeProfile.Load(folder.DataFile(PowerUpUpgradeProfile.FileName));

        // The speed table is read at the hole's level index, so it must cover every level of the growth table.
        if (speed.speed.Length < growth.eatableDatas.Length)
            throw new DataAssetException(GameTables.SpeedFile, "speed",
                $"has {speed.speed.Length} entries but {GameTables.GrowthFile} has {growth.eatableDatas.Length} levels");
        for (int i = 0; i < list.levels.Count; i++)
            if (!recipes.ContainsKey(list.levels[i]))
                throw new DataAssetException(GameTables.LevelListFile, $"levels[{i}]",
                    $"level number {list.levels[i]} has no recipe in levels/");

        return new GameContent
        {
            eatItemProfile = growth,
            playerSpeedLevelProfile = speed,
            playerData = skins,
            levelNumberManager = list,
            props = props,
            recipes = recipes,
            powerUps = powerUps,
        };
    }

    /// <summary>
    /// Generates every level now, so a recipe that parses but cannot be built fails before the first scene,
    /// naming its file and field, instead of leaving a match with no level under it. Levels are kept.
    /// </summary>
    public void CheckLevels()
    {
        // Levels are independent and generated on all cores (a hundred of them cost a quarter of a second on one);
        // a failure is reported for the lowest level number that fails, as a one-by-one pass would.
        var failures = new System.Collections.Concurrent.ConcurrentDictionary<int, (LevelRecipe recipe, LevelGenerationException error)>();
        Parallel.ForEach(recipes, entry =>
        {
            try
            {
                Layout(entry.Key);
            }
            catch (LevelGenerationException e)
            {
                failures[entry.Key] = (entry.Value, e);
            }
        });
        if (failures.IsEmpty) return;
        var (recipe, error) = failures[failures.Keys.Min()];
        throw new DataAssetException(recipe.file, error.field, error.problem, error);
    }

    /// <summary>The layout of a level number, generated once and kept: generation is deterministic.</summary>
    public LevelLayout Layout(int number)
    {
        lock (_layouts)
        {
            if (_layouts.TryGetValue(number, out var kept)) return kept;
        }
        if (!recipes.TryGetValue(number, out var recipe))
            throw new KeyNotFoundException($"There is no level number {number}.");
        // Generated outside the lock, so levels build side by side; generation is deterministic, so when two
        // threads make the same level at once either copy will do, and the first one kept is shared.
        var layout = LevelGenerator.Generate(recipe, props, eatItemProfile);
        lock (_layouts)
        {
            if (_layouts.TryGetValue(number, out var first)) return first;
            _layouts[number] = layout;
            return layout;
        }
    }

    private readonly Dictionary<int, LevelLayout> _layouts = new();
}
