using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Lobby;

/// <summary>Tells its scene-wired listeners when its object is shown and hidden.</summary>
public sealed class HandlerObject : Behaviour
{
    public UiEvent Enable = new();
    public UiEvent Disable = new();

    protected override void OnEnable() => Enable.Invoke();

    protected override void OnDisable() => Disable.Invoke();
}
