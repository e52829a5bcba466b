using System.Collections;
using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Sinkhole.Engine.Physics;

public sealed partial class PhysicsSystem
{
    // The library's collections, and ours, grow as play reaches new highs: more contacts on one body, more fast
    // bodies in one step, more islands handed back at once. Each new high is an allocation in the middle of a
    // match. So once the level's bodies are in, room is made for a busy match, scaled by how many bodies there
    // are; it is made again only when the count passes what the room was made for (a level still loading).
    // Capacity changes no order: lists, stacks, sets and dictionaries keep and yield their items as before.

    /// <summary>Contacts and connections one body has room for: a prop in a pile touches a handful.</summary>
    private const int ContactsPerBody = 8;
    private const int ConnectionsPerBody = 8;
    private const int BodiesPerIsland = 4;
    private const int HitsPerFastShape = 8;

    private int _roomForBodies = -1;

    /// <summary>Makes room for a busy match when the library holds more bodies than the room was made for.</summary>
    private void EnsureRoom()
    {
        int bodies = jworld.RigidBodies.Count;
        if (bodies <= _roomForBodies) return;
        MakeRoom(bodies + bodies / 4 + 32);
    }

    private void MakeRoom(int bodies)
    {
        _roomForBodies = bodies;
        var w = jworld;
        WarmFirstUses();
        MakeThreadRoom(32 + bodies / 4);
        // Most bodies are resting props; a quarter falling at once, an eighth of them fast in one step, is more
        // than the busiest level reaches.
        int moving = 32 + bodies / 4;
        int fast = 32 + bodies / 8;
        int arbiters = 64 + bodies / 2;

        foreach (var body in w.RigidBodies) MakeRoom(body);
        foreach (var island in w.Islands) IslandBodiesOf(island).EnsureCapacity(BodiesPerIsland);
        // Islands split in play (a pile falling apart) take one from the pool, which is new when the pool is empty.
        var islandPool = IslandPoolOf(w);
        islandPool.EnsureCapacity(bodies);
        while (islandPool.Count < moving) islandPool.Push(new Island());
        foreach (var island in islandPool) IslandBodiesOf(island).EnsureCapacity(BodiesPerIsland);
        InactivateIslandsOf(w).EnsureCapacity(bodies);
        HandleToIslandOf(w).EnsureCapacity(bodies);

        foreach (var shard in ArbiterShardsOf(w)) shard.EnsureCapacity(arbiters / 8 + 16);
        var arbiterPool = ArbiterPoolOf(w);
        arbiterPool.EnsureCapacity(arbiters);
        while (arbiterPool.Count < fast) arbiterPool.Push(new Arbiter());
        s_ensureBag.Invoke(s_deferredArbiters.GetValue(w), [arbiters]);
        s_ensureHandleBag.Invoke(s_brokenArbiters.GetValue(w), [arbiters]);
        DispatchArbitersOf(w).EnsureCapacity(arbiters);
        RetiredArbitersOf(w).EnsureCapacity(arbiters);
        EnsureCapacity(s_sortedContacts.GetValue(w)!, arbiters);
        EnsureCapacity(s_islandRanges.GetValue(w)!, arbiters);

        CcdBodiesOf(w).EnsureCapacity(moving);
        CcdBodySetOf(w).EnsureCapacity(moving);
        CcdShapesOf(w).EnsureCapacity(fast);
        CcdContactsOf(w).EnsureCapacity(fast);
        CcdPairsOf(w).EnsureCapacity(fast);
        var queries = (IList)s_ccdQueries.GetValue(w)!;
        EnsureCapacity(queries, fast);
        while (queries.Count < fast) queries.Add(s_newCcdQuery.Invoke([w]));
        foreach (var query in queries) EnsureCapacity(s_ccdHits.GetValue(query)!, HitsPerFastShape);

        // The tree: nodes for the shapes a busy match adds (pickups appearing), and a free list as long as all of them.
        var tree = w.DynamicTree;
        int proxies = tree.Proxies.Count;
        ref var nodes = ref TreeNodesOf(tree);
        int wanted = 2 * (proxies + proxies / 4 + 64);
        if (nodes.Length < wanted) Array.Resize(ref nodes, wanted);
        FreeNodesOf(tree).EnsureCapacity(nodes.Length);
        s_ensureProxyBag.Invoke(s_movedProxies.GetValue(tree), [proxies + proxies / 4 + 64]);

        _spareBodies.EnsureCapacity(moving);
        _bodies.EnsureCapacity(moving);
        _woken.EnsureCapacity(moving);
        _driven.EnsureCapacity(moving);
        _bodyCheck.EnsureCapacity(_bodies.Capacity);
        _bodyChecking.EnsureCapacity(moving);
        _check.EnsureCapacity(_colliders.Count + _colliders.Count / 4 + 64);
        _checking.EnsureCapacity(_colliders.Count);
        _moved.EnsureCapacity(_colliders.Count);
        _staleArbiters.EnsureCapacity(fast);
        _contactsCopy.EnsureCapacity(fast);
        _sparePairs.EnsureCapacity(arbiters);
        while (_sparePairs.Count < fast) _sparePairs.Push(new ContactPair());
        // Which callbacks each behaviour type has is looked up by reflection the first time the type is met: meet
        // the level's types now rather than at their first overlap in play.
        foreach (var c in _colliders)
        {
            KnowListenersOf(c.sceneObject);
            if (c._hostRigidbody is { } rb) KnowListenersOf(rb.sceneObject);
        }
        _triggerRoom = 64 + bodies / 2;
        foreach (var trigger in _triggers) MakeTriggerRoom(trigger);
        // A step's exits: a hole leaving a block, or a trigger switched off over many props, ends that many at once.
        _triggerExits.EnsureCapacity(_triggerRoom);
        _orphans.EnsureCapacity(32);

        // Bodies the library would make in play: a prop caught when no body is left over, a pickup appearing.
        int fresh = 16 + bodies / 16;
        _freshBodies.EnsureCapacity(fresh);
        while (_freshBodies.Count < fresh)
        {
            var body = w.CreateRigidBody();
            MakeRoom(body);
            // Still and asleep until it is taken: no shapes, no gravity.
            body.AffectedByGravity = false;
            body.SetActivationState(false);
            _freshBodies.Push(body);
        }
    }

    private readonly Stack<RigidBody> _freshBodies = new();

    // What one trigger may overlap at once: a grown hole's mouth over a city block reaches into the hundreds, and
    // each new high of a trigger's overlap lists would grow all four in play.
    private int _triggerRoom;

    /// <summary>Room in a trigger's overlap lists, once room is made for the match (a trigger listed later gets it then).</summary>
    private void MakeTriggerRoom(Collider trigger)
    {
        if (_triggerRoom == 0) return;
        (trigger._overlapping ??= new List<Collider>()).EnsureCapacity(_triggerRoom);
        (trigger._overlappingKeys ??= new List<long>()).EnsureCapacity(_triggerRoom);
        (trigger._overlappingSpare ??= new List<Collider>()).EnsureCapacity(_triggerRoom);
        (trigger._overlappingKeysSpare ??= new List<long>()).EnsureCapacity(_triggerRoom);
    }

    /// <summary>
    /// A new body, as the library makes one: one made with the room when there is one left, taking the id a new
    /// body would take now, with the library's defaults and awake.
    /// </summary>
    private RigidBody NewBody()
    {
        if (!_freshBodies.TryPop(out var body))
        {
            body = jworld.CreateRigidBody();
            MakeRoom(body);
            return body;
        }
        BodyIdOf(body) = JWorld.RequestId();
        body.AffectedByGravity = true;
        body.SetActivationState(true);
        AddToActiveList(jworld, body.Island);
        return body;
    }

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "RigidBodyId")]
    private static extern ref ulong BodyIdOf(RigidBody body);

    [ThreadStatic] private static bool t_warm;

    /// <summary>
    /// What is made at a first use rather than at the start: the library's exact contact solver keeps its working
    /// memory per thread, made at the first deep overlap on the thread (a prop dropped into another), solved once
    /// here with two boxes one inside the other; and the runtime makes the comparer a list of ours searches with at
    /// its first search (a contact pair or a collider taken off a list), asked for here.
    /// </summary>
    private static void WarmFirstUses()
    {
        if (t_warm) return;
        t_warm = true;
        var box = new BoxShape(1f);
        NarrowPhase.Collision(box, box, JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, new JVector(0.1f, 0.2f, 0.3f),
            out _, out _, out _, out _);
        GC.KeepAlive(EqualityComparer<ContactPair>.Default);
        GC.KeepAlive(EqualityComparer<Collider>.Default);
        GC.KeepAlive(EqualityComparer<Rigidbody>.Default);
    }

    [ThreadStatic] private static int t_threadRoom;

    /// <summary>
    /// The library keeps some working lists per thread, shared by every world stepped on it: the walk that splits
    /// an island in two, and the stack of its tree queries. Room for the largest island this world could make.
    /// </summary>
    private static void MakeThreadRoom(int islandBodies)
    {
        if (islandBodies <= t_threadRoom) return;
        t_threadRoom = islandBodies;
        foreach (var queue in s_islandSearchQueues) ((Queue<RigidBody>)queue.GetValue(null)!).EnsureCapacity(islandBodies);
        foreach (var list in s_islandVisitLists) ((List<RigidBody>)list.GetValue(null)!).EnsureCapacity(islandBodies);
        ((Stack<int>)s_queryStack.GetValue(null)!).EnsureCapacity(QueryStackRoom);
    }

    // Deep enough for the tree of the largest level, with room to spare: a walk holds about one entry per level.
    private const int QueryStackRoom = 256;

    /// <summary>Room on one body for the contacts and connections of a prop in a pile (a body made in play gets it too).</summary>
    private static void MakeRoom(RigidBody body)
    {
        ContactsOf(body).EnsureCapacity(ContactsPerBody);
        ConnectionsOf(body).EnsureCapacity(ConnectionsPerBody);
    }

    private static void EnsureCapacity(object list, int capacity)
    {
        var property = list.GetType().GetProperty(nameof(List<int>.Capacity))!;
        if ((int)property.GetValue(list)! < capacity) property.SetValue(list, capacity);
    }

    // The library's growing collections. Those of public types are reached directly; those whose types the
    // library keeps to itself through reflection, found once (the library's version is pinned).
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;
    private static readonly FieldInfo s_deferredArbiters = typeof(JWorld).GetField("deferredArbiters", Private)!;
    private static readonly FieldInfo s_brokenArbiters = typeof(JWorld).GetField("brokenArbiters", Private)!;
    private static readonly FieldInfo s_sortedContacts = typeof(JWorld).GetField("sortedContacts", Private)!;
    private static readonly FieldInfo s_islandRanges = typeof(JWorld).GetField("islandRanges", Private)!;
    private static readonly FieldInfo s_ccdQueries = typeof(JWorld).GetField("ccdQueries", Private)!;
    private static readonly FieldInfo s_arbiters = typeof(JWorld).GetField("arbiters", Private)!;
    private static readonly FieldInfo s_movedProxies = typeof(DynamicTree).GetField("movedProxies", Private)!;
    private static readonly Type s_ccdQuery = typeof(JWorld).GetNestedType("CcdQuery", BindingFlags.NonPublic)!;
    private static readonly ConstructorInfo s_newCcdQuery = s_ccdQuery.GetConstructor(Private | BindingFlags.Public, [typeof(JWorld)])!;
    private static readonly FieldInfo s_ccdHits = s_ccdQuery.GetField("Hits")!;
    private static readonly MethodInfo s_ensureBag = s_deferredArbiters.FieldType.GetMethod("EnsureCapacity", Private | BindingFlags.Public)!;
    private static readonly MethodInfo s_ensureHandleBag = s_brokenArbiters.FieldType.GetMethod("EnsureCapacity", Private | BindingFlags.Public)!;
    private static readonly MethodInfo s_ensureProxyBag = s_movedProxies.FieldType.GetMethod("EnsureCapacity", Private | BindingFlags.Public)!;
    private const BindingFlags PrivateStatic = BindingFlags.Static | BindingFlags.NonPublic;
    private static readonly Type s_islandHelper = typeof(Island).Assembly.GetType("Jitter2.Collision.IslandHelper")!;
    private static readonly PropertyInfo[] s_islandSearchQueues =
        [s_islandHelper.GetProperty("LeftSearchQueue", PrivateStatic)!, s_islandHelper.GetProperty("RightSearchQueue", PrivateStatic)!];
    private static readonly PropertyInfo[] s_islandVisitLists =
        [s_islandHelper.GetProperty("VisitedBodiesLeft", PrivateStatic)!, s_islandHelper.GetProperty("VisitedBodiesRight", PrivateStatic)!];
    private static readonly PropertyInfo s_queryStack = typeof(DynamicTree).GetProperty("QueryStack", PrivateStatic)!;
    private static readonly FieldInfo s_shards = s_arbiters.FieldType.GetField("dictionaries", Private)!;

    private static Dictionary<ArbiterKey, Arbiter>[] ArbiterShardsOf(JWorld w) => (Dictionary<ArbiterKey, Arbiter>[])s_shards.GetValue(s_arbiters.GetValue(w))!;

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> ConnectionsOf(RigidBody body);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> IslandBodiesOf(Island island);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPoolOf(JWorld world);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "inactivateIslands")]
    private static extern ref Stack<(Island, bool)> InactivateIslandsOf(JWorld world);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "handleToIsland")]
    private static extern ref Dictionary<int, int> HandleToIslandOf(JWorld world);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPoolOf(JWorld world);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "dispatchArbiters")]
    private static extern ref List<Arbiter> DispatchArbitersOf(JWorld world);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "retiredArbiters")]
    private static extern ref List<Arbiter> RetiredArbitersOf(JWorld world);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "ccdBodies")]
    private static extern ref List<RigidBody> CcdBodiesOf(JWorld world);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "ccdBodySet")]
    private static extern ref HashSet<RigidBody> CcdBodySetOf(JWorld world);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "ccdShapes")]
    private static extern ref List<RigidBodyShape> CcdShapesOf(JWorld world);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "ccdContacts")]
    private static extern ref List<Arbiter> CcdContactsOf(JWorld world);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "ccdPairs")]
    private static extern ref Dictionary<ArbiterKey, Arbiter> CcdPairsOf(JWorld world);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "nodes")]
    private static extern ref DynamicTree.Node[] TreeNodesOf(DynamicTree tree);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "freeNodes")]
    private static extern ref Stack<int> FreeNodesOf(DynamicTree tree);
}
