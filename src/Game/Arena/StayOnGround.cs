using System.Numerics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.Arena;

/// <summary>
/// Keeps a whole hole on the level's ground: its centre stays at least the opening's radius inside the
/// ground's edge, so the pit never shows beside the level as the hole grows.
/// </summary>
public sealed class StayOnGround : Behaviour
{
    public Vector2 groundMin;
    public Vector2 groundMax;
    public LayerManager? mouth;

    protected override void FixedUpdate() => Clamp();

    protected override void LateUpdate() => Clamp();

    private void Clamp()
    {
        if (groundMax.X <= groundMin.X || groundMax.Y <= groundMin.Y) return;
        float r = mouth != null ? mouth.mouthRadius : 0f;
        float halfW = (groundMax.X - groundMin.X) / 2f, halfD = (groundMax.Y - groundMin.Y) / 2f;
        r = MathF.Min(r, MathF.Min(halfW, halfD));
        var p = transform.position;
        float x = Math.Clamp(p.X, groundMin.X + r, groundMax.X - r);
        float z = Math.Clamp(p.Z, groundMin.Y + r, groundMax.Y - r);
        if (x != p.X || z != p.Z) transform.position = new Vector3(x, p.Y, z);
    }
}
