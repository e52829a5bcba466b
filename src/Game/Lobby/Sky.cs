using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.Lobby;

/// <summary>Keeps its object at the position of a target every frame (the lobby's camera rides the showcase hole this way).</summary>
public sealed class Sky : Behaviour
{
    public Transform? target;

    protected override void Update()
    {
        if (target != null) transform.position = target.position;
    }
}
