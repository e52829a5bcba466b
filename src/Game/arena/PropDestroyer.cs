using Sinkhole.Engine;

namespace Sinkhole.Game;

/// <summary>The kill plane far below the level: an edible prop that touches it is destroyed uncredited.</summary>
public sealed class PropDestroyer : Behaviour
{
    protected override void OnCollisionEnter(Collision collision)
    {
        var eat = collision.collider.GetComponent<EatableObject>();
        if (eat != null) Destroy(eat.sceneObject);
    }
}
