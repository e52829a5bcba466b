using System.Numerics;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Rendering;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.Arena;

/// <summary>The one fit test: does a prop pass through a mouth of a given radius.</summary>
public static class CanBeEaten
{
    // Slack so that a prop exactly the mouth's size still drops in.
    private const float Tolerance = 0.05f;

    public static bool CanBeEatens(Collider target, float mouthRadius, Transform player)
    {
        if (target == null || target.GetComponent<EatableObject>() == null) return false;
        float r = GetLargestColliderRadius(target.sceneObject);
        return r <= player.lossyScale.X * mouthRadius + Tolerance;
    }

    /// <summary>The largest radius over the object's colliders, by shape; 0 with none.</summary>
    public static float GetLargestColliderRadius(SceneObject obj)
    {
        // Asked for hundreds of props a frame by the bots: read the component list in place rather than copy it.
        float largest = 0f;
        var components = obj.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider c && c != null) largest = MathF.Max(largest, RadiusOf(c));
        return largest;
    }

    internal static float RadiusOf(Collider c)
    {
        var scale = c.transform.lossyScale;
        switch (c)
        {
            case SphereCollider s:
                return s.radius * scale.X;
            case CapsuleCollider cap:
                return MathF.Max(cap.radius, cap.height / 2f) * scale.X;
            case BoxCollider box:
                float x = box.size.X * scale.X;
                float z = box.size.Z * scale.Z;
                return MathF.Sqrt(x * x + z * z) / 2f;
            default:
                return c.bounds.extents.Length();
        }
    }

    /// <summary>The diagonal of the world bounds of the first renderer on the prop or its children.</summary>
    public static float RendererSize(SceneObject prop)
    {
        var r = prop.GetComponentInChildren<MeshRenderer>(true);
        if (r == null) return 0f;
        var e = r.bounds.extents;
        return (2f * e).Length();
    }

    internal static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
