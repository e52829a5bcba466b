using System.Numerics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Rendering;

/// <summary>
/// Marks a hole's opening in the ground: the renderer cuts a disc of <see cref="worldRadius"/> out of
/// every ground renderer at this object's position, draws the pit below it dark, and shows what lies
/// under the ground only through such an opening. The rim is drawn with <see cref="rimMaterial"/>.
/// </summary>
public sealed class HoleCutout : Behaviour
{
    /// <summary>Radius in this object's units; the opening follows the object's scale.</summary>
    public float radius = 1f;

    /// <summary>Width of the rim band around the opening, in the same units.</summary>
    public float rimWidth = 0.12f;

    /// <summary>The skin of the hole: the rim takes its colour (and texture).</summary>
    public Material? rimMaterial;

    /// <summary>How far down the pit wall is drawn, in the same units.</summary>
    public float depth = 3f;

    /// <summary>The colour deep in the pit.</summary>
    public Color pitColor = new(0.02f, 0.02f, 0.04f);

    /// <summary>The scale that sizes the opening: the larger of x and z.</summary>
    private float scale
    {
        get
        {
            var s = transform.lossyScale;
            return MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        }
    }

    public float worldRadius => MathF.Max(0f, radius) * scale;
    public float worldRimWidth => MathF.Max(0f, rimWidth) * scale;
    public float worldDepth => MathF.Max(0.01f, depth) * scale;

    /// <summary>The centre of the opening on the ground.</summary>
    public Vector3 center => transform.position;

    /// <summary>Whether a world point lies over the opening (ignoring height).</summary>
    public bool Covers(Vector3 point)
    {
        var c = center;
        float dx = point.X - c.X, dz = point.Z - c.Z, r = worldRadius;
        return dx * dx + dz * dz <= r * r;
    }

    protected internal override void OnEnable() => world.GetSystem<RenderRegistry>().Add(this);

    protected internal override void OnDisable() => world.GetSystem<RenderRegistry>().Remove(this);
}
