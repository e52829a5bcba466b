using Sinkhole.Engine;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game;

/// <summary>
/// The in-match HUD. So far the parts the holes and the clock drive: the joystick, the kill counter,
/// the frozen-clock look, the break label and the two loss reactions; the panels and the mid-match
/// offer grow here with the rest of the match screens.
/// </summary>
public sealed class GameplayUiManager : Behaviour
{
    public static GameplayUiManager? instance;

    public Joystick? joystick;
    public Text? timeRevText;
    public bool isGamePaused;
    public SceneObject? homeButtonTest;
    public Text? killCountText;
    public SceneObject? failPanel;
    public SceneObject? failPanel1;
    public bool playerDeathByTime;
    public SceneObject? timmerFreezePanel;
    public Image? timmerImage;
    public Sprite? simpleSprite;
    public Sprite? freezeSprite;
    public SceneObject? freezeStripe;

    /// <summary>Raised when a break opens the mid-match offer.</summary>
    public event Action? breakStarted;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void onPlayerKilledByAi()
    {
        playerDeathByTime = false;
        if (GameplayManager.instance != null)
        {
            GameplayManager.instance.isFail = true;
            GameplayManager.instance.stopAllPlayers();
        }
    }

    public void addPlayerKillCount(int val)
    {
        if (killCountText != null) killCountText.text = "X" + val;
    }

    /// <summary>A break starts: the game counts as paused until the offer ends.</summary>
    public void inGameTimerCalled()
    {
        isGamePaused = true;
        breakStarted?.Invoke();
    }
}
