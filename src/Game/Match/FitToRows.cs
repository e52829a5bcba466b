using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Match;

/// <summary>Sizes a list's panel to the rows it shows, so a three-hole match has no empty half-panel under its ranking.</summary>
public sealed class FitToRows : Behaviour
{
    public Transform? rows;
    public float rowHeight = 40f;
    public float padding;

    private int _shown = -1;

    protected override void LateUpdate()
    {
        if (rows == null) return;
        // Counted by index: this runs every frame and must not allocate an enumerator.
        int shown = 0;
        for (int i = 0; i < rows.childCount; i++)
            if (rows.GetChild(i).sceneObject.activeSelf) shown++;
        if (shown == _shown) return;
        _shown = shown;
        var rt = (RectTransform)transform;
        rt.sizeDelta = new System.Numerics.Vector2(rt.sizeDelta.X, shown == 0 ? 0f : shown * rowHeight + padding);
        // Nothing to rank yet: no empty panel either.
        var image = GetComponent<Image>();
        if (image != null) image.enabled = shown > 0;
    }
}
