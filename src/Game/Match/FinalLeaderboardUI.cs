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

    // How many of charSprite are the pictures, when they are given in a buffer made at load; otherwise all.
    private int _pictureCount = -1;

    /// <summary>The rows' pictures: the first <paramref name="count"/> of <paramref name="pictures"/>.</summary>
    public void SetPictures(Sprite[] pictures, int count)
    {
        charSprite = pictures;
        _pictureCount = Math.Clamp(count, 0, pictures.Length);
    }

    // The pictures are decoration: drawn from a source of their own, so showing the board never shifts the
    // match's random stream (and with it the rivals' choices or a replay).
    private readonly Rng _pictures = new(0x5EED);
    private readonly List<Player> _ranked = new(32); // room for every hole a match has, from the start

    private Action<bool>? _onEaten;
    private LeaderboardElement[]? _boundRows;
    private bool _awake;

    /// <summary>
    /// Lists the rows and listens for the player's hole being swallowed, done by the match manager as the level
    /// loads (the board shows in play, where both would allocate); the board heeds it from its first showing on.
    /// </summary>
    public void Bind()
    {
        if (_onEaten != null) return;
        Player.OnPlayerGotEaten += _onEaten = UpdateDisplay;
        _boundRows = LeaderboardElement.RowsUnder(leaderboardElementsParent);
        foreach (var row in _boundRows) row.ReserveChars();
    }

    /// <summary>Stops listening; the manager calls it too, for a board that never showed.</summary>
    public void Unbind()
    {
        if (_onEaten == null) return;
        Player.OnPlayerGotEaten -= _onEaten;
        _onEaten = null;
    }

    protected override void Awake()
    {
        _awake = true;
        Bind();
    }

    protected override void OnDestroy() => Unbind();

    protected override void Start()
    {
        Initialize();
        UpdateDisplay();
    }

    private void UpdateDisplay(bool isMainPlayer)
    {
        if (isMainPlayer && _awake) UpdateDisplay();
    }

    /// <summary>One row per child of the rows' parent, in child order, all hidden.</summary>
    public void Initialize()
    {
        // Rows listed at load stand unless the parent's rows changed since.
        if (_boundRows == null || !LeaderboardElement.AreRowsUnder(leaderboardElementsParent, _boundRows))
        {
            leaderboardElements = LeaderboardElement.HiddenRowsUnder(leaderboardElementsParent);
            return;
        }
        leaderboardElements = _boundRows;
        foreach (var row in leaderboardElements) row.sceneObject.SetActive(false);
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
            int pictures = _pictureCount >= 0 ? _pictureCount : charSprite.Length;
            Sprite? picture = pictures > 0 ? charSprite[_pictures.NextInt(0, pictures)] : null;
            row.setPros(Leaderboard.GetPositionString(i + 1), Leaderboard.Points(p), p.playerName, picture, i == n - 1, i == 0);
        }
    }
}
