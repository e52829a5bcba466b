using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.Arena;

/// <summary>The one list shuffle of the game (level groups, the skin roulette).</summary>
public static class Shuffles
{
    /// <summary>In place: for i = 0 .. n − 2, swap item i with one drawn uniformly from i .. n − 1.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        for (int i = 0; i < list.Count - 1; i++)
        {
            int j = Rng.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
