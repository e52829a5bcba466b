/*
 * Builds the host, canvases and panels that UI tests share, and compares rectangles with a
 * tolerance. A test usually takes a Host first, then a Canvas, then hangs Panels from the canvas's
 * transform and reads their rectangles through Rt.
 */
using System.Numerics;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Input;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Engine.Tests.UI;

/// <summary>Small builders for UI test scenes.</summary>
internal static class Ui
{
    public static HeadlessHost Host(int width = 1920, int height = 1080)
    {
        var host = new HeadlessHost();
        host.InputDriver().WindowSize(width, height);
        // One step runs after the size is sent, so a test starts with a host that has already run
        // with its window size.
        host.Step();
        return host;
    }

    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var so = new SceneObject(name, null, new RectTransform());
        return so.AddComponent<Canvas>(c => c.sortingOrder = sortingOrder);
    }

    /// <summary>
    /// With stretch set, size and position are ignored; otherwise a missing size means 100×100. A
    /// missing colour means white.
    /// </summary>
    public static SceneObject Panel(string name, Transform parent, Vector2? size = null, Vector2 position = default, Color? color = null, bool stretch = false)
    {
        var so = new SceneObject(name, parent, new RectTransform());
        var rt = (RectTransform)so.transform;
        if (stretch) rt.Stretch();
        else { rt.sizeDelta = size ?? new Vector2(100, 100); rt.anchoredPosition = position; }
        so.AddComponent<Image>(i => i.color = color ?? Color.white);
        return so;
    }

    /// <summary>
    /// The cast throws for an object that was created without a RectTransform.
    /// </summary>
    public static RectTransform Rt(this SceneObject so) => (RectTransform)so.transform;

    public static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        // All four differences must be strictly below the tolerance. A NaN fails too, since
        // comparing with it is false.
        Assert.True(MathF.Abs(expected.x - actual.x) < tolerance && MathF.Abs(expected.y - actual.y) < tolerance
            && MathF.Abs(expected.width - actual.width) < tolerance && MathF.Abs(expected.height - actual.height) < tolerance,
            $"expected {expected}, got {actual}");
    }
}
