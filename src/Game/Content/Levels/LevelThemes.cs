/*
 * Maps each LevelTheme to the numbers that give its levels their character: a block width,
 * weighted block uses and weighted decoration kinds. ThemeStyle.Of builds the matching style from
 * literals, and a recipe can then override the block width and adjust the mix. BlockUse is the
 * vocabulary the styles use to say what fills a block.
 */
namespace Sinkhole.Game.Content.Levels;

/// <summary>What a block of a level is used for.</summary>
public enum BlockUse
{
    Park,
    Plaza,
    Lot,
    /// <summary>
    /// Offered by Downtown, Suburb and Harbour only, at 0.1 to 0.15.
    /// </summary>
    Parking,
    /// <summary>
    /// Only Harbour uses this, as its most frequent block at 0.45.
    /// </summary>
    Yard,
    /// <summary>
    /// Only Harbour uses this, at 0.25; GroundKind has no member of the same name.
    /// </summary>
    Dock,
}

/// <summary>The look of a theme: block width, how blocks are used and the decoration mix.</summary>
internal sealed class ThemeStyle
{
    /// <summary>
    /// Applies when the recipe's block is 0, and is in the same units as the ground size.
    /// </summary>
    public required int block { get; init; }
    /// <summary>
    /// The weights of each theme add up to 1, as in Park's 0.7 + 0.3; keep that sum when adding or
    /// changing a use.
    /// </summary>
    public required (BlockUse use, float weight)[] uses { get; init; }
    /// <summary>
    /// Keys are prop kind names, which the compiler can't check, and LevelRecipes.Parse only checks
    /// those in the recipe. Weights are relative and don't add up to 1: Downtown's lamp at 3 weighs
    /// ten times its fountain at 0.3.
    /// </summary>
    public required Dictionary<string, float> mix { get; init; }

    /// <summary>
    /// Each call builds a new style with its own dictionary, so changing one result leaves later
    /// calls unaffected. Campus has no arm of its own and takes the last one, as would a theme
    /// added to the enum without an arm here.
    /// </summary>
    public static ThemeStyle Of(LevelTheme theme) => theme switch
    {
        LevelTheme.Downtown => new ThemeStyle
        {
            block = 26,
            uses = new[] { (BlockUse.Lot, 0.55f), (BlockUse.Plaza, 0.25f), (BlockUse.Park, 0.1f), (BlockUse.Parking, 0.1f) },
            mix = new()
            {
                ["lamp"] = 3, ["hydrant"] = 2, ["bin"] = 2, ["bench"] = 1.5f, ["bollard"] = 2, ["cone"] = 1, ["phonebooth"] = 1,
                ["mailbox"] = 1, ["kiosk"] = 1, ["office"] = 2, ["tower"] = 1.2f, ["shop"] = 2, ["bush"] = 0.5f, ["tree"] = 1,
                ["statue"] = 0.5f, ["fountain"] = 0.3f, ["sedan"] = 2, ["taxi"] = 2, ["bus"] = 0.6f, ["police"] = 0.4f, ["van"] = 0.8f,
                ["person"] = 2, ["shopper"] = 2, ["bike"] = 1,
            },
        },
        LevelTheme.Park => new ThemeStyle
        {
            block = 40,
            uses = new[] { (BlockUse.Park, 0.7f), (BlockUse.Plaza, 0.3f) },
            mix = new()
            {
                ["tree"] = 4, ["pine"] = 2, ["bush"] = 3, ["bench"] = 2, ["lamp"] = 1.5f, ["bin"] = 1, ["picnic"] = 1, ["fountain"] = 0.5f,
                ["statue"] = 0.5f, ["kiosk"] = 0.5f, ["person"] = 2, ["shopper"] = 1.5f, ["bike"] = 0.8f, ["sedan"] = 1,
                ["bollard"] = 0.5f, ["cone"] = 0.5f, ["hydrant"] = 0.5f,
            },
        },
        LevelTheme.Suburb => new ThemeStyle
        {
            block = 28,
            uses = new[] { (BlockUse.Lot, 0.65f), (BlockUse.Park, 0.2f), (BlockUse.Parking, 0.15f) },
            mix = new()
            {
                ["house"] = 3, ["shop"] = 0.6f, ["tree"] = 3, ["bush"] = 3, ["mailbox"] = 2, ["bin"] = 1.5f, ["hydrant"] = 1, ["lamp"] = 1,
                ["bike"] = 0.5f, ["sedan"] = 2, ["van"] = 1, ["truck"] = 0.3f, ["person"] = 1, ["shopper"] = 1, ["picnic"] = 0.4f,
                ["cone"] = 0.5f, ["pine"] = 1,
            },
        },
        LevelTheme.Harbour => new ThemeStyle
        {
            block = 30,
            uses = new[] { (BlockUse.Yard, 0.45f), (BlockUse.Dock, 0.25f), (BlockUse.Lot, 0.15f), (BlockUse.Parking, 0.15f) },
            mix = new()
            {
                ["container"] = 3, ["crate"] = 3, ["barrel"] = 3, ["boat"] = 2, ["bollard"] = 2, ["truck"] = 1, ["van"] = 1,
                ["sedan"] = 1, ["lamp"] = 1, ["cone"] = 1, ["kiosk"] = 0.5f, ["shop"] = 0.5f, ["person"] = 1, ["bin"] = 1,
            },
        },
        _ => new ThemeStyle
        {
            block = 30,
            uses = new[] { (BlockUse.Lot, 0.35f), (BlockUse.Park, 0.35f), (BlockUse.Plaza, 0.3f) },
            mix = new()
            {
                ["office"] = 1.5f, ["shop"] = 1, ["tree"] = 3, ["pine"] = 1, ["bush"] = 2, ["bench"] = 2, ["bike"] = 2, ["lamp"] = 1.5f,
                ["bin"] = 1.5f, ["statue"] = 0.8f, ["fountain"] = 0.5f, ["kiosk"] = 0.6f, ["picnic"] = 0.8f, ["person"] = 2,
                ["shopper"] = 2, ["sedan"] = 1, ["bus"] = 0.4f,
            },
        },
    };
}
