using System.Numerics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Arena;

/// <summary>
/// Floats a hole's name-and-level label over it. The label is authored as if it were a small sign in the
/// world (its size follows this anchor's world scale, in world units per label unit); each frame it is
/// projected onto the screen canvas, so it faces the camera and shrinks with distance. The anchor's offset from
/// its hole is read in the world's axes, not the hole's: a hole turns to face where it drives, and the label
/// must stay over the rim the camera sees rather than swing round onto the hole's mouth.
/// </summary>
public sealed class HoleLabel : Behaviour
{
    /// <summary>The label's panel, a rectangle on a screen canvas, anchored to its centre.</summary>
    public RectTransform? panel;

    /// <summary>The smallest the label is drawn (canvas scale): a far rival's name stays readable in a small window.</summary>
    public float minScale = 0.9f;

    /// <summary>
    /// Canvas units from the top of the canvas that the label's top stays under (0: anywhere): the player's label
    /// keeps below the match's objective cards instead of running into them when the hole grows.
    /// </summary>
    public float keepBelowTop;

    protected override void LateUpdate()
    {
        if (panel == null) return;
        var cam = Camera.main;
        var canvas = panel.GetComponentInParent<Canvas>();
        if (cam == null || canvas == null)
        {
            panel.sceneObject.SetActive(false);
            return;
        }
        var vp = cam.WorldToViewportPoint(Point());
        bool visible = vp.Z > cam.nearClipPlane && vp.X > -0.2f && vp.X < 1.2f && vp.Y > -0.2f && vp.Y < 1.2f;
        if (panel.sceneObject.activeSelf != visible) panel.sceneObject.SetActive(visible);
        if (!visible) return;
        float canvasHeight = canvas.rectTransform.rect.height;
        float tanHalf = MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 179f) * MathF.PI / 360f);
        float unitsPerWorld = canvasHeight / (2f * vp.Z * tanHalf);
        panel.anchorMin = panel.anchorMax = new Vector2(vp.X, vp.Y);
        float s = MathF.Max(minScale, transform.lossyScale.X * unitsPerWorld);
        panel.localScale = new Vector3(s, s, 1f);
        // The panel stands on its anchor (pivot at its bottom): its top is its height above it.
        float top = canvasHeight * (1f - vp.Y) - panel.sizeDelta.Y * s;
        panel.anchoredPosition = keepBelowTop > 0f && top < keepBelowTop ? new Vector2(0f, top - keepBelowTop) : Vector2.Zero;
    }

    /// <summary>Where the label stands in the world: the hole's centre plus the anchor's offset scaled by the hole, unturned.</summary>
    public Vector3 Point()
    {
        var hole = transform.parent;
        if (hole == null) return transform.position;
        return hole.position + transform.localPosition * hole.lossyScale;
    }

    protected override void OnDestroy()
    {
        if (panel != null) Destroy(panel.sceneObject);
    }

    protected override void OnDisable()
    {
        if (panel != null) panel.sceneObject.SetActive(false);
    }
}
