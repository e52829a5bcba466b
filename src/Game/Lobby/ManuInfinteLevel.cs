using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.Lobby;

/// <summary>
/// The lobby's endless street: a ring of segments. Each time the driving hole enters a segment, the
/// oldest one behind it moves to the front with its props put back, so the street never ends.
/// </summary>
public sealed class ManuInfinteLevel : Behaviour
{
    /// <summary>How far a recycled segment moves: the length of the whole ring along the street.</summary>
    public const float RingLength = 176.4004f;

    public static ManuInfinteLevel? instance;

    /// <summary>The segments in driving order.</summary>
    public List<MenuLevelBehaviour> levels = new();

    /// <summary>The next segment to move; -1 before the first trigger.</summary>
    public int currentLevel = -1;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The driving hole entered a segment.</summary>
    public void isTriggered(MenuLevelBehaviour segment)
    {
        if (currentLevel == -1)
        {
            currentLevel = 0;
            Log.Info("First trigger, setting currentLevel to 0.");
            return;
        }
        if (levels.Count == 0) return;
        int moved = currentLevel;
        currentLevel = (currentLevel + 1) % levels.Count;
        var recycled = levels[moved];
        if (recycled != null) recycled.placeObj(RingLength);
        Log.Info("Platform " + moved + " moved forward. New currentLevel: " + currentLevel);
    }
}
