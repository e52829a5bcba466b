using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Sinkhole.Engine.Runtime;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sinkhole.Engine.Physics;

/// <summary>
/// Puts its object under physics: the colliders on the object and below it (up to the next body) move as
/// one. A dynamic body is moved by gravity, forces and contacts, and its pose is written back to the
/// transform after each step; a kinematic body follows its transform (code moves it, the step carries it
/// there by velocity so that it pushes what it meets). Resting bodies fall asleep and cost almost nothing.
/// Settings may be changed at any time, also before the body wakes.
/// </summary>
public sealed class Rigidbody : Component
{
    [SerializeField] private float _mass = 1f;
    [SerializeField] private bool _isKinematic;
    [SerializeField] private bool _useGravity = true;
    [SerializeField] private CollisionDetectionMode _collisionDetectionMode = CollisionDetectionMode.Discrete;
    [SerializeField] private RigidbodyInterpolation _interpolation = RigidbodyInterpolation.None;
    [SerializeField] private bool _freezeRotation;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal PhysicsSystem? _system;
    internal JBody? _body;
    internal int _index = -1;
    internal Transform _t = null!;      // cached: read every step
    internal int _seenVersion = int.MinValue;
    internal bool _drivenByTransform;   // a kinematic body moved by code this step
    internal bool _wakeRequested;       // reported awake until the next step
    internal readonly List<Collider> _colliders = new(1);
    internal Vector3 _pendingForce;     // applied over the coming step, then cleared
    internal bool _bodyQueued;          // in the system's list of bodies to look at in the next step
    internal long _neighboursPass = -1; // the trigger pass that last looked round its triggers
    internal PhysicsSystem.TriggerNeighbours? _neighbours; // what that pass found round them, when they share one walk

    public float mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Warning($"Rigidbody on '{name}': mass {value} is not a positive number; keeping {_mass}.");
                return;
            }
            _mass = value;
            _system?.UpdateMass(this);
        }
    }

    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (_body != null)
            {
                _body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value) { _body.Velocity = JVector.Zero; _body.AngularVelocity = JVector.Zero; }
                _system?.UpdateMass(this);
                WakeUp();
            }
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (_body != null) { _body.AffectedByGravity = value; WakeUp(); }
        }
    }

    /// <summary>Anything but <see cref="CollisionDetectionMode.Discrete"/> sweeps the body between steps.</summary>
    public CollisionDetectionMode collisionDetectionMode
    {
        get => _collisionDetectionMode;
        set
        {
            _collisionDetectionMode = value;
            if (_body != null) _body.EnableCcd = value != CollisionDetectionMode.Discrete;
        }
    }

    /// <summary>Kept for authored data; has no effect.</summary>
    public RigidbodyInterpolation interpolation
    {
        get => _interpolation;
        set => _interpolation = value;
    }

    /// <summary>Contacts do not turn the body.</summary>
    public bool freezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (_body != null) _body.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All;
        }
    }

    public Vector3 velocity
    {
        get => _body != null ? _body.Velocity.ToN() : _velocity;
        set
        {
            if (!PhysicsMath.IsFinite(value)) { Log.Warning($"Rigidbody on '{name}': velocity {value} ignored."); return; }
            _velocity = value;
            if (_body != null)
            {
                _body.Velocity = value.ToJ();
                if (_isKinematic) _drivenByTransform = false;
                WakeUp();
            }
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 angularVelocity
    {
        get => _body != null ? _body.AngularVelocity.ToN() : _angularVelocity;
        set
        {
            if (!PhysicsMath.IsFinite(value)) { Log.Warning($"Rigidbody on '{name}': angular velocity {value} ignored."); return; }
            _angularVelocity = value;
            if (_body != null) { _body.AngularVelocity = value.ToJ(); WakeUp(); }
        }
    }

    /// <summary>The body's position in the physics world (the transform's after each step).</summary>
    public Vector3 position => _body != null ? _body.Position.ToN() : transform.position;

    public Quaternion rotation => _body != null ? _body.Orientation.ToN() : transform.rotation;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsMath.IsFinite(force)) { Log.Warning($"Rigidbody on '{name}': force {force} ignored."); return; }
        if (_body == null)
        {
            // Not simulated yet: instant changes still count, continuous ones have no step to act in.
            if (mode == ForceMode.Impulse) _velocity += force / _mass;
            else if (mode == ForceMode.VelocityChange) _velocity += force;
            return;
        }
        if (_isKinematic) { WakeUp(); return; }
        switch (mode)
        {
            case ForceMode.Force:
                _pendingForce += force;
                _system?.QueueBody(this);
                break;
            case ForceMode.Acceleration:
                _pendingForce += force * _mass;
                _system?.QueueBody(this);
                break;
            case ForceMode.Impulse:
                _body.Velocity = (_body.Velocity.ToN() + force / _mass).ToJ();
                break;
            case ForceMode.VelocityChange:
                _body.Velocity = (_body.Velocity.ToN() + force).ToJ();
                break;
        }
        // Even a zero push wakes a sleeping body.
        WakeUp();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Moves a kinematic body to a position during the next step (it pushes what it meets on the way).</summary>
    public void MovePosition(Vector3 target) => transform.position = target;

    public void MoveRotation(Quaternion target) => transform.rotation = target;

    /// <summary>
    /// Puts the body and its transform at a pose at once. Unlike moving the transform of a kinematic body, the
    /// jump is not turned into a velocity: nothing is pushed on the way, and a body made dynamic next keeps still.
    /// </summary>
    public void Teleport(Vector3 targetPosition, Quaternion targetRotation)
    {
        if (!PhysicsMath.IsFinite(targetPosition)) { Log.Warning($"Rigidbody on '{name}': teleport to {targetPosition} ignored."); return; }
        transform.SetPositionAndRotation(targetPosition, targetRotation);
        if (_body == null) return;
        _body.Position = targetPosition.ToJ();
        _body.Orientation = targetRotation.ToJ();
        _seenVersion = _t.version;
        if (_isKinematic)
        {
            _body.Velocity = JVector.Zero;
            _body.AngularVelocity = JVector.Zero;
            _drivenByTransform = false;
        }
        WakeUp();
    }

    public void WakeUp()
    {
        if (_body == null) return;
        _body.SetActivationState(true);
        if (_wakeRequested) return;
        _wakeRequested = true;
        _system?.NoteWoken(this);
    }

    public void Sleep()
    {
        if (_body == null) return;
        _body.SetActivationState(false);
        _wakeRequested = false;
    }

    /// <summary>True while the body rests asleep (a body woken since the last step counts as awake).</summary>
    public bool IsSleeping() => _body != null && !_wakeRequested && !_body.IsActive;

    internal void KeepVelocity(Vector3 linear, Vector3 angular)
    {
        _velocity = linear;
        _angularVelocity = angular;
    }

    internal Vector3 pendingVelocity => _velocity;
    internal Vector3 pendingAngularVelocity => _angularVelocity;

    protected internal override void OnEnable() => world.GetSystem<PhysicsSystem>().Register(this);

    protected internal override void OnDisable() => _system?.Unregister(this);
}
