using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Sinkhole.Engine.Runtime;
using JWorld = Jitter2.World;

namespace Sinkhole.Engine.Physics;

/// <summary>
/// The physics of one world: its own simulation, the layer collision matrix, triggers, contacts and queries.
/// Each physics step: bring bodies and colliders in line with their transforms (moved, rescaled,
/// re-layered, added, removed), step the simulation on this thread, write the moving bodies' poses back,
/// work out trigger overlaps, then call the trigger and contact callbacks on the main thread.
/// </summary>
public sealed partial class PhysicsSystem : WorldSystem
{
    internal readonly JWorld jworld;
    private readonly uint[] _collides = new uint[32];
    private readonly List<Collider> _colliders = new(1024);
    private readonly List<Rigidbody> _bodies = new(256);
    private readonly Dictionary<ulong, Collider> _byShapeId = new();
    private readonly Action<Arbiter> _onBegin;
    private readonly Action<Arbiter> _onEnd;
    private bool _matrixDirty;

    // Work lists, so that a step costs what changed rather than what exists. Each entry carries a flag on
    // its item that keeps it in a list once. Colliders and bodies are marked by their place in the registration
    // lists and read back in that order, so that results do not depend on the order things were touched in.
    private List<Transform> _moved = new();         // watched transforms whose world pose may have changed
    private readonly IndexMarks _check = new();     // colliders to bring in line (moved, new, re-layered, reshaped)
    private readonly List<Collider> _checking = new();
    private readonly IndexMarks _bodyCheck = new(); // bodies moved by code or pushed by a force
    private readonly List<Rigidbody> _bodyChecking = new();
    private readonly List<Rigidbody> _driven = new();  // kinematic bodies carried by velocity this step
    private readonly List<Rigidbody> _woken = new();   // bodies woken by code since the last step
    private readonly List<Collider> _triggers = new(); // registered colliders that are triggers now
    private int _step;
    private int _bodiesEpoch;  // bumps whenever a body joins or leaves the simulation

    /// <summary>Use the library's worker threads; its deterministic solver keeps results repeatable.</summary>
    public bool multiThreaded
    {
        get => _multiThreaded;
        set
        {
            _multiThreaded = value;
        }
    }
    private bool _multiThreaded;

    /// <summary>Whether queries report triggers when they do not say.</summary>
    public bool queriesHitTriggers = true;

    public PhysicsSystem()
    {
        jworld = new JWorld
        {
            AllowDeactivation = true,
            BroadPhaseFilter = new LayerFilter(this),
            // The regular solver's contact order follows the broad phase's pair discovery, which varies
            // from run to run; a seed and an input stream must replay a match exactly.
            SolveMode = Jitter2.SolveMode.Deterministic,
            // One continuous-detection pass a step: a falling prop needs its first hit, and each further pass
            // re-inserts every fast shape into the broad phase.
            CcdIterations = 1,
        };
        Array.Fill(_collides, uint.MaxValue);
        // A prop falling into a hole passes through the floor.
        SetIgnore(LayerMask.InHole, LayerMask.Ground, true);
        // Trigger volumes never make contacts and our trigger pass finds what they touch: the broad phase keeps
        // no pairs for them, rather than tracking every prop a moving hole passes only to filter it out.
        jworld.DynamicTree.Filter = static (a, b) => JWorld.DefaultDynamicTreeFilter(a, b) && !IsTriggerShape(a) && !IsTriggerShape(b);
        _onBegin = OnArbiterBegin;
        _onEnd = OnArbiterEnd;
    }

    ~PhysicsSystem()
    {
        // The simulation holds native memory; free it with the world that owned it.
        try { if (!jworld.IsDisposed) jworld.Dispose(); }
        catch { /* nothing to report from a finalizer */ }
    }

    public override int order => -100;

    public Vector3 gravity
    {
        get => jworld.Gravity.ToN();
        set
        {
            if (!PhysicsMath.IsFinite(value)) { Log.Warning($"Physics gravity {value} ignored."); return; }
            jworld.Gravity = value.ToJ();
            foreach (var rb in _bodies) rb._body?.SetActivationState(true);
        }
    }

    internal IReadOnlyList<Collider> colliders => _colliders;
    internal IReadOnlyList<Rigidbody> bodies => _bodies;

    // ---- layer matrix ----

    private static int ClampLayer(int layer) => (uint)layer < 32u ? layer : 0;

    internal bool LayersCollide(int a, int b) => (_collides[a] & (1u << b)) != 0;

    private void SetIgnore(int a, int b, bool ignore)
    {
        if (ignore)
        {
            _collides[a] &= ~(1u << b);
            _collides[b] &= ~(1u << a);
        }
        else
        {
            _collides[a] |= 1u << b;
            _collides[b] |= 1u << a;
        }
    }

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 >= 32u || (uint)layer2 >= 32u)
        {
            Log.Error($"IgnoreLayerCollision: layers must be 0..31 (got {layer1}, {layer2}).");
            return;
        }
        if (LayersCollide(layer1, layer2) == !ignore) return;
        SetIgnore(layer1, layer2, ignore);
        _matrixDirty = true;
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        if ((uint)layer1 >= 32u || (uint)layer2 >= 32u) return false;
        return !LayersCollide(layer1, layer2);
    }

    private static bool IsTriggerShape(IDynamicTreeProxy proxy)
        => proxy is OwnedShape shape ? shape.synced.trigger : proxy is OwnedTriangle triangle && triangle.synced.trigger;

    /// <summary>Runs inside the library's step, possibly on worker threads: reads only settled state.</summary>
    private sealed class LayerFilter : IBroadPhaseFilter
    {
        private readonly PhysicsSystem _system;
        public LayerFilter(PhysicsSystem system) => _system = system;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (!FlagsOf(proxyA, out var a) || !FlagsOf(proxyB, out var b)) return true;
            if (a.trigger || b.trigger) return false;
            return _system.LayersCollide(a.layer, b.layer);
        }

        private static bool FlagsOf(IDynamicTreeProxy proxy, out SyncedFlags flags)
        {
            if (proxy is OwnedShape shape) { flags = shape.synced; return true; }
            if (proxy is OwnedTriangle triangle) { flags = triangle.synced; return true; }
            flags = default;
            return false;
        }
    }

    // ---- registration ----

    /// <summary>What the physics keeps on one transform: the colliders and bodies on its object. It hears the moves.</summary>
    private sealed class Node : PoseWatcher
    {
        public readonly PhysicsSystem system;
        public readonly List<Collider> colliders = new(1);
        public readonly List<Rigidbody> bodies = new(1);

        public Node(PhysicsSystem system) => this.system = system;

        internal override void PoseChanged(Transform transform) => system._moved.Add(transform);
    }

    private Node NodeOf(Transform t)
    {
        if (t._poseWatcher is Node n && n.system == this) return n;
        n = new Node(this);
        t._poseWatcher = n;
        // Still queued from a watcher it had before: that entry will now report to this one.
        return n;
    }

    /// <summary>
    /// Takes a collider or body off its transform's node. An emptied node stays on the transform for when they come
    /// back (a pickup hidden and shown again); its moves meanwhile find nothing to look at.
    /// </summary>
    private static void LeaveNode(Transform t, Collider? c, Rigidbody? rb)
    {
        if (t._poseWatcher is not Node n) return;
        if (c != null) n.colliders.Remove(c);
        if (rb != null) n.bodies.Remove(rb);
    }

    private void QueueCheck(Collider c)
    {
        if (c._checkQueued) return;
        c._checkQueued = true;
        _check.Mark(c._index);
    }

    internal void QueueBody(Rigidbody rb)
    {
        if (rb._bodyQueued) return;
        rb._bodyQueued = true;
        _bodyCheck.Mark(rb._index);
    }

    internal void NoteWoken(Rigidbody rb) => _woken.Add(rb);

    private void NeedsAttach(Collider c)
    {
        c._needsAttach = true;
        QueueCheck(c);
    }

    /// <summary>A collider's trigger flag or shape changed: looked at in the next sync.</summary>
    internal void ColliderChanged(Collider c) => QueueCheck(c);

    internal void Register(Collider c)
    {
        if (c._system == this) return;
        c._system = this;
        c._t = c.transform;
        c._index = _colliders.Count;
        _colliders.Add(c);
        _check.EnsureCapacity(_colliders.Count);
        NodeOf(c._t).colliders.Add(c);
        NeedsAttach(c);
        c._syncedLayer = ClampLayer(c.sceneObject.layer);
        SetSyncedTrigger(c, c.isTrigger);
    }

    internal void Unregister(Collider c)
    {
        if (c._system != this) return;
        Detach(c);
        SetSyncedTrigger(c, false);
        LeaveNode(c._t, c, null);
        int i = c._index;
        int last = _colliders.Count - 1;
        // Its check goes with it; the one moved into its place keeps its own.
        _check.FillFromLast(last, i);
        c._checkQueued = false;
        if (i != last)
        {
            _colliders[i] = _colliders[last];
            _colliders[i]._index = i;
        }
        _colliders.RemoveAt(last);
        c._index = -1;
        c._system = null;
        c._needsAttach = false;
    }

    internal void Register(Rigidbody rb)
    {
        if (rb._system == this) return;
        var t = rb.transform;
        // A body left by one that went away is taken again: a fresh one costs a dozen objects in the library.
        bool reused = _spareBodies.Count > 0;
        var body = reused ? _spareBodies.Pop() : NewBody();
        body.Tag = rb;
        body.Position = t.position.ToJ();
        body.Orientation = t.rotation.ToJ();
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.useGravity;
        body.EnableCcd = rb.collisionDetectionMode != CollisionDetectionMode.Discrete;
        body.AllowedMotion = rb.freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        body.SetMassInertia(rb.mass);
        // No linear drag unless asked for; a little angular damping settles tumbling props.
        body.Damping = (0f, body.Damping.angular);
        body.Velocity = rb.pendingVelocity.ToJ();
        body.AngularVelocity = rb.pendingAngularVelocity.ToJ();
        if (reused)
        {
            // It may have been put to sleep this very step: wake its island the way the library does.
            body.SetActivationState(true);
            AddToActiveList(jworld, body.Island);
        }
        else
        {
            body.BeginCollide += _onBegin;
            body.EndCollide += _onEnd;
        }
        rb._body = body;
        rb._t = t;
        rb._system = this;
        _bodiesEpoch++;
        rb._index = _bodies.Count;
        rb._seenVersion = t.version;
        rb._drivenByTransform = false;
        _bodies.Add(rb);
        _bodyCheck.EnsureCapacity(_bodies.Count);
        NodeOf(t).bodies.Add(rb);
        // Colliders below this body now move with it.
        var below = _collidersBelow;
        rb.sceneObject.GetComponentsInChildren(below);
        foreach (var c in below)
            if (c._system == this) NeedsAttach(c);
        below.Clear();
    }

    private readonly List<Collider> _collidersBelow = new();
    private readonly Stack<RigidBody> _spareBodies = new();

    internal void Unregister(Rigidbody rb)
    {
        if (rb._system != this || rb._body == null) return;
        var carried = _collidersBelow;
        carried.AddRange(rb._colliders);
        foreach (var c in carried)
        {
            Detach(c);
            NeedsAttach(c);
        }
        carried.Clear();
        LeaveNode(rb._t, null, rb);
        var body = rb._body;
        rb.KeepVelocity(body.Velocity.ToN(), body.AngularVelocity.ToN());
        if (ShapesOf(body).Count == 0 && ContactsOf(body).Count == 0 && ConstraintsOf(body).Count == 0)
        {
            // Kept, shapeless and still (it falls asleep by itself), for the next body that joins; it touches nothing.
            body.Tag = null;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.AffectedByGravity = false;
            _spareBodies.Push(body);
        }
        else
        {
            body.BeginCollide -= _onBegin;
            body.EndCollide -= _onEnd;
            jworld.Remove(body);
        }
        rb._body = null;
        _bodiesEpoch++;
        int i = rb._index;
        int last = _bodies.Count - 1;
        _bodyCheck.FillFromLast(last, i);
        rb._bodyQueued = false;
        if (i != last)
        {
            _bodies[i] = _bodies[last];
            _bodies[i]._index = i;
        }
        _bodies.RemoveAt(last);
        rb._index = -1;
        rb._system = null;
    }

    /// <summary>
    /// Keeps an awake dynamic body awake through the coming step. A body kept awake while it rested (a trigger
    /// moved over it) has its island judged idle from the step before, and the library puts that island to sleep
    /// at the start of the next step; waking an awake body does not undo that, so a prop woken to fall would
    /// stop where it is. Marking the island active the way the library wakes one (and clearing the timer) lets
    /// it fall, with the same body, shapes and ids.
    /// </summary>
    private void KeepAwake(Rigidbody rb)
    {
        var body = rb._body!;
        body.SetActivationState(true);
        AddToActiveList(jworld, body.Island);
    }

    // The library's Shapes and Constraints properties wrap their lists in a new object on every read.
    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "InternalShapes")]
    private static extern ref List<Jitter2.Collision.Shapes.RigidBodyShape> ShapesOf(RigidBody body);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "InternalConstraints")]
    private static extern ref HashSet<Jitter2.Dynamics.Constraints.Constraint> ConstraintsOf(RigidBody body);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Method, Name = "AddToActiveList")]
    private static extern void AddToActiveList(JWorld world, Island island);

    internal void UpdateMass(Rigidbody rb)
    {
        if (rb._body == null) return;
        rb._body.SetMassInertia(rb.mass);
    }

    /// <summary>The nearest body on the collider's object or above it (only simulated ones when asked).</summary>
    internal static Rigidbody? FindRigidbody(Collider c, bool simulatedOnly = false)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var comps = t.sceneObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody rb && !rb._destroyed && (!simulatedOnly || rb._body != null))
                    return rb;
            }
        }
        return null;
    }

    private static (Vector3 offset, Quaternion rotation) Relative(Transform body, Transform collider)
    {
        if (ReferenceEquals(body, collider)) return (Vector3.Zero, Quaternion.Identity);
        var inv = Quaternion.Inverse(body.rotation);
        var offset = Vector3.Transform(collider.position - body.position, inv);
        var rot = Quaternion.Normalize(inv * collider.rotation);
        return (offset, rot);
    }

    private void Attach(Collider c, Rigidbody? rb)
    {
        var t = c.transform;
        var scale = t.lossyScale;
        c._shapes.Clear();
        if (rb == null)
        {
            var body = NewBody();
            body.MotionType = MotionType.Static;
            body.Tag = c;
            body.Position = t.position.ToJ();
            body.Orientation = t.rotation.ToJ();
            BuildShapes(c, scale, Vector3.Zero, Quaternion.Identity, false);
            AddShapes(body, c._shapes);
            body.BeginCollide += _onBegin;
            body.EndCollide += _onEnd;
            c._host = body;
            c._hostRigidbody = null;
            c._builtOffset = Vector3.Zero;
            c._builtRotation = Quaternion.Identity;
        }
        else
        {
            var (offset, rot) = Relative(rb.transform, t);
            BuildShapes(c, scale, offset, rot, true);
            var body = rb._body!;
            AddShapes(body, c._shapes);
            rb._colliders.Add(c);
            UpdateMass(rb);
            body.SetActivationState(true);
            c._host = body;
            c._hostRigidbody = rb;
            c._builtOffset = offset;
            c._builtRotation = rot;
        }
        foreach (var s in c._shapes) _byShapeId[s.ShapeId] = c;
        if (!ReferenceEquals(c._listenersBody, rb))
        {
            // Its body's object, and so who hears it, changed.
            c._listenersBody = rb;
            _rehungColliders++;
        }
        c._builtScale = scale;
        c._seenVersion = t.version;
        c._shapeDirty = false;
        c._needsAttach = false;
    }

    /// <summary>
    /// The collider's shapes for a new host: those it had when it left its last one, if they came out of the
    /// same build (a prop caught by a mouth goes from its own static body to a falling body of the same pose) or
    /// differ from it only in size and place, else new ones. Kept shapes take fresh ids from the library, in the
    /// order a new build would, so the simulation goes exactly as it would with new shapes.
    /// </summary>
    private static void BuildShapes(Collider c, Vector3 scale, Vector3 offset, Quaternion rotation, bool onMovingBody)
    {
        var kept = c._keptShapes;
        if (kept.Count > 0 && !c._shapeDirty && rotation == c._builtRotation)
        {
            c._shapes.AddRange(kept);
            kept.Clear();
            // Only its size or its place on the body changed (a pickup growing in as it appears, rebuilt each
            // frame): the kept primitive takes the new size and place, exactly as a new build would make it.
            if ((scale == c._builtScale && offset == c._builtOffset) || c.TryResize(scale, offset, rotation))
            {
                foreach (var shape in c._shapes)
                {
                    var owned = (OwnedShape)shape;
                    ShapeIdOf(owned.inner) = JWorld.RequestId();
                    ShapeIdOf(owned) = JWorld.RequestId();
                    owned.synced = SyncedFlags.Of(c);
                }
                return;
            }
            c._shapes.Clear();
        }
        kept.Clear();
        c.BuildShapes(scale, offset, rotation, onMovingBody, c._shapes);
    }

    /// <summary>Keeps a collider's shapes, just taken off their host, for its next host when a rebuild would repeat them.</summary>
    private static void KeepShapes(Collider c)
    {
        c._keptShapes.Clear();
        // Shapes resized in place since they were built are kept too: a resize makes them exactly what a build at
        // the new size would.
        if (c._shapeDirty || c is MeshCollider) return;
        // One primitive in its wrapper each (what box, sphere and capsule colliders build).
        foreach (var shape in c._shapes)
            if (shape is not OwnedShape) return;
        c._keptShapes.AddRange(c._shapes);
    }

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "ShapeId")]
    private static extern ref ulong ShapeIdOf(Jitter2.Collision.Shapes.Shape shape);

    /// <summary>
    /// A trigger on a body that only grew or shrank (a hole growing frame by frame) keeps its shapes, resized in
    /// place: no new shapes, no new node in the tree. Triggers make no contacts, so nothing else hangs on the
    /// shapes. False when the collider's kind cannot, and then it is rebuilt.
    /// </summary>
    private bool Resize(Collider c, Rigidbody rb, Vector3 scale, Vector3 offset)
    {
        if (!c.TryResize(scale, offset, c._builtRotation)) return false;
        // Queries between steps see the new size at once, as they would a rebuilt shape.
        foreach (var shape in c._shapes) jworld.DynamicTree.Update(shape);
        UpdateMass(rb);
        rb._body!.SetActivationState(true);
        c._builtScale = scale;
        c._builtOffset = offset;
        return true;
    }

    // One at a time: the library's calls for several shapes take them as a sequence and build a set to remove
    // them, which a prop swallowed or woken pays for every time.
    private static void AddShapes(RigidBody body, List<Jitter2.Collision.Shapes.RigidBodyShape> shapes)
    {
        for (int i = 0; i < shapes.Count; i++) body.AddShape(shapes[i], MassInertiaUpdateMode.Preserve);
    }

    private static void RemoveShapes(RigidBody body, List<Jitter2.Collision.Shapes.RigidBodyShape> shapes)
    {
        for (int i = 0; i < shapes.Count; i++) body.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
    }

    private void Detach(Collider c)
    {
        var host = c._host;
        if (host == null) return;
        ForgetContacts(c, removeArbiters: false);
        foreach (var s in c._shapes) _byShapeId.Remove(s.ShapeId);
        if (c._hostRigidbody == null)
        {
            host.BeginCollide -= _onBegin;
            host.EndCollide -= _onEnd;
            jworld.Remove(host);
        }
        else
        {
            var rb = c._hostRigidbody;
            RemoveShapes(host, c._shapes);
            rb._colliders.Remove(c);
            if (rb._body != null)
            {
                UpdateMass(rb);
                rb._body.SetActivationState(true);
            }
        }
        KeepShapes(c);
        c._shapes.Clear();
        c._host = null;
        c._hostRigidbody = null;
    }

    /// <summary>The object's layer changed: the new layer applies at the next step.</summary>
    protected internal override void LayerChanged(SceneObject obj)
    {
        // Picked up by the next sync, which compares each of these colliders' layer with the one it last used.
        if (obj.transform._poseWatcher is not Node n || n.system != this) return;
        foreach (var c in n.colliders) QueueCheck(c);
    }

    // ---- the step ----

    protected internal override void FixedStep()
    {
        float dt = world.clock.fixedDeltaTime;
        if (dt <= 0f) return;
        long t0 = PhysicsStepTimings.Now();
        Sync(dt, forStep: true);
        EnsureRoom();
        long t1 = PhysicsStepTimings.Now();
        jworld.Step(dt, _multiThreaded);
        long t2 = PhysicsStepTimings.Now();
        _step++;
        WriteBack();
        long t3 = PhysicsStepTimings.Now();
        FindTriggerOverlaps();
        long t4 = PhysicsStepTimings.Now();
        Dispatch();
        long t5 = PhysicsStepTimings.Now();
        ref var s = ref timings;
        s.steps++;
        s.syncTicks += t1 - t0;
        s.libraryTicks += t2 - t1;
        s.writeBackTicks += t3 - t2;
        s.triggerTicks += t4 - t3;
        s.dispatchTicks += t5 - t4;
        s.totalTicks += t5 - t0;
    }

    /// <summary>Time spent in the steps so far, the library's share apart (read by benchmarks).</summary>
    public PhysicsStepTimings timings;

    /// <summary>Turns the moved transforms into colliders and bodies to look at.</summary>
    private void DrainMoved()
    {
        if (_moved.Count == 0) return;
        var moved = _moved;
        for (int i = 0; i < moved.Count; i++)
        {
            var t = moved[i];
            t._poseQueued = false;
            if (t._poseWatcher is not Node n || n.system != this) continue;
            foreach (var c in n.colliders) QueueCheck(c);
            foreach (var rb in n.bodies) QueueBody(rb);
        }
        moved.Clear();
    }

    /// <summary>
    /// Brings the simulation in line with the scene (also before queries, without moving bodies). Only what
    /// was queued since the last sync is looked at, in registration order so that results do not depend on
    /// the order in which things were touched.
    /// </summary>
    private void Sync(float dt, bool forStep)
    {
        if (_matrixDirty)
        {
            _matrixDirty = false;
            DropIgnoredContacts();
        }
        DrainMoved();
        if (_check.count > 0)
        {
            // What these steps queue (a renewed body's colliders) waits for the next sync.
            var batch = _checking;
            _check.Drain(_colliders, batch);
            // Most are colliders that only moved with their body (a car's parts as it drives): settled here, so
            // that only those with something to change are brought in line.
            var epochs = (world._componentsEpoch, world._hierarchyEpoch, _bodiesEpoch);
            int kept = 0;
            for (int i = 0; i < batch.Count; i++)
            {
                var c = batch[i];
                c._checkQueued = false;
                if (!CarriedInPlace(c, epochs)) batch[kept++] = c;
            }
            batch.RemoveRange(kept, batch.Count - kept);
            for (int i = 0; i < batch.Count; i++)
            {
                var c = batch[i];
                if (c._system != this || !c._needsAttach) continue;
                var rb = FindRigidbody(c, simulatedOnly: true);
                if (c._host != null && rb == c._hostRigidbody) { c._needsAttach = false; continue; }
                Detach(c);
                Attach(c, rb);
            }
            for (int i = 0; i < batch.Count; i++)
            {
                var c = batch[i];
                if (c._system == this) SyncCollider(c);
            }
            batch.Clear();
        }

        if (!forStep) return;
        // Bodies driven last step are looked at again: they stand once code stops moving them.
        foreach (var rb in _driven)
            if (rb._system == this) QueueBody(rb);
        _driven.Clear();
        if (_bodyCheck.count == 0) return;
        var bodies = _bodyChecking;
        _bodyCheck.Drain(_bodies, bodies);
        foreach (var rb in bodies) rb._bodyQueued = false;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb._body == null) continue;
            SyncBody(rb, dt);
            if (rb._drivenByTransform) _driven.Add(rb);
        }
        bodies.Clear();
    }

    /// <summary>
    /// True (and marked as seen) for a collider that rides on a body and has nothing to change: same layer,
    /// trigger flag, body, shape, scale and place on the body. The rest go through <see cref="SyncCollider"/>.
    /// </summary>
    private bool CarriedInPlace(Collider c, (int, int, int) epochs)
    {
        if (c._system != this || c._needsAttach || c._shapeDirty) return false;
        var rb = c._hostRigidbody;
        if (rb == null || c._host == null || !ReferenceEquals(c._host, rb._body)) return false;
        // Which body carries it is searched again after any component, parent or body changed anywhere (a prop
        // caught takes a body), except for a collider on its body's own object: the search starts there, and a
        // body joining or leaving that object marks its colliders for re-attachment.
        if (c._bodySearchEpochs != epochs && !ReferenceEquals(rb._t, c._t)) return false;
        if (c._syncedTrigger != c.isTrigger || c._syncedLayer != ClampLayer(c.sceneObject.layer)) return false;
        var t = c._t;
        if (t.version == c._seenVersion) return true;
        var (offset, rot) = Relative(rb._t, t);
        if (!PhysicsMath.NearlyEqual(t.lossyScale, c._builtScale) || !PhysicsMath.NearlyEqual(offset, c._builtOffset)
            || !PhysicsMath.NearlyEqual(rot, c._builtRotation)) return false;
        c._seenVersion = t.version;
        return true;
    }

    private void SyncCollider(Collider c)
    {
        bool trigger = c.isTrigger;
        int layer = ClampLayer(c.sceneObject.layer);
        if (layer != c._syncedLayer || c._syncedTrigger != trigger)
        {
            c._syncedLayer = layer;
            bool becameSolid = c._syncedTrigger && !trigger;
            SetSyncedTrigger(c, trigger);
            // The broad phase tracks no pairs for triggers; a collider that stops being one is put back into it,
            // so that it meets what already rests against it.
            if (becameSolid && c._host != null) c._shapeDirty = true;
            // Old contacts would keep a prop standing on what it no longer collides with.
            ForgetContacts(c, removeArbiters: true);
            var owner = c._hostRigidbody;
            if (owner != null && !owner.isKinematic && owner._body != null && owner._body.IsActive)
                KeepAwake(owner);
            c._host?.SetActivationState(true);
        }

        var t = c._t;
        if (t.version == c._seenVersion && !c._shapeDirty) return;
        c._seenVersion = t.version;
        var rb = c._hostRigidbody;
        // Which body carries it changes only with components, parents or bodies: a moving prop skips the search.
        var epochs = (world._componentsEpoch, world._hierarchyEpoch, _bodiesEpoch);
        var found = c._host != null && c._bodySearchEpochs == epochs ? rb : FindRigidbody(c, simulatedOnly: true);
        c._bodySearchEpochs = epochs;
        if (found != rb || c._host == null)
        {
            Detach(c);
            Attach(c, found);
            return;
        }
        var scale = t.lossyScale;
        if (rb == null)
        {
            var body = c._host;
            if (c._shapeDirty || !PhysicsMath.NearlyEqual(scale, c._builtScale))
            {
                // A static collider that only grew or shrank (a pickup pulsing) keeps its shapes, resized in place.
                if (c._shapeDirty || !c.TryResize(scale, Vector3.Zero, Quaternion.Identity))
                {
                    Detach(c);
                    Attach(c, null);
                    return;
                }
                c._builtScale = scale;
                foreach (var shape in c._shapes) jworld.DynamicTree.Update(shape);
                // What rested on a solid one is woken to meet it anew, as after a rebuild.
                if (!c._syncedTrigger) ForgetContacts(c, removeArbiters: true);
            }
            var pos = t.position;
            var rot = t.rotation;
            if (!PhysicsMath.NearlyEqual(body.Position.ToN(), pos)) body.Position = pos.ToJ();
            if (!PhysicsMath.NearlyEqual(body.Orientation.ToN(), rot)) body.Orientation = rot.ToJ();
        }
        else
        {
            var (offset, rot) = Relative(rb._t, t);
            if (c._shapeDirty || !PhysicsMath.NearlyEqual(scale, c._builtScale)
                || !PhysicsMath.NearlyEqual(offset, c._builtOffset) || !PhysicsMath.NearlyEqual(rot, c._builtRotation))
            {
                if (!c._shapeDirty && c._syncedTrigger && PhysicsMath.NearlyEqual(rot, c._builtRotation) && Resize(c, rb, scale, offset)) return;
                Detach(c);
                Attach(c, rb);
            }
        }
    }

    private static void SyncBody(Rigidbody rb, float dt)
    {
        var body = rb._body!;
        var t = rb._t;
        bool movedNow = t.version != rb._seenVersion;
        if (movedNow)
        {
            rb._seenVersion = t.version;
            var pos = t.position;
            var rot = t.rotation;
            if (rb.isKinematic)
            {
                // Carried to the new pose by velocity during the step, so that it pushes what it meets.
                body.Velocity = ((pos - body.Position.ToN()) / dt).ToJ();
                body.AngularVelocity = AngularVelocityBetween(body.Orientation.ToN(), rot, dt).ToJ();
                // The library wakes a kinematic body given a velocity (what is left of it on the axes it may move
                // along); one carried nowhere is woken here.
                if (body.Velocity == JVector.Zero && body.AngularVelocity == JVector.Zero) body.SetActivationState(true);
                rb._drivenByTransform = true;
            }
            else
            {
                if (!PhysicsMath.NearlyEqual(body.Position.ToN(), pos)) body.Position = pos.ToJ();
                if (!PhysicsMath.NearlyEqual(body.Orientation.ToN(), rot)) body.Orientation = rot.ToJ();
                body.SetActivationState(true);
            }
        }
        if (rb._pendingForce != Vector3.Zero)
        {
            // Forces act on the step they are added for, as the game expects from FixedUpdate.
            if (!rb.isKinematic) body.Velocity = (body.Velocity.ToN() + rb._pendingForce * (dt / rb.mass)).ToJ();
            rb._pendingForce = Vector3.Zero;
        }
        else if (rb._drivenByTransform && !movedNow)
        {
            // Code stopped moving it: it stands.
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb._drivenByTransform = false;
        }
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        if (from == to) return Vector3.Zero; // most movers only slide
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0f) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        float w = Math.Clamp(d.W, -1f, 1f);
        float angle = 2f * MathF.Acos(w);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - w * w));
        if (angle < 1e-6f || s < 1e-6f) return Vector3.Zero;
        var axis = new Vector3(d.X, d.Y, d.Z) / s;
        return axis * (angle / dt);
    }

    /// <summary>Writes the poses of the bodies the library moved (its awake ones) back to their transforms.</summary>
    private void WriteBack()
    {
        foreach (var rb in _woken) rb._wakeRequested = false;
        _woken.Clear();
        foreach (var rb in _driven)
        {
            var body = rb._body;
            if (body == null || !rb._drivenByTransform) continue;
            // The transform is the truth for a body that code moves; close any rounding gap.
            var target = rb._t.position;
            if (Vector3.DistanceSquared(body.Position.ToN(), target) > 1e-8f) body.Position = target.ToJ();
        }
        int before = _moved.Count;
        var active = jworld.RigidBodies.Active;
        // Each pose goes in as the local one its world setters would work out, in one change rather than one for
        // the place and one for the turn; props that share a parent share the work of undoing the parent's pose.
        Transform? parent = null;
        int parentVersion = 0;
        Matrix4x4 worldToParent = default;
        Quaternion parentTurnBack = default;
        for (int i = 0; i < active.Length; i++)
        {
            var body = active[i];
            if (body.Tag is not Rigidbody rb || rb._drivenByTransform || !body.IsActive) continue;
            if (rb.isKinematic && body.Velocity.ToN() == Vector3.Zero && body.AngularVelocity.ToN() == Vector3.Zero) continue;
            var t = rb._t;
            var position = body.Position.ToN();
            var rotation = body.Orientation.ToN();
            var p = t.parent;
            if (p == null)
            {
                t.SetLocalPositionAndRotation(position, rotation);
            }
            else
            {
                // A body written earlier in this loop may be above the parent: its version then moved on.
                if (!ReferenceEquals(p, parent) || p.version != parentVersion)
                {
                    Matrix4x4.Invert(p.localToWorldMatrix, out worldToParent);
                    parentTurnBack = Quaternion.Inverse(p.rotation);
                    parent = p;
                    parentVersion = p.version;
                }
                t.SetLocalPositionAndRotation(Vector3.Transform(position, worldToParent), parentTurnBack * rotation);
            }
            rb._seenVersion = t.version;
        }
        ForgetWrittenMoves(before);
    }

    /// <summary>
    /// The transforms just moved by writing bodies' poses back, and those below them, need no sync: their
    /// bodies already stand there, and colliders moving with a body keep their place on it. They are taken off
    /// the moved list (their colliders marked as seen at the new pose), so that the next step does not look
    /// again at every awake prop and its colliders. A transform carrying anything else (a body of its own
    /// not written back, a collider waiting for a check or with no body) stays listed.
    /// </summary>
    private void ForgetWrittenMoves(int from)
    {
        var moved = _moved;
        int kept = from;
        for (int i = from; i < moved.Count; i++)
        {
            var t = moved[i];
            if (t._poseWatcher is Node n && n.system == this && InLineAfterWriteBack(n, t))
            {
                foreach (var c in n.colliders) c._seenVersion = t.version;
                t._poseQueued = false;
                continue;
            }
            moved[kept++] = t;
        }
        moved.RemoveRange(kept, moved.Count - kept);
    }

    private static bool InLineAfterWriteBack(Node n, Transform t)
    {
        foreach (var rb in n.bodies)
            if (rb._seenVersion != t.version) return false;
        foreach (var c in n.colliders)
        {
            var rb = c._hostRigidbody;
            if (c._checkQueued || rb == null || rb._body == null || !ReferenceEquals(c._host, rb._body) || rb._seenVersion != rb._t.version) return false;
        }
        return true;
    }

    /// <summary>Brings static colliders, attachments and layers up to date for a query between steps.</summary>
    public void SyncTransforms() => Sync(0f, forStep: false);

}
