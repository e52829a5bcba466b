using System.Collections;
using System.Numerics;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Lobby;
using Sinkhole.Game.Match;
using Sinkhole.Game.PowerUps;

namespace Sinkhole.Game.Arena;

/// <summary>
/// The steering of a rival hole. It plans no further than the next prop: every frame it picks the nearest
/// prop that fits its mouth and sends its agent there, gives a target up after standing still too long,
/// widens its search while nothing is in reach, and slows down as it grows.
/// </summary>
public sealed class AiController : HoleBehaviour
{
    public Vector3 destination;
    public bool canMove;
    public LayerMask eatableObjectsMask = 1 << LayerMask.Default;
    public float minDetectionRadius = 8f;
    public float searchSpeed;
    public float detectionRadius;
    public float scaleSpeedReductionFactor = 0.1f;

    /// <summary>The level's rival pace, a share of the speed table.</summary>
    public float speedFactor = 1f;
    public SceneObject? lastTarget;
    public HashSet<SceneObject> ignoredObjects = new();
    public Dictionary<SceneObject, float> blacklistTimers = new();
    public float blacklistDuration = 5f;
    public Quaternion val = Quaternion.Identity;
    public Vector3 lastPosition;
    public float stuckTimer;
    public float stuckThreshold = 3f;
    public float stuckDistanceThreshold = 0.1f;

    private readonly List<Collider> _found = new();

    /// <summary>
    /// Sizes every rival's search list for all the colliders of the loaded level: the search widens while nothing
    /// is in reach, and each wider catch than before would grow the list in play. The match calls it at load.
    /// </summary>
    public static void ReserveForLevel()
    {
        // Room for the pickups that appear later as well.
        int colliders = EngineObject.FindObjectsOfType<Collider>(includeInactive: true).Count + 32;
        // A rival gives up on props it cannot reach all match: its blacklist may come to hold any of them.
        int props = EngineObject.FindObjectsOfType<EatableObject>(includeInactive: true).Count;
        foreach (var ai in EngineObject.FindObjectsOfType<AiController>(includeInactive: true))
        {
            ai._found.EnsureCapacity(colliders);
            ai.ignoredObjects.EnsureCapacity(props);
            ai.blacklistTimers.EnsureCapacity(props);
        }
    }
    private Coroutine? _shield;

    protected override void Start()
    {
        detectionRadius = minDetectionRadius;
        searchSpeed = Rng.Range(4f, 7f);
    }

    protected override void Update()
    {
        if (canMove) Move();
    }

    private void Move()
    {
        if (agent != null && agent.velocity.Length() == 0f)
        {
            stuckTimer += Time.deltaTime;
            if (stuckTimer >= stuckThreshold)
            {
                stuckTimer = 0f;
                if (lastTarget != null) AddToBlacklist(lastTarget);
                var next = GetClosestEatableObject();
                if (next != null)
                {
                    destination = next.transform.position;
                    lastTarget = next;
                }
            }
        }
        else
        {
            stuckTimer = 0f;
        }

        var found = GetClosestEatableObject();
        if (found == null) return;
        lastTarget = found;
        destination = found.transform.position;
        newMove();
    }

    private SceneObject? GetClosestEatableObject()
    {
        var origin = transform.position;
        Physics.OverlapSphereNonAlloc(origin, detectionRadius, _found, eatableObjectsMask);
        // The fit is asked of the mouth itself: it is smaller than the hole's root, so testing against the
        // root would send the bot after props that cannot drop in.
        var mouth = layerManager != null ? layerManager.transform : transform;
        float mouthRadius = layerManager != null ? layerManager.baseMouthRadius : 1f;
        SceneObject? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var c in _found)
        {
            var obj = c.sceneObject;
            // Distance first: the fit test is the costly part, and only a nearer prop can win.
            float d = Vector3.Distance(origin, obj.transform.position);
            if (d >= bestDistance || ignoredObjects.Contains(obj)) continue;
            if (!CanBeEaten.CanBeEatens(c, mouthRadius, mouth)) continue;
            if (obj.GetComponent<GameItem>() != null) continue;
            bestDistance = d;
            best = obj;
        }
        _found.Clear();
        if (best != null) detectionRadius = minDetectionRadius;
        else detectionRadius += Time.deltaTime * searchSpeed;
        return best;
    }

    private void newMove()
    {
        if (!canMove || agent == null || !agent.isOnNavMesh) return;
        var v = agent.velocity;
        if (v != Vector3.Zero)
        {
            val = Rotation.LookRotation(Vector3.Normalize(v), Vector3.UnitY);
            transform.rotation = Rotation.Slerp(transform.rotation, val, Time.deltaTime * 10f);
        }
        agent.speed = MathF.Max(0.1f, speedFactor * LevelSpeed() / (Size() * scaleSpeedReductionFactor + 1f));
        // Re-planning the same destination every frame would only repeat the same path search.
        if (!agent.hasPath || agent.destination != destination) agent.SetDestination(destination);
        ReachedDestinationOrGaveUp();
    }

    private float LevelSpeed()
    {
        var speeds = GameManager.instance?.playerSpeedLevelProfile?.speed;
        if (speeds == null || speeds.Length == 0) return agent != null ? agent.speed : 0f;
        int level = player != null ? player.currentLevel : 0;
        return speeds[Math.Clamp(level, 0, speeds.Length - 1)];
    }

    private float Size() => player != null ? player.GetSize() : transform.localScale.X;

    private void AddToBlacklist(SceneObject obj)
    {
        if (obj == null || ignoredObjects.Contains(obj)) return;
        ignoredObjects.Add(obj);
        blacklistTimers[obj] = Time.time + blacklistDuration;
    }

    private void ResetBlacklist()
    {
        ignoredObjects.Clear();
        blacklistTimers.Clear();
    }

    private bool ReachedDestinationOrGaveUp()
    {
        if (agent == null) return true;
        return !agent.pathPending && agent.remainingDistance <= agent.stoppingDistance
            && (!agent.hasPath || agent.velocity.LengthSquared() == 0f);
    }

    // Kept so expiry can be switched on; the bot forgets its blacklist only at its level-ups, so a prop it
    // could not reach is not tried again while the bot is the same size.
    internal void UpdateBlacklist()
    {
        float now = Time.time;
        var expired = new List<SceneObject>();
        foreach (var (obj, until) in blacklistTimers)
            if (now >= until) expired.Add(obj);
        foreach (var obj in expired)
        {
            blacklistTimers.Remove(obj);
            ignoredObjects.Remove(obj);
        }
    }

    public override void OnPropDestroyedCallback(Vector3 propPosition, float propSizeMagnitude, EatableObject eat)
    {
        searchSpeed = Rng.Range(5f, 13f);
        player?.IncreaseScore(propSizeMagnitude, player, eat);
    }

    public override void StartMoving()
    {
        // A swallowed bot stays out for the rest of the match, whoever starts the holes again.
        if (player != null && player.isGotEaten) return;
        canMove = true;
        if (agent != null && agent.enabled && agent.isOnNavMesh) agent.isStopped = false;
    }

    public override void StopMoving() => canMove = false;

    public override void ResetBlacklist1() => ResetBlacklist();

    private readonly List<Collider> _mouthColliders = new(4);

    public override void respawnAi()
    {
        if (player != null && player.mainVisual != null) player.mainVisual.SetActive(false);
        StopMoving();
        // Hidden for good: it no longer drifts along its last path, and its mouth takes nothing more.
        if (agent != null)
        {
            agent.ResetPath();
            agent.isStopped = true;
        }
        if (layerManager != null)
        {
            // Into a list kept by the hole: a rival swallowed in play makes no array.
            _mouthColliders.Clear();
            layerManager.sceneObject.GetComponents(_mouthColliders);
            foreach (var c in _mouthColliders) c.enabled = false;
        }
        if (player != null && player.canvas != null) player.canvas.SetActive(false);
    }

    public override void startShieldEffect(int val)
    {
        if (_shield != null) StopCoroutine(_shield);
        _shield = StartCoroutine(Shield(val));
    }

    private IEnumerator Shield(float seconds)
    {
        player?.onplayerShieldeffect?.Play();
        isShieldActive = true;
        float t = seconds;
        while (t >= 0f)
        {
            var hud = GameplayManager.instance?.gameplayUiManager;
            if (hud != null && hud.isGamePaused)
                yield return Wait.Until(() => GameplayManager.instance?.gameplayUiManager is not { isGamePaused: true });
            t -= Time.deltaTime;
            yield return Wait.Frame;
        }
        isShieldActive = false;
        player?.onplayerShieldeffect?.Stop();
        _shield = null;
    }

    public override void onKill() { }

    public override void startMagnetEffect(int time) => throw new NotImplementedException("Rivals have no magnet.");
    public override void startSpeedEffect(int time) => throw new NotImplementedException("Rivals have no compass.");
    public override void startSizeIncreaseEffect(int time) => throw new NotImplementedException("Rivals have no size increase.");
    public override void onPLayerDeath() => throw new NotImplementedException("Only the player's hole dies.");
}
