using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Lobby;

/// <summary>Half a second after it is shown, puts its scroll view at a set place (a long list opened at its end).</summary>
public sealed class ScrollToEndValue : Behaviour
{
    public enum Direction { Horizontal, Vertical }

    public ScrollView? scrollRect;

    /// <summary>The normalised position, 0 to 1.</summary>
    public float value = 1f;

    public Direction EnvPos = Direction.Vertical;

    protected override void OnEnable() => Invoke(Apply, 0.5f);

    private void Apply()
    {
        if (scrollRect == null) return;
        if (EnvPos == Direction.Horizontal) scrollRect.horizontalNormalizedPosition = value;
        else scrollRect.verticalNormalizedPosition = value;
    }
}
