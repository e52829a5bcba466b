namespace Sinkhole.Game.Arena;

/// <summary>The skin catalog: hole skins and the two further skin kinds. Loaded from content/data/skins.json.</summary>
public sealed class PlayerData
{
    public PlayerProfile[] playerProfile = Array.Empty<PlayerProfile>();
    public PlayerProfile[] colorBrushProfile = Array.Empty<PlayerProfile>();
    public PlayerProfile[] ScissersProfile = Array.Empty<PlayerProfile>();
}
