using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Match;

/// <summary>
/// Puts the break offer's reel at its far end each time the offer opens, so the spin runs back through the
/// pictures and comes to rest on one inside the reel, never on the empty margin at its start.
/// </summary>
public sealed class ReelStart : Behaviour
{
    public ScrollView? view;
    public HorizontalLayoutGroup? layout;
    public float itemWidth;

    protected override void OnEnable()
    {
        if (view == null || layout == null) return;
        var content = view.content;
        var viewport = view.viewport;
        if (content == null || viewport == null) return;
        int n = 0;
        // By index: walking the children through their read-only list would box an enumerator each time the break opens.
        for (int i = 0; i < content.childCount; i++)
            if (content.GetChild(i).sceneObject.activeSelf) n++;
        float width = layout.padding.left + layout.padding.right + n * itemWidth + Math.Max(0, n - 1) * layout.spacing;
        view.StopMovement();
        content.anchoredPosition = new Vector2(MathF.Min(0f, viewport.rect.width - width), content.anchoredPosition.Y);
    }
}
