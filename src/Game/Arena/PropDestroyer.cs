using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Game.Arena;

/// <summary>
/// The kill plane far below the level: an edible prop that touches it is destroyed, and no hole is credited.
/// A prop a mouth had taken but let go of below the floor still counts toward its group's objective, or a
/// level that lost one of its props that way could never be cleared.
/// </summary>
public sealed class PropDestroyer : Behaviour
{
    protected override void OnCollisionEnter(Collision collision)
    {
        var eat = collision.collider.GetComponent<EatableObject>();
        if (eat == null) return;
        if (eat.hole != null && !eat.isEatemn)
        {
            eat.isEatemn = true;
            eat.checkCounter();
        }
        Destroy(eat.sceneObject);
    }
}
