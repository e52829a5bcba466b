using System.Globalization;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Arena;

namespace Sinkhole.Game.Match;

/// <summary>
/// The ranking of a match's holes: largest first. Equal sizes are ordered by what the holes have swallowed,
/// then by their place in the roster, so the order a player reads does not flicker between refreshes. Once the
/// match is over (won, or lost until a revive) the order stands as it was at the whistle: props still falling
/// into a hole would otherwise reorder tied holes, and the boards that read it at different moments would disagree.
/// </summary>
public sealed class Leaderboard : Behaviour
{
    /// <summary>The holes to rank; the match's roster when not set.</summary>
    public PlayersManager? roster;

    private PlayersManager? Roster => roster != null ? roster : PlayersManager.instance;

    private readonly List<Player> _atWhistle = new(32);
    private bool _held;

    /// <summary>The match is won or lost: the standings no longer move.</summary>
    public static bool MatchIsOver => GameplayManager.instance is { } d && (d.isWon || d.isFail);

    /// <summary>The ranked holes, best first, as a new array.</summary>
    public Player[] GetCharactersList()
    {
        var ranked = new List<Player>();
        Rank(ranked);
        return ranked.ToArray();
    }

    /// <summary>Fills <paramref name="into"/> with the ranked holes, best first, without allocating once it has room.</summary>
    public void Rank(List<Player> into)
    {
        into.Clear();
        bool over = MatchIsOver;
        if (over && _held)
        {
            into.AddRange(_atWhistle);
            return;
        }
        RankNow(into);
        _held = over;
        _atWhistle.Clear();
        if (over) _atWhistle.AddRange(into);
    }

    private void RankNow(List<Player> into)
    {
        var r = Roster;
        if (r == null) return;
        foreach (var p in r.players)
            if (p != null) into.Add(p);
        // Insertion sort: a handful of holes, nearly in order from one refresh to the next, and stable.
        for (int i = 1; i < into.Count; i++)
        {
            var p = into[i];
            int j = i - 1;
            while (j >= 0 && Better(p, into[j]))
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = p;
        }
    }

    private static bool Better(Player a, Player b)
    {
        float sa = a.GetSize(), sb = b.GetSize();
        if (sa != sb) return sa > sb;
        return a.score > b.score;
    }

    /// <summary>The ordinal text of a 1-based rank: 1st, 2nd, 3rd, then the number and "th" (11th, 21th, 22th).</summary>
    public static string GetPositionString(int n) => (uint)n < (uint)s_positions.Length ? s_positions[n] : MakePositionString(n);

    // The ranking panel names positions on every refresh; a match never has more holes than this.
    private static readonly string[] s_positions = Enumerable.Range(0, 33).Select(MakePositionString).ToArray();

    private static string MakePositionString(int n) => n switch
    {
        1 => "1st",
        2 => "2nd",
        3 => "3rd",
        _ => n.ToString(CultureInfo.InvariantCulture) + "th",
    };

    /// <summary>The points a hole shows: a thousand per unit of size above 2, truncated.</summary>
    public static int Points(Player p) => Points(p.GetSize());

    public static int Points(float size)
    {
        // Sizes are table values such as 3.1 that floats hold as 3.0999999; read at four decimals they truncate
        // to the 1100 a player expects, not 1099.
        if (!float.IsFinite(size)) return 0;
        decimal exact = Math.Round((decimal)size, 4);
        return (int)decimal.Truncate((exact - 2m) * 1000m);
    }
}
