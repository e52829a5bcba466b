using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.UI;

/// <summary>A sprite or a plain colour over the element's rectangle: stretched, nine-sliced or partly filled.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    public int fillOrigin;
    public bool fillClockwise = true;
    /// <summary>Draw the sprite at its own shape, as large as fits, centred in the rectangle.</summary>
    public bool preserveAspect;
    [SerializeField] private float _fillAmount = 1f;

    /// <summary>
    /// For a simple image: its main texture's tiling and offset repeat the sprite across the rectangle and
    /// slide it, so a pattern can scroll by tweening the offset. Shared like any material.
    /// </summary>
    public Material? material;

    /// <summary>0..1, the drawn part for <see cref="ImageType.Filled"/>.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sizes the element to the sprite's pixel size (in canvas units).</summary>
    public void SetNativeSize()
    {
        if (sprite != null) rectTransform.sizeDelta = sprite.size;
    }

    internal override void Populate(UiDrawList list, in UiElementContext ctx)
    {
        var c = color * stateTint;
        c.a *= ctx.alpha;
        if (c.a <= 0f) return;
        if (type == ImageType.Filled && _fillAmount <= 0f) return;
        var rect = ctx.screenRect;
        if (preserveAspect && sprite != null && rect.width > 0f && rect.height > 0f)
        {
            float aspect = sprite.width / (float)sprite.height;
            var size = rect.width / rect.height > aspect ? new System.Numerics.Vector2(rect.height * aspect, rect.height) : new System.Numerics.Vector2(rect.width, rect.width / aspect);
            rect = new Rect(rect.center - size * 0.5f, size);
        }
        list.AddQuad(new UiQuad
        {
            rect = rect,
            rotation = ctx.rotation,
            spriteId = sprite?.id ?? 0,
            color = c,
            type = type == ImageType.Sliced && sprite == null ? ImageType.Simple : type,
            fillMethod = fillMethod,
            fillAmount = _fillAmount,
            fillOrigin = fillOrigin,
            fillClockwise = fillClockwise,
            sliceBorder = sprite?.border ?? default,
            sliceScale = ctx.scale,
            tiled = material != null && type == ImageType.Simple && sprite != null,
            uvScale = material?.mainTextureScale ?? default,
            uvOffset = material?.mainTextureOffset ?? default,
        });
    }
}
