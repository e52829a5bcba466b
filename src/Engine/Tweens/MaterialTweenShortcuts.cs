using System.Numerics;
using Sinkhole.Engine.Rendering;

namespace Sinkhole.Engine.Tweens;

/// <summary>
/// Tweens of a material's parameters, targeted at the material, so <c>material.DOKill()</c> stops them. A
/// material is shared: every image or renderer that holds it moves with the tween.
/// </summary>
public static class MaterialTweenShortcuts
{
    /// <summary>The main texture's offset.</summary>
    public static Tweener DOOffset(this Material material, Vector2 endValue, float duration)
        => Tweening.To<Vector2, Vector2Math>(material, static o => ((Material)o).mainTextureOffset, static (o, v) => ((Material)o).mainTextureOffset = v, endValue, duration);

    /// <summary>Stops the material's tweens; how many it reached.</summary>
    public static int DOKill(this Material material, bool complete = false) => Tweening.Kill(material, complete);
}
