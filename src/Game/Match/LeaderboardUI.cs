using System.Globalization;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Arena;

namespace Sinkhole.Game.Match;

/// <summary>
/// The live ranking on the match HUD: one line per hole, "2nd - ALEX - 1500pts". It refreshes twice a second
/// while the match plays: often enough to follow a hole as it grows (sizes change a step at a time, each a
/// 0.4 s grow), rare enough to cost nothing, and a line is only rewritten when its rank, name or points moved.
/// </summary>
public sealed class LeaderboardUI : Behaviour
{
    public Leaderboard? leaderboard;
    public Transform? leaderboardElementsParent;
    public LeaderboardElement[] leaderboardElements = Array.Empty<LeaderboardElement>();

    /// <summary>Seconds of game time between refreshes.</summary>
    public float refreshInterval = 0.5f;

    public Color playerColor = new(1f, 0.8f, 0.25f);
    public Color rivalColor = Color.white;

    private readonly List<Player> _ranked = new(32); // room for every hole a match has, from the start
    private (Player? who, int points, string name)[] _shown = Array.Empty<(Player?, int, string)>();
    private float _nextRefresh;
    private bool _shownFinal;

    protected override void Start()
    {
        Initialize();
        UpdateDisplay();
    }

    protected override void Update()
    {
        // After the whistle the lines show the final standings once and then hold, as the end boards do.
        if (Leaderboard.MatchIsOver)
        {
            if (_shownFinal) return;
            _shownFinal = true;
            UpdateDisplay();
            return;
        }
        _shownFinal = false;
        if (Time.time < _nextRefresh) return;
        _nextRefresh = Time.time + refreshInterval;
        UpdateDisplay();
    }

    /// <summary>One row per child of the rows' parent, in child order, all hidden.</summary>
    public void Initialize()
    {
        leaderboardElements = LeaderboardElement.HiddenRowsUnder(leaderboardElementsParent);
        _shown = new (Player?, int, string)[leaderboardElements.Length];
    }

    public void UpdateDisplay()
    {
        if (leaderboard == null) return;
        leaderboard.Rank(_ranked);
        int n = Math.Min(_ranked.Count, leaderboardElements.Length);
        Span<char> line = stackalloc char[LineRoom];
        for (int i = 0; i < n; i++)
        {
            var row = leaderboardElements[i];
            if (row == null) continue;
            var p = _ranked[i];
            int points = Leaderboard.Points(p);
            if (!row.sceneObject.activeSelf) row.sceneObject.SetActive(true);
            var last = _shown[i];
            if (last.who == p && last.points == points && last.name == p.playerName) continue;
            _shown[i] = (p, points, p.playerName);
            if (TryWriteLine(line, i + 1, p.playerName, points, out int written)) row.SetText(line[..written]);
            else row.SetText(Line(i + 1, p.playerName, points));
            row.SetColor(p.isPlayer ? playerColor : rivalColor);
        }
    }

    public static string Line(int rank, string name, int points) =>
        string.Create(CultureInfo.InvariantCulture, $"{Leaderboard.GetPositionString(rank)} - {name} - {points}pts");

    // The rows change as the holes grow: each line is written into a buffer on the stack, and the label makes
    // a string of it only when it is drawn.
    private const int LineRoom = 128;

    // The points go through int's own formatter: the interpolation's generic one boxes them until the runtime
    // optimises it, which for a row written only when a hole's points change can take the whole match.
    private static bool TryWriteLine(Span<char> into, int rank, string name, int points, out int written)
    {
        written = 0;
        Span<char> digits = stackalloc char[11];
        return points.TryFormat(digits, out int n, default, CultureInfo.InvariantCulture)
            && into.TryWrite(CultureInfo.InvariantCulture, $"{Leaderboard.GetPositionString(rank)} - {name} - {(ReadOnlySpan<char>)digits[..n]}pts", out written);
    }
}
