using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sinkhole.Engine.Physics;

public sealed partial class PhysicsSystem
{
    private long _triggerPass;
    private readonly List<Rigidbody> _lookedRound = new();  // bodies whose triggers share this pass's neighbours

    /// <summary>
    /// The shapes round all the triggers on the trigger's body, found by one walk of the tree for all of them,
    /// when the body carries more than one (a hole's mouth and the zones stacked under it): each trigger then
    /// tests only those, instead of walking the tree again over much the same ground. Null for a trigger that
    /// is its body's only one, or has a body of its own: it walks the tree itself.
    /// </summary>
    private TriggerNeighbours? SharedNeighbours(Collider trigger)
    {
        var rb = trigger._hostRigidbody;
        if (rb == null || rb._body == null) return null;
        if (rb._neighboursPass != _triggerPass) LookRound(rb);
        return rb._neighbours is { shared: true } near && trigger._groupPass == _triggerPass ? near : null;
    }

    /// <summary>
    /// One walk for all the triggers on a body, then which of them each shape found meets (by boxes), so that a
    /// trigger that meets none (most of a hole's zones, most steps) costs next to nothing.
    /// </summary>
    private void LookRound(Rigidbody rb)
    {
        rb._neighboursPass = _triggerPass;
        if (rb._neighbours != null) rb._neighbours.shared = false;
        // Most bodies carry one trigger or none: told before any box is read.
        int listed = 0;
        foreach (var c in rb._colliders)
            if (c._triggerListed && ReferenceEquals(c._host, rb._body) && c._shapes.Count > 0 && ++listed == 2) break;
        if (listed < 2) return;
        var near = rb._neighbours ??= new TriggerNeighbours();
        var probe = new GatherProbe { host = rb._body! };
        int triggers = 0;
        foreach (var c in rb._colliders)
        {
            if (!c._triggerListed || !ReferenceEquals(c._host, rb._body) || c._shapes.Count == 0) continue;
            // A bit for each trigger; a body with more than a mask holds walks trigger by trigger.
            if (triggers == TriggerNeighbours.MaxTriggers) return;
            var box = c._shapes[0].WorldBoundingBox;
            for (int i = 1; i < c._shapes.Count; i++) box = JBoundingBox.CreateMerged(box, c._shapes[i].WorldBoundingBox);
            near.triggerBoxes[triggers] = box;
            near.triggerTreeBoxes[triggers] = new TreeBox(box);
            probe.box = triggers == 0 ? box : JBoundingBox.CreateMerged(probe.box, box);
            probe.collides |= _collides[c._syncedLayer];
            triggers++;
        }
        if (triggers < 2) return;
        near.count = 0;
        near.any = 0;
        near.triggers = triggers;
        probe.into = near;
        probe.query = new TreeBox(probe.box);
        WalkTree(ref probe);
        // Each trigger's bit, for this pass.
        int bit = 0;
        foreach (var c in rb._colliders)
        {
            if (!c._triggerListed || !ReferenceEquals(c._host, rb._body) || c._shapes.Count == 0) continue;
            c._groupBit = bit++;
            c._groupPass = _triggerPass;
        }
        near.shared = true;
        _lookedRound.Add(rb);
    }

    /// <summary>Offers the probe the shapes found round its body that meet its trigger's box and the probing shape's.</summary>
    private void Consider(ref TriggerProbe probe, TriggerNeighbours near, uint bit)
    {
        var boxes = near.boxes;
        var shapes = near.shapes;
        var meets = near.meets;
        for (int k = 0; k < near.count; k++)
            if ((meets[k] & bit) != 0 && !JBoundingBox.Disjoint(boxes[k], probe.box)) Consider(ref probe, shapes[k]);
    }

    /// <summary>After the pass: nothing found round a body is kept alive by it.</summary>
    private void ForgetNeighbours()
    {
        foreach (var rb in _lookedRound) rb._neighbours?.Clear();
        _lookedRound.Clear();
    }

    /// <summary>
    /// Collects the shapes whose boxes meet the boxes of several triggers of one body. It goes down only where a
    /// trigger's own box reaches, not the whole box round them all: a hole's zones are three times as wide as its
    /// mouth but lie under the ground, and the props standing round a hole in the box round both touch neither.
    /// </summary>
    private struct GatherProbe : ITreeVisitor
    {
        public JBody host;
        public JBoundingBox box;
        public TreeBox query;  // round all the triggers: most nodes are told apart by it at once
        public uint collides;  // the layers any of the triggers meets
        public TriggerNeighbours into;

        public readonly bool Enters(in TreeBox nodeBox)
        {
            if (TreeBox.Disjoint(nodeBox, query)) return false;
            var boxes = into.triggerTreeBoxes;
            for (int t = 0; t < into.triggers; t++)
                if (!TreeBox.Disjoint(nodeBox, boxes[t])) return true;
            return false;
        }

        public readonly void Leaf(IDynamicTreeProxy proxy)
        {
            SyncedFlags flags;
            if (proxy is OwnedShape primitive) flags = primitive.synced;
            else if (proxy is OwnedTriangle triangle) flags = triangle.synced;
            else return;
            if ((collides & (1u << flags.layer)) == 0) return;
            var shape = (RigidBodyShape)proxy;
            if (ReferenceEquals(shape.RigidBody, host)) return;
            var shapeBox = shape.WorldBoundingBox;
            if (JBoundingBox.Disjoint(shapeBox, box)) return;
            // Which of the body's triggers the shape's box meets, a bit each.
            var boxes = into.triggerBoxes;
            uint meets = 0;
            for (int t = 0; t < into.triggers; t++)
                if (!JBoundingBox.Disjoint(shapeBox, boxes[t])) meets |= 1u << t;
            if (meets != 0) into.Add(proxy, shapeBox, meets);
        }
    }

    /// <summary>
    /// What one walk found round a body's triggers, with each shape's world box beside it: a trigger skips the
    /// shapes clear of its own box without reaching for them.
    /// </summary>
    internal sealed class TriggerNeighbours
    {
        public const int MaxTriggers = 32;

        public IDynamicTreeProxy[] shapes = new IDynamicTreeProxy[32];
        public JBoundingBox[] boxes = new JBoundingBox[32];
        public uint[] meets = new uint[32];  // which of the body's triggers each shape's box meets, a bit each
        public uint any;                     // the triggers some shape meets
        public readonly JBoundingBox[] triggerBoxes = new JBoundingBox[MaxTriggers];
        public readonly TreeBox[] triggerTreeBoxes = new TreeBox[MaxTriggers];
        public int triggers;                 // how many of the boxes above are the body's triggers this pass
        public int count;
        public bool shared;  // found by this pass for all the body's triggers

        public void Add(IDynamicTreeProxy shape, in JBoundingBox box, uint meetsTriggers)
        {
            if (count == shapes.Length)
            {
                Array.Resize(ref shapes, count * 2);
                Array.Resize(ref boxes, count * 2);
                Array.Resize(ref meets, count * 2);
            }
            shapes[count] = shape;
            boxes[count] = box;
            meets[count] = meetsTriggers;
            any |= meetsTriggers;
            count++;
        }

        public void Clear()
        {
            Array.Clear(shapes, 0, count);
            count = 0;
        }
    }
}
