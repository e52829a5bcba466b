/*
 * Turns JSON text into the game's growth, speed, skin and level-list objects, checking the values
 * on the way. Each public parser makes its own DataCheck for the given file name, deserializes
 * through the matching DataJsonContext entry, then checks the entries and builds the result. A
 * broken rule throws, so a caller gets a complete table or none. The parsers share no state and
 * can run in any order.
 */
using Sinkhole.Game.Arena;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.Content.Data;

/// <summary>Loaders of the game's tables: growth, speed, skin catalog and level list.</summary>
public static class GameTables
{
    public const string GrowthFile = "growth.json";
    public const string SpeedFile = "speed.json";
    public const string SkinFile = "skins.json";
    public const string LevelListFile = "levels.json";

    /// <summary>
    /// The file argument only goes to DataCheck; the JSON text has to be read by the caller.
    /// </summary>
    public static EatItemProfile ParseGrowth(string json, string file = GrowthFile)
    {
        var c = new DataCheck(file);
        var dto = c.Parse(json, DataJsonContext.Default.GrowthFile);
        var entries = c.List(dto.eatableDatas, "eatableDatas", 2, 100);
        var result = new eatableData[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            string at = $"eatableDatas[{i}]";
            bool last = i == entries.Length - 1;
            var e = entries[i];
            // The last row's range shrinks to exactly 0, while earlier rows need 1 to 1,000,000.
            // With three rows, 5, 10, 0 passes. A zero in an earlier row would be reached by an
            // empty bar.
            int eat = c.Int(e.levelsEat, at + ".levelsEat", last ? 0 : 1, last ? 0 : 1_000_000);
            float size = c.Float(e.sizeData, at + ".sizeData", 0.1f, 1000f);
            // Compares with the row already stored, so rows must be in level order. Equal sizes
            // pass: 2, 2, 3 is accepted, but 2, 1.9 fails at row 1.
            if (i > 0 && size < result[i - 1].sizeData)
                throw c.Fail(at + ".sizeData", $"is {size}, smaller than the level before ({result[i - 1].sizeData}); holes never shrink by levelling up");
            result[i] = new eatableData { levelsEat = eat, sizeData = size, cameraSetting = c.Vec3(e.cameraSetting, at + ".cameraSetting", 1000f) };
        }
        return new EatItemProfile { eatableDatas = result };
    }

    public static PlayerLevelSpeedData ParseSpeed(string json, string file = SpeedFile)
    {
        var c = new DataCheck(file);
        var dto = c.Parse(json, DataJsonContext.Default.SpeedFile);
        var entries = c.Required(dto.speed, "speed");
        // Both bounds are inclusive: one speed is enough, and an empty array is refused.
        if (entries.Length is < 1 or > 100) throw c.Fail("speed", $"has {entries.Length} entries, expected 1..100");
        var result = new float[entries.Length];
        for (int i = 0; i < entries.Length; i++) result[i] = c.Float(entries[i], $"speed[{i}]", 0.1f, 200f);
        return new PlayerLevelSpeedData { speed = result };
    }

    public static LevelsNumberManager ParseLevelList(string json, string file = LevelListFile)
    {
        var c = new DataCheck(file);
        var dto = c.Parse(json, DataJsonContext.Default.LevelListFile);
        var entries = c.Required(dto.levels, "levels");
        if (entries.Length is < 1 or > 10_000) throw c.Fail("levels", $"has {entries.Length} entries, expected 1..10000");
        // The returned number is dropped because the call serves only as a range check. Order and
        // repeated numbers are not checked, and the list keeps both.
        for (int i = 0; i < entries.Length; i++) c.Int(entries[i], $"levels[{i}]", 0, 9_999);
        return new LevelsNumberManager { levels = entries.ToList() };
    }

    /// <summary>
    /// Only playerProfile must be present; the other two lists may be left out.
    /// </summary>
    public static PlayerData ParseSkins(string json, string file = SkinFile)
    {
        var c = new DataCheck(file);
        var dto = c.Parse(json, DataJsonContext.Default.SkinFile);
        return new PlayerData
        {
            playerProfile = SkinList(c, dto.playerProfile, "playerProfile", required: true),
            colorBrushProfile = SkinList(c, dto.colorBrushProfile, "colorBrushProfile", required: false),
            ScissersProfile = SkinList(c, dto.ScissersProfile, "ScissersProfile", required: false),
        };
    }

    private static PlayerProfile[] SkinList(DataCheck c, SkinEntry[]? entries, string list, bool required)
    {
        // Only an absent optional list skips the checks and gives an empty array, so code reading
        // index 0 must check the length first. A list that is present but has no entries still
        // meets the minimum of 1 below.
        if (entries == null && !required) return Array.Empty<PlayerProfile>();
        // Index 0 of every list is owned from the start, so a list is never empty.
        entries = c.List(entries, list, 1, 1000);
        // The set is new for each list and ignores case: "Red" and "red" clash within one list,
        // but may appear in two different lists.
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var result = new PlayerProfile[entries.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            string at = $"{list}[{i}]";
            var name = c.Text(e.pName, at + ".pName", 24);
            if (!names.Add(name)) throw c.Fail(at + ".pName", $"\"{name}\" is used twice");
            // Read before the profile is built because it decides the range and fallback of
            // watchAdUnlock.
            bool watch = e.directWatchAd ?? false;
            var look = new SkinLook
            {
                rimColor = c.Color(e.rimColor, at + ".rimColor"),
                finish = c.Enum<SkinFinish>(e.finish, at + ".finish", SkinFinish.Matte),
                pattern = c.Enum<SkinPattern>(e.pattern, at + ".pattern", SkinPattern.Solid),
                patternColor = c.Color(e.patternColor, at + ".patternColor", new System.Numerics.Vector4(0f, 0f, 0f, 1f)),
            };
            // With directWatchAd set, watchAdUnlock starts at 1 and has no fallback; otherwise 0
            // is allowed and is the fallback. The playerTex key holds pattern and both colours but
            // not finish, so skins differing only in finish share it. The playerSprite key holds
            // the list and index, so reordering entries changes it.
            result[i] = new PlayerProfile
            {
                pName = name,
                playerPrice = c.Int(e.playerPrice, at + ".playerPrice", 0, 100_000_000, 0),
                useDiamond = e.useDiamond ?? false,
                diamondPrice = c.Int(e.diamondPrice, at + ".diamondPrice", 0, 1_000_000, 0),
                directWatchAd = watch,
                watchAdUnlock = c.Int(e.watchAdUnlock, at + ".watchAdUnlock", watch ? 1 : 0, 100, watch ? null : 0),
                look = look,
                playerTex = $"skin-tex:{look.pattern.ToString().ToLowerInvariant()}:{Hex(look.rimColor)}:{Hex(look.patternColor)}",
                playerSprite = $"skin:{list}:{i}",
            };
        }
        return result;
    }

    /// <summary>
    /// Writes red, green and blue as two hex digits each and leaves out alpha: (1, 0.5, 0) gives
    /// FF8000. Components must lie in 0..1 for the result to stay six digits long.
    /// </summary>
    private static string Hex(System.Numerics.Vector4 c)
        => $"{(int)MathF.Round(c.X * 255):X2}{(int)MathF.Round(c.Y * 255):X2}{(int)MathF.Round(c.Z * 255):X2}";
}
