using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.Lobby;

/// <summary>
/// A field where the player types their name (the lobby's and the settings screen's). Every edit is cleaned,
/// saved at once and passed on to the lobby's listeners; the other name fields show the new name too.
/// </summary>
public sealed class PlayerNameField : Behaviour
{
    public InputField? field;

    protected override void Awake()
    {
        field ??= GetComponent<InputField>();
        if (field == null)
        {
            Log.Warning($"PlayerNameField on '{name}' has no input field.");
            return;
        }
        field.characterLimit = PlayerNames.MaxLength;
        field.onValueChanged.AddListener(Changed);
    }

    protected override void OnEnable() => Show(PlayerNames.Saved);

    private void Show(string name)
    {
        if (field != null && field.text != name) field.SetTextWithoutNotify(name);
    }

    private void Changed(string typed)
    {
        var kept = PlayerNames.Clean(typed);
        Show(kept);
        PlayerNames.Save(kept);
        foreach (var other in world.FindObjectsOfType<PlayerNameField>())
            if (other != this) other.Show(kept);
        if (MenuUIManager.instance != null) MenuUIManager.instance.PlayerNameChangedCallback(kept);
    }
}
