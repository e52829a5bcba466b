using System.Numerics;

namespace Sinkhole.Game.Arena;

/// <summary>One size level of the growth table.</summary>
public sealed class eatableData
{
    /// <summary>Points that fill this level; below 1 marks the last level ("LV MAX").</summary>
    public int levelsEat;

    /// <summary>Hole size (uniform scale of the hole root) at this level.</summary>
    public float sizeData;

    /// <summary>Camera offsets for this level: y is the follow offset along z, z the height; x is unused.</summary>
    public Vector3 cameraSetting;
}
