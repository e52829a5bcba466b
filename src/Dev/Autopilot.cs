using System.Numerics;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Match;
using Sinkhole.Game.PowerUps;

namespace Sinkhole.Dev;

/// <summary>
/// Drives the player's hole for demos, screenshots and benchmarks: heads for the nearest prop that fits its
/// mouth, re-choosing a few times a second. Deterministic for a given level and seed.
/// </summary>
public sealed class Autopilot : Behaviour
{
    public PlayerController? hole;
    public float retargetInterval = 0.25f;

    /// <summary>Seconds spent on one target before giving it up for a while (it may sit inside the mouth unfit).</summary>
    public float giveUpAfter = 3f;

    private EatableObject? _target;
    private float _nextPick;
    private float _targetSince;
    private readonly Dictionary<EatableObject, float> _skipUntil = new();
    private readonly List<EatableObject> _props = new();
    private float _nextRefresh;

    /// <summary>Puts the autopilot on the match director of the gameplay scene just built, driving the player's hole.</summary>
    public static Autopilot? Attach()
    {
        var director = EngineObject.FindObjectOfType<GameplayManager>(includeInactive: true);
        var roster = EngineObject.FindObjectOfType<PlayersManager>(includeInactive: true);
        if (director == null || roster?.player is not PlayerController hole) return null;
        return director.sceneObject.AddComponent<Autopilot>(a => a.hole = hole);
    }

    protected override void Start()
    {
        if (hole != null) hole.stickOverride = Steer;
    }

    private float _offerSince = -1f;

    protected override void Update()
    {
        // A demo plays the whole match: a break offer is declined after a moment, as a player would.
        // The demo taps to start as soon as the match takes the tap.
        var director = GameplayManager.instance;
        if (director != null && director.isReady && !director.isStarted) director.startGameClicked();
        var hud = GameplayUiManager.instance;
        if (hud == null || !hud.isGamePaused) { _offerSince = -1f; return; }
        if (_offerSince < 0f) _offerSince = Time.unscaledTime;
        else if (Time.unscaledTime - _offerSince > 1.5f)
        {
            _offerSince = -1f;
            hud.noThanksIngameClicked();
        }
    }

    private Vector2 Steer()
    {
        if (hole == null || hole.layerManager == null) return Vector2.Zero;
        if (_target == null || _target.isEatemn || Time.time >= _nextPick)
        {
            if (_target != null && Time.time - _targetSince > giveUpAfter)
            {
                _skipUntil[_target] = Time.time + 10f;
                _target = null;
            }
            var next = Nearest();
            if (next != _target) _targetSince = Time.time;
            _target = next;
            _nextPick = Time.time + retargetInterval;
        }
        if (_target == null) return new Vector2(MathF.Sin(Time.time * 0.3f), MathF.Cos(Time.time * 0.3f));
        var d = _target.transform.position - hole.transform.position;
        var flat = new Vector2(d.X, d.Z);
        return flat.LengthSquared() < 1e-6f ? Vector2.Zero : Vector2.Normalize(flat);
    }

    private EatableObject? Nearest()
    {
        var mouth = hole!.layerManager!;
        var here = hole.transform.position;
        EatableObject? best = null;
        float bestD = float.MaxValue;
        // The level's props only go away; a slow refresh of the list keeps the search cheap.
        if (Time.time >= _nextRefresh)
        {
            _props.Clear();
            FindObjectsOfType(_props);
            // Room to set aside every prop, made with the first list (in the opening), not as targets are given up.
            _skipUntil.EnsureCapacity(_props.Count);
            _nextRefresh = Time.time + 2f;
        }
        foreach (var e in _props)
        {
            if (e == null || e.isEatemn || e.GetComponent<GameItem>() != null) continue;
            if (_skipUntil.TryGetValue(e, out var until) && Time.time < until) continue;
            var col = e.GetComponent<Collider>();
            if (col == null || !CanBeEaten.CanBeEatens(col, mouth.baseMouthRadius, mouth.transform)) continue;
            float dist = Vector3.DistanceSquared(here, e.transform.position);
            if (dist < bestD) { bestD = dist; best = e; }
        }
        return best;
    }
}
