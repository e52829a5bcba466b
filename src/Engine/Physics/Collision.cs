using System.Numerics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Physics;

/// <summary>One point where two colliders touch.</summary>
public readonly struct ContactPoint
{
    public ContactPoint(Vector3 point, Vector3 normal, Collider thisCollider, Collider otherCollider)
    {
        this.point = point;
        this.normal = normal;
        this.thisCollider = thisCollider;
        this.otherCollider = otherCollider;
    }

    public Vector3 point { get; }
    public Vector3 normal { get; }
    public Collider thisCollider { get; }
    public Collider otherCollider { get; }
}

/// <summary>A contact between two colliders, as seen from one of them.</summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts;

    public Collision(Collider collider)
    {
        this.collider = collider;
        _contacts = Array.Empty<ContactPoint>();
    }

    internal Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity, bool hasPoint)
    {
        this.collider = collider;
        this.relativeVelocity = relativeVelocity;
        _contacts = hasPoint ? new[] { new ContactPoint(point, normal, collider, collider) } : Array.Empty<ContactPoint>();
    }

    /// <summary>The other collider.</summary>
    public Collider collider { get; }

    public SceneObject sceneObject => collider.sceneObject;
    public Transform transform => collider.transform;

    /// <summary>The other collider's body, if it has one.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>Velocity of the other side relative to this one when the contact began.</summary>
    public Vector3 relativeVelocity { get; }

    /// <summary>Where the contact began (empty for contacts that go on or end).</summary>
    public IReadOnlyList<ContactPoint> contacts => _contacts;

    public int contactCount => _contacts.Length;

    public ContactPoint GetContact(int index) => _contacts[index];
}
