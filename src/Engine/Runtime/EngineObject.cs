using System.Runtime.CompilerServices;

namespace Sinkhole.Engine.Runtime;

/// <summary>
/// Base of everything that lives in a <see cref="World"/>: scene objects and their components.
/// A destroyed object compares equal to null, as the engine the game logic was written for does,
/// so "is the manager still there" checks read naturally after a scene change.
/// Note that the null-conditional and null-coalescing operators do not see this: use == null.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";
    internal bool _destroyed;
    internal bool _destroyRequested;

    public virtual string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the object has been destroyed at the end of a frame.</summary>
    public bool isDestroyed => _destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a._destroyed;
        bool bNull = b is null || b._destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);
    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Copies a template or live object tree into the active scene (or under a parent).</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject
        => Cloner.Instantiate(original, parent, worldPositionStays, null, null);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
        => Cloner.Instantiate(original, parent, false, position, rotation);

    /// <summary>Destroys an object or component at the end of the frame (or after a delay in game time).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj._destroyed) return;
        var world = obj switch
        {
            SceneObject so => so.world,
            Component c => c.sceneObject.world,
            _ => null,
        };
        if (world is null) return;
        if (delay > 0f) world.ScheduleDestroy(obj, delay);
        else world.RequestDestroy(obj);
    }

    /// <summary>Destroys at once, inside the current call. Use sparingly: callbacks run immediately.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj._destroyed) return;
        switch (obj)
        {
            case SceneObject so: so.world.DestroyNow(so); break;
            case Component c: c.sceneObject.world.DestroyComponentNow(c); break;
        }
    }

    /// <summary>Moves a root object (and its tree) into the run-wide scene that survives scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var so = obj as SceneObject ?? (obj as Component)?.sceneObject;
        if (so is null) return;
        so.world.scenes.MoveToRunWide(so.transform.root.sceneObject);
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => World.Current.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => World.Current.FindObjectsOfType<T>(includeInactive);

    /// <summary>Appends to <paramref name="results"/> instead of making a list: for callers that search often.</summary>
    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
        => World.Current.FindObjectsOfType(results, includeInactive);
}
