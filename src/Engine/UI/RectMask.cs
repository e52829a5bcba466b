using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.UI;

/// <summary>Clips everything under this element to its rectangle (its bounds on screen), for drawing and for touches.</summary>
public sealed class RectMask : Behaviour
{
    protected internal override void Awake() => UiUtil.Rect(sceneObject);
}
