using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.Arena;

/// <summary>
/// The kill plane far below the level: an edible prop that touches it is destroyed, and no hole is credited.
/// A group prop lost this way still counts toward its group's objective, whether or not a mouth had taken it:
/// a level that lost one of its props could otherwise never be cleared.
/// </summary>
public sealed class PropDestroyer : Behaviour
{
    protected override void OnCollisionEnter(Collision collision)
    {
        var eat = collision.collider.GetComponent<EatableObject>();
        if (eat == null) return;
        Lose(eat);
    }

    /// <summary>Takes a prop out of play for good: counted toward its group once if it never was, then destroyed.</summary>
    public static void Lose(EatableObject eat)
    {
        if (!eat.isEatemn)
        {
            eat.isEatemn = true;
            if (eat.allHoleLevelData != null) eat.checkCounter();
        }
        Destroy(eat.sceneObject);
    }
}
