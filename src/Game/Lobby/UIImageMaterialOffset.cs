using System.Numerics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Tweens;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Lobby;

/// <summary>
/// Scrolls the pattern of its image's material without end: each time it is shown, from offset (0, 0) to
/// <see cref="scrollSpeed"/> over <see cref="speed"/> seconds, over and over, on real time so a paused game
/// still scrolls. A whole tile per pass (an offset of 1) makes the restart seamless.
/// </summary>
public sealed class UIImageMaterialOffset : Behaviour
{
    /// <summary>The image whose material moves; the one on this object when not set.</summary>
    public Image? image;

    /// <summary>The offset one pass ends at.</summary>
    public Vector2 scrollSpeed = new(0.1f, 0f);

    /// <summary>Seconds one pass takes.</summary>
    public float speed = 1f;

    private Material? Material
    {
        get
        {
            if (image == null) image = GetComponent<Image>();
            return image != null ? image.material : null;
        }
    }

    protected override void OnEnable()
    {
        var material = Material;
        if (material == null) return;
        // Shown again, it starts over rather than stacking a second scroll on the first.
        material.DOKill();
        material.SetTextureOffset("_MainTex", Vector2.Zero);
        material.DOOffset(scrollSpeed, MathF.Max(0.01f, speed))
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart)
            .SetUpdate(true);
    }
}
