using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.UI;

internal static class UiUtil
{
    /// <summary>The object's rectangle, replacing a plain transform with one when needed.</summary>
    public static RectTransform Rect(SceneObject so)
        => so.transform as RectTransform ?? so.AddComponent<RectTransform>();

    /// <summary>Whether the canvas groups above (and on) this object let it react: interactable all the way up.</summary>
    public static bool GroupsAllowInteraction(SceneObject so)
    {
        for (var t = so.transform; t != null; t = t.parent)
        {
            var g = t.sceneObject.GetComponent<CanvasGroup>();
            if (g != null && g.enabled)
            {
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}
