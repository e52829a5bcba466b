using System.Numerics;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;
using Sinkhole.Game.Arena;

namespace Sinkhole.Game.Lobby;

/// <summary>One segment of the lobby's street: its props, and a trigger the driving hole passes through.</summary>
public sealed class MenuLevelBehaviour : Behaviour
{
    /// <summary>The segment's props.</summary>
    public List<EatableObject> obj = new();

    protected override void Start()
    {
        foreach (var prop in obj)
            if (prop != null) prop.storeData();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        if (ManuInfinteLevel.instance != null) ManuInfinteLevel.instance.isTriggered(this);
    }

    /// <summary>Puts every prop back where it stood and moves the segment <paramref name="val"/> units forward.</summary>
    public void placeObj(float val)
    {
        foreach (var prop in obj)
            if (prop != null) prop.resetData();
        // Forward in the parent's space: the street runs along the ring's own z axis.
        transform.localPosition += Vector3.UnitZ * val;
        // The props' bodies jump with it rather than sweep the whole street on the way.
        foreach (var prop in obj)
            if (prop != null && prop.rig != null) prop.rig.Teleport(prop.transform.position, prop.transform.rotation);
    }
}
