namespace Sinkhole.Game.Arena;

/// <summary>The growth table: one entry per level index. Loaded from content/data/growth.json.</summary>
public sealed class EatItemProfile
{
    public eatableData[] eatableDatas = Array.Empty<eatableData>();

    /// <summary>The index of the last level (the first whose levelsEat is below 1, else the last entry).</summary>
    public int lastLevelIndex
    {
        get
        {
            for (int i = 0; i < eatableDatas.Length; i++)
                if (eatableDatas[i].levelsEat < 1) return i;
            return eatableDatas.Length - 1;
        }
    }

    /// <summary>The largest size a hole reaches by swallowing: the last level does not grow the hole.</summary>
    public float largestGrownSize
    {
        get
        {
            int last = lastLevelIndex;
            return eatableDatas[Math.Max(0, last - 1)].sizeData;
        }
    }
}
