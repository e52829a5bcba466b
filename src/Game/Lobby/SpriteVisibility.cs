using System.Numerics;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.Lobby;

/// <summary>Shows its flat picture (a decal or a shadow) only while there is road straight below it.</summary>
public sealed class SpriteVisibility : Behaviour
{
    /// <summary>The picture: a flat renderer.</summary>
    public MeshRenderer? sprite;

    /// <summary>The layers that count as road.</summary>
    public LayerMask roadLayer = 1 << LayerMask.Ground;

    protected override void Update()
    {
        if (sprite == null) return;
        sprite.enabled = Physics.Raycast(transform.position, -Vector3.UnitY, float.PositiveInfinity, roadLayer);
    }
}
