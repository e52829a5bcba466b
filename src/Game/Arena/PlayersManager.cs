using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.Arena;

/// <summary>The match's roster of holes, and the pool of rival names.</summary>
public sealed class PlayersManager : Behaviour
{
    public static PlayersManager? instance;

    public HoleBehaviour? player;
    public List<Player> players = new();

    public static readonly string[] randomNames =
    {
        "Alpha", "Bravo", "Charlie", "Delta", "Echo", "Foxtrot", "Sierra", "Tango", "Zulu", "Oscar",
        "Victor", "Juliet", "Romeo", "India", "Mike", "Lima", "Kilo", "Yankee", "Golf", "Hotel",
    };

    // Names handed out in the current match. A new roster starts a new match with the whole pool,
    // so rivals keep having names from one match to the next.
    [ResetOnHostStart] public static HashSet<string> usedNames = new();

    protected override void Awake()
    {
        instance = this;
        usedNames.Clear();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>A rival name not yet used in this match, or null once all are taken.</summary>
    public static string? GetAiName()
    {
        var candidates = new List<string>(randomNames.Length);
        foreach (var n in randomNames)
            if (!usedNames.Contains(n)) candidates.Add(n);
        if (candidates.Count == 0)
        {
            Log.Warning("All names have been used!");
            return null;
        }
        var name = candidates[Rng.Range(0, candidates.Count)];
        usedNames.Add(name);
        return name;
    }
}
