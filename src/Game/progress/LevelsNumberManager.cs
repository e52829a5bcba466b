namespace Sinkhole.Game;

/// <summary>
/// The level list: position i is a level index, the value the level number that names the level scene.
/// Loaded from content/data/levels.json; it does not change at run time.
/// </summary>
public sealed class LevelsNumberManager
{
    public List<int> levels = new();
}
