using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;
using Sinkhole.Game.Arena;

namespace Sinkhole.Game.Match;

/// <summary>
/// A small companion of the gameplay scene: halts the match clock when the player's hole is swallowed, and holds
/// the final leaderboard panel.
/// </summary>
public sealed class GameManager_Old : Behaviour
{
    public static GameManager_Old? instance;

    public CanvasGroup? finalLeaderboardCG;
    public GameplayUiManager? uiManager;
    public Button? nextButton;
    public ParticleBurst? coinsParticles;
    public RectTransform? coinRT;

    protected override void Awake()
    {
        instance = this;
        Player.OnPlayerGotEaten += OnGotEaten;
    }

    protected override void OnDestroy()
    {
        Player.OnPlayerGotEaten -= OnGotEaten;
        if (instance == this) instance = null;
    }

    private void OnGotEaten(bool wasPlayer)
    {
        if (!wasPlayer || TimersManager.instance == null) return;
        TimersManager.instance.gameTimer.tempStopTimer = true;
    }
}
