using System.Numerics;
using Sinkhole.Game.Arena;

namespace Sinkhole.Game.Content.Levels;

/// <summary>
/// A rough measure of how long a level takes a new player on their own: the hole heads for the nearest
/// prop it can swallow, takes everything in its mouth there, grows by the table and moves at the table's
/// speed, until every group is cleared. A new player does not steer in straight lines nor pick the next
/// prop at once, so paths are lengthened and each prop costs a moment. Used to tune the tables and the
/// recipes, not by the game.
/// </summary>
public static class LevelPlaythrough
{
    /// <summary>Seconds of looking and turning added per prop headed for.</summary>
    public const float SteerOverhead = 0.6f;

    /// <summary>How much longer a joystick-steered path is than the straight line.</summary>
    public const float PathFactor = 1.25f;

    public readonly record struct Result(float seconds, bool cleared, int finalLevel, int propsEaten);

    public static Result Estimate(LevelLayout layout, EatItemProfile growth, PlayerLevelSpeedData speed, float maxSeconds = 3600f)
    {
        var d = growth.eatableDatas;
        int last = growth.lastLevelIndex;
        int n = layout.props.Count;
        var alive = new bool[n];
        Array.Fill(alive, true);
        var pos = layout.props.Select(p => new Vector2(p.position.X, p.position.Z)).ToArray();
        int groupLeft = layout.groups.Sum(g => g.props.Count);
        var hole = new Vector2(layout.startPosition.X, layout.startPosition.Z);
        int level = 0, bar = 0, eaten = 0;
        float t = 0f;
        while (groupLeft > 0 && t < maxSeconds)
        {
            float size = d[Math.Min(level, Math.Max(0, last - 1))].sizeData;
            int best = -1;
            float bestDist = float.MaxValue;
            for (int i = 0; i < n; i++)
            {
                if (!alive[i] || !LevelRules.Fits(layout.props[i].kind, size)) continue;
                float dist = Vector2.DistanceSquared(hole, pos[i]);
                if (dist < bestDist) { bestDist = dist; best = i; }
            }
            if (best < 0) return new Result(t, false, level, eaten);
            float v = speed.speed[Math.Min(level, speed.speed.Length - 1)];
            t += MathF.Sqrt(bestDist) * PathFactor / v + SteerOverhead;
            hole = pos[best];
            float reach = LevelRules.MouthRadius(size);
            for (int i = 0; i < n; i++)
            {
                if (!alive[i] || !LevelRules.Fits(layout.props[i].kind, size)) continue;
                if (i != best && Vector2.Distance(hole, pos[i]) > reach) continue;
                alive[i] = false;
                eaten++;
                if (layout.props[i].group >= 0) groupLeft--;
                bar += layout.props[i].kind.eatPoint;
                if (level < last && bar >= d[level].levelsEat)
                {
                    bar = 0;
                    level++;
                }
            }
        }
        return new Result(t, groupLeft == 0, level, eaten);
    }
}
