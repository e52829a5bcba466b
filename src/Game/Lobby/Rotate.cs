using System.Numerics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.Lobby;

/// <summary>Turns its object about the vertical axis at a steady rate.</summary>
public sealed class Rotate : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float speed = 20f;

    protected override void Update()
    {
        transform.rotation = Rotation.AngleAxis(speed * Time.deltaTime, Vector3.UnitY) * transform.rotation;
    }
}
