/*
 * Gives the JSON data files their typed form, between the raw text and the checked game records.
 * DataCheck.Parse fills a file class using the type information that DataJsonContext generates,
 * and the entry classes are reached through the file class that holds them. Property names are the
 * JSON keys, so renaming one changes the file format. The context skips comments and allows
 * trailing commas, but an unknown key or a number in quotes fails the parse. A new file class
 * needs its own JsonSerializable line there.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Sinkhole.Game.Content.Data;

// The shapes of the data files as written on disk. Nullable members tell a missing value from a zero;
// the loaders check every value and turn these into the game's records.

internal sealed class GrowthFile
{
    public GrowthLevelEntry[]? eatableDatas { get; set; }
}

internal sealed class GrowthLevelEntry
{
    public int? levelsEat { get; set; }
    public float? sizeData { get; set; }
    /// <summary>
    /// A plain array, so a wrong number of components still parses and has to be caught by a length
    /// check such as the one in Vec3.
    /// </summary>
    public float[]? cameraSetting { get; set; }
}

internal sealed class SpeedFile
{
    /// <summary>
    /// GameContent.Load requires at least as many entries here as the growth table has levels.
    /// </summary>
    public float[]? speed { get; set; }
}

internal sealed class LevelListFile
{
    /// <summary>
    /// A number without a recipe stops GameContent.Load, which names its index in this list.
    /// </summary>
    public int[]? levels { get; set; }
}

internal sealed class SkinFile
{
    /// <summary>
    /// A skin's icon id contains its list and index, so reordering entries changes their ids.
    /// </summary>
    public SkinEntry[]? playerProfile { get; set; }
    public SkinEntry[]? colorBrushProfile { get; set; }
    public SkinEntry[]? ScissersProfile { get; set; }
}

internal sealed class SkinEntry
{
    public string? pName { get; set; }
    public int? playerPrice { get; set; }
    public bool? useDiamond { get; set; }
    public int? diamondPrice { get; set; }
    public bool? directWatchAd { get; set; }
    public int? watchAdUnlock { get; set; }
    public string? rimColor { get; set; }
    public string? finish { get; set; }
    public string? pattern { get; set; }
    public string? patternColor { get; set; }
}

internal sealed class PropFile
{
    public PropKindEntry[]? kinds { get; set; }
}

internal sealed class PropKindEntry
{
    public string? id { get; set; }
    public string? group { get; set; }
    public int? eatPoint { get; set; }
    public float[]? footprint { get; set; }
    public string? placement { get; set; }
    public string? motion { get; set; }
    public bool? police { get; set; }
    public bool? female { get; set; }
    public PropPartEntry[]? parts { get; set; }
    public PropColliderEntry[]? colliders { get; set; }
}

internal sealed class PropPartEntry
{
    public string? shape { get; set; }
    public float[]? size { get; set; }
    public float[]? offset { get; set; }
    public float[]? rotation { get; set; }
    public string? color { get; set; }
}

internal sealed class PropColliderEntry
{
    public string? shape { get; set; }
    public float[]? center { get; set; }
    public float[]? size { get; set; }
    /// <summary>
    /// Dimensions are optional while parsing, so a collider lacking one still reaches the loader.
    /// </summary>
    public float? radius { get; set; }
    public float? height { get; set; }
}

internal sealed class RecipeFile
{
    public int? number { get; set; }
    public string? theme { get; set; }
    public int[]? size { get; set; }
    public int? seed { get; set; }
    public int? rivals { get; set; }
    public float? rivalSpeed { get; set; }
    public int? clock { get; set; }
    public int? block { get; set; }
    public float? density { get; set; }
    public RecipeGroupEntry[]? groups { get; set; }
    /// <summary>
    /// Keys here are data, not members, so the unknown-key rule does not catch a misspelled one.
    /// The values are not nullable, so a null fails the parse.
    /// </summary>
    public Dictionary<string, float>? mix { get; set; }
}

internal sealed class RecipeGroupEntry
{
    public string? kind { get; set; }
    public int? count { get; set; }
}

[JsonSourceGenerationOptions(
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(GrowthFile))]
[JsonSerializable(typeof(SpeedFile))]
[JsonSerializable(typeof(LevelListFile))]
[JsonSerializable(typeof(SkinFile))]
[JsonSerializable(typeof(PropFile))]
[JsonSerializable(typeof(RecipeFile))]
internal sealed partial class DataJsonContext : JsonSerializerContext
{
}
