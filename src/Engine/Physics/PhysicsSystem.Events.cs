using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Sinkhole.Engine.Runtime;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sinkhole.Engine.Physics;

public sealed partial class PhysicsSystem
{
    private enum Phase { Enter, Stay, Exit }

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

    // Trigger overlaps live on the trigger (on the lower id of two triggers), as its overlapping colliders in id order
    // with a key beside each (its id and flags). _triggers is kept in id order too, so walking it yields the events
    // in (trigger, other) order with no sorting.
    private long _queryStamp;                          // queries mark the colliders they found with it
    // What the current trigger touches this step: colliders in the order found, and sort keys that pack each one's
    // id above its slot, so that sorting plain numbers puts them in id order (ids stay far below 2^40).
    private const int SlotBits = 24;
    private const long SlotMask = (1L << SlotBits) - 1;
    private long[] _foundKeys = new long[64];
    private FoundCollider[] _foundColliders = new FoundCollider[64];
    private int _foundHighWater;  // slots written this pass, cleared after it so that nothing is kept alive
    private int _foundCount;
    private readonly List<Collider> _orphans = new();  // colliders that stopped being triggers with overlaps to end
    private readonly List<TriggerEvent> _triggerExits = new();
    private Collider[] _dispatchTriggers = new Collider[16];   // the triggers of the last pass, whose enters and stays go out after the exits
    private int _dispatchCount;

    // A collider in a struct: storing it in an array of structs needs none of the type checks an array of a
    // class others derive from makes on every store.
    private struct FoundCollider
    {
        public Collider collider;
    }

    private readonly struct TriggerEvent
    {
        public readonly Collider a;
        public readonly Collider b;
        public readonly Phase phase;

        public TriggerEvent(Collider a, Collider b, Phase phase)
        {
            this.a = a;
            this.b = b;
            this.phase = phase;
        }
    }

    // Contacts: each library contact (one per shape pair) counts toward its collider pair. Sized for a busy
    // level from the start, so that they do not grow while props fall in play; ended pairs are kept for new ones.
    private readonly Dictionary<ArbiterKey, (long, long)> _arbiterPairs = new(1024);
    private readonly Dictionary<(long, long), ContactPair> _contactPairs = new(1024);
    private readonly Stack<ContactPair> _sparePairs = new();
    private List<Pending> _contactEvents = new(256);
    private List<Pending> _dispatching = new(256);
    private readonly List<ContactPair> _stayPairs = new();  // only pairs someone listens to every step

    private static (long, long) ContactKey(Collider a, Collider b) => a.id < b.id ? (a.id, b.id) : (b.id, a.id);

    // ---- triggers ----

    private static readonly Comparison<Collider> s_byId = static (x, y) => x.id.CompareTo(y.id);
    private static readonly Comparison<TriggerEvent> s_eventById = static (x, y) =>
    {
        int c = x.a.id.CompareTo(y.a.id);
        return c != 0 ? c : x.b.id.CompareTo(y.b.id);
    };

    /// <summary>Adds or drops a collider from the trigger list, keeping it in id order.</summary>
    private void SetSyncedTrigger(Collider c, bool trigger)
    {
        c._syncedTrigger = trigger;
        var flags = SyncedFlags.Of(c);
        foreach (var shape in c._shapes)
        {
            if (shape is OwnedShape owned) owned.synced = flags;
            else if (shape is OwnedTriangle triangle) triangle.synced = flags;
        }
        if (trigger == c._triggerListed) return;
        c._triggerListed = trigger;
        int at = _triggers.BinarySearch(c, s_colliderIdComparer);
        if (trigger)
        {
            _triggers.Insert(at < 0 ? ~at : at, c);
            // Its overlap lists, made as it becomes a trigger (while the level loads) rather than at its first overlap.
            c._overlapping ??= new List<Collider>();
            c._overlappingKeys ??= new List<long>();
            c._overlappingSpare ??= new List<Collider>();
            c._overlappingKeysSpare ??= new List<long>();
            MakeTriggerRoom(c);
            return;
        }
        if (at >= 0) _triggers.RemoveAt(at);
        // Its overlaps end at the next step, unless it is a trigger again by then.
        if (c._overlapping is { Count: > 0 }) _orphans.Add(c);
    }

    private sealed class ColliderIdComparer : IComparer<Collider>
    {
        public int Compare(Collider? x, Collider? y) => x!.id.CompareTo(y!.id);
    }
    private static readonly ColliderIdComparer s_colliderIdComparer = new();

    /// <summary>One shape of a trigger, placed, as the tree walk tests candidates against it.</summary>
    private struct TriggerProbe : ITreeVisitor
    {
        public PhysicsSystem system;
        public JBoundingBox box;  // the probing shape's world box
        public TreeBox query;     // the same, as the tree compares it
        public long triggerId;
        public JBody host;
        public RigidBodyShape shape;
        public JVector position;
        public JQuaternion orientation;
        public uint collides;     // the layers the trigger meets, as a mask
        public bool isSphere;     // then tested here directly, against the centre and radius below
        public Vector3 centre;
        public float radius;
        // A capsule standing upright (a hole's mouth) or a box (the zones below it): candidates clearly apart or
        // clearly inside are told by their boxes, and only the others go to the library's exact test.
        public bool isUpright;    // an upright capsule: its axis from centre.Y - half to centre.Y + half
        public float half;
        public bool isBox;        // a box: its axes and half extents in the world
        public Vector3 axisX, axisY, axisZ, halfExtents;

        public readonly bool Enters(in TreeBox nodeBox) => !TreeBox.Disjoint(nodeBox, query);

        public void Leaf(IDynamicTreeProxy proxy) => system.Consider(ref this, proxy);

        public bool placed;       // the fields for the quick tests below are worked out (at the first candidate)

        public void Set(RigidBodyShape triggerShape)
        {
            shape = triggerShape;
            box = triggerShape.WorldBoundingBox;
            query = new TreeBox(box);
            isSphere = triggerShape is OwnedShape { kind: OwnedShape.Kind.Sphere };
            isUpright = false;
            isBox = false;
            if (isSphere)
            {
                var sphere = (OwnedShape)triggerShape;
                centre = position.ToN() + Vector3.Transform(sphere.offset, orientation.ToN());
                radius = sphere.halfExtents.X;
            }
            placed = isSphere;
        }

        /// <summary>
        /// The quick tests' view of a box or an upright capsule; left until a candidate's box meets the trigger's,
        /// since most of a hole's zones have none.
        /// </summary>
        public void Place()
        {
            placed = true;
            if (shape is not OwnedShape owned) return;
            var q = orientation.ToN();
            centre = position.ToN() + Vector3.Transform(owned.offset, q);
            var turn = q * owned.rotation;
            if (owned.kind == OwnedShape.Kind.Box)
            {
                isBox = true;
                axisX = Vector3.Transform(Vector3.UnitX, turn);
                axisY = Vector3.Transform(Vector3.UnitY, turn);
                axisZ = Vector3.Transform(Vector3.UnitZ, turn);
                halfExtents = owned.halfExtents;
            }
            else if (owned.inner is Jitter2.Collision.Shapes.CapsuleShape capsule && MathF.Abs(Vector3.Transform(Vector3.UnitY, turn).Y) > 0.99999f)
            {
                isUpright = true;
                radius = capsule.Radius;
                half = capsule.Length * 0.5f;
            }
        }
    }

    /// <summary>
    /// One candidate shape: kept when it really overlaps the probe. Everything read here is on the shape itself
    /// (flags, owner id, world box and pose), so a candidate costs no visit to its collider or its body.
    /// </summary>
    private void Consider(ref TriggerProbe probe, IDynamicTreeProxy proxy)
    {
        // Exact type tests: cheaper than asking for the interface on every candidate.
        SyncedFlags flags;
        long otherId;
        RigidBodyShape otherShape;
        OwnedShape? primitive = proxy as OwnedShape;
        if (primitive != null) { flags = primitive.synced; otherId = primitive.ownerId; otherShape = primitive; }
        else if (proxy is OwnedTriangle triangle) { flags = triangle.synced; otherId = triangle.ownerId; otherShape = triangle; }
        else return;
        if ((probe.collides & (1u << flags.layer)) == 0) return;
        var otherBox = otherShape.WorldBoundingBox;
        if (JBoundingBox.Disjoint(otherBox, probe.box)) return;
        if (probe.isSphere && !SphereTouchesBox(probe.centre, probe.radius, otherBox.Min, otherBox.Max)) return;
        if (otherId == probe.triggerId) return;
        var otherHost = otherShape.RigidBody;
        if (otherHost == null || ReferenceEquals(otherHost, probe.host)) return;
        if (flags.trigger && otherId < probe.triggerId) return; // two triggers: seen from the lower id
        if (!probe.placed) probe.Place();
        bool overlaps;
        if (probe.isSphere && SphereHoldsBox(probe.centre, probe.radius, otherBox))
        {
            overlaps = true; // the shape lies inside its box, and the box inside the sphere
        }
        else if (probe.isSphere && primitive != null && primitive.kind != OwnedShape.Kind.Other)
        {
            overlaps = SphereOverlapsPlaced(probe.centre, probe.radius, primitive);
#if DEBUG
            // The pose kept on the shape must be the body's: checked against the body in every test run.
            ref var d = ref otherHost.Data;
            if (overlaps != SphereOverlaps(probe.centre, probe.radius, primitive, d.Orientation, d.Position))
                throw new InvalidOperationException($"The kept pose of a shape of '{primitive.owner.name}' is not its body's.");
#endif
        }
        else if ((QuickVerdict(probe, otherBox) ?? (primitive is { kind: OwnedShape.Kind.Box } ? PlacedBoxVerdict(probe, primitive) : null)) is { } verdict)
        {
            overlaps = verdict;
#if DEBUG
            // The quick verdicts must agree with the exact test: checked in every test run.
            ref var d = ref otherHost.Data;
            if (overlaps != Overlaps(probe.shape, otherShape, probe.orientation, d.Orientation, probe.position, d.Position))
                throw new InvalidOperationException($"A trigger's quick test of '{(primitive != null ? primitive.owner.name : "a mesh")}' disagrees with the exact one (quick {overlaps}, upright {probe.isUpright}, box {probe.isBox}, r {probe.radius}, half {probe.half}, c {probe.centre}, he {probe.halfExtents}, other box {otherBox.Min} {otherBox.Max}, kind {primitive?.kind}).");
#endif
        }
        else
        {
            ref var data = ref otherHost.Data;
            overlaps = Overlaps(probe.shape, otherShape, probe.orientation, data.Orientation, probe.position, data.Position);
        }
        if (!overlaps) return;
        if (_foundCount == _foundKeys.Length)
        {
            Array.Resize(ref _foundKeys, _foundCount * 2);
            Array.Resize(ref _foundColliders, _foundCount * 2);
        }
        _foundKeys[_foundCount] = (otherId << SlotBits) | (uint)_foundCount;
        _foundColliders[_foundCount].collider = primitive != null ? primitive.owner : ((OwnedTriangle)otherShape).owner;
        _foundCount++;
    }

    // The box tests below judge a candidate by its world box, which holds it: apart from the box is apart from
    // the shape, and a box held wholly is a shape held. The exact test has a tolerance of its own: it calls shapes
    // touching that lie apart by up to about 1e-4 (1.2e-4 of the radius against a capsule), and never the other way
    // (boxes, spheres and capsules against a hole's capsule and zones, measured over some hundred thousand
    // placements within a few thousandths of touching). What lies within a margin of the trigger's surface, twenty
    // times the most seen and more, is left to it; the band was ten times as wide, and each prop crossing a zone's
    // face spent steps in it at the exact test's price.
    private static float QuickMargin(float size) => 0.005f + 0.002f * size;

    /// <summary>Apart (false) or held (true) when an upright capsule's or a box's test can tell from the box; null otherwise.</summary>
    private static bool? QuickVerdict(in TriggerProbe p, in JBoundingBox box)
    {
        if (p.isUpright) return UprightCapsuleApart(p, box) ? false : UprightCapsuleHolds(p, box) ? true : null;
        if (p.isBox) return BoxApart(p, box) ? false : BoxHolds(p, box) ? true : null;
        return null;
    }

    /// <summary>An upright capsule's axis lies farther than its radius from every point of the box.</summary>
    private static bool UprightCapsuleApart(in TriggerProbe p, in JBoundingBox box)
    {
        var c = p.centre;
        float dx = MathF.Max(MathF.Max(box.Min.X - c.X, c.X - box.Max.X), 0f);
        float dz = MathF.Max(MathF.Max(box.Min.Z - c.Z, c.Z - box.Max.Z), 0f);
        float dy = MathF.Max(MathF.Max(box.Min.Y - (c.Y + p.half), (c.Y - p.half) - box.Max.Y), 0f);
        float reach = p.radius + QuickMargin(p.radius);
        return dx * dx + dy * dy + dz * dz > reach * reach;
    }

    /// <summary>Every corner of the box lies within an upright capsule's radius of its axis.</summary>
    private static bool UprightCapsuleHolds(in TriggerProbe p, in JBoundingBox box)
    {
        var c = p.centre;
        float fx = MathF.Max(MathF.Abs(box.Min.X - c.X), MathF.Abs(box.Max.X - c.X));
        float fz = MathF.Max(MathF.Abs(box.Min.Z - c.Z), MathF.Abs(box.Max.Z - c.Z));
        float fy = MathF.Max(MathF.Max(box.Max.Y - (c.Y + p.half), (c.Y - p.half) - box.Min.Y), 0f);
        float inside = MathF.Max(0f, p.radius - QuickMargin(p.radius));
        return fx * fx + fy * fy + fz * fz <= inside * inside;
    }

    /// <summary>Along one of a box trigger's own axes the world box lies wholly outside it.</summary>
    private static bool BoxApart(in TriggerProbe p, in JBoundingBox box)
    {
        float m = QuickMargin(MathF.Max(p.halfExtents.X, MathF.Max(p.halfExtents.Y, p.halfExtents.Z)));
        var centre = (box.Min.ToN() + box.Max.ToN()) * 0.5f;
        var extent = (box.Max.ToN() - box.Min.ToN()) * 0.5f;
        var d = centre - p.centre;
        return MathF.Abs(Vector3.Dot(d, p.axisX)) > p.halfExtents.X + m + Vector3.Dot(extent, Vector3.Abs(p.axisX))
            || MathF.Abs(Vector3.Dot(d, p.axisY)) > p.halfExtents.Y + m + Vector3.Dot(extent, Vector3.Abs(p.axisY))
            || MathF.Abs(Vector3.Dot(d, p.axisZ)) > p.halfExtents.Z + m + Vector3.Dot(extent, Vector3.Abs(p.axisZ));
    }

    /// <summary>Along each of a box trigger's own axes the world box lies wholly inside it.</summary>
    private static bool BoxHolds(in TriggerProbe p, in JBoundingBox box)
    {
        float m = QuickMargin(MathF.Max(p.halfExtents.X, MathF.Max(p.halfExtents.Y, p.halfExtents.Z)));
        var centre = (box.Min.ToN() + box.Max.ToN()) * 0.5f;
        var extent = (box.Max.ToN() - box.Min.ToN()) * 0.5f;
        var d = centre - p.centre;
        return MathF.Abs(Vector3.Dot(d, p.axisX)) + Vector3.Dot(extent, Vector3.Abs(p.axisX)) <= p.halfExtents.X - m
            && MathF.Abs(Vector3.Dot(d, p.axisY)) + Vector3.Dot(extent, Vector3.Abs(p.axisY)) <= p.halfExtents.Y - m
            && MathF.Abs(Vector3.Dot(d, p.axisZ)) + Vector3.Dot(extent, Vector3.Abs(p.axisZ)) <= p.halfExtents.Z - m;
    }

    /// <summary>A sphere against a sphere or box shape at the pose the shape keeps.</summary>
    private static bool SphereOverlapsPlaced(Vector3 centre, float r, OwnedShape other)
    {
        if (other.kind == OwnedShape.Kind.Sphere)
        {
            float rr = r + other.halfExtents.X;
            return Vector3.DistanceSquared(centre, other.worldCentre) <= rr * rr;
        }
        var local = Vector3.Transform(centre - other.worldCentre, other.worldToShape);
        var nearest = Vector3.Clamp(local, -other.halfExtents, other.halfExtents);
        return Vector3.DistanceSquared(local, nearest) <= r * r;
    }

    private static bool SphereHoldsBox(Vector3 centre, float radius, in JBoundingBox box)
    {
        // The box corner farthest from the centre.
        var far = Vector3.Max(Vector3.Abs(centre - box.Min.ToN()), Vector3.Abs(box.Max.ToN() - centre));
        return far.LengthSquared() <= radius * radius;
    }

    /// <summary>
    /// Each trigger asks the tree what its shapes touch and compares that with what it touched last step. Leaves
    /// come first, then enters and stays, each in (trigger, other) id order.
    /// </summary>
    private void FindTriggerOverlaps()
    {
        _triggerExits.Clear();
        _triggerPass++;
        var probe = new TriggerProbe { system = this };

        for (int i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            _foundCount = 0;
            var host = trigger._host;
            if (host != null)
            {
                probe.triggerId = trigger.id;
                probe.host = host;
                probe.position = host.Position;
                probe.orientation = host.Orientation;
                probe.collides = _collides[trigger._syncedLayer];
                var near = SharedNeighbours(trigger);
                if (near == null)
                {
                    foreach (var shape in trigger._shapes)
                    {
                        probe.Set(shape);
                        WalkTree(ref probe);
                    }
                }
                else if ((near.any & (1u << trigger._groupBit)) != 0)
                {
                    foreach (var shape in trigger._shapes)
                    {
                        probe.Set(shape);
                        Consider(ref probe, near, 1u << trigger._groupBit);
                    }
                }
                SortFound();
            }
            MergeOverlaps(trigger);
        }

        Array.Clear(_foundColliders, 0, _foundHighWater);
        _foundHighWater = 0;
        ForgetNeighbours();
        // Callbacks may make or unmake triggers; the enters and stays of this pass go to the triggers it walked.
        if (_dispatchTriggers.Length < _triggers.Count) _dispatchTriggers = new Collider[Math.Max(_triggers.Count, 2 * _dispatchTriggers.Length)];
        _triggers.CopyTo(_dispatchTriggers);
        _dispatchCount = _triggers.Count;

        if (_orphans.Count > 0)
        {
            bool any = false;
            foreach (var c in _orphans)
            {
                if (c._triggerListed || c._overlapping == null) continue;
                foreach (var other in c._overlapping) _triggerExits.Add(new TriggerEvent(c, other, Phase.Exit));
                c._overlapping.Clear();
                c._overlappingKeys?.Clear();
                any = true;
            }
            _orphans.Clear();
            if (any) _triggerExits.Sort(s_eventById);
        }
    }

    /// <summary>Puts this step's finds in id order, once each (a collider of several shapes can be found more than once).</summary>
    private void SortFound()
    {
        int n = _foundCount;
        if (n > _foundHighWater) _foundHighWater = n;
        if (n < 2) return;
        var keys = _foundKeys.AsSpan(0, n);
        if (n <= 32)
        {
            // A trigger finds a handful: sorted by insertion, in place, without the general sort's set-up.
            for (int k = 1; k < n; k++)
            {
                long key = keys[k];
                int at = k - 1;
                while (at >= 0 && keys[at] > key)
                {
                    keys[at + 1] = keys[at];
                    at--;
                }
                keys[at + 1] = key;
            }
        }
        else
        {
            keys.Sort();
        }
        int kept = 1;
        for (int k = 1; k < n; k++)
        {
            if (keys[k] >> SlotBits == keys[kept - 1] >> SlotBits) continue;
            keys[kept++] = keys[k];
        }
        _foundCount = kept;
    }

    /// <summary>Walks last step's overlaps and this step's (both in id order) side by side.</summary>
    private void MergeOverlaps(Collider trigger)
    {
        var before = trigger._overlapping;
        var beforeKeys = trigger._overlappingKeys;
        int n = _foundCount;
        if ((before == null || before.Count == 0) && n == 0) return;
        before ??= new List<Collider>();
        beforeKeys ??= new List<long>();
        var keys = _foundKeys;
        var found = _foundColliders;
        if (before.Count == n && SameIds(beforeKeys, keys, n))
        {
            // What it touched last step, and nothing else (most steps): each stays, and none is new any more.
            var kept = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(beforeKeys);
            for (int k = 0; k < kept.Length; k++) kept[k] &= ~EnteredBit;
            return;
        }
        // Each trigger swaps between two pairs of its own, which keep the room its largest catch needed: a
        // hole's lists do not pass to a small trigger and back, growing each time.
        var now = trigger._overlappingSpare ??= new List<Collider>();
        var nowKeys = trigger._overlappingKeysSpare ??= new List<long>();
        now.Clear();
        nowKeys.Clear();
        int i = 0, j = 0;
        while (i < before.Count || j < n)
        {
            long id = j < n ? keys[j] >> SlotBits : long.MaxValue;
            if (j == n || (i < before.Count && beforeKeys[i] >> KeyBits < id))
            {
                // Apart, on a layer it no longer meets, disabled or destroyed.
                _triggerExits.Add(new TriggerEvent(trigger, before[i], Phase.Exit));
                i++;
                continue;
            }
            bool entered = i == before.Count || id < beforeKeys[i] >> KeyBits;
            long key = id << KeyBits;
            if (entered) key |= EnteredBit;
            else key |= beforeKeys[i++] & SilentBit;
            now.Add(found[(int)(keys[j] & SlotMask)].collider);
            nowKeys.Add(key);
            j++;
        }
        trigger._overlapping = now;
        trigger._overlappingKeys = nowKeys;
        before.Clear();
        beforeKeys.Clear();
        trigger._overlappingSpare = before;
        trigger._overlappingKeysSpare = beforeKeys;
    }

    /// <summary>The first <paramref name="n"/> of this step's sorted finds are, one for one, the ids kept from the last.</summary>
    private static bool SameIds(List<long> beforeKeys, long[] foundKeys, int n)
    {
        var before = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(beforeKeys);
        for (int k = 0; k < n; k++)
            if (before[k] >> KeyBits != foundKeys[k] >> SlotBits) return false;
        return true;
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
        var centre = posS.ToN() + Vector3.Transform(sphere.offset, rotS.ToN());
        return SphereOverlaps(centre, sphere.halfExtents.X, other, rotO, posO);
    }

    /// <summary>A sphere placed in the world against a sphere or box shape on its body.</summary>
    private static bool SphereOverlaps(Vector3 centre, float r, OwnedShape other, in JQuaternion rotO, in JVector posO)
    {
        var qo = rotO.ToN();
        var otherCentre = posO.ToN() + Vector3.Transform(other.offset, qo);
        if (other.kind == OwnedShape.Kind.Sphere)
        {
            float rr = r + other.halfExtents.X;
            return Vector3.DistanceSquared(centre, otherCentre) <= rr * rr;
        }
        // Into the box's own frame, then the nearest point of the box.
        var boxRotation = Quaternion.Conjugate(qo * other.rotation);
        var local = Vector3.Transform(centre - otherCentre, boxRotation);
        var nearest = Vector3.Clamp(local, -other.halfExtents, other.halfExtents);
        return Vector3.DistanceSquared(local, nearest) <= r * r;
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
        var created = _sparePairs.Count > 0 ? _sparePairs.Pop() : new ContactPair();
        created.a = a;
        created.b = b;
        created.arbiters = 1;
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
        pair.a = null!;
        pair.b = null!;
        _sparePairs.Push(pair);
    }

    /// <summary>Ends every contact of a collider (reported as an exit); optionally removes the library's contacts too.</summary>
    private void ForgetContacts(Collider c, bool removeArbiters)
    {
        if (removeArbiters && c._host != null)
        {
            foreach (var arbiter in ContactsCopy(c._host))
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
        var stale = _staleArbiters;
        foreach (var kv in _arbiterPairs)
            if (kv.Value.Item1 == c.id || kv.Value.Item2 == c.id) stale.Add(kv.Key);
        foreach (var key in stale) ArbiterGone(key);
        stale.Clear();
    }

    private readonly List<ArbiterKey> _staleArbiters = new();
    private readonly List<Arbiter> _contactsCopy = new();

    // The library's Contacts property wraps its set in a new object on every read; the set itself is read here.
    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(RigidBody body);

    /// <summary>A body's contacts, copied (in the set's order) so that they can be removed while walking them.</summary>
    private List<Arbiter> ContactsCopy(RigidBody body)
    {
        var copy = _contactsCopy;
        copy.Clear();
        foreach (var arbiter in ContactsOf(body)) copy.Add(arbiter);
        return copy;
    }

    private void DropIgnoredContacts()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c._host == null) continue;
            foreach (var arbiter in ContactsCopy(c._host))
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
        SendTriggers(_triggerExits);
        SendEntersAndStays();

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
    internal enum CallbackKind { None = 0, Trigger = 1, Collision = 2, CollisionStay = 4, TriggerStay = 8 }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, CallbackKind> s_listens = new();

    /// <summary>Which physics callbacks a behaviour type overrides; others are not called at all.</summary>
    internal static bool Listens(Behaviour b, CallbackKind kind) => (s_listens.GetOrAdd(b.GetType(), ListensOf) & kind) != 0;

    private static CallbackKind ListensOf(Type t)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        bool Overrides(string name, Type arg) => t.GetMethod(name, flags, new[] { arg })?.DeclaringType is { } d && d != typeof(Behaviour);
        var k = CallbackKind.None;
        if (Overrides(nameof(Behaviour.OnTriggerEnter), typeof(Collider)) || Overrides(nameof(Behaviour.OnTriggerStay), typeof(Collider))
            || Overrides(nameof(Behaviour.OnTriggerExit), typeof(Collider))) k |= CallbackKind.Trigger;
        if (Overrides(nameof(Behaviour.OnTriggerStay), typeof(Collider))) k |= CallbackKind.TriggerStay;
        if (Overrides(nameof(Behaviour.OnCollisionEnter), typeof(Collision)) || Overrides(nameof(Behaviour.OnCollisionExit), typeof(Collision))) k |= CallbackKind.Collision;
        if (Overrides(nameof(Behaviour.OnCollisionStay), typeof(Collision))) k |= CallbackKind.Collision | CallbackKind.CollisionStay;
        return k;
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<System.Reflection.Assembly, bool> s_assembliesKnown = new();

    private static void KnowListenersOf(SceneObject so)
    {
        foreach (var comp in so._components)
            if (comp is Behaviour b && b is not Collider)
            {
                Listens(b, CallbackKind.None);
                KnowListenersOf(b.GetType().Assembly);
            }
    }

    /// <summary>
    /// Learns every behaviour type of an assembly whose behaviours the level holds, once a run: a type first
    /// met in play (a map item spawned later, a prop kind placed mid-match) would otherwise pay the reflection
    /// that finds its callbacks at its first overlap.
    /// </summary>
    private static void KnowListenersOf(System.Reflection.Assembly assembly)
    {
        if (!s_assembliesKnown.TryAdd(assembly, true)) return;
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (System.Reflection.ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var t in types)
            if (t is { IsAbstract: false, ContainsGenericParameters: false } && t.IsSubclassOf(typeof(Behaviour)) && !t.IsSubclassOf(typeof(Collider)))
                s_listens.GetOrAdd(t, ListensOf);
    }

    /// <summary>True when an object (or the body's object above it) has a behaviour with that kind of callback.</summary>
    private static bool AnyListener(Collider c, CallbackKind kind)
    {
        if (c._destroyed) return false;
        foreach (var comp in c.sceneObject._components)
            if (comp is Behaviour b && b is not Collider && Listens(b, kind)) return true;
        var rb = c._hostRigidbody;
        if (rb != null && !ReferenceEquals(rb.sceneObject, c.sceneObject))
            foreach (var comp in rb.sceneObject._components)
                if (comp is Behaviour b && b is not Collider && Listens(b, kind)) return true;
        return false;
    }

    // Who hears a collider changes only when a component list changes somewhere, or a collider comes to hang
    // from another body; caches of who listens hold while this stays the same.
    private long ListenerEpoch => (long)world._componentsEpoch << 32 | (uint)_rehungColliders;
    private int _rehungColliders;

    // Low bits of an overlap's key, under its id: it entered at the last step; nobody on its side listens (as of
    // the trigger's _silentEpoch), so its side of each stay costs no visit to it.
    private const int KeyBits = 2;
    private const long EnteredBit = 1;
    private const long SilentBit = 2;

    /// <summary>For each trigger in id order, each overlap in id order: its enter if it is new, then its stay.</summary>
    private void SendEntersAndStays()
    {
        for (int t = 0; t < _dispatchCount; t++)
        {
            var trigger = _dispatchTriggers[t];
            _dispatchTriggers[t] = null!;
            var others = trigger._overlapping;
            var keys = trigger._overlappingKeys;
            if (others == null || keys == null) continue;
            long epoch = ListenerEpoch;
            if (trigger._silentEpoch != epoch)
            {
                // Someone added or removed a component somewhere: ask each side again.
                for (int k = 0; k < keys.Count; k++) keys[k] &= ~SilentBit;
                trigger._silentEpoch = epoch;
            }
            // Who hears the trigger's own stays, looked up once for all its overlaps (a hole's zone holds dozens):
            // while no component changes anywhere the lists hold, and only its objects' being active is read
            // again for each. A callback that changes a component sends the rest through the full lookup.
            var stays = others.Count > 0 ? StayListeners(trigger, epoch) : null;
            for (int k = 0; k < others.Count; k++)
            {
                var other = others[k];
                long key = keys[k];
                // Given back before anything looks them up again, so that they are brought up to date in place.
                if (stays != null && ListenerEpoch != epoch) stays = Release(stays);
                if ((key & EnteredBit) != 0)
                {
                    SendTrigger(trigger, other, Phase.Enter);
                    SendTrigger(other, trigger, Phase.Enter);
                    if (stays != null && ListenerEpoch != epoch) stays = Release(stays);
                }
                if (stays != null) SendHeldStay(trigger, other, stays);
                else SendTrigger(trigger, other, Phase.Stay);
                if ((key & SilentBit) != 0 && trigger._silentEpoch == ListenerEpoch) continue;
                SendTrigger(other, trigger, Phase.Stay);
                // A callback may have changed components (then the epoch moved on and nothing is marked).
                if ((other._noTriggerListenersEpoch == ListenerEpoch || other._noStayListenersEpoch == ListenerEpoch) && trigger._silentEpoch == ListenerEpoch)
                    keys[k] = key | SilentBit;
            }
            stays?.Return();
        }
        _dispatchCount = 0;
    }

    /// <summary>
    /// The trigger's listeners, lent for its stays, when someone hears them; null when nobody does (then marked
    /// so, as a stay sent the full way would) or the trigger is gone.
    /// </summary>
    private ColliderListeners? StayListeners(Collider trigger, long epoch)
    {
        if (trigger._destroyed || trigger._noTriggerListenersEpoch == epoch || trigger._noStayListenersEpoch == epoch) return null;
        var listeners = ListenersOf(trigger, out _, out _);
        if (listeners.ownTriggerStay.Length == 0 && listeners.bodyTriggerStay.Length == 0)
        {
            trigger._noStayListenersEpoch = epoch;
            if (listeners.ownTrigger.Length == 0 && listeners.bodyTrigger.Length == 0) trigger._noTriggerListenersEpoch = epoch;
            return null;
        }
        listeners.Lend();
        return listeners;
    }

    private static ColliderListeners? Release(ColliderListeners listeners)
    {
        listeners.Return();
        return null;
    }

    /// <summary>A stay to the trigger's held listeners, as <see cref="SendTrigger"/> would send it.</summary>
    private void SendHeldStay(Collider trigger, Collider other, ColliderListeners listeners)
    {
        if (trigger._destroyed) return;
        var so = trigger.sceneObject;
        var rb = trigger._hostRigidbody;
        bool ownActive = so.activeInHierarchy;
        bool bodyActive = rb is not null && !rb._destroyed && !ReferenceEquals(rb.sceneObject, so) && rb.sceneObject.activeInHierarchy;
        if (ownActive) foreach (var b in listeners.ownTriggerStay) CallTrigger(b, other, Phase.Stay);
        if (bodyActive) foreach (var b in listeners.bodyTriggerStay) CallTrigger(b, other, Phase.Stay);
    }

    private void SendTriggers(List<TriggerEvent> events)
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            SendTrigger(e.a, e.b, e.phase);
            SendTrigger(e.b, e.a, e.phase);
        }
        events.Clear();
    }

    /// <summary>The collider's listeners, brought up to date; which of its two objects are active now.</summary>
    private static ColliderListeners ListenersOf(Collider self, out bool ownActive, out bool bodyActive)
    {
        var so = self.sceneObject;
        var rb = self._hostRigidbody;
        var bodyObject = rb is not null && !rb._destroyed && !ReferenceEquals(rb.sceneObject, so) ? rb.sceneObject : null;
        var listeners = self._listeners;
        listeners.Refresh(so, bodyObject);
        ownActive = so.activeInHierarchy;
        bodyActive = bodyObject != null && bodyObject.activeInHierarchy;
        return listeners;
    }

    private void SendTrigger(Collider self, Collider other, Phase phase)
    {
        if (self._destroyed) return;
        // Most props have nobody listening; remembered until a component list changes anywhere.
        long epoch = ListenerEpoch;
        if (self._noTriggerListenersEpoch == epoch) return;
        bool stay = phase == Phase.Stay;
        if (stay && self._noStayListenersEpoch == epoch) return;
        var listeners = ListenersOf(self, out bool ownActive, out bool bodyActive);
        // Taken before any callback runs: one that adds a behaviour does not change who hears this one.
        var own = stay ? listeners.ownTriggerStay : listeners.ownTrigger;
        var body = stay ? listeners.bodyTriggerStay : listeners.bodyTrigger;
        if (own.Length == 0 && body.Length == 0)
        {
            if (stay) self._noStayListenersEpoch = epoch;
            if (listeners.ownTrigger.Length == 0 && listeners.bodyTrigger.Length == 0) self._noTriggerListenersEpoch = epoch;
            return;
        }
        listeners.Lend();
        if (ownActive) foreach (var b in own) CallTrigger(b, other, phase);
        if (bodyActive) foreach (var b in body) CallTrigger(b, other, phase);
        listeners.Return();
    }

    private void CallTrigger(Behaviour b, Collider other, Phase phase)
    {
        if (b._destroyed) return;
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

    private void SendCollision(Collider self, Collider other, in Pending e, bool flipped)
    {
        if (self._destroyed) return;
        var listeners = ListenersOf(self, out bool ownActive, out bool bodyActive);
        var own = listeners.ownCollision;
        var body = listeners.bodyCollision;
        Collision? collision = null;
        listeners.Lend();
        if (ownActive) foreach (var b in own) CallCollision(b, other, e, flipped, ref collision);
        if (bodyActive) foreach (var b in body) CallCollision(b, other, e, flipped, ref collision);
        listeners.Return();
    }

    private void CallCollision(Behaviour b, Collider other, in Pending e, bool flipped, ref Collision? collision)
    {
        if (b._destroyed) return;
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
