using System.Numerics;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.Arena;

/// <summary>A volume under the ground that pulls swallowed props down harder than gravity alone.</summary>
public sealed class FallingBehaviour : Behaviour
{
    // The layer props inside a hole are on; the layer table puts "InHole" there.
    private const int InHoleLayer = 8;

    public float fallSpeed = 9.8f;
    public float terminalVelocity = 50f;
    public Vector3 fallingForce;

    protected override void Start() => fallingForce = -Vector3.UnitY * fallSpeed;

    protected override void OnTriggerStay(Collider other)
    {
        if (other.sceneObject.layer != InHoleLayer) return;
        var eat = other.GetComponent<EatableObject>();
        if (eat == null) return;
        var body = eat.GetComponent<Rigidbody>();
        if (body == null) return;
        var v = body.velocity + fallingForce * Time.deltaTime;
        if (v.Y < -terminalVelocity) v.Y = -terminalVelocity;
        body.velocity = v;
    }
}
