using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.UI;

namespace Sinkhole.Game.Lobby;

/// <summary>Fires its scene-wired listeners each time it is shown, and others once at its first frame.</summary>
public sealed class EventCaller : Behaviour
{
    public UiEvent onEnable = new();
    public UiEvent onStart = new();

    protected override void OnEnable() => onEnable.Invoke();

    protected override void Start() => onStart.Invoke();
}
