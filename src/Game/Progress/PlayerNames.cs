using Sinkhole.Engine.Storage;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Progress;

/// <summary>
/// The player's name as typed in the lobby: cleaned of what no label can show, cut to what the label over
/// the hole holds, and saved both as the lobby's name and as the name the match puts on the player's hole.
/// </summary>
public static class PlayerNames
{
    /// <summary>Longest name, in text elements (what a reader counts as characters), that fits the label over a hole.</summary>
    public const int MaxLength = SettingManager.MaxNameLength;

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
    /// What the field keeps of a typed name: no control, direction or broken characters, and at most
    /// <see cref="MaxLength"/> whole characters, so an emoji is never cut in half. Inner spaces stay as typed.
    /// </summary>
    public static string Clean(string? typed) => TextElements.Truncate(TextElements.Clean(typed), MaxLength);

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
