using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Arena;

namespace Sinkhole.Game.Match;

/// <summary>
/// The final ranking of a match: every hole with its ordinal, points, name and a picture, best first. It
/// refreshes when it first shows and whenever the player's hole is swallowed.
/// </summary>
public sealed class FinalLeaderboardUI : Behaviour
{
    public Leaderboard? leaderboard;
    public Transform? leaderboardElementsParent;
    public LeaderboardElement[] leaderboardElements = Array.Empty<LeaderboardElement>();
    public Sprite[] charSprite = Array.Empty<Sprite>();

    // The pictures are decoration: drawn from a source of their own, so showing the board never shifts the
    // match's random stream (and with it the rivals' choices or a replay).
    private readonly Rng _pictures = new(0x5EED);
    private readonly List<Player> _ranked = new(32); // room for every hole a match has, from the start

    protected override void Awake() => Player.OnPlayerGotEaten += UpdateDisplay;

    protected override void OnDestroy() => Player.OnPlayerGotEaten -= UpdateDisplay;

    protected override void Start()
    {
        Initialize();
        UpdateDisplay();
    }

    private void UpdateDisplay(bool isMainPlayer)
    {
        if (isMainPlayer) UpdateDisplay();
    }

    /// <summary>One row per child of the rows' parent, in child order, all hidden.</summary>
    public void Initialize()
    {
        leaderboardElements = LeaderboardElement.HiddenRowsUnder(leaderboardElementsParent);
    }

    public void UpdateDisplay()
    {
        if (leaderboard == null) return;
        leaderboard.Rank(_ranked);
        int n = _ranked.Count;
        for (int i = 0; i < n && i < leaderboardElements.Length; i++)
        {
            var row = leaderboardElements[i];
            // A row whose object is gone is skipped, the others still show.
            if (row == null || row.sceneObject.isDestroyed) continue;
            row.sceneObject.SetActive(true);
            var p = _ranked[i];
            Sprite? picture = charSprite.Length > 0 ? charSprite[_pictures.NextInt(0, charSprite.Length)] : null;
            row.setPros(Leaderboard.GetPositionString(i + 1), Leaderboard.Points(p), p.playerName, picture, i == n - 1, i == 0);
        }
    }
}
