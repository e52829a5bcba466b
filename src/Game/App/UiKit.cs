using System.Numerics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.App;

/// <summary>The game's styled pieces for building screens in code: rounded panels, labels, plain rectangles (over the engine's UiBuild).</summary>
public static class UiKit
{
    public static SceneObject Canvas(string name, int sortingOrder = 0)
    {
        var so = new SceneObject(name, null, new RectTransform());
        so.layer = 5;
        so.AddComponent<Canvas>(c => c.sortingOrder = sortingOrder);
        return so;
    }

    public static SceneObject Rect(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        var so = new SceneObject(name, parent, new RectTransform());
        so.layer = 5;
        ((RectTransform)so.transform).Place(anchor, size, position, pivot);
        return so;
    }

    public static SceneObject Stretch(string name, Transform parent)
    {
        var so = new SceneObject(name, parent, new RectTransform());
        so.layer = 5;
        ((RectTransform)so.transform).Stretch();
        return so;
    }

    public static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 size, Color color, Vector2 position = default, int radius = 24)
    {
        var so = Rect(name, parent, anchor, size, position);
        return so.AddComponent<Image>(i =>
        {
            i.sprite = UiSprites.RoundedRect(radius);
            i.type = ImageType.Sliced;
            i.color = color;
        });
    }

    /// <summary>Dark caption ink for light button faces.</summary>
    public static readonly Color Ink = new(0.12f, 0.13f, 0.2f);

    /// <summary>
    /// The caption colour for a button face: dark ink on light faces (gold, pale grey), where white words wash
    /// out; white on the saturated ones.
    /// </summary>
    public static Color InkOn(Color face) => 0.2126f * face.r + 0.7152f * face.g + 0.0722f * face.b > 0.7f ? Ink : Color.white;

    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 size, string text, int fontSize, Color color, bool bold = true, Vector2 position = default, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var so = Rect(name, parent, anchor, size, position);
        return so.AddComponent<Text>(t =>
        {
            t.text = text;
            t.fontSize = fontSize;
            t.color = color;
            t.bold = bold;
            t.alignment = align;
            t.raycastTarget = false;
        });
    }
}
