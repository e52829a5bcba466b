using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Storage;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.Lobby;

/// <summary>
/// The run-wide keeper of who the player is: the name typed in the lobby and the skin chosen. It lives for the
/// whole run; a later copy destroys its own object. The values themselves sit in the saved state.
/// </summary>
public sealed class Customization : Behaviour
{
    public static Customization? instance;

    protected override void Awake()
    {
        if (!RunWide.Claim(ref instance, this)) return;
        MenuUIManager.OnPlayerNameChanged += SavePlayerName;
        _listening = true;
    }

    private bool _listening;

    protected override void OnDestroy()
    {
        if (_listening) MenuUIManager.OnPlayerNameChanged -= SavePlayerName;
        if (instance == this) instance = null;
    }

    /// <summary>The saved "PlayerName"; empty when none was saved.</summary>
    public string GetMainPlayerName() => PreferenceStore.current.GetString(MyGamePrefs.PlayerName, "");

    /// <summary>Saves a name the player typed (the lobby's name field reports every change here).</summary>
    public void SavePlayerName(string name) => PreferenceStore.current.SetString(MyGamePrefs.PlayerName, name ?? "");

    /// <summary>The skin index the player's hole wears.</summary>
    public int selectedSkin => MyGamePrefs.getSelectedPlayer;
}
