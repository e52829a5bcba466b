namespace Sinkhole.Game.Arena;

/// <summary>Hole speed per level index, in world units per second. Loaded from content/data/speed.json.</summary>
public sealed class PlayerLevelSpeedData
{
    public float[] speed = Array.Empty<float>();
}
