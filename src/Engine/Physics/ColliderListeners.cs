using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Physics;

/// <summary>
/// The behaviours that hear a collider's trigger and contact callbacks: those on its own object and, when its body
/// sits on an object above, those on the body's object, each in component order. Worked out again only when either
/// object's component list changes, so a step with many overlaps does not look through components each time.
/// </summary>
/// <remarks>
/// The six lists share one buffer, made with the collider while the level loads: a prop caught in play (its body
/// changes, a behaviour comes or goes) rewrites them in place instead of making new arrays. A caller that calls out
/// while holding the lists lends them (<see cref="Lend"/>); an update meanwhile moves to a fresh buffer, so the lists
/// it holds stay as they were.
/// </remarks>
internal sealed class ColliderListeners
{
    private const int Lists = 6;
    private const int OwnTrigger = 0, OwnCollision = 1, OwnTriggerStay = 2, BodyTrigger = 3, BodyCollision = 4, BodyTriggerStay = 5;

    private SceneObject? _ownObject;
    private int _ownVersion;
    private SceneObject? _bodyObject;
    private int _bodyVersion;

    private Behaviour[] _buffer = new Behaviour[4];
    // Where each list starts in the buffer, and how long it is.
    private readonly int[] _start = new int[Lists];
    private readonly int[] _count = new int[Lists];
    private int _lent;

    public ReadOnlySpan<Behaviour> ownTrigger => List(OwnTrigger);
    public ReadOnlySpan<Behaviour> ownCollision => List(OwnCollision);
    public ReadOnlySpan<Behaviour> bodyTrigger => List(BodyTrigger);
    public ReadOnlySpan<Behaviour> bodyCollision => List(BodyCollision);
    // Those of the trigger listeners that hear stays: stays go out every step, and most listen only for enters.
    public ReadOnlySpan<Behaviour> ownTriggerStay => List(OwnTriggerStay);
    public ReadOnlySpan<Behaviour> bodyTriggerStay => List(BodyTriggerStay);

    private ReadOnlySpan<Behaviour> List(int list) => new(_buffer, _start[list], _count[list]);

    /// <summary>While lent (callbacks running over the lists), an update leaves the lists already handed out alone.</summary>
    public void Lend() => _lent++;

    public void Return() => _lent--;

    /// <summary>Brings the lists up to date when either object or its components changed; asked for every callback.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public void Refresh(SceneObject own, SceneObject? body)
    {
        if (ReferenceEquals(own, _ownObject) && own._componentsVersion == _ownVersion && ReferenceEquals(body, _bodyObject)
            && (body is null || body._destroyed || body._componentsVersion == _bodyVersion)) return;
        Rebuild(own, body);
    }

    private void Rebuild(SceneObject own, SceneObject? body)
    {
        _ownObject = own;
        _ownVersion = own._componentsVersion;
        _bodyObject = body;
        _bodyVersion = body?._componentsVersion ?? 0;

        var found = t_found ??= new List<Behaviour>();
        found.Clear();
        Span<int> counts = stackalloc int[Lists];
        counts[OwnTrigger] = Find(own, PhysicsSystem.CallbackKind.Trigger, found);
        counts[OwnCollision] = Find(own, PhysicsSystem.CallbackKind.Collision, found);
        counts[OwnTriggerStay] = Find(own, PhysicsSystem.CallbackKind.TriggerStay, found);
        counts[BodyTrigger] = Find(body, PhysicsSystem.CallbackKind.Trigger, found);
        counts[BodyCollision] = Find(body, PhysicsSystem.CallbackKind.Collision, found);
        counts[BodyTriggerStay] = Find(body, PhysicsSystem.CallbackKind.TriggerStay, found);

        if (_lent > 0 || found.Count > _buffer.Length) _buffer = new Behaviour[Math.Max(found.Count, _buffer.Length)];
        else Array.Clear(_buffer);
        found.CopyTo(_buffer);
        int at = 0;
        for (int list = 0; list < Lists; list++)
        {
            _start[list] = at;
            _count[list] = counts[list];
            at += counts[list];
        }
        found.Clear();
    }

    /// <summary>Adds the object's listeners of one kind; how many.</summary>
    private static int Find(SceneObject? so, PhysicsSystem.CallbackKind kind, List<Behaviour> found)
    {
        if (so == null) return 0;
        int before = found.Count;
        foreach (var comp in so._components)
            if (comp is Behaviour b && b is not Collider && PhysicsSystem.Listens(b, kind)) found.Add(b);
        return found.Count - before;
    }

    // One a thread: each world's physics runs on its own thread, and tests run worlds side by side.
    [ThreadStatic] private static List<Behaviour>? t_found;
}
