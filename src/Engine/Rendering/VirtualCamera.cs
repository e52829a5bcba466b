using System.Numerics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Rendering;

/// <summary>A camera pose and lens the brain can show or blend to.</summary>
public readonly record struct CameraState(Vector3 position, Quaternion rotation, float fieldOfView)
{
    public static CameraState Lerp(CameraState a, CameraState b, float t)
        => new(Vector3.Lerp(a.position, b.position, t), Quaternion.Slerp(a.rotation, b.rotation, t), a.fieldOfView + (b.fieldOfView - a.fieldOfView) * t);
}

/// <summary>
/// A shot the <see cref="CameraBrain"/> can pick: the enabled one with the highest priority is live
/// (the latest enabled wins a tie). With a follow target it keeps <see cref="followOffset"/> (world
/// axes) from the target; with a look-at target it turns to face it; otherwise it shows its own pose.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    public int priority = 10;
    public Transform? follow;
    public Transform? lookAt;
    public Vector3 followOffset = new(0f, 5f, -10f);
    public float fieldOfView = 60f;

    internal int _enabledStamp;

    /// <summary>The pose and lens this shot asks for now; moves this object's transform onto it.</summary>
    public CameraState UpdateState()
    {
        var t = transform;
        if (follow != null) t.position = follow.position + followOffset;
        if (lookAt != null)
        {
            var dir = lookAt.position - t.position;
            if (dir.LengthSquared() > 1e-10f) t.rotation = Rotation.LookRotation(dir);
        }
        return new CameraState(t.position, t.rotation, fieldOfView);
    }

    protected internal override void OnEnable() => world.GetSystem<RenderRegistry>().Add(this);

    protected internal override void OnDisable() => world.GetSystem<RenderRegistry>().Remove(this);
}
