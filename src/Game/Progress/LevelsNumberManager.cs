namespace Sinkhole.Game.Progress;

/// <summary>
/// The level list: position i is a level index, the value the level number that names the level scene.
/// Loaded from content/data/levels.json; it does not change at run time.
/// </summary>
public sealed class LevelsNumberManager
{
    public List<int> levels = new();

    /// <summary>
    /// The level number played at <paramref name="levelIndex"/>. A negative index plays the first entry.
    /// An index past the end replays the back half of the list in a loop, so a player who has won every
    /// entry keeps getting the shuffled replays rather than the opening levels or a missing scene.
    /// An empty list plays level 0.
    /// </summary>
    public int GetLevelNumber(int levelIndex)
    {
        int count = levels.Count;
        if (count == 0) return 0;
        if (levelIndex < 0) return levels[0];
        if (levelIndex < count) return levels[levelIndex];
        int loopStart = count / 2;
        int loopLength = count - loopStart;
        return levels[loopStart + (int)(((long)levelIndex - loopStart) % loopLength)];
    }
}
