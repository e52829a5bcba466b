using System.Numerics;
using Jitter2.Collision.Shapes;
using Sinkhole.Engine.Runtime;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sinkhole.Engine.Physics;

/// <summary>
/// Base of every collider shape. An enabled collider on an active object takes part in the physics of its
/// world: as part of the nearest <see cref="Rigidbody"/> on its object or above it, or as a static body of its
/// own. Its shape follows the object's world scale; changes to shape, scale, pose or layer take effect at the
/// next physics step.
/// </summary>
public abstract class Collider : Behaviour
{
    [SerializeField] private bool _isTrigger;

    /// <summary>A trigger reports overlaps and never pushes; a change takes effect at the next step.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            _system?.ColliderChanged(this);
        }
    }

    // ---- state kept by the physics system ----
    internal PhysicsSystem? _system;
    internal int _index = -1;            // position in the system's collider list
    internal JBody? _host;               // the body carrying this collider's shapes
    internal Rigidbody? _hostRigidbody;  // null for a static collider with a body of its own
    internal readonly List<RigidBodyShape> _shapes = new(1);
    internal readonly List<RigidBodyShape> _keptShapes = new(1); // from its last host, for the next if they still fit
    internal bool _syncedTrigger;
    internal bool _needsAttach;
    internal bool _checkQueued;          // in the system's list of colliders to look at in the next sync
    internal bool _triggerListed;        // in the system's trigger list
    internal List<Collider>? _overlapping;  // as a trigger: what it overlapped at the last step, in id order
    internal List<long>? _overlappingKeys;  // beside them: each id, shifted up, with flags in the low bits
    internal List<Collider>? _overlappingSpare;   // the pair the next step's overlaps are merged into
    internal List<long>? _overlappingKeysSpare;
    internal long _silentEpoch = -1;         // the listener epoch its overlaps' silent flags hold for
    internal long _queryStamp;           // the trigger query that last found it
    // Made with the collider rather than on its first callback, which comes in play.
    internal readonly ColliderListeners _listeners = new();
    internal (int components, int hierarchy, int bodies) _bodySearchEpochs = (-1, -1, -1); // when _hostRigidbody was last confirmed
    internal long _noTriggerListenersEpoch = -1; // the listener epoch when nobody was found listening to its triggers
    internal long _noStayListenersEpoch = -1;    // the same for its trigger stays alone
    internal long _groupPass = -1;       // the trigger pass that looked round it with the other triggers on its body
    internal int _groupBit;              // its place among them in that pass
    internal Rigidbody? _listenersBody;      // the body it hung from when it last attached
    internal bool _shapeDirty = true;
    internal int _seenVersion = int.MinValue;
    internal Vector3 _builtScale;
    internal Vector3 _builtOffset;
    internal Quaternion _builtRotation = Quaternion.Identity;
    internal int _syncedLayer;
    internal Transform _t = null!;      // cached: read every step

    /// <summary>Creation order in the world; ties in queries and dispatch are broken by it.</summary>
    internal long id => _sequence;

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public Rigidbody? attachedRigidbody => _hostRigidbody ?? PhysicsSystem.FindRigidbody(this);

    /// <summary>The world-space box around the collider, from its object's current transform.</summary>
    public Bounds bounds => ComputeBounds(transform.localToWorldMatrix, transform.lossyScale);

    /// <summary>The world-space box around the shape for a given object-to-world matrix.</summary>
    internal abstract Bounds ComputeBounds(Matrix4x4 localToWorld, Vector3 lossyScale);

    /// <summary>
    /// Builds the shapes in the collider object's own frame, with <paramref name="scale"/> applied; the caller
    /// places them relative to the body.
    /// </summary>
    internal abstract void BuildShapes(Vector3 scale, Vector3 offset, Quaternion rotation, bool onMovingBody, List<RigidBodyShape> into);

    /// <summary>
    /// Resizes the shapes built for an earlier scale to <paramref name="scale"/>, in place, when this kind of
    /// collider can (its primitives take a new size); false leaves them as they were, for a rebuild.
    /// </summary>
    internal virtual bool TryResize(Vector3 scale, Vector3 offset, Quaternion rotation) => false;

    /// <summary>The single primitive built for this collider, when it is one of <typeparamref name="T"/>.</summary>
    private protected bool TrySingle<T>(out OwnedShape owned, out T primitive) where T : RigidBodyShape
    {
        if (_shapes.Count == 1 && _shapes[0] is OwnedShape o && o.inner is T p)
        {
            owned = o;
            primitive = p;
            return true;
        }
        owned = null!;
        primitive = null!;
        return false;
    }

    /// <summary>Marks the shape for a rebuild at the next step (a size or centre changed).</summary>
    protected void ShapeChanged()
    {
        _shapeDirty = true;
        _system?.ColliderChanged(this);
    }

    protected internal sealed override void OnEnable() => world.GetSystem<PhysicsSystem>().Register(this);

    protected internal sealed override void OnDisable() => _system?.Unregister(this);

    internal static float Positive(float v) => MathF.Max(MathF.Abs(v), 1e-4f);

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
