/*
 * Shared pieces for the physics tests: two behaviours and a set of scene builders. A test opens a
 * host first, builds objects through the static helpers, then steps the host. EventLog turns the
 * callbacks its object receives into strings that tests count afterwards, and StepMover shifts its
 * object through the transform during fixed updates. The builders set up colliders inside the
 * AddComponent callback and return the scene object, so a test can go on to move or scale it.
 */
using System.Numerics;
using Sinkhole.Engine.Hosting;
using Sinkhole.Engine.Physics;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Tests.Physics;

/// <summary>Counts trigger and contact callbacks per other object, in the order they came.</summary>
public sealed class EventLog : Behaviour
{
    /// <summary>
    /// Entries read "Phase:Name", such as "TriggerEnter:Prop". Objects sharing a name are counted
    /// together.
    /// </summary>
    public readonly List<string> events = new();

    public int Count(string phase, string other) => events.Count(e => e == $"{phase}:{other}");
    /// <summary>
    /// The added colon makes the phase match whole: "TriggerEnter" counts its entries, while
    /// "Trigger" alone counts none.
    /// </summary>
    public int Count(string phase) => events.Count(e => e.StartsWith(phase + ":", StringComparison.Ordinal));

    protected internal override void OnTriggerEnter(Collider other) => events.Add($"TriggerEnter:{other.name}");
    protected internal override void OnTriggerStay(Collider other) => events.Add($"TriggerStay:{other.name}");
    protected internal override void OnTriggerExit(Collider other) => events.Add($"TriggerExit:{other.name}");
    protected internal override void OnCollisionEnter(Collision c) => events.Add($"CollisionEnter:{c.collider.name}");
    protected internal override void OnCollisionExit(Collision c) => events.Add($"CollisionExit:{c.collider.name}");
}

/// <summary>Moves its object by a fixed velocity in every physics step, as a hole's steering does.</summary>
public sealed class StepMover : Behaviour
{
    public Vector3 velocity;

    /// <summary>
    /// Scaling by the step's time makes velocity units per second: 5 along x over a 0.02 step moves
    /// 0.1.
    /// </summary>
    protected internal override void FixedUpdate() => transform.position += velocity * Time.deltaTime;
}

/// <summary>Small scene builders shared by the physics tests.</summary>
internal static class PhysicsKit
{
    /// <summary>One physics step per frame, so frames count steps.</summary>
    public static HeadlessHost Host() => new(seed: 7, frameTime: 0.02f);

    /// <summary>A floor of unit-high cells on the "Ground" layer whose top face is at y = 0.</summary>
    public static List<SceneObject> Ground(int cellsX, int cellsZ, float cell)
    {
        var cells = new List<SceneObject>();
        var root = new SceneObject("Ground");
        for (int i = 0; i < cellsX; i++)
        for (int j = 0; j < cellsZ; j++)
        {
            var so = new SceneObject($"Cell{i}_{j}", root.transform) { layer = LayerMask.Ground };
            // Centres the grid on the origin. With 40 cells of width 1 the centres run from -19.5
            // to 19.5, so the floor spans -20 to 20; at y = -0.5 a cell of height 1 has its top at
            // 0.
            so.transform.position = new Vector3(cell * i - cell * (cellsX - 1) / 2f, -0.5f, cell * j - cell * (cellsZ - 1) / 2f);
            // The scale alone sizes the cell, as its collider keeps the default size.
            so.transform.localScale = new Vector3(cell, 1f, cell);
            so.AddComponent<BoxCollider>();
            cells.Add(so);
        }
        // z runs fastest, so cell (i, j) is at index i * cellsZ + j.
        return cells;
    }

    /// <summary>
    /// The size goes to the collider and the scale stays at one, so a test can scale the box later.
    /// The mass counts only when a body is asked for.
    /// </summary>
    public static SceneObject Box(string name, Vector3 position, Vector3 size, bool body = false, float mass = 1f, int layer = 0)
    {
        var so = new SceneObject(name) { layer = layer };
        so.transform.position = position;
        so.AddComponent<BoxCollider>(b => b.size = size);
        if (body) so.AddComponent<Rigidbody>(rb => rb.mass = mass);
        return so;
    }

    public static SceneObject Sphere(string name, Vector3 position, float radius, bool trigger = false, int layer = 0)
    {
        var so = new SceneObject(name) { layer = layer };
        so.transform.position = position;
        so.AddComponent<SphereCollider>(s => { s.radius = radius; s.isTrigger = trigger; });
        return so;
    }

    public static SceneObject BoxTrigger(string name, Vector3 position, Vector3 size, int layer = LayerMask.Hole)
    {
        var so = new SceneObject(name) { layer = layer };
        so.transform.position = position;
        so.AddComponent<BoxCollider>(b => { b.size = size; b.isTrigger = true; });
        // On the same object as the collider, so that it hears this trigger's callbacks.
        so.AddComponent<EventLog>();
        return so;
    }
}
