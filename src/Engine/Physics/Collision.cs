namespace Sinkhole.Engine;

/// <summary>A contact between two colliders, as seen from one of them.</summary>
public sealed class Collision
{
    public Collision(Collider collider) => this.collider = collider;

    /// <summary>The other collider.</summary>
    public Collider collider { get; }

    public SceneObject sceneObject => collider.sceneObject;
    public Transform transform => collider.transform;
}
