using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Content.Data;
using Sinkhole.Game.PowerUps;
using Sinkhole.Game.Progress;

namespace Sinkhole.Game.Lobby;

/// <summary>
/// The one object that lives through the whole run: it holds the shared data assets and the flags
/// that carry a choice from the lobby into the next match. A later copy destroys its own object.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    public static GameManager? instance;

    /// <summary>Start the next match one size level larger (set by the start-bigger reward, cleared by the match).</summary>
    [ResetOnHostStart] public static bool isScaleUpMainMenuClicked;

    /// <summary>Set when a gameplay scene starts, never cleared: the lobby then opens with its cloud transition.</summary>
    [ResetOnHostStart] public static bool isCameFromGameplay;

    // The shared data assets; each is read from the shipped content when the scene sets none.
    public PlayerData playerData = null!;
    public PowerUpUpgradeProfile powerUpUpgradeProfile = null!;
    public PlayerLevelSpeedData playerSpeedLevelProfile = null!;
    public LevelsNumberManager levelNumberManager = null!;
    public EatItemProfile eatItemProfile = null!;

    protected override void Awake()
    {
        if (!RunWide.Claim(ref instance, this)) return;
        if (powerUpUpgradeProfile == null || playerData == null || playerSpeedLevelProfile == null || levelNumberManager == null || eatItemProfile == null)
        {
            // One load of the shipped content, checked as a whole at start.
            var shipped = GameContent.Shipped;
            powerUpUpgradeProfile ??= shipped.powerUps;
            playerData ??= shipped.playerData;
            playerSpeedLevelProfile ??= shipped.playerSpeedLevelProfile;
            levelNumberManager ??= shipped.levelNumberManager;
            eatItemProfile ??= shipped.eatItemProfile;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
