using System.Numerics;

namespace Sinkhole.Game.Arena;

public enum SkinFinish
{
    Matte,
    Gloss,
    Metal,
    Glow,
}

public enum SkinPattern
{
    Solid,
    Stripes,
    Dots,
    Checker,
    Rings,
    Spiral,
    Stars,
    Waves,
}

/// <summary>The look of a skin as data; the renderer turns it into a material and a pattern texture.</summary>
public sealed class SkinLook
{
    /// <summary>Rim colour, linear 0..1 RGBA.</summary>
    public Vector4 rimColor = new(1f, 1f, 1f, 1f);
    public SkinFinish finish = SkinFinish.Matte;
    public SkinPattern pattern = SkinPattern.Solid;
    public Vector4 patternColor = new(0f, 0f, 0f, 1f);
}
