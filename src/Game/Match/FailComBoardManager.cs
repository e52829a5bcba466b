using System.Collections;
using System.Numerics;
using Sinkhole.Engine.Audio;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Tweens;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Arena;

namespace Sinkhole.Game.Match;

/// <summary>
/// The climb board on a result panel: six rows, the player's marked "YOU" among made-up rivals. The
/// player's row sinks to the bottom, waits, then climbs back to its place a row at a time with a sound.
/// </summary>
public sealed class FailComBoardManager : Behaviour, IPreparedAtLoad
{
    public static readonly string[] RivalNames = { "ALAN", "ALEX", "PANDA", "JERRY", "TOMMY", "SAD", "HAPPY" };

    /// <summary>Rows, top first; at least six.</summary>
    public fAILcOMlEADERbOARD[] lead = Array.Empty<fAILcOMlEADERbOARD>();
    public int playerScore = 100;

    /// <summary>The player's 0-based place.</summary>
    public int playerPos;
    public AudioSource? climbAudio;

    /// <summary>When set, the board takes the player's place and score from the match's ranking each time it shows.</summary>
    public Leaderboard? leaderboard;

    public const float StepSeconds = 0.3f;
    public const float WaitBeforeClimb = 3f;

    private Vector2[] _home = Array.Empty<Vector2>();
    private readonly bool[] _named = new bool[RivalNames.Length];

    // The board shows in play (a loss): the ranking it reads, the rivals' drawn scores, the climb and its sound
    // are kept from load.
    private readonly List<Player> _ranked = new(32);
    private readonly int[] _above = new int[6], _below = new int[6];
    private readonly Climbing _climbing;
    private CoroutineHandle _climb;
    private bool _animating;
    private readonly Action _playClimb;

    public FailComBoardManager()
    {
        _climbing = new Climbing(this);
        _playClimb = PlayClimb;
    }

    /// <summary>True while the rows are moving or waiting to.</summary>
    public bool isAnimating => _animating;

    protected override void Awake()
    {
        if (_home.Length != lead.Length) RememberPlaces();
    }

    /// <summary>The rows' places, their labels' room and the climb's sound, taken while the match loads.</summary>
    public void PrepareAtLoad()
    {
        if (_home.Length != lead.Length) RememberPlaces();
        foreach (var row in lead) row?.ReserveChars();
        climbAudio?.PrepareFirstPlay();
    }

    protected override void OnEnable()
    {
        if (leaderboard == null) return;
        FromRanking();
        setlPlayerVal();
    }

    /// <summary>The player's place in the match's ranking, and a score of 100 plus the points the player's hole shows.</summary>
    public void FromRanking()
    {
        if (leaderboard == null) return;
        leaderboard.Rank(_ranked);
        var ranked = _ranked;
        for (int i = 0; i < ranked.Count; i++)
        {
            if (!ranked[i].isPlayer) continue;
            playerPos = i;
            // Never below 100: a shrunk hole's negative points would give the rivals under it negative scores.
            playerScore = 100 + Math.Max(0, Leaderboard.Points(ranked[i]));
            return;
        }
    }

    private void RememberPlaces()
    {
        _home = new Vector2[lead.Length];
        for (int i = 0; i < lead.Length; i++)
            if (lead[i] != null) _home[i] = Rt(lead[i]).anchoredPosition;
    }

    private static RectTransform Rt(fAILcOMlEADERbOARD row) => (RectTransform)row.transform;

    /// <summary>Fills the six rows and starts the climb.</summary>
    public void setlPlayerVal()
    {
        if (lead.Length < 6)
        {
            Log.Warning("The climb board needs six rows; it has " + lead.Length + ".");
            return;
        }
        if (_home.Length != lead.Length) RememberPlaces();
        // Shown again, the board starts from its own order.
        StopCoroutine(_climb);
        _animating = false;
        for (int i = 0; i < lead.Length; i++)
        {
            Rt(lead[i]).DOKill();
            Rt(lead[i]).anchoredPosition = _home[i];
        }

        int s = playerScore, p = playerPos;
        Array.Clear(_named);
        if (p <= 5)
        {
            // Each rival's score is drawn in its band (above: s + 250…799, below: s − 9…5); within a band the
            // draws are handed out best first, so the board reads in order from top to bottom.
            var above = _above;
            var below = _below;
            for (int i = 0; i < p; i++) above[i] = s + Rng.Range(250, 800);
            for (int i = 0; i < 5 - p; i++) below[i] = s - Rng.Range(5, 10);
            BestFirst(above, p);
            BestFirst(below, 5 - p);
            for (int r = 0; r <= 5; r++)
            {
                if (r == p) lead[r].setPlayerProfile(r, true, s, "YOU");
                else if (r < p) lead[r].setPlayerProfile(r, false, above[r], RivalName());
                else lead[r].setPlayerProfile(r, false, below[r - p - 1], RivalName());
            }
        }
        else
        {
            int lo = s + 8000, hi = s + 9000;
            for (int k = 0; k <= 4; k++)
            {
                lead[k].setPlayerProfile(k, false, s + Rng.Range(lo, hi), RivalName());
                hi = lo;
                lo -= 500;
            }
            lead[5].setPlayerProfile(p, true, s, "YOU");
        }
        _climbing.Reset();
        _climb = StartPooledCoroutine(_climbing);
        _animating = !_climb.isDone;
    }

    private static void BestFirst(int[] values, int n)
    {
        if (n <= 0) return;
        Array.Sort(values, 0, n);
        Array.Reverse(values, 0, n);
    }

    // Each rival's name is still any of the pool's, but one board never shows the same name twice: two rows
    // called ALAN read as a broken table. Five rivals, seven names, so a fresh name is always left.
    private string RivalName()
    {
        int free = 0;
        foreach (bool taken in _named) if (!taken) free++;
        if (free == 0)
        {
            Array.Clear(_named);
            free = _named.Length;
        }
        int pick = Rng.Range(0, free);
        for (int i = 0; i < _named.Length; i++)
        {
            if (_named[i]) continue;
            if (pick-- == 0)
            {
                _named[i] = true;
                return RivalNames[i];
            }
        }
        return RivalNames[0];
    }

    // Sink: the player's row trades places with the row under it, one a frame, down to the bottom place; a wait;
    // then the climb back up past each row it sank under, a step at a time.
    private sealed class Climbing(FailComBoardManager board) : IEnumerator
    {
        private int _step, _i, _j, _p, _rows;

        public object? Current { get; private set; }

        public void Reset()
        {
            _step = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            var lead = board.lead;
            var home = board._home;
            int p = _p, rows = _rows;
            switch (_step)
            {
                case 0:
                    _p = p = board.playerPos;
                    _rows = rows = lead.Length;
                    _i = p;
                    _step = 1;
                    goto case 1;
                case 1:
                    if (_i < rows - 1)
                    {
                        Rt(lead[p]).anchoredPosition = home[_i + 1];
                        Rt(lead[_i + 1]).anchoredPosition = home[_i];
                        _i++;
                        Current = Wait.Frame;
                        return true;
                    }
                    _step = 2;
                    Current = Wait.Seconds(WaitBeforeClimb);
                    return true;
                case 2:
                    _j = rows - 1;
                    _step = 3;
                    goto case 3;
                case 3:
                    // Row j stands one place above its own since the sink; the two trade those places.
                    if (_j > p && p >= 0)
                    {
                        Rt(lead[p]).DOAnchorPos(home[_j - 1], StepSeconds).SetRecyclable().OnComplete(board._playClimb);
                        Rt(lead[_j]).DOAnchorPos(home[_j], StepSeconds).SetEase(Ease.Linear).SetRecyclable();
                        _j--;
                        Current = Wait.Seconds(StepSeconds);
                        return true;
                    }
                    _step = 4;
                    Current = null;
                    board._animating = false;
                    return false;
                default:
                    return false;
            }
        }
    }

    private void PlayClimb() => climbAudio?.Play();
}
