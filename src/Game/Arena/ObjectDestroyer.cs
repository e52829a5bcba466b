using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.PowerUps;

namespace Sinkhole.Game.Arena;

/// <summary>The removal trigger deep under a hole: what leaves it is gone (map items hand themselves over).</summary>
public sealed class ObjectDestroyer : Behaviour
{
    protected override void OnTriggerExit(Collider other)
    {
        var eat = other.GetComponent<EatableObject>();
        if (eat == null) return;
        var item = eat.GetComponent<GameItem>();
        if (item != null)
        {
            if (eat.hole != null) item.OnGet(eat.hole.player);
            var body = eat.GetComponent<Rigidbody>();
            if (body != null) Destroy(body);
            return;
        }
        Destroy(eat.sceneObject);
    }
}
