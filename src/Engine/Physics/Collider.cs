namespace Sinkhole.Engine;

/// <summary>Base of every collider shape. The physics layer keeps a body shape for each enabled collider.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool isTrigger;
}
