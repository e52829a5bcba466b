namespace Sinkhole.Game.Content.Levels;

public enum LevelTheme
{
    Downtown,
    Park,
    Suburb,
    Harbour,
    Campus,
}

/// <summary>A prop group of a recipe: every prop of this kind in the level, exactly <c>count</c> of them.</summary>
public readonly record struct GroupRecipe(string kind, int count);

/// <summary>The short description a level is generated from (content/levels/level_NN.json).</summary>
public sealed class LevelRecipe
{
    public const int MinGroups = 2;
    public const int MaxGroups = 5;

    public required string file { get; init; }
    public required int number { get; init; }
    public required LevelTheme theme { get; init; }

    /// <summary>Ground extent on x and z, whole multiples of the ground cell.</summary>
    public required int width { get; init; }
    public required int depth { get; init; }
    public required int seed { get; init; }
    public required int rivals { get; init; }

    /// <summary>The rivals' pace as a share of the speed table's: slow rivals leave a level to the player.</summary>
    public float rivalSpeed { get; init; } = 1f;

    /// <summary>Seconds on the match clock.</summary>
    public int clock { get; init; } = 120;

    /// <summary>Width of a city block between road edges; 0 takes the theme's.</summary>
    public int block { get; init; }

    /// <summary>How full the blocks are with props beyond the groups, 0..1.</summary>
    public float density { get; init; } = 0.5f;

    public required IReadOnlyList<GroupRecipe> groups { get; init; }

    /// <summary>Weights of decoration kinds, added to (or, with 0, removed from) the theme's.</summary>
    public IReadOnlyDictionary<string, float> mix { get; init; } = new Dictionary<string, float>();

    public string sceneName => LevelNames.SceneName(number);
}

public static class LevelNames
{
    public const string Prefix = "Level ";

    public static string SceneName(int number) => Prefix + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The level number of a scene name "Level N", or null for any other name.</summary>
    public static int? ParseSceneName(string name)
    {
        if (!name.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        var digits = name.AsSpan(Prefix.Length);
        if (digits.Length is 0 or > 6) return null;
        foreach (var ch in digits) if (ch is < '0' or > '9') return null;
        if (digits.Length > 1 && digits[0] == '0') return null;
        return int.Parse(digits, System.Globalization.CultureInfo.InvariantCulture);
    }
}
