using System.Numerics;

namespace Sinkhole.Engine.Physics;

public sealed partial class PhysicsSystem
{
    /// <summary>
    /// Apart (false) or overlapping (true) when a box prop's own oriented box, at the pose its shape keeps, tells
    /// a box or upright-capsule trigger clearly; null when it lies within the margin of touching, for the exact
    /// test. Most props a hole's world-box tests leave undecided are boxes turned against the hole's axes.
    /// </summary>
    private static bool? PlacedBoxVerdict(in TriggerProbe p, OwnedShape box)
    {
        var toWorld = Quaternion.Conjugate(box.worldToShape);
        var bx = Vector3.Transform(Vector3.UnitX, toWorld);
        var by = Vector3.Transform(Vector3.UnitY, toWorld);
        var bz = Vector3.Transform(Vector3.UnitZ, toWorld);
        if (p.isBox) return BoxesVerdict(p, box.worldCentre, bx, by, bz, box.halfExtents);
        if (p.isUpright) return UprightCapsuleBoxVerdict(p, box.worldCentre, box.worldToShape, bx, by, bz, box.halfExtents);
        return null;
    }

    /// <summary>
    /// Two oriented boxes along their fifteen separating axes: apart by more than the margin along one of them is
    /// apart; overlapping by more than the margin along all of them is a penetration deeper than the margin.
    /// </summary>
    private static bool? BoxesVerdict(in TriggerProbe p, Vector3 centre, Vector3 bx, Vector3 by, Vector3 bz, Vector3 he)
    {
        var ha = p.halfExtents;
        Vector3 ax = p.axisX, ay = p.axisY, az = p.axisZ;
        float m = QuickMargin(MathF.Max(ha.X, MathF.Max(ha.Y, ha.Z)));
        var d = centre - p.centre;
        float least = float.MaxValue;
        // The trigger's faces, then the prop's, then each pair of edges (left out where they run parallel,
        // the faces then cover that direction).
        if (Axis(ax, ref least)) return false;
        if (Axis(ay, ref least)) return false;
        if (Axis(az, ref least)) return false;
        if (Axis(bx, ref least)) return false;
        if (Axis(by, ref least)) return false;
        if (Axis(bz, ref least)) return false;
        Span<Vector3> a = [ax, ay, az];
        Span<Vector3> b = [bx, by, bz];
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                var cross = Vector3.Cross(a[i], b[j]);
                float length = cross.Length();
                if (length < 1e-3f) continue;
                if (Axis(cross / length, ref least)) return false;
            }
        }
        return least > m ? true : null;

        // True when the boxes lie apart by more than the margin along the axis; keeps the least overlap seen.
        bool Axis(Vector3 axis, ref float least)
        {
            float ra = ha.X * MathF.Abs(Vector3.Dot(ax, axis)) + ha.Y * MathF.Abs(Vector3.Dot(ay, axis)) + ha.Z * MathF.Abs(Vector3.Dot(az, axis));
            float rb = he.X * MathF.Abs(Vector3.Dot(bx, axis)) + he.Y * MathF.Abs(Vector3.Dot(by, axis)) + he.Z * MathF.Abs(Vector3.Dot(bz, axis));
            float overlap = ra + rb - MathF.Abs(Vector3.Dot(d, axis));
            if (overlap < -m) return true;
            if (overlap < least) least = overlap;
            return false;
        }
    }

    /// <summary>
    /// An upright capsule against an oriented box. Overlapping when a point of its axis, found by projecting back
    /// and forth between the axis and the box, lies nearer the box than the radius less the margin; apart when
    /// the axis and the box lie farther apart than the radius and the margin along the box's faces, the horizontal
    /// directions across its edges, or the direction between the points found.
    /// </summary>
    private static bool? UprightCapsuleBoxVerdict(in TriggerProbe p, Vector3 centre, Quaternion worldToBox, Vector3 bx, Vector3 by, Vector3 bz, Vector3 he)
    {
        float m = QuickMargin(p.radius);
        var c0 = p.centre;
        float low = c0.Y - p.half, high = c0.Y + p.half;
        var onAxis = new Vector3(c0.X, Math.Clamp(centre.Y, low, high), c0.Z);
        var onBox = NearestOnBox(onAxis, centre, worldToBox, he);
        for (int i = 0; i < 2; i++)
        {
            onAxis.Y = Math.Clamp(onBox.Y, low, high);
            onBox = NearestOnBox(onAxis, centre, worldToBox, he);
        }
        var between = onAxis - onBox;
        float gap = between.Length();
        float inside = p.radius - m;
        if (inside > 0f && gap <= inside) return true;
        float reach = p.radius + m;
        if (gap > reach && Apart(between / gap)) return false;
        if (Apart(bx) || Apart(by) || Apart(bz)) return false;
        // Horizontal directions across the box's edges (the capsule's axis crossed with each box axis).
        if (Across(bx) || Across(by) || Across(bz)) return false;
        return null;

        bool Across(Vector3 edge)
        {
            var axis = new Vector3(edge.Z, 0f, -edge.X);
            float length = axis.Length();
            return length >= 1e-3f && Apart(axis / length);
        }

        // True when the capsule's axis and the box are farther apart than the radius and the margin along the unit axis.
        bool Apart(Vector3 axis)
        {
            float a0 = Vector3.Dot(new Vector3(c0.X, low, c0.Z), axis);
            float a1 = Vector3.Dot(new Vector3(c0.X, high, c0.Z), axis);
            float c = Vector3.Dot(centre, axis);
            float rb = he.X * MathF.Abs(Vector3.Dot(bx, axis)) + he.Y * MathF.Abs(Vector3.Dot(by, axis)) + he.Z * MathF.Abs(Vector3.Dot(bz, axis));
            float separation = MathF.Max(c - rb - MathF.Max(a0, a1), MathF.Min(a0, a1) - (c + rb));
            return separation > reach;
        }
    }

    /// <summary>The point of an oriented box nearest to a point.</summary>
    private static Vector3 NearestOnBox(Vector3 point, Vector3 centre, Quaternion worldToBox, Vector3 he)
    {
        var local = Vector3.Clamp(Vector3.Transform(point - centre, worldToBox), -he, he);
        return centre + Vector3.Transform(local, Quaternion.Conjugate(worldToBox));
    }
}
