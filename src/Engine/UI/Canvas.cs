using System.Numerics;
using Sinkhole.Engine.Input;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.UI;

public enum CanvasScaleMode : byte
{
    /// <summary>The largest scale at which the whole reference resolution fits the window; the canvas grows in the other direction.</summary>
    Expand,
    /// <summary>A blend (in log space) of matching the window's width (0) and height (1), by <see cref="Canvas.matchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
}

/// <summary>
/// The root of a screen-space user interface. Its rectangle is the window, measured in canvas
/// units: the window size divided by <see cref="scaleFactor"/>. Screens are authored for the
/// reference resolution 1920×1080. By default the scale is <see cref="CanvasScaleMode.Expand"/>: the
/// reference area always fits entirely, so nothing anchored inside it is cut off in any window
/// shape, and wider or taller windows show more room around it. Canvases draw in ascending
/// <see cref="sortingOrder"/> (ties in creation order), so higher ones are on top and hit first.
/// A canvas placed under another canvas's rectangle is an ordinary element of that canvas.
/// </summary>
public sealed class Canvas : Behaviour
{
    public int sortingOrder;
    public Vector2 referenceResolution = new(1920f, 1080f);
    public CanvasScaleMode scaleMode = CanvasScaleMode.Expand;
    public float matchWidthOrHeight = 1f;

    internal long registration;

    public RectTransform rectTransform => UiUtil.Rect(sceneObject);

    protected internal override void Awake() => UiUtil.Rect(sceneObject);

    protected internal override void OnEnable()
    {
        world.GetSystem<UiSystem>().Register(this);
        world.GetSystem<EventSystem>(); // touches reach the canvas from now on
    }

    protected internal override void OnDisable() => world.GetSystem<UiSystem>().Unregister(this);

    public bool isRootCanvas => transform.parent is not RectTransform;

    /// <summary>Window pixels per canvas unit for a window of the given size.</summary>
    public float ScaleFor(int width, int height)
    {
        float rw = referenceResolution.X > 0 ? referenceResolution.X : 1920f;
        float rh = referenceResolution.Y > 0 ? referenceResolution.Y : 1080f;
        float sx = Math.Max(1, width) / rw, sy = Math.Max(1, height) / rh;
        if (scaleMode == CanvasScaleMode.Expand) return MathF.Min(sx, sy);
        float t = Math.Clamp(float.IsFinite(matchWidthOrHeight) ? matchWidthOrHeight : 1f, 0f, 1f);
        return MathF.Exp(MathF.Log(sx) * (1f - t) + MathF.Log(sy) * t);
    }

    public float scaleFactor
    {
        get
        {
            var input = world.GetSystem<InputSystem>();
            return ScaleFor(input.screenWidth, input.screenHeight);
        }
    }

    /// <summary>The window in canvas units, centred on the canvas origin.</summary>
    internal Rect RootRect()
    {
        var input = world.GetSystem<InputSystem>();
        float s = ScaleFor(input.screenWidth, input.screenHeight);
        var size = new Vector2(input.screenWidth / s, input.screenHeight / s);
        return new Rect(-size * 0.5f, size);
    }

    /// <summary>Canvas units (y up, origin at the window centre) to window pixels (y down).</summary>
    internal Matrix3x2 RootMatrix()
    {
        var input = world.GetSystem<InputSystem>();
        float s = ScaleFor(input.screenWidth, input.screenHeight);
        return Matrix3x2.CreateScale(s, -s) * Matrix3x2.CreateTranslation(input.screenWidth * 0.5f, input.screenHeight * 0.5f);
    }
}
