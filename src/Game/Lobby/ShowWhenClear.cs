using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Lobby;

/// <summary>
/// Shows an extra element only while it fits: while its rectangle stays clear of another (a header), as in a
/// window taller than the screen was laid out for. While it shows, <see cref="shift"/> moves down by
/// <see cref="shiftBy"/> canvas units, so the screen with its new title sits centred in the taller room.
/// </summary>
public sealed class ShowWhenClear : Behaviour
{
    public RectTransform? element;
    public RectTransform? clearOf;
    public RectTransform? shift;
    public float shiftBy;

    /// <summary>Told when the shift comes or goes (true: moved down), for what stands in step with the screen.</summary>
    public Action<bool>? shifted;

    private bool _shifted;

    protected override void LateUpdate()
    {
        if (element == null || clearOf == null) return;
        // Judged where the element would stand unshifted, so showing it (and moving it down) cannot undo itself.
        var canvas = sceneObject.GetComponentInParent<Canvas>();
        float undo = _shifted && canvas != null ? shiftBy * canvas.scaleFactor : 0f;
        var r = element.screenRect;
        bool fits = !new Rect(r.x, r.y - undo, r.width, r.height).Overlaps(clearOf.screenRect);
        if (element.sceneObject.activeSelf != fits) element.sceneObject.SetActive(fits);
        if (shift == null || fits == _shifted) return;
        shift.anchoredPosition += new Vector2(0f, fits ? -shiftBy : shiftBy);
        _shifted = fits;
        shifted?.Invoke(fits);
    }

    protected override void OnDisable()
    {
        if (!_shifted || shift == null) return;
        shift.anchoredPosition += new Vector2(0f, shiftBy);
        _shifted = false;
        shifted?.Invoke(false);
    }
}
