using System.Collections;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Tweens;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Arena;

namespace Sinkhole.Game.Match;

/// <summary>
/// A small companion of the gameplay scene: halts the match clock when the player's hole is swallowed, and holds
/// the final leaderboard panel.
/// </summary>
public sealed class GameManager_Old : Behaviour, IPreparedAtLoad
{
    public static GameManager_Old? instance;

    public CanvasGroup? finalLeaderboardCG;
    public GameplayUiManager? uiManager;
    public Button? nextButton;
    public ParticleBurst? coinsParticles;
    public RectTransform? coinRT;

    /// <summary>The rows of the final ranking on <see cref="finalLeaderboardCG"/>.</summary>
    public FinalLeaderboardUI? finalLeaderboard;

    /// <summary>The coin burst on <see cref="coinRT"/>.</summary>
    public CoinBurst? coinBurst;

    /// <summary>Seconds from the burst to the next button, so the ranking is read before it is left.</summary>
    public float nextButtonDelay = 1.2f;

    private bool _finalShown;
    private Sprite[] _pictureRoom = Array.Empty<Sprite>();

    /// <summary>Room for the final ranking's pictures, one for each objective button, made while the level loads.</summary>
    public void PrepareAtLoad()
    {
        var eat = PlayerEatmanager.instance;
        if (eat != null && _pictureRoom.Length < eat.eatableButtonBehaviours.Length) _pictureRoom = new Sprite[eat.eatableButtonBehaviours.Length];
    }

    protected override void Awake()
    {
        instance = this;
        Player.OnPlayerGotEaten += OnGotEaten;
        // After our own listener, as when the board woke at the win.
        if (finalLeaderboard != null) finalLeaderboard.Bind();
    }

    protected override void OnDestroy()
    {
        Player.OnPlayerGotEaten -= OnGotEaten;
        if (finalLeaderboard != null) finalLeaderboard.Unbind();
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Shows the final ranking of a won match with its coin burst, then its next button (which opens the
    /// level-complete panel). False when the scene has no such panel.
    /// </summary>
    public bool ShowFinalLeaderboard()
    {
        if (finalLeaderboardCG == null) return false;
        if (_finalShown) return true;
        _finalShown = true;
        // A won match stands still behind its ranking: no time-out over the win, no rival eating the winner.
        var timers = TimersManager.instance;
        if (timers != null) timers.gameTimer.timerIsActive = false;
        GameplayManager.instance?.stopAllPlayers();
        if (nextButton != null) nextButton.sceneObject.SetActive(false);
        if (finalLeaderboard != null && finalLeaderboard.charSprite.Length == 0)
        {
            // The icons as the objectives show them now, into room made at load.
            var eat = PlayerEatmanager.instance;
            if (eat != null)
            {
                var room = _pictureRoom.Length >= eat.eatableButtonBehaviours.Length ? _pictureRoom : new Sprite[eat.eatableButtonBehaviours.Length];
                finalLeaderboard.SetPictures(room, eat.GroupPictures(room));
            }
        }
        finalLeaderboardCG.sceneObject.SetActive(true);
        finalLeaderboardCG.alpha = 0f;
        finalLeaderboardCG.DOFade(1f, 0.3f);
        _burstThenNext.Reset();
        StartPooledCoroutine(_burstThenNext);
        return true;
    }

    // The win comes in play: its burst-then-next is an object made with the manager.
    private readonly BurstThenNext _burstThenNext;

    public GameManager_Old() => _burstThenNext = new BurstThenNext(this);

    // A moment, the coin burst, then the next button after its delay.
    private sealed class BurstThenNext(GameManager_Old manager) : IEnumerator
    {
        private int _step;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    Current = Wait.Seconds(0.35f);
                    return true;
                case 1:
                    var hole = PlayersManager.instance != null ? PlayersManager.instance.player : null;
                    if (manager.coinBurst != null) manager.coinBurst.Play(CoinBurst.CountFor(hole != null ? hole.player : null));
                    Current = Wait.Seconds(manager.nextButtonDelay);
                    return true;
                case 2:
                    Current = null;
                    if (manager.nextButton != null) manager.nextButton.sceneObject.SetActive(true);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset()
        {
            _step = 0;
            Current = null;
        }
    }

    /// <summary>The ranking's next button: on to the level-complete panel.</summary>
    public void finalNextClicked()
    {
        var director = GameplayManager.instance;
        if (director != null) director.boardNextClicked();
        else if (finalLeaderboardCG != null) finalLeaderboardCG.sceneObject.SetActive(false);
    }

    private void OnGotEaten(bool wasPlayer)
    {
        if (!wasPlayer || TimersManager.instance == null) return;
        TimersManager.instance.gameTimer.tempStopTimer = true;
    }
}
