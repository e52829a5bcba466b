using System.Numerics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.Lobby;

/// <summary>Drives its object straight ahead at a constant speed: the lobby's showcase hole.</summary>
public sealed class PlayerMoving : Behaviour
{
    /// <summary>Units per second.</summary>
    public float speed = 5f;

    protected override void Update()
    {
        transform.position += Vector3.UnitZ * speed * Time.deltaTime;
    }
}
