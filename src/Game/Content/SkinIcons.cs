using System.Numerics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Content.Data;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.Content;

/// <summary>Hole skins as the game shows them: the rim colour of the selected skin, and its icon drawn as a hole.</summary>
public static class SkinIcons
{
    private static readonly Material s_white = new("SkinIcon", Color.white);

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

    /// <summary>Asks the host for the skin's icon: a dark opening in its coloured rim, seen from above.</summary>
    public static void Ask(PlayerProfile skin)
    {
        if (string.IsNullOrEmpty(skin.playerSprite)) return;
        var rim = RimColor(skin);
        var mesh = MeshBuilder.Merge("SkinIcon",
            new MeshPart(MeshBuilder.Disc(1f, 48), Vector3.Zero, new Color(0.03f, 0.03f, 0.06f)),
            new MeshPart(MeshBuilder.Ring(0.98f, 1.22f, 48), new Vector3(0f, 0.01f, 0f), rim));
        World.Current.GetSystem<IconRequests>().Ask(skin.playerSprite, mesh, s_white, 128, 0f);
    }
}
