using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Sinkhole.Engine;

public sealed partial class PhysicsSystem
{
    private enum Phase { Enter, Stay, Exit }

    private sealed class TriggerPair
    {
        public Collider a = null!;
        public Collider b = null!;
        public int seenStep;
    }

    private sealed class ContactPair
    {
        public Collider a = null!;
        public Collider b = null!;
        public int arbiters;
        public bool stayListened;
    }

    private readonly struct Pending
    {
        public readonly Collider a;
        public readonly Collider b;
        public readonly Phase phase;
        public readonly Vector3 point;
        public readonly Vector3 normal;
        public readonly Vector3 relativeVelocity;

        public Pending(Collider a, Collider b, Phase phase, Vector3 point = default, Vector3 normal = default, Vector3 relativeVelocity = default)
        {
            this.a = a;
            this.b = b;
            this.phase = phase;
            this.point = point;
            this.normal = normal;
            this.relativeVelocity = relativeVelocity;
        }
    }

    // Trigger overlaps, keyed by the ids of (trigger, other) or, for two triggers, (lower id, higher id).
    private readonly Dictionary<(long, long), TriggerPair> _triggerPairs = new();
    private readonly HashSet<(long, long)> _seenThisStep = new();
    private readonly List<TriggerPair> _overlapsThisStep = new();
    private readonly List<TriggerPair> _pairPool = new();
    private readonly List<IDynamicTreeProxy> _hits = new();
    private readonly List<Pending> _triggerEvents = new();

    // Contacts: each library contact (one per shape pair) counts toward its collider pair.
    private readonly Dictionary<ArbiterKey, (long, long)> _arbiterPairs = new();
    private readonly Dictionary<(long, long), ContactPair> _contactPairs = new();
    private List<Pending> _contactEvents = new();
    private List<Pending> _dispatching = new();
    private readonly List<Component> _receivers = new();
    private readonly List<ContactPair> _stayPairs = new();  // only pairs someone listens to every step
    private readonly List<(long, long)> _gone = new();

    private static (long, long) Key(Collider a, Collider b) => (a.id, b.id);

    private static (long, long) ContactKey(Collider a, Collider b) => a.id < b.id ? (a.id, b.id) : (b.id, a.id);

    // ---- triggers ----

    private void FindTriggerOverlaps()
    {
        _seenThisStep.Clear();
        _overlapsThisStep.Clear();
        var tree = jworld.DynamicTree;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            if (trigger._host == null) continue;
            var host = trigger._host;
            var posA = host.Position;
            var rotA = host.Orientation;
            foreach (var shape in trigger._shapes)
            {
                _hits.Clear();
                var box = shape.WorldBoundingBox;
                tree.Query(_hits, box);
                for (int h = 0; h < _hits.Count; h++)
                {
                    if (_hits[h] is not IOwnedShape owned) continue;
                    var other = owned.owner;
                    if (ReferenceEquals(other, trigger) || other._host == null) continue;
                    if (ReferenceEquals(other._host, host)) continue;
                    if (other._syncedTrigger && other.id < trigger.id) continue; // two triggers: seen from the lower id
                    if (!LayersCollide(trigger._syncedLayer, other._syncedLayer)) continue;
                    var key = Key(trigger, other);
                    if (_seenThisStep.Contains(key)) continue;
                    var otherShape = (RigidBodyShape)_hits[h];
                    var otherHost = other._host;
                    if (!Overlaps(shape, otherShape, rotA, otherHost.Orientation, posA, otherHost.Position)) continue;
                    _seenThisStep.Add(key);
                    var pair = RentPair();
                    pair.a = trigger;
                    pair.b = other;
                    _overlapsThisStep.Add(pair);
                }
            }
        }

        _overlapsThisStep.Sort(static (x, y) =>
        {
            int c = x.a.id.CompareTo(y.a.id);
            return c != 0 ? c : x.b.id.CompareTo(y.b.id);
        });

        _triggerEvents.Clear();
        // Leaves first (pairs not seen this step: apart, layer no longer colliding, disabled or destroyed).
        var gone = _gone;
        gone.Clear();
        foreach (var kv in _triggerPairs)
            if (!_seenThisStep.Contains(kv.Key)) gone.Add(kv.Key);
        gone.Sort();
        foreach (var key in gone)
        {
            var pair = _triggerPairs[key];
            _triggerPairs.Remove(key);
            _triggerEvents.Add(new Pending(pair.a, pair.b, Phase.Exit));
            ReturnPair(pair);
        }
        foreach (var found in _overlapsThisStep)
        {
            var key = Key(found.a, found.b);
            if (_triggerPairs.TryGetValue(key, out var existing))
            {
                existing.seenStep = _step;
                ReturnPair(found);
                _triggerEvents.Add(new Pending(existing.a, existing.b, Phase.Stay));
            }
            else
            {
                found.seenStep = _step;
                _triggerPairs.Add(key, found);
                _triggerEvents.Add(new Pending(found.a, found.b, Phase.Enter));
                _triggerEvents.Add(new Pending(found.a, found.b, Phase.Stay));
            }
        }
    }

    /// <summary>Exact overlap of two placed shapes; spheres against spheres and boxes are worked out directly.</summary>
    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b, in JQuaternion rotA, in JQuaternion rotB, in JVector posA, in JVector posB)
    {
        if (a is OwnedShape sa && b is OwnedShape sb)
        {
            if (sa.kind == OwnedShape.Kind.Sphere && sb.kind != OwnedShape.Kind.Other) return SphereOverlaps(sa, rotA, posA, sb, rotB, posB);
            if (sb.kind == OwnedShape.Kind.Sphere && sa.kind != OwnedShape.Kind.Other) return SphereOverlaps(sb, rotB, posB, sa, rotA, posA);
        }
        return NarrowPhase.Overlap(a, b, rotA, rotB, posA, posB);
    }

    private static bool SphereOverlaps(OwnedShape sphere, in JQuaternion rotS, in JVector posS, OwnedShape other, in JQuaternion rotO, in JVector posO)
    {
        var qs = rotS.ToN();
        var centre = posS.ToN() + System.Numerics.Vector3.Transform(sphere.offset, qs);
        float r = sphere.halfExtents.X;
        var qo = rotO.ToN();
        var otherCentre = posO.ToN() + System.Numerics.Vector3.Transform(other.offset, qo);
        if (other.kind == OwnedShape.Kind.Sphere)
        {
            float rr = r + other.halfExtents.X;
            return System.Numerics.Vector3.DistanceSquared(centre, otherCentre) <= rr * rr;
        }
        // Into the box's own frame, then the nearest point of the box.
        var boxRotation = System.Numerics.Quaternion.Inverse(qo * other.rotation);
        var local = System.Numerics.Vector3.Transform(centre - otherCentre, boxRotation);
        var nearest = System.Numerics.Vector3.Clamp(local, -other.halfExtents, other.halfExtents);
        return System.Numerics.Vector3.DistanceSquared(local, nearest) <= r * r;
    }

    private TriggerPair RentPair()
    {
        if (_pairPool.Count == 0) return new TriggerPair();
        var p = _pairPool[^1];
        _pairPool.RemoveAt(_pairPool.Count - 1);
        return p;
    }

    private void ReturnPair(TriggerPair p)
    {
        p.a = null!;
        p.b = null!;
        _pairPool.Add(p);
    }

    // ---- contacts ----

    private void OnArbiterBegin(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var key = data.Key;
        if (_arbiterPairs.ContainsKey(key)) return; // raised once for each of the two bodies
        if (!_byShapeId.TryGetValue(key.Key1, out var a) || !_byShapeId.TryGetValue(key.Key2, out var b)) return;
        var pairKey = ContactKey(a, b);
        _arbiterPairs.Add(key, pairKey);
        if (_contactPairs.TryGetValue(pairKey, out var pair))
        {
            pair.arbiters++;
            return;
        }
        var created = new ContactPair { a = a, b = b, arbiters = 1 };
        created.stayListened = AnyListener(a, CallbackKind.CollisionStay) || AnyListener(b, CallbackKind.CollisionStay);
        _contactPairs.Add(pairKey, created);
        if (created.stayListened) _stayPairs.Add(created);
        Vector3 point = default, normal = default;
        if ((data.UsageMask & ContactData.MaskContact0) != 0)
        {
            point = (arbiter.Body1.Position + data.Contact0.RelativePosition1).ToN();
            normal = data.Contact0.Normal.ToN();
        }
        var relative = (arbiter.Body2.Velocity - arbiter.Body1.Velocity).ToN();
        // Body1 carries the first shape of the key.
        bool aIsBody1 = ReferenceEquals(a._host, arbiter.Body1);
        _contactEvents.Add(aIsBody1
            ? new Pending(a, b, Phase.Enter, point, normal, relative)
            : new Pending(a, b, Phase.Enter, point, -normal, -relative));
    }

    private void OnArbiterEnd(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        ArbiterGone(key);
    }

    private void ArbiterGone(ArbiterKey key)
    {
        if (!_arbiterPairs.Remove(key, out var pairKey)) return;
        if (!_contactPairs.TryGetValue(pairKey, out var pair)) return;
        if (--pair.arbiters > 0) return;
        _contactPairs.Remove(pairKey);
        if (pair.stayListened) _stayPairs.Remove(pair);
        _contactEvents.Add(new Pending(pair.a, pair.b, Phase.Exit));
    }

    /// <summary>Ends every contact of a collider (reported as an exit); optionally removes the library's contacts too.</summary>
    private void ForgetContacts(Collider c, bool removeArbiters)
    {
        if (removeArbiters && c._host != null)
        {
            foreach (var arbiter in c._host.Contacts.ToArray())
            {
                var key = arbiter.Handle.Data.Key;
                bool mine = (_byShapeId.TryGetValue(key.Key1, out var x) && ReferenceEquals(x, c))
                         || (_byShapeId.TryGetValue(key.Key2, out var y) && ReferenceEquals(y, c));
                if (!mine) continue;
                var b1 = arbiter.Body1;
                var b2 = arbiter.Body2;
                ArbiterGone(key);
                jworld.Remove(arbiter);
                if (b1.MotionType != MotionType.Static) b1.SetActivationState(true);
                if (b2.MotionType != MotionType.Static) b2.SetActivationState(true);
            }
        }
        if (_arbiterPairs.Count == 0) return;
        List<ArbiterKey>? stale = null;
        foreach (var kv in _arbiterPairs)
            if (kv.Value.Item1 == c.id || kv.Value.Item2 == c.id) (stale ??= new()).Add(kv.Key);
        if (stale == null) return;
        foreach (var key in stale) ArbiterGone(key);
    }

    private void DropIgnoredContacts()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c._host == null) continue;
            foreach (var arbiter in c._host.Contacts.ToArray())
            {
                var key = arbiter.Handle.Data.Key;
                if (!_byShapeId.TryGetValue(key.Key1, out var a) || !_byShapeId.TryGetValue(key.Key2, out var b)) continue;
                if (LayersCollide(a._syncedLayer, b._syncedLayer)) continue;
                var b1 = arbiter.Body1;
                var b2 = arbiter.Body2;
                ArbiterGone(key);
                jworld.Remove(arbiter);
                if (b1.MotionType != MotionType.Static) b1.SetActivationState(true);
                if (b2.MotionType != MotionType.Static) b2.SetActivationState(true);
            }
        }
    }

    // ---- dispatch ----

    private void Dispatch()
    {
        for (int i = 0; i < _triggerEvents.Count; i++)
        {
            var e = _triggerEvents[i];
            SendTrigger(e.a, e.b, e.phase);
            SendTrigger(e.b, e.a, e.phase);
        }
        _triggerEvents.Clear();

        // Touching pairs report every step while either side is awake.
        foreach (var pair in _stayPairs)
        {
            var ha = pair.a._host;
            var hb = pair.b._host;
            if ((ha != null && ha.IsActive) || (hb != null && hb.IsActive))
                _contactEvents.Add(new Pending(pair.a, pair.b, Phase.Stay));
        }
        if (_contactEvents.Count > 0)
        {
            // Callbacks may end contacts (and queue more); those go out after the next step.
            (_dispatching, _contactEvents) = (_contactEvents, _dispatching);
            foreach (var e in _dispatching)
            {
                SendCollision(e.a, e.b, e, false);
                SendCollision(e.b, e.a, e, true);
            }
            _dispatching.Clear();
        }
    }

    /// <summary>The behaviours that hear about a collider: its object's, and its body's object's when that differs.</summary>
    [Flags]
    private enum CallbackKind { None = 0, Trigger = 1, Collision = 2, CollisionStay = 4 }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, CallbackKind> s_listens = new();

    /// <summary>Which physics callbacks a behaviour type overrides; others are not called at all.</summary>
    private static bool Listens(Behaviour b, CallbackKind kind) => (s_listens.GetOrAdd(b.GetType(), ListensOf) & kind) != 0;

    private static CallbackKind ListensOf(Type t)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        bool Overrides(string name, Type arg) => t.GetMethod(name, flags, new[] { arg })?.DeclaringType is { } d && d != typeof(Behaviour);
        var k = CallbackKind.None;
        if (Overrides(nameof(Behaviour.OnTriggerEnter), typeof(Collider)) || Overrides(nameof(Behaviour.OnTriggerStay), typeof(Collider))
            || Overrides(nameof(Behaviour.OnTriggerExit), typeof(Collider))) k |= CallbackKind.Trigger;
        if (Overrides(nameof(Behaviour.OnCollisionEnter), typeof(Collision)) || Overrides(nameof(Behaviour.OnCollisionExit), typeof(Collision))) k |= CallbackKind.Collision;
        if (Overrides(nameof(Behaviour.OnCollisionStay), typeof(Collision))) k |= CallbackKind.Collision | CallbackKind.CollisionStay;
        return k;
    }

    /// <summary>True when an object (or the body's object above it) has a behaviour with that kind of callback.</summary>
    private static bool AnyListener(Collider c, CallbackKind kind)
    {
        if (c._destroyed) return false;
        foreach (var comp in c.sceneObject.components)
            if (comp is Behaviour b && b is not Collider && Listens(b, kind)) return true;
        var rb = c._hostRigidbody;
        if (rb != null && !ReferenceEquals(rb.sceneObject, c.sceneObject))
            foreach (var comp in rb.sceneObject.components)
                if (comp is Behaviour b && b is not Collider && Listens(b, kind)) return true;
        return false;
    }

    private void CollectReceivers(Collider self)
    {
        _receivers.Clear();
        if (self._destroyed) return;
        var so = self.sceneObject;
        if (so.activeInHierarchy) _receivers.AddRange(so.components);
        var rb = self._hostRigidbody;
        if (rb != null && !rb._destroyed && !ReferenceEquals(rb.sceneObject, so) && rb.sceneObject.activeInHierarchy)
            _receivers.AddRange(rb.sceneObject.components);
    }

    private void SendTrigger(Collider self, Collider other, Phase phase)
    {
        CollectReceivers(self);
        int n = _receivers.Count;
        for (int i = 0; i < n; i++)
        {
            if (_receivers[i] is not Behaviour b || b is Collider || b._destroyed || !Listens(b, CallbackKind.Trigger)) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Enter: b.OnTriggerEnter(other); break;
                    case Phase.Stay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                world.ReportException(ex, $"OnTrigger{phase} of {b.GetType().Name} on '{b.name}'");
            }
        }
    }

    private void SendCollision(Collider self, Collider other, in Pending e, bool flipped)
    {
        CollectReceivers(self);
        int n = _receivers.Count;
        Collision? collision = null;
        for (int i = 0; i < n; i++)
        {
            if (_receivers[i] is not Behaviour b || b is Collider || b._destroyed || !Listens(b, CallbackKind.Collision)) continue;
            collision ??= new Collision(other, e.point, flipped ? -e.normal : e.normal, flipped ? -e.relativeVelocity : e.relativeVelocity, e.normal != Vector3.Zero);
            try
            {
                switch (e.phase)
                {
                    case Phase.Enter: b.OnCollisionEnter(collision); break;
                    case Phase.Stay: b.OnCollisionStay(collision); break;
                    default: b.OnCollisionExit(collision); break;
                }
            }
            catch (Exception ex)
            {
                world.ReportException(ex, $"OnCollision{e.phase} of {b.GetType().Name} on '{b.name}'");
            }
        }
    }
}
