using System.Numerics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Rendering;

/// <summary>
/// Plays clips of its controller on this object and its children, after Update and before
/// LateUpdate. A clip's poses are offsets added on top of whatever else moves the transforms, so
/// a walk bobs a pedestrian wherever its path takes it, and stopping a clip takes its offset away.
/// </summary>
public sealed class Animator : Behaviour
{
    [SerializeField] private AnimatorController? _controller;
    public float speed = 1f;

    private AnimationClip? _clip;
    private float _time;
    private bool _woken;

    private struct Applied
    {
        public Transform transform;
        public Vector3 position;
        public Quaternion rotation;
        public Vector3 scale;
    }

    private readonly Dictionary<string, Applied> _applied = new(StringComparer.Ordinal);

    /// <summary>The controller in use; assigning one plays its default clip from the start.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            if (_controller == value) return;
            RemoveOffsets();
            _controller = value;
            _clip = null;
            if (_woken && _controller?.defaultClip is { } d) Play(d);
        }
    }

    public string? currentClip => _clip?.name;
    public float currentTime => _time;

    /// <summary>True while a non-looping clip has time left (a looping clip always plays).</summary>
    public bool isPlaying => _clip != null && (_clip.loop || _time < _clip.length);

    protected internal override void Awake()
    {
        _woken = true;
        if (_clip == null && _controller?.defaultClip is { } d) Play(d);
    }

    /// <summary>Starts a clip of the controller from its beginning; an unknown name is logged and ignored.</summary>
    public void Play(string clipName)
    {
        var clip = _controller?.Clip(clipName);
        if (clip == null)
        {
            Log.Warning($"Animator on '{name}' has no clip '{clipName}'.");
            return;
        }
        RemoveOffsets();
        _clip = clip;
        _time = 0f;
        Apply();
    }

    /// <summary>Plays the clip the controller ties to this trigger; an unknown trigger does nothing.</summary>
    public void SetTrigger(string trigger)
    {
        var clip = _controller?.ClipForTrigger(trigger);
        if (clip != null) Play(clip);
    }

    /// <summary>Takes every clip offset away and stops; the next Play starts from the plain pose.</summary>
    public void Rebind()
    {
        RemoveOffsets();
        _clip = null;
        _time = 0f;
    }

    internal void Tick(float dt)
    {
        if (_clip == null || !isActiveAndEnabled) return;
        _time += dt * speed;
        Apply();
    }

    private void Apply()
    {
        if (_clip == null) return;
        float t = _clip.loop && _clip.length > 0 ? Mathf.Repeat(_time, _clip.length) : MathF.Min(_time, _clip.length);
        foreach (var track in _clip.tracks)
        {
            if (!_applied.TryGetValue(track.path, out var a))
            {
                var target = track.path.Length == 0 ? transform : transform.Find(track.path);
                if (target == null) continue;
                a = new Applied { transform = target, position = Vector3.Zero, rotation = Quaternion.Identity, scale = Vector3.One };
            }
            var k = track.Sample(t);
            var tr = a.transform;
            var rotation = Rotation.Euler(k.rotation);
            tr.localPosition += k.position - a.position;
            tr.localRotation = tr.localRotation * Quaternion.Inverse(a.rotation) * rotation;
            tr.localScale = tr.localScale * SafeRatio(k.scale, a.scale);
            a.position = k.position;
            a.rotation = rotation;
            a.scale = k.scale;
            _applied[track.path] = a;
        }
    }

    private static Vector3 SafeRatio(Vector3 next, Vector3 previous)
        => new(R(next.X, previous.X), R(next.Y, previous.Y), R(next.Z, previous.Z));

    // A zero key scale would lose the pose for good; such an axis keeps its scale instead.
    private static float R(float next, float previous) => MathF.Abs(previous) < 1e-6f || MathF.Abs(next) < 1e-6f ? 1f : next / previous;

    private void RemoveOffsets()
    {
        foreach (var (_, a) in _applied)
        {
            var tr = a.transform;
            if (tr == null) continue;
            tr.localPosition -= a.position;
            tr.localRotation = tr.localRotation * Quaternion.Inverse(a.rotation);
            tr.localScale = tr.localScale * SafeRatio(Vector3.One, a.scale);
        }
        _applied.Clear();
    }

    protected internal override void OnEnable() => world.GetSystem<RenderRegistry>().Add(this);

    protected internal override void OnDisable() => world.GetSystem<RenderRegistry>().Remove(this);
}
