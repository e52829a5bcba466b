namespace Sinkhole.Engine.UI;

/// <summary>A sprite or a plain colour over the element's rectangle: stretched, nine-sliced or partly filled.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    public int fillOrigin;
    public bool fillClockwise = true;
    [SerializeField] private float _fillAmount = 1f;

    /// <summary>0..1, the drawn part for <see cref="ImageType.Filled"/>.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    internal override void Populate(UiDrawList list, in UiElementContext ctx)
    {
        var c = color * stateTint;
        c.a *= ctx.alpha;
        if (c.a <= 0f) return;
        if (type == ImageType.Filled && _fillAmount <= 0f) return;
        list.AddQuad(new UiQuad
        {
            rect = ctx.screenRect,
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
        });
    }
}
