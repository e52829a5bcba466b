using Sinkhole.Game.Arena;
using Sinkhole.Game.Content.Props;

namespace Sinkhole.Game.Content.Levels;

/// <summary>How the content measures holes against props when it checks that a level can be cleared.</summary>
public static class LevelRules
{
    /// <summary>
    /// Mouth radius per unit of hole size: the hole's size is the diameter of its opening, so the mouth
    /// trigger sits under the hole root at local scale 0.5 with a base radius of 1.
    /// </summary>
    public const float MouthRadiusPerSize = 0.5f;

    /// <summary>The slack the fit test allows beyond the mouth radius.</summary>
    public const float FitSlack = 0.05f;

    public static float MouthRadius(float holeSize) => holeSize * MouthRadiusPerSize;

    public static bool Fits(PropKind kind, float holeSize) => kind.fitRadius <= MouthRadius(holeSize) + FitSlack;

    /// <summary>The smallest level index whose hole swallows this kind, or -1 when no grown hole does.</summary>
    public static int LevelToSwallow(PropKind kind, EatItemProfile growth)
    {
        int last = growth.lastLevelIndex;
        for (int i = 0; i < last; i++)
            if (Fits(kind, growth.eatableDatas[i].sizeData)) return i;
        return -1;
    }
}
