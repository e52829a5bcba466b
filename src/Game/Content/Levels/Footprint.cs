using System.Numerics;
using Sinkhole.Game.Content.Props;

namespace Sinkhole.Game.Content.Levels;

/// <summary>
/// A rectangle on the ground (x, z), turned by a yaw about the vertical: the space a prop or a
/// kept-clear strip takes. Yaw follows the engine's rotation: 90° turns local +z onto world +x.
/// </summary>
public readonly record struct Footprint(Vector2 center, Vector2 halfSize, float yawDegrees)
{
    public static Footprint Of(PropKind kind, Vector3 position, float yawDegrees)
        => new(new Vector2(position.X, position.Z), kind.footprint / 2f, yawDegrees);

    /// <summary>World direction (x, z) of the local x axis.</summary>
    public Vector2 axisX
    {
        get
        {
            float r = yawDegrees * MathF.PI / 180f;
            return new Vector2(MathF.Cos(r), -MathF.Sin(r));
        }
    }

    /// <summary>World direction (x, z) of the local z axis (the prop's forward).</summary>
    public Vector2 axisZ
    {
        get
        {
            float r = yawDegrees * MathF.PI / 180f;
            return new Vector2(MathF.Sin(r), MathF.Cos(r));
        }
    }

    /// <summary>Half extents of the axis-aligned box around it.</summary>
    public Vector2 boundsHalf
    {
        get
        {
            var ax = axisX;
            var az = axisZ;
            return new Vector2(
                MathF.Abs(ax.X) * halfSize.X + MathF.Abs(az.X) * halfSize.Y,
                MathF.Abs(ax.Y) * halfSize.X + MathF.Abs(az.Y) * halfSize.Y);
        }
    }

    /// <summary>True when the interiors overlap by more than <paramref name="tolerance"/> (touching edges do not count).</summary>
    public bool Overlaps(in Footprint other, float tolerance = 0.001f)
    {
        Span<Vector2> axes = stackalloc Vector2[] { axisX, axisZ, other.axisX, other.axisZ };
        var d = other.center - center;
        foreach (var axis in axes)
        {
            float ra = Radius(axis);
            float rb = other.Radius(axis);
            if (MathF.Abs(Vector2.Dot(d, axis)) >= ra + rb - tolerance) return false;
        }
        return true;
    }

    private float Radius(Vector2 axis)
        => halfSize.X * MathF.Abs(Vector2.Dot(axisX, axis)) + halfSize.Y * MathF.Abs(Vector2.Dot(axisZ, axis));

    /// <summary>True when the whole rectangle lies inside the axis-aligned rectangle [min, max].</summary>
    public bool Inside(Vector2 min, Vector2 max)
    {
        var h = boundsHalf;
        return center.X - h.X >= min.X - 1e-4f && center.X + h.X <= max.X + 1e-4f
            && center.Y - h.Y >= min.Y - 1e-4f && center.Y + h.Y <= max.Y + 1e-4f;
    }
}
