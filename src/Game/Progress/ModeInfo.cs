using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Progress;

/// <summary>One named mode of the modes list; it unlocks once the player's level index reaches <see cref="unlockAtLevel"/>.</summary>
public sealed class ModeInfo
{
    public int id;
    public string itemName = "";
    public int unlockAtLevel;
    public Sprite? mode;
}
