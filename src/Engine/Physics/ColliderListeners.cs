using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Physics;

/// <summary>
/// The behaviours that hear a collider's trigger and contact callbacks: those on its own object and, when its body
/// sits on an object above, those on the body's object, each in component order. Worked out again only when either
/// object's component list changes, so a step with many overlaps does not look through components each time.
/// </summary>
internal sealed class ColliderListeners
{
    private SceneObject? _ownObject;
    private int _ownVersion;
    private SceneObject? _bodyObject;
    private int _bodyVersion;

    public Behaviour[] ownTrigger = Array.Empty<Behaviour>();
    public Behaviour[] ownCollision = Array.Empty<Behaviour>();
    public Behaviour[] bodyTrigger = Array.Empty<Behaviour>();
    public Behaviour[] bodyCollision = Array.Empty<Behaviour>();
    // Those of the trigger listeners that hear stays: stays go out every step, and most listen only for enters.
    public Behaviour[] ownTriggerStay = Array.Empty<Behaviour>();
    public Behaviour[] bodyTriggerStay = Array.Empty<Behaviour>();

    public void Refresh(SceneObject own, SceneObject? body)
    {
        if (!ReferenceEquals(own, _ownObject) || own._componentsVersion != _ownVersion)
        {
            _ownObject = own;
            _ownVersion = own._componentsVersion;
            ownTrigger = Find(own, PhysicsSystem.CallbackKind.Trigger, ownTrigger);
            ownCollision = Find(own, PhysicsSystem.CallbackKind.Collision, ownCollision);
            ownTriggerStay = Find(own, PhysicsSystem.CallbackKind.TriggerStay, ownTriggerStay);
        }
        if (!ReferenceEquals(body, _bodyObject) || (body != null && body._componentsVersion != _bodyVersion))
        {
            _bodyObject = body;
            _bodyVersion = body?._componentsVersion ?? 0;
            bodyTrigger = body == null ? Array.Empty<Behaviour>() : Find(body, PhysicsSystem.CallbackKind.Trigger, bodyTrigger);
            bodyCollision = body == null ? Array.Empty<Behaviour>() : Find(body, PhysicsSystem.CallbackKind.Collision, bodyCollision);
            bodyTriggerStay = body == null ? Array.Empty<Behaviour>() : Find(body, PhysicsSystem.CallbackKind.TriggerStay, bodyTriggerStay);
        }
    }

    /// <summary>The listeners of one kind; the same array as before when they did not change (a body joined, say).</summary>
    private static Behaviour[] Find(SceneObject so, PhysicsSystem.CallbackKind kind, Behaviour[] before)
    {
        var found = t_found ??= new List<Behaviour>();
        found.Clear();
        foreach (var comp in so._components)
            if (comp is Behaviour b && b is not Collider && PhysicsSystem.Listens(b, kind)) found.Add(b);
        if (found.Count == 0) return Array.Empty<Behaviour>();
        if (System.Runtime.InteropServices.CollectionsMarshal.AsSpan(found).SequenceEqual(before)) return before;
        return found.ToArray();
    }

    // One a thread: each world's physics runs on its own thread, and tests run worlds side by side.
    [ThreadStatic] private static List<Behaviour>? t_found;
}
