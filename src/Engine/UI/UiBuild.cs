using System.Numerics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.UI;

/// <summary>Small helpers for scene builders that make user-interface objects in code.</summary>
public static class UiBuild
{
    /// <summary>A root canvas in the active scene.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
        => new SceneObject(name, null, new RectTransform()).AddComponent<Canvas>(c => c.sortingOrder = sortingOrder);

    /// <summary>An element with a rectangle under a parent, centred, of the given size (100×100 by default).</summary>
    public static RectTransform Element(string name, Transform parent, Vector2? size = null, Vector2 anchoredPosition = default)
    {
        var rt = (RectTransform)new SceneObject(name, parent, new RectTransform()).transform;
        if (size is { } s) rt.sizeDelta = s;
        rt.anchoredPosition = anchoredPosition;
        return rt;
    }

    /// <summary>An element that fills its parent.</summary>
    public static RectTransform Stretched(string name, Transform parent)
    {
        var rt = (RectTransform)new SceneObject(name, parent, new RectTransform()).transform;
        rt.Stretch();
        return rt;
    }

    /// <summary>
    /// A template root with a rectangle, for lists built at run time (skin buttons, reward tiles):
    /// its children made with <see cref="Element"/> are templates too, and Instantiate copies all of it.
    /// </summary>
    public static RectTransform Template(string name, Vector2? size = null)
    {
        var so = SceneObject.CreateTemplate(name);
        var rt = so.AddComponent<RectTransform>();
        if (size is { } s) rt.sizeDelta = s;
        return rt;
    }
}
