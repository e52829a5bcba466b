using System.Numerics;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Arena;

namespace Sinkhole.Game.Lobby;

/// <summary>
/// Under a segment of the lobby's street: a prop that fell through the showcase hole stops here, out of
/// sight, until its segment comes round again and puts it back. Nothing in the lobby is destroyed or made anew.
/// </summary>
public sealed class ShowcaseCatcher : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<EatableObject>() == null) return;
        var body = other.GetComponent<Rigidbody>();
        if (body == null) return;
        body.velocity = Vector3.Zero;
        body.isKinematic = true;
    }
}
