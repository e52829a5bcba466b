using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Physics;

public sealed partial class PhysicsSystem
{
    // Scratch kept between calls: the queries run every frame for every rival, and a query never runs inside
    // another (nothing is called back while one is under way).
    private readonly List<Collider> _overlapScratch = new();
    private readonly List<RaycastHit> _rayHits = new();

    // A cached delegate: sorting through an IComparer makes a new delegate on every call.
    private static readonly Comparison<RaycastHit> s_nearestFirst = static (a, b) =>
    {
        int c = a.distance.CompareTo(b.distance);
        return c != 0 ? c : a.collider.id.CompareTo(b.collider.id);
    };

    private bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => queriesHitTriggers,
    };

    /// <summary>
    /// Colliders on the mask's layers that overlap the sphere, in creation order. Enabled colliders on active
    /// objects only; their shapes as of the last step (static ones as of now).
    /// </summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        OverlapSphere(center, radius, layerMask, triggers, _overlapScratch);
        var result = _overlapScratch.Count == 0 ? Array.Empty<Collider>() : _overlapScratch.ToArray();
        _overlapScratch.Clear();
        return result;
    }

    public void OverlapSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers, List<Collider> results)
    {
        results.Clear();
        if (!PhysicsMath.IsFinite(center) || !float.IsFinite(radius) || radius < 0f)
        {
            Log.Warning($"OverlapSphere: centre {center} or radius {radius} is not usable.");
            return;
        }
        SyncTransforms();
        var sink = new OverlapSink
        {
            results = results,
            mask = layerMask,
            withTriggers = HitsTriggers(triggers),
            centre = center,
            reach = radius,
            radius = MathF.Max(radius, 1e-5f),
            stamp = ++_queryStamp,
        };
        // A node is entered only when the sphere itself, not the cube around it, reaches its box. The order does
        // not matter, the results are sorted by id.
        WalkTree(ref sink);
        if (results.Count > 1) results.Sort(s_byId);
    }

    private static bool SphereTouchesBox(Vector3 centre, float radius, in JVector min, in JVector max)
    {
        var nearest = Vector3.Clamp(centre, min.ToN(), max.ToN());
        return Vector3.DistanceSquared(centre, nearest) <= radius * radius;
    }

    /// <summary>Takes the tree's leaves for one sphere query and keeps each collider the sphere overlaps, once.</summary>
    private struct OverlapSink : ITreeVisitor
    {
        public readonly bool Enters(in TreeBox box) => SphereTouchesBox(centre, reach, box.Min, box.Max);
        public void Leaf(IDynamicTreeProxy proxy) => Add(proxy);

        public List<Collider> results;
        public int mask;
        public bool withTriggers;
        public Vector3 centre;
        public float reach;   // the radius asked for: which boxes count as reached
        public float radius;  // the radius tested against the shapes, never quite zero
        public long stamp;

        public void Add(IDynamicTreeProxy proxy)
        {
            // Exact type tests and the flags kept on the shape: most candidates are ruled out before their
            // collider or body is looked at.
            Collider col;
            SyncedFlags flags;
            var primitive = proxy as OwnedShape;
            if (primitive != null) { col = primitive.owner; flags = primitive.synced; }
            else if (proxy is OwnedTriangle triangle) { col = triangle.owner; flags = triangle.synced; }
            else return;
            if (!LayerMask.Contains(mask, flags.layer) || (flags.trigger && !withTriggers)) return;
            var shape = (RigidBodyShape)proxy;
            var box = shape.WorldBoundingBox;
            if (!SphereTouchesBox(centre, reach, box.Min, box.Max)) return;
            if (col._queryStamp == stamp) return;
            var host = col._host;
            if (host == null) return;
            ref var data = ref host.Data;
            bool overlaps;
            if (primitive != null && primitive.kind != OwnedShape.Kind.Other)
                overlaps = SphereOverlaps(centre, radius, primitive, data.Orientation, data.Position);
            else
                overlaps = NarrowPhase.Overlap(SupportPrimitives.CreateSphere(radius), shape, JQuaternion.Identity, data.Orientation, centre.ToJ(), data.Position);
            if (!overlaps) return;
            col._queryStamp = stamp;
            results.Add(col);
        }
    }

    /// <summary>Every collider the ray meets within <paramref name="maxDistance"/>, nearest first, one hit per collider.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!CollectRayHits(origin, direction, maxDistance, layerMask, triggers, _rayHits) || _rayHits.Count == 0) return Array.Empty<RaycastHit>();
        var hits = _rayHits.ToArray();
        _rayHits.Clear();
        if (hits.Length > 1) Array.Sort(hits, s_nearestFirst);
        return hits;
    }

    /// <summary>As <see cref="RaycastAll(Vector3, Vector3, float, int, QueryTriggerInteraction)"/>, into <paramref name="results"/> (cleared first).</summary>
    public void RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, List<RaycastHit> results)
    {
        CollectRayHits(origin, direction, maxDistance, layerMask, triggers, results);
        if (results.Count > 1) results.Sort(s_nearestFirst);
    }

    /// <summary>The nearest hit of <see cref="RaycastAll(Vector3, Vector3, float, int, QueryTriggerInteraction)"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!CollectRayHits(origin, direction, maxDistance, layerMask, triggers, _rayHits) || _rayHits.Count == 0) return false;
        hit = _rayHits[0];
        for (int i = 1; i < _rayHits.Count; i++)
            if (s_nearestFirst(_rayHits[i], hit) < 0) hit = _rayHits[i];
        _rayHits.Clear();
        return true;
    }

    /// <summary>
    /// Fills <paramref name="hits"/> (cleared first) with the nearest hit on each collider along the segment, in
    /// no particular order. False (with a warning) when the input is not usable.
    /// </summary>
    private bool CollectRayHits(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, List<RaycastHit> hits)
    {
        hits.Clear();
        if (!PhysicsMath.IsFinite(origin) || !PhysicsMath.IsFinite(direction) || float.IsNaN(maxDistance))
        {
            Log.Warning($"Raycast: origin {origin}, direction {direction} or distance {maxDistance} is not usable.");
            return false;
        }
        float len = direction.Length();
        if (len < 1e-12f || maxDistance < 0f) return true;
        SyncTransforms();
        bool withTriggers = HitsTriggers(triggers);
        var dir = direction / len;
        var o = origin.ToJ();
        var d = dir.ToJ();
        // A box entered a little past the end still counts: a hit right at maxDistance is then judged by the
        // exact test below, not lost to rounding in the box test.
        float reach = maxDistance + 1e-4f + maxDistance * 1e-5f;
        long stamp = ++_queryStamp;

        var walk = new RayWalk
        {
            origin = origin, dir = dir, o = o, d = d, reach = reach, maxDistance = maxDistance,
            layerMask = layerMask, withTriggers = withTriggers, stamp = stamp, hits = hits,
        };
        WalkTree(ref walk);
        return true;
    }

    /// <summary>The segment of a ray query: enters the boxes it crosses within its length, ray-casts the leaves.</summary>
    private struct RayWalk : ITreeVisitor
    {
        public Vector3 origin, dir;
        public JVector o, d;
        public float reach, maxDistance;
        public int layerMask;
        public bool withTriggers;
        public long stamp;
        public List<RaycastHit> hits;

        public readonly bool Enters(in TreeBox box) => SegmentEnters(box.Min, box.Max, o, d, reach);

        public readonly void Leaf(IDynamicTreeProxy proxy)
        {
            var box = proxy.WorldBoundingBox;
            if (SegmentEnters(box.Min, box.Max, o, d, reach))
                TryRayHit(proxy, origin, dir, o, d, maxDistance, layerMask, withTriggers, stamp, hits);
        }
    }

    /// <summary>Ray-casts one candidate shape and keeps the hit when it is the nearest so far on its collider.</summary>
    private static void TryRayHit(IDynamicTreeProxy proxy, Vector3 origin, Vector3 dir, in JVector o, in JVector d, float maxDistance, int layerMask, bool withTriggers, long stamp, List<RaycastHit> hits)
    {
        Collider col;
        SyncedFlags flags;
        var primitive = proxy as OwnedShape;
        var triangle = primitive == null ? proxy as OwnedTriangle : null;
        if (primitive != null) { col = primitive.owner; flags = primitive.synced; }
        else if (triangle != null) { col = triangle.owner; flags = triangle.synced; }
        else return;
        if (!LayerMask.Contains(layerMask, flags.layer) || (flags.trigger && !withTriggers)) return;
        if (col._host == null) return;
        JVector normal;
        float lambda;
        if (triangle != null)
        {
            if (!RayTriangle(triangle, o, d, out normal, out lambda)) return;
        }
        else if (!primitive!.RayCast(o, d, out normal, out lambda)) return;
        if (lambda < 0f || lambda > maxDistance) return;

        int at = -1;
        if (col._queryStamp == stamp)
        {
            // Another shape of this collider (a mesh's triangles) was hit already: keep the nearer, the first on a tie.
            for (int i = 0; i < hits.Count; i++)
                if (ReferenceEquals(hits[i].collider, col)) { at = i; break; }
            if (at >= 0 && hits[at].distance <= lambda) return;
        }
        var n = normal.ToN();
        if (n.LengthSquared() > 1e-12f) n = Vector3.Normalize(n);
        var hit = new RaycastHit { collider = col, point = origin + dir * lambda, normal = n, distance = lambda };
        if (at >= 0) hits[at] = hit;
        else
        {
            col._queryStamp = stamp;
            hits.Add(hit);
        }
    }

    /// <summary>Slab test of the ray's first <paramref name="reach"/> units against a box.</summary>
    private static bool SegmentEnters(in JVector min, in JVector max, in JVector o, in JVector d, float reach)
    {
        float enter = 0f, exit = reach;
        return Slab(o.X, d.X, min.X, max.X, ref enter, ref exit)
            && Slab(o.Y, d.Y, min.Y, max.Y, ref enter, ref exit)
            && Slab(o.Z, d.Z, min.Z, max.Z, ref enter, ref exit);
    }

    private static bool Slab(float start, float dir, float min, float max, ref float enter, ref float exit)
    {
        // Along the slab: inside it or not at all. Divided, not multiplied by a reciprocal, so that a ray
        // grazing a box face is judged as the library judges it.
        if (dir * dir < 1e-24f) return start >= min && start <= max;
        float t0 = (min - start) / dir;
        float t1 = (max - start) / dir;
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > exit || t1 < enter) return false;
        if (t0 > enter) enter = t0;
        if (t1 < exit) exit = t1;
        return true;
    }

    /// <summary>Two-sided ray against one triangle of a mesh collider; the normal faces the ray.</summary>
    private static bool RayTriangle(OwnedTriangle triangle, in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        triangle.GetWorldVertices(out var ja, out var jb, out var jc);
        var a = ja.ToN();
        var e1 = jb.ToN() - a;
        var e2 = jc.ToN() - a;
        var o = origin.ToN();
        var d = direction.ToN();
        normal = default;
        lambda = 0f;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        float t = Vector3.Dot(e2, q) * inv;
        if (t < 0f) return false;
        var n = Vector3.Normalize(Vector3.Cross(e1, e2));
        if (Vector3.Dot(n, d) > 0f) n = -n;
        normal = n.ToJ();
        lambda = t;
        return true;
    }
}
