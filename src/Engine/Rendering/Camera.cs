using System.Numerics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Rendering;

/// <summary>
/// The eye the world is drawn from: its transform's position and rotation (looking along its +z),
/// a vertical field of view and clip planes. Matrices are for row vectors (p × M), left-handed like
/// the world, with depth 0 at the near plane and 1 at the far plane.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees (clamped to 1..179 when used).</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.557f, 0.792f, 0.941f);

    /// <summary>Width over height of the picture; the host sets it from the window every frame.</summary>
    public float aspect = 16f / 9f;

    /// <summary>The main camera of the current world (tagged "MainCamera", else the first enabled one).</summary>
    public static Camera? main => World.CurrentOrNull?.FindSystem<RenderRegistry>()?.mainCamera;

    /// <summary>World to camera space: the camera at the origin looking along +z, y up (scale ignored).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var pose = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            Matrix4x4.Invert(pose, out var view);
            return view;
        }
    }

    public Matrix4x4 projectionMatrix => Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane);

    /// <summary>A left-handed perspective: camera-space z in [near, far] maps to depth [0, 1].</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float fov = Math.Clamp(fieldOfViewDegrees, 1f, 179f) * MathF.PI / 180f;
        near = MathF.Max(1e-4f, near);
        far = MathF.Max(near * 1.001f, far);
        aspect = aspect > 0 && float.IsFinite(aspect) ? aspect : 1f;
        float y = 1f / MathF.Tan(fov / 2f);
        float x = y / aspect;
        float q = far / (far - near);
        return new Matrix4x4(
            x, 0, 0, 0,
            0, y, 0, 0,
            0, 0, q, 1,
            0, 0, -q * near, 0);
    }

    /// <summary>
    /// Where a world point appears: x and y in 0..1 from the bottom-left of the picture, z its distance
    /// in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), projectionMatrix);
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(0.5f, 0.5f, view.Z);
        return new Vector3(clip.X / clip.W * 0.5f + 0.5f, clip.Y / clip.W * 0.5f + 0.5f, view.Z);
    }

    /// <summary>The world point at a viewport position (0..1 from the bottom-left), <c>z</c> units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float fov = Math.Clamp(fieldOfView, 1f, 179f) * MathF.PI / 180f;
        float h = MathF.Tan(fov / 2f);
        var dir = new Vector3((viewport.X * 2f - 1f) * h * aspect, (viewport.Y * 2f - 1f) * h, 1f);
        var t = transform;
        return t.position + Vector3.Transform(dir * viewport.Z, t.rotation);
    }

    /// <summary>The direction from the camera through a viewport position (for picking and ray casts).</summary>
    public Vector3 ViewportPointToDirection(Vector2 viewport)
        => Vector3.Normalize(ViewportToWorldPoint(new Vector3(viewport, 1f)) - transform.position);

    protected internal override void OnEnable() => world.GetSystem<RenderRegistry>().Add(this);

    protected internal override void OnDisable() => world.GetSystem<RenderRegistry>().Remove(this);
}
