using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.App;

namespace Sinkhole.Game.Arena;

/// <summary>A credit trigger that swallows at once: credits its own hole and destroys the prop.</summary>
public sealed class HoleManager : Behaviour
{
    public HoleBehaviour? hole;

    protected override void OnTriggerEnter(Collider other)
    {
        var eat = other.GetComponent<EatableObject>();
        if (eat == null || hole == null) return;
        hole.OnPropDestroyedCallback(eat.transform.position, CanBeEaten.RendererSize(eat.sceneObject), eat);
        if (hole.player != null && hole.player.isPlayer && AudioManager.instance != null)
            AudioManager.instance.playRandomAte();
        Destroy(eat.sceneObject);
    }
}
