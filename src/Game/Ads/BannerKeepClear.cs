using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Ads;

/// <summary>
/// Marks an element that a collapsible banner must never open over (a start prompt, the lobby's footer):
/// while it shows, a collapsible banner that would cover it opens folded.
/// </summary>
public sealed class BannerKeepClear : Behaviour
{
    protected override void OnEnable() => world.GetSystem<AdLayout>().keepClear.Add(this);

    protected override void OnDisable() => world.GetSystem<AdLayout>().keepClear.Remove(this);

    /// <summary>On screen: shown, and not faded out by a canvas group above it.</summary>
    public bool isShowing
    {
        get
        {
            if (!sceneObject.activeInHierarchy) return false;
            for (var t = transform; t != null; t = t.parent)
            {
                var group = t.GetComponent<CanvasGroup>();
                if (group != null && group.enabled && group.alpha <= 0.01f) return false;
            }
            return true;
        }
    }

    /// <summary>Whether the element, in window pixels, meets <paramref name="area"/>.</summary>
    public bool Meets(Rect area) => transform is RectTransform rt && rt.screenRect.Overlaps(area);
}
