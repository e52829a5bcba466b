using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Sinkhole.Engine;

public sealed partial class PhysicsSystem
{
    private readonly List<IDynamicTreeProxy> _queryHits = new();
    private readonly HashSet<long> _queryIds = new();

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
        var result = new List<Collider>();
        OverlapSphere(center, radius, layerMask, triggers, result);
        return result.ToArray();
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
        bool withTriggers = HitsTriggers(triggers);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        var c = center.ToJ();
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        _queryHits.Clear();
        _queryIds.Clear();
        jworld.DynamicTree.Query(_queryHits, box);
        var identity = JQuaternion.Identity;
        foreach (var proxy in _queryHits)
        {
            if (proxy is not IOwnedShape owned) continue;
            var col = owned.owner;
            if (col._host == null || !LayerMask.Contains(layerMask, col._syncedLayer)) continue;
            if (col._syncedTrigger && !withTriggers) continue;
            if (_queryIds.Contains(col.id)) continue;
            var host = col._host;
            if (!NarrowPhase.Overlap(sphere, (RigidBodyShape)proxy, identity, host.Orientation, c, host.Position)) continue;
            _queryIds.Add(col.id);
            results.Add(col);
        }
        results.Sort(static (a, b) => a.id.CompareTo(b.id));
    }

    /// <summary>Every collider the ray meets within <paramref name="maxDistance"/>, nearest first, one hit per collider.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!PhysicsMath.IsFinite(origin) || !PhysicsMath.IsFinite(direction) || float.IsNaN(maxDistance))
        {
            Log.Warning($"Raycast: origin {origin}, direction {direction} or distance {maxDistance} is not usable.");
            return Array.Empty<RaycastHit>();
        }
        float len = direction.Length();
        if (len < 1e-12f || maxDistance < 0f) return Array.Empty<RaycastHit>();
        SyncTransforms();
        bool withTriggers = HitsTriggers(triggers);
        var dir = direction / len;
        var o = origin.ToJ();
        var d = dir.ToJ();
        _queryHits.Clear();
        jworld.DynamicTree.Query(_queryHits, o, d);
        var best = new Dictionary<long, RaycastHit>();
        foreach (var proxy in _queryHits)
        {
            if (proxy is not IOwnedShape owned) continue;
            var col = owned.owner;
            if (col._host == null || !LayerMask.Contains(layerMask, col._syncedLayer)) continue;
            if (col._syncedTrigger && !withTriggers) continue;
            JVector normal;
            float lambda;
            if (proxy is OwnedTriangle triangle)
            {
                if (!RayTriangle(triangle, o, d, out normal, out lambda)) continue;
            }
            else if (proxy is not IRayCastable castable || !castable.RayCast(o, d, out normal, out lambda)) continue;
            if (lambda < 0f || lambda > maxDistance) continue;
            if (best.TryGetValue(col.id, out var seen) && seen.distance <= lambda) continue;
            var n = normal.ToN();
            if (n.LengthSquared() > 1e-12f) n = Vector3.Normalize(n);
            best[col.id] = new RaycastHit { collider = col, point = origin + dir * lambda, normal = n, distance = lambda };
        }
        var hits = best.Values.ToArray();
        Array.Sort(hits, static (a, b) =>
        {
            int c = a.distance.CompareTo(b.distance);
            return c != 0 ? c : a.collider.id.CompareTo(b.collider.id);
        });
        return hits;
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

    /// <summary>The nearest hit of <see cref="RaycastAll"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var hits = RaycastAll(origin, direction, maxDistance, layerMask, triggers);
        hit = hits.Length > 0 ? hits[0] : default;
        return hits.Length > 0;
    }
}
