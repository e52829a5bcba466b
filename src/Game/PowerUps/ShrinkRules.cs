using System.Numerics;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Engine.Tweens;
using Sinkhole.Game.Arena;

namespace Sinkhole.Game.PowerUps;

/// <summary>What the two shrink behaviours share: their own radius rule and the shrink animation.</summary>
internal static class ShrinkRules
{
    /// <summary>Largest radius by shape, using the largest world-scale component (boxes by their bounds).</summary>
    public static float LargestRadius(SceneObject obj)
    {
        float largest = 0f;
        foreach (var c in obj.GetComponents<Collider>())
        {
            var s = c.transform.lossyScale;
            float maxScale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            float r = c switch
            {
                SphereCollider sphere => sphere.radius * maxScale,
                CapsuleCollider cap => MathF.Max(cap.radius, cap.height / 2f) * maxScale,
                _ => c.bounds.extents.Length(),
            };
            largest = MathF.Max(largest, r);
        }
        return largest;
    }

    /// <summary>
    /// Each prop around <paramref name="center"/> that does not fit the mouth and was not handled this run joins
    /// <paramref name="handled"/> and is shrunk.
    /// </summary>
    public static void Scan(Vector3 center, float radius, float mouthRadius, Transform mouth, List<EatableObject> handled, Action<EatableObject> shrink)
    {
        foreach (var c in Physics.OverlapSphere(center, radius))
        {
            var eat = c.GetComponent<EatableObject>();
            if (eat == null || handled.Contains(eat)) continue;
            if (CanBeEaten.CanBeEatens(c, mouthRadius, mouth)) continue;
            handled.Add(eat);
            shrink(eat);
        }
    }

    public static void Animate(EatableObject eatable, float factor, float duration)
    {
        var t = eatable.transform;
        t.DOScale(t.localScale * factor, duration).SetEase(Ease.InOutQuad)
            .OnComplete(() => Log.Info(eatable.name + " has been resized to fit the mouth."));
    }
}
