using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Rendering;

public enum BlendCurve
{
    /// <summary>Jump at once.</summary>
    Cut,
    Linear,

    /// <summary>Slow at both ends (smoothstep).</summary>
    EaseInOut,
}

/// <summary>
/// Sits on the object with the <see cref="Camera"/> and drives it from the virtual cameras: each
/// frame after LateUpdate it shows the live shot, and when the live shot changes it blends from what
/// the camera showed to the new one over <see cref="defaultBlendTime"/> seconds of game time.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    public float defaultBlendTime = 2f;
    public BlendCurve defaultBlendCurve = BlendCurve.EaseInOut;

    private VirtualCamera? _live;
    private CameraState _fromState;
    private float _blendElapsed;
    private float _blendDuration;
    private bool _hasShown;

    public VirtualCamera? activeVirtualCamera => _live;

    public bool isBlending => _blendDuration > 0f && _blendElapsed < _blendDuration;

    /// <summary>0..1 through the running blend (before easing); 1 when no blend runs.</summary>
    public float blendProgress => isBlending ? _blendElapsed / _blendDuration : 1f;

    public static float Ease(BlendCurve curve, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return curve switch
        {
            BlendCurve.Cut => 1f,
            BlendCurve.Linear => t,
            _ => t * t * (3f - 2f * t),
        };
    }

    protected internal override void LateUpdate() => Drive(Time.deltaTime);

    /// <summary>One step of the brain; the frame calls it after every LateUpdate.</summary>
    internal void Drive(float deltaTime)
    {
        var cam = GetComponent<Camera>();
        var registry = world.GetSystem<RenderRegistry>();
        var best = registry.HighestPriorityVirtualCamera();
        if (best == null) { _live = null; return; }

        if (best != _live)
        {
            bool blend = _hasShown && _live != null && defaultBlendCurve != BlendCurve.Cut && defaultBlendTime > 0f;
            if (blend)
            {
                // Start from what the camera shows now, so a blend cut short by another never jumps.
                _fromState = new CameraState(transform.position, transform.rotation, cam?.fieldOfView ?? best.fieldOfView);
                _blendElapsed = 0f;
                _blendDuration = defaultBlendTime;
            }
            else
            {
                _blendDuration = 0f;
            }
            _live = best;
        }
        else if (isBlending)
        {
            _blendElapsed += Math.Max(0f, deltaTime);
        }

        var target = best.UpdateState();
        var state = isBlending ? CameraState.Lerp(_fromState, target, Ease(defaultBlendCurve, _blendElapsed / _blendDuration)) : target;
        transform.SetPositionAndRotation(state.position, state.rotation);
        if (cam != null) cam.fieldOfView = state.fieldOfView;
        _hasShown = true;
    }
}
