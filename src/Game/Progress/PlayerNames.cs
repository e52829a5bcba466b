using System.Globalization;
using System.Text;
using Sinkhole.Engine.Storage;

namespace Sinkhole.Game.Progress;

/// <summary>
/// The player's name as typed in the lobby: cleaned of what no label can show, cut to what the label over
/// the hole holds, and saved both as the lobby's name and as the name the match puts on the player's hole.
/// </summary>
public static class PlayerNames
{
    /// <summary>Longest name, in text elements (what a reader counts as characters), that fits the label over a hole.</summary>
    public const int MaxLength = 16;

    /// <summary>The name the match shows when the player never typed one.</summary>
    public const string Default = "YOU";

    /// <summary>The name the lobby's field shows: the one typed there, else the one the match uses (unless it is the default).</summary>
    public static string Saved
    {
        get
        {
            var typed = PreferenceStore.current.GetString(MyGamePrefs.PlayerName, "");
            if (typed.Length > 0) return typed;
            var shown = MyGamePrefs.setInputFieldPlayerName;
            return shown == Default ? "" : shown;
        }
    }

    /// <summary>
    /// Drops control and format characters (line breaks, bidirectional overrides) and broken surrogate
    /// halves, and keeps at most <see cref="MaxLength"/> text elements, so a combined letter or an emoji is
    /// never cut in half. Spaces inside the name are kept as typed.
    /// </summary>
    public static string Clean(string? typed)
    {
        if (string.IsNullOrEmpty(typed)) return "";
        var sb = new StringBuilder(typed.Length);
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]))
                {
                    sb.Append(c).Append(typed[i + 1]);
                    i++;
                }
                continue;
            }
            if (char.IsLowSurrogate(c)) continue;
            var cat = char.GetUnicodeCategory(c);
            if (cat is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator) continue;
            sb.Append(c);
        }
        var kept = sb.ToString();
        var elements = StringInfo.GetTextElementEnumerator(kept);
        int count = 0;
        while (elements.MoveNext())
        {
            if (++count > MaxLength) return kept[..elements.ElementIndex];
        }
        return kept;
    }

    /// <summary>
    /// Saves a name from the lobby's field: as typed (cleaned) for the field, and trimmed for the hole's label.
    /// A blank name leaves the hole's label as it was, so the hole is never nameless.
    /// </summary>
    public static void Save(string typed)
    {
        var kept = Clean(typed);
        PreferenceStore.current.SetString(MyGamePrefs.PlayerName, kept.Trim());
        SaveShownName(kept);
        MyGamePrefs.Save();
    }

    /// <summary>Stores the name the match puts on the player's hole; blank keeps the previous one.</summary>
    public static void SaveShownName(string typed)
    {
        var trimmed = Clean(typed).Trim();
        if (trimmed.Length == 0) trimmed = MyGamePrefs.setInputFieldPlayerName.Trim();
        if (trimmed.Length == 0) trimmed = Default;
        MyGamePrefs.setInputFieldPlayerName = trimmed;
    }
}
