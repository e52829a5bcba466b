using System.Globalization;

namespace Sinkhole.Game.Arena;

/// <summary>
/// The hole label's texts ("12/30", "LV3"), made once for a growth table when a hole starts: the label changes
/// with every prop a hole eats, and play should not make a new string each time.
/// </summary>
internal static class LevelLabels
{
    private static eatableData[]? s_table;
    private static string[][] s_counts = [];
    private static string[] s_levels = [];

    /// <summary>Makes the texts for a table, once; a hole calls it before its label first shows.</summary>
    public static void Prepare(eatableData[] table)
    {
        if (ReferenceEquals(table, s_table)) return;
        var counts = new string[table.Length][];
        var levels = new string[table.Length];
        for (int row = 0; row < table.Length; row++)
        {
            int need = Math.Max(0, table[row].levelsEat);
            var texts = counts[row] = new string[need + 1];
            for (int have = 0; have <= need; have++) texts[have] = Format(have, need);
            levels[row] = "LV" + (row + 1).ToString(CultureInfo.InvariantCulture);
        }
        s_counts = counts;
        s_levels = levels;
        s_table = table;
    }

    /// <summary>"have/need" for a row of the prepared table; worked out afresh outside it.</summary>
    public static string Count(int row, int have, int need) => TryCount(row, have, need, out var text) ? text : Format(have, need);

    /// <summary>The prepared "have/need" for a row, when the table has it.</summary>
    public static bool TryCount(int row, int have, int need, out string text)
    {
        if ((uint)row < (uint)s_counts.Length)
        {
            var texts = s_counts[row];
            if (texts.Length == need + 1 && (uint)have < (uint)texts.Length)
            {
                text = texts[have];
                return true;
            }
        }
        text = "";
        return false;
    }

    /// <summary>The longest "have/need" <see cref="Format(Span{char}, int, int)"/> writes: two ints and the slash.</summary>
    public const int MaxCountLength = 23;

    /// <summary>"have/need" written into <paramref name="into"/> (at least <see cref="MaxCountLength"/> long), for counts outside the table.</summary>
    public static ReadOnlySpan<char> Format(Span<char> into, int have, int need)
    {
        have.TryFormat(into, out int n, provider: CultureInfo.InvariantCulture);
        into[n++] = '/';
        need.TryFormat(into[n..], out int m, provider: CultureInfo.InvariantCulture);
        return into[..(n + m)];
    }

    /// <summary>"LV" and the level's number, counted from 1, for the level at a row.</summary>
    public static string Level(int row)
        => (uint)row < (uint)s_levels.Length ? s_levels[row] : "LV" + (row + 1).ToString(CultureInfo.InvariantCulture);

    private static string Format(int have, int need)
        => have.ToString(CultureInfo.InvariantCulture) + "/" + need.ToString(CultureInfo.InvariantCulture);
}
