using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.UI;

/// <summary>
/// Something drawn in a canvas (an image, a text). With <see cref="raycastTarget"/> it also catches
/// touches, even when fully transparent, so an invisible panel can block what lies behind it.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    public bool raycastTarget = true;

    /// <summary>Multiplied into the colour when drawn: the pressed or disabled look a control gives its graphic.</summary>
    [NonSerialized] internal Color stateTint = Color.white;

    public RectTransform rectTransform => UiUtil.Rect(sceneObject);

    protected internal override void Awake() => UiUtil.Rect(sceneObject);

    /// <summary>Adds this graphic's draw commands. <paramref name="ctx"/> gives its screen placement and inherited alpha.</summary>
    internal abstract void Populate(UiDrawList list, in UiElementContext ctx);
}
