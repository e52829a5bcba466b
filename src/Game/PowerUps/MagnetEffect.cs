using System.Collections;
using System.Numerics;
using Sinkhole.Engine.Audio;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.App;
using Sinkhole.Game.Arena;
using Sinkhole.Game.Match;

namespace Sinkhole.Game.PowerUps;

/// <summary>
/// The player's magnet: for a while, drags every prop around the hole that would fit a mouth 1.4 times
/// the base mouth straight to the hole's centre, where it is handed to physics to fall in.
/// </summary>
public sealed class MagnetEffect : Behaviour, IPreparedAtLoad
{
    public ParticleBurst? magnetEffect;
    public LayerManager? layer;
    public float magnetRadius = 1f;
    public float pullSpeed = 5f;
    public List<EatableObject> attractedObjects = new();
    public bool isMagnetActive;
    public Collider? currentCenterObject;

    // A magnet is picked up in play: its run is an object made with the hole, its catch goes into a kept list,
    // and the log's line for each prop reaching the centre is written at load, by the prop's name.
    private readonly Pull _pull;
    private readonly List<Collider> _caught = new();
    private readonly Dictionary<string, string> _centreLines = new(StringComparer.Ordinal);

    public MagnetEffect() => _pull = new Pull(this);

    /// <summary>Room for every prop of the level in the catch, and their lines, made while the level loads.</summary>
    public void PrepareAtLoad()
    {
        var props = FindObjectsOfType<EatableObject>(includeInactive: true);
        attractedObjects.EnsureCapacity(props.Count);
        _caught.EnsureCapacity(FindObjectsOfType<Collider>(includeInactive: true).Count + 32);
        foreach (var eat in props)
        {
            var col = eat.GetComponent<Collider>();
            if (col != null) CentreLine(col.name);
        }
    }

    public void startMagnetEffect(float timer)
    {
        if (isMagnetActive) return;
        _pull.Reset(timer);
        StartPooledCoroutine(_pull);
    }

    // Drags the caught props in every physics step for the magnet's seconds; a paused match holds it (and its sound).
    private sealed class Pull(MagnetEffect magnet) : IEnumerator
    {
        private readonly WaitInstruction _unpaused = Wait.Until(static () => GameplayUiManager.instance == null || !GameplayUiManager.instance.isGamePaused);
        private float _timer, _elapsed;
        private AudioSource? _loop;
        private int _step;

        public object? Current { get; private set; }

        public void Reset(float timer)
        {
            _timer = timer;
            Reset();
        }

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
                    magnet.isMagnetActive = true;
                    if (magnet.magnetEffect != null && !magnet.magnetEffect.isPlaying) magnet.magnetEffect.Play();
                    _elapsed = 0f;
                    _loop = AudioManager.instance != null ? AudioManager.instance.magnetPickLoop : null;
                    _loop?.Play();
                    return Loop();
                case 1:
                    // Back from a pause.
                    _loop?.Play();
                    return Body();
                case 2:
                    // Back from a physics step.
                    _elapsed += Time.fixedDeltaTime;
                    return Loop();
                default:
                    return false;
            }
        }

        private bool Loop()
        {
            if (_elapsed >= _timer) return End();
            var hud = GameplayUiManager.instance;
            if (hud != null && hud.isGamePaused)
            {
                _loop?.Pause();
                _step = 1;
                Current = _unpaused;
                return true;
            }
            return Body();
        }

        private bool Body()
        {
            magnet.CheckMagnetArea();
            magnet.PullObjectsTowardCenter();
            _step = 2;
            Current = Wait.FixedStep;
            return true;
        }

        private bool End()
        {
            _step = 3;
            Current = null;
            _loop?.Stop();
            _loop = null;
            if (magnet.magnetEffect != null && magnet.magnetEffect.isPlaying) magnet.magnetEffect.Stop();
            magnet.isMagnetActive = false;
            magnet.attractedObjects.Clear();
            Log.Info("Magnet effect stopped.");
            return false;
        }
    }

    public void CheckMagnetArea()
    {
        if (layer == null || layer.player == null) return;
        // Measured at the mouth's own scale: the hole's root is larger than its opening, so its scale
        // would let the magnet catch props far too big to fall in.
        var mouth = layer.transform;
        Physics.OverlapSphereNonAlloc(transform.position, magnetRadius, _caught);
        foreach (var c in _caught)
        {
            if (!CanBeEaten.CanBeEatens(c, layer.baseMouthRadius * 1.4f, mouth)) continue;
            var eat = c.GetComponent<EatableObject>();
            if (eat != null && !attractedObjects.Contains(eat)) attractedObjects.Add(eat);
        }
        _caught.Clear();
    }

    public void PullObjectsTowardCenter()
    {
        var center = transform.position;
        foreach (var eat in attractedObjects)
        {
            if (eat == null) continue;
            var d = center - eat.transform.position;
            float len = d.Length();
            var dir = len > 0.00001f ? d / len : Vector3.Zero;
            eat.transform.position += dir * pullSpeed * Time.fixedDeltaTime;
            if (Vector3.Distance(eat.transform.position, center) < 0.1f)
            {
                eat.EnablePhysics();
                var col = eat.GetComponent<Collider>();
                if (col != null) OnObjectAtCenter(col);
            }
        }
    }

    public void OnObjectAtCenter(Collider centerObject) => Log.Info(CentreLine(centerObject.name));

    private string CentreLine(string name)
    {
        if (!_centreLines.TryGetValue(name, out var line)) _centreLines[name] = line = "Object " + name + " reached the center.";
        return line;
    }
}
