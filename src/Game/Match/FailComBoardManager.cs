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
public sealed class FailComBoardManager : Behaviour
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

    private Coroutine? _climb;
    private Vector2[] _home = Array.Empty<Vector2>();
    private readonly bool[] _named = new bool[RivalNames.Length];

    /// <summary>True while the rows are moving or waiting to.</summary>
    public bool isAnimating => _climb != null;

    protected override void Awake() => RememberPlaces();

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
        var ranked = leaderboard.GetCharactersList();
        for (int i = 0; i < ranked.Length; i++)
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
        if (_climb != null) StopCoroutine(_climb);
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
            var above = Draws(p, () => s + Rng.Range(250, 800));
            var below = Draws(5 - p, () => s - Rng.Range(5, 10));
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
        _climb = StartCoroutine(Climb());
    }

    private static int[] Draws(int n, Func<int> draw)
    {
        var values = new int[Math.Max(0, n)];
        for (int i = 0; i < values.Length; i++) values[i] = draw();
        Array.Sort(values);
        Array.Reverse(values);
        return values;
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

    private IEnumerator Climb()
    {
        int p = playerPos, rows = lead.Length;
        // Sink: the player's row trades places with the row under it, one a frame, down to the bottom place.
        for (int i = p; i < rows - 1; i++)
        {
            Rt(lead[p]).anchoredPosition = _home[i + 1];
            Rt(lead[i + 1]).anchoredPosition = _home[i];
            yield return Wait.Frame;
        }
        yield return Wait.Seconds(WaitBeforeClimb);
        // Climb: back up past each row it sank under, a step at a time. Row j stands one place above its own
        // since the sink; the two trade those places.
        for (int j = rows - 1; j > p && p >= 0; j--)
        {
            Rt(lead[p]).DOAnchorPos(_home[j - 1], StepSeconds).SetRecyclable().OnComplete(_playClimb ??= PlayClimb);
            Rt(lead[j]).DOAnchorPos(_home[j], StepSeconds).SetEase(Ease.Linear).SetRecyclable();
            yield return Wait.Seconds(StepSeconds);
        }
        _climb = null;
    }

    private Action? _playClimb;

    private void PlayClimb() => climbAudio?.Play();

}
