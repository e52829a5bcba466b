using System.Numerics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Content.Data;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.Content;

/// <summary>Hole skins as the game shows them: the selected skin, its rim colour and its icon.</summary>
public static class SkinIcons
{
    /// <summary>The selected hole skin, or null when the catalog has none at that index.</summary>
    public static PlayerProfile? Selected()
    {
        var gm = GameManager.instance;
        var skins = gm != null && gm.playerData != null ? gm.playerData.playerProfile : GameContent.Shipped.playerData.playerProfile;
        int i = MyGamePrefs.getSelectedPlayer;
        return skins != null && i >= 0 && i < skins.Length ? skins[i] : null;
    }

    public static Color RimColor(PlayerProfile skin)
    {
        var c = skin.look.rimColor;
        return new Color(c.X, c.Y, c.Z, 1f);
    }

    /// <summary>Asks the host for the skin's icon, drawn from the skin's hole model.</summary>
    public static void Ask(PlayerProfile skin) => SkinLooks.AskIcon(skin);
}
