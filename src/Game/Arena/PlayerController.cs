using System.Collections;
using System.Numerics;
using Sinkhole.Engine.Audio;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.App;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Match;
using Sinkhole.Game.PowerUps;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.Arena;

/// <summary>
/// The player's hole: drives forward at its level speed while the stick is held and curves toward the
/// stick's direction; runs the player-only effects (magnet, compass, size increase, freeze shield).
/// </summary>
public sealed class PlayerController : HoleBehaviour
{
    public static event Action<bool>? OnPlayerMovementChanged;

    public MagnetEffect? magnetEffect;
    public ShrinkEffect? shrickEffect;
    public Vector3 previousVelocity;
    public bool canMove;
    public float BoostSpeedVal;
    public ParticleBurst? speedParticle;
    public float BoostSpeed;
    public AudioSource? playerMovementAudio;
    public float velocitySmoothTime = 0.2f;
    public Vector3 currentVelocity;
    public float joystickDeadZone = 0.1f;

    /// <summary>Where the steering reads its two axes; the match HUD's joystick unless a test supplies one.</summary>
    public Func<Vector2>? stickOverride;

    protected override void Start()
    {
        if (player != null && player.isPlayer && AudioManager.instance != null && AudioManager.instance.playerMoveAudio != null)
        {
            playerMovementAudio = AudioManager.instance.playerMoveAudio;
            playerMovementAudio.Play();
            playerMovementAudio.volume = 0f;
        }
        // The size loan's wait is its bought length, fixed for the match: made now, not at the first pickup.
        _ = Wait.Seconds(PowerUpManager.SizeIncreaseSeconds);
    }

    private Vector2 ReadStick()
    {
        if (stickOverride != null) return stickOverride();
        var director = GameplayManager.instance;
        var stick = director != null && director.gameplayUiManager != null ? director.gameplayUiManager.joystick : null;
        return stick == null ? Vector2.Zero : new Vector2(stick.Horizontal, stick.Vertical);
    }

    protected override void FixedUpdate()
    {
        if (!canMove || player == null) return;
        var stick = ReadStick();
        float h = stick.X, v = stick.Y;
        if (h * h + v * v <= 0.001f) return;
        var speeds = GameManager.instance!.playerSpeedLevelProfile.speed;
        float s = speeds[Math.Min(player.currentLevel, speeds.Length - 1)] * Time.deltaTime * (BoostSpeed + 1f);
        transform.Translate(new Vector3(0, 0, s), Space.Self);
        var dir = new Vector3(h, 0f, v);
        if (dir.LengthSquared() >= 1e-10f)
        {
            var look = Rotation.LookRotation(dir, Vector3.UnitY);
            transform.rotation = Rotation.Slerp(transform.rotation, look, Time.deltaTime * 8.5f);
        }
    }

    public override void OnPropDestroyedCallback(Vector3 propPosition, float propSizeMagnitude, EatableObject eat)
        => player?.IncreaseScore(propSizeMagnitude, player, eat);

    public override void startMagnetEffect(int time) => magnetEffect?.startMagnetEffect(time);

    // Pickups come in play: the compass and the shield run as objects made with the hole (a run started while
    // one goes on gets its own).
    public override void startSpeedEffect(int time) => _compass.Start(this);

    // Runs of the compass and of the shield now going on. Their effects may overlap (a button and a map
    // pickup), so only the last run to end takes its effect away.
    private int _compassRuns;
    private int _shieldRuns;
    private bool _shieldStoppedClock;

    // A disabled hole's runs are stopped without their ends; later runs start from none.
    protected override void OnDisable()
    {
        _compassRuns = 0;
        _shieldRuns = 0;
    }

    // The map markers for as long as the bought step lasts; the last run to end takes them away.
    private sealed class Compass(PlayerController hole) : IEnumerator
    {
        private int _step;

        public object? Current { get; private set; }

        public void Reset()
        {
            _step = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _step = 1;
                    hole._compassRuns++;
                    hole.CampusNavigationShow();
                    Current = Wait.Seconds(PowerUpManager.SpeedSeconds);
                    return true;
                case 1:
                    _step = 2;
                    Current = null;
                    if (--hole._compassRuns == 0) hole.AllCampusNavigationClose();
                    return false;
                default:
                    return false;
            }
        }
    }

    public void CampusNavigationShow() => SetCampusNavigation(true);

    public void AllCampusNavigationClose() => SetCampusNavigation(false);

    private static void SetCampusNavigation(bool on)
    {
        var level = LevelBehaviour.instance;
        if (level == null) return;
        foreach (var group in level.eatableObjectsParent)
            if (group != null) group.stateHUD(on);
    }

    public override void startSizeIncreaseEffect(int time)
    {
        // Pickups come in play.
        _sizeLoan.Start(this);
    }

    private readonly ReusedRoutine<SizeLoan> _sizeLoan;

    private readonly ReusedRoutine<Compass> _compass;
    private readonly ReusedRoutine<FreezeShield> _shield;

    public PlayerController()
    {
        // A button and a pickup or two on the map may overlap.
        _sizeLoan = new ReusedRoutine<SizeLoan>(() => new SizeLoan(this), ready: 3);
        _compass = new ReusedRoutine<Compass>(() => new Compass(this), ready: 3);
        _shield = new ReusedRoutine<FreezeShield>(() => new FreezeShield(this), ready: 3);
    }

    // Two levels up at once, for as long as the bought step lasts, then back down (a hole at the top stays put).
    private sealed class SizeLoan(PlayerController controller) : IEnumerator
    {
        private Player? _player;
        private bool _raised;
        private int _step;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                {
                    var p = _player = controller.player!;
                    var d = GameManager.instance!.eatItemProfile.eatableDatas;
                    _raised = false;
                    if (p.currentLevel < d.Length - 2)
                    {
                        p.currentLevel += 2;
                        _raised = true;
                    }
                    p.UpdatePlayerSize(false);
                    p.updatePlayerLevelText();
                    // The loan lasts the upgraded step the player bought, like the compass and the freeze.
                    Current = Wait.Seconds(PowerUpManager.SizeIncreaseSeconds);
                    return true;
                }
                case 1:
                {
                    var p = _player!;
                    _player = null;
                    Current = null;
                    if (_raised) p.currentLevel -= 2;
                    p.updatePlayerLevelText();
                    p.UpdatePlayerSize(false);
                    return false;
                }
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

    public override void startShieldEffect(int time) => _shield.Start(this);

    // The clock stands still for as long as the bought step lasts; the last run to end starts it again.
    private sealed class FreezeShield(PlayerController hole) : IEnumerator
    {
        private int _step;
        private GameplayUiManager? _hud;
        private Match.Timer? _timer;

        public object? Current { get; private set; }

        public void Reset()
        {
            _step = 0;
            Current = null;
            _hud = null;
            _timer = null;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                {
                    _step = 1;
                    hole.isShieldActive = true;
                    Log.Error("Not clicking---------------");
                    var hud = _hud = GameplayManager.instance != null ? GameplayManager.instance.gameplayUiManager : null;
                    var timer = _timer = TimersManager.instance != null ? TimersManager.instance.gameTimer : null;
                    if (hud != null)
                    {
                        hud.timmerFreezePanel?.SetActive(true);
                        if (hud.timmerImage != null) hud.timmerImage.sprite = hud.freezeSprite;
                        hud.freezeStripe?.SetActive(true);
                    }
                    if (hole._shieldRuns++ == 0) hole._shieldStoppedClock = timer != null && timer.timerIsActive;
                    if (timer != null) timer.timerIsActive = false;
                    Current = Wait.Seconds(PowerUpManager.ShieldSeconds);
                    return true;
                }
                case 1:
                {
                    _step = 2;
                    Current = null;
                    var hud = _hud;
                    var timer = _timer;
                    _hud = null;
                    _timer = null;
                    if (--hole._shieldRuns > 0) return false;
                    if (hud != null && hud.timmerImage != null) hud.timmerImage.sprite = hud.simpleSprite;
                    hud?.freezeStripe?.SetActive(false);
                    // Only a clock the freeze stopped runs again: one that stood before (not started, ended, test mode) stays.
                    if (timer != null && hole._shieldStoppedClock) timer.timerIsActive = true;
                    hud?.timmerFreezePanel?.SetActive(false);
                    hole.isShieldActive = false;
                    return false;
                }
                default:
                    return false;
            }
        }
    }

    public override void ResetBlacklist1() { }

    public override void respawnAi() => throw new NotImplementedException("The player's hole does not respawn.");

    public override void onPLayerDeath()
    {
        var hud = GameplayManager.instance != null ? GameplayManager.instance.gameplayUiManager : null;
        hud?.onPlayerKilledByAi();
    }

    public override void onKill()
    {
        playerKillCount += 1;
        var hud = GameplayManager.instance != null ? GameplayManager.instance.gameplayUiManager : null;
        hud?.addPlayerKillCount(playerKillCount);
    }

    public override void StartMoving()
    {
        canMove = true;
        if (agent != null) agent.enabled = true;
    }

    public override void StopMoving()
    {
        canMove = false;
        Log.Info("Player Agent Ko Follow Nhe Ker Rha");
        if (agent != null) agent.enabled = true;
        OnPlayerMovementChanged?.Invoke(false);
    }
}
