using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.App;

namespace Sinkhole.Game.Arena;

/// <summary>The credit trigger under a hole: credits the hole that took a prop, once per prop.</summary>
public sealed class ObjectEater : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        var eat = other.GetComponent<EatableObject>();
        if (eat == null || eat.hole == null || eat.isEatemn) return;
        eat.isEatemn = true;
        var hole = eat.hole;
        hole.OnPropDestroyedCallback(eat.transform.position, CanBeEaten.RendererSize(eat.sceneObject), eat);
        eat.checkCounter();
        if (hole.player != null && hole.player.isPlayer && AudioManager.instance != null)
            AudioManager.instance.playRandomAte();
    }
}
