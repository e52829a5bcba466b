using System.Numerics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.Lobby;

/// <summary>
/// Keeps the hole of the hole-skin screen's stage in the window's gap beside the skin list, at the same size
/// against the screen's panels whatever the window's shape: the panels scale with the narrower side of the
/// window, so the hole's place and size are worked out from the camera's aspect each frame.
/// </summary>
public sealed class HoleStage : Behaviour
{
    public Camera? view;
    public Transform? hole;

    /// <summary>Where the hole's centre sits, in reference-canvas units from the centre (1920×1080).</summary>
    public Vector2 screenOffset = new(530f, 30f);

    /// <summary>The hole's radius with its rim, in reference-canvas units.</summary>
    public float screenRadius = 120f;

    /// <summary>The opening's rim reaches this far out, relative to the opening's radius.</summary>
    public float rimReach = 1.22f;

    private const float ReferenceWidth = 1920f, ReferenceHeight = 1080f;

    protected override void LateUpdate()
    {
        if (view == null || hole == null) return;
        float aspect = MathF.Max(0.1f, view.aspect);
        // Reference units per screen height: the canvas fits 1920×1080 inside the window.
        float canvasHeight = aspect >= ReferenceWidth / ReferenceHeight ? ReferenceHeight : ReferenceWidth / aspect;
        var camera = view.transform;
        var forward = Vector3.Normalize(camera.forward);
        float distance = Vector3.Dot(hole.position - camera.position, forward);
        if (distance <= 0.1f) return;
        float worldPerUnit = 2f * distance * MathF.Tan(view.fieldOfView * MathF.PI / 360f) / canvasHeight;
        var right = camera.right;
        var anchor = camera.position + forward * distance;
        var target = anchor + right * (screenOffset.X * worldPerUnit);
        hole.position = new Vector3(target.X, hole.position.Y, target.Z + screenOffset.Y * worldPerUnit);
        hole.localScale = Vector3.One * (screenRadius * worldPerUnit / rimReach);
    }
}
