/*
 * Duplicates a scene object, with its components and children, in two passes. CopyTree first
 * builds counterparts with their fields not yet copied and records each pair in a CloneMap; then
 * CopyFrom runs on each copy and by default calls CopyFields, which finds the fields by reflection
 * and passes their values through CopyValue. The split matters because a field may point to an
 * object anywhere in the tree, so all counterparts must exist before any reference is redirected.
 * Both passes run inside one world batch, which holds back the copies' callbacks until the fields
 * are set.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Sinkhole.Engine.Runtime;

/// <summary>Maps originals to their copies during one Instantiate.</summary>
public sealed class CloneMap
{
    /// <summary>
    /// Keys compare by identity, so two distinct originals never share an entry, whatever equality
    /// their types define.
    /// </summary>
    internal readonly Dictionary<EngineObject, EngineObject> map = new(ReferenceEqualityComparer.Instance);

    /// <summary>The copy of an object inside the copied tree, or the object itself when it lies outside.</summary>
    public T Remap<T>(T value) where T : class
    {
        // The cast holds because each copy is made with the runtime type of its original. Null
        // fails the type test and comes back as null.
        if (value is EngineObject eo && map.TryGetValue(eo, out var copy)) return (T)(object)copy;
        return value;
    }
}

/// <summary>
/// Copies object trees. Public and [SerializeField] fields are copied; scene references that point
/// inside the copied tree are redirected to the copy, references outside stay. Arrays, lists and
/// [Serializable] classes are copied deeply, other objects (meshes, clips, data assets) are shared.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// The stop type is part of the key because the same component type gives a different field
    /// list for each stop.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, Type?), FieldInfo[]> s_fields = new();

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, System.Numerics.Vector3? position, System.Numerics.Quaternion? rotation) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original._destroyed) throw new ArgumentException("Cannot copy a destroyed object.", nameof(original));
        // Given a component, the whole object that carries it is copied, and the component's
        // counterpart is returned at the end.
        SceneObject source = original switch
        {
            SceneObject so => so,
            Component c => c.sceneObject,
            _ => throw new ArgumentException($"Cannot copy a {original.GetType().Name}.", nameof(original)),
        };
        var world = source.world;
        var map = new CloneMap();
        var created = new List<(Component original, Component copy)>();
        world.BeginBatch();
        SceneObject copy;
        try
        {
            copy = CopyTree(source, parent, map, created, isRoot: true);
            // Runs only once the tree is complete, as CopyFrom looks up counterparts in the map.
            // Poses are set afterwards, so that copied transform data cannot overwrite them.
            foreach (var (o, c) in created) c.CopyFrom(o, map);
            copy.name = source.name + "(Clone)";
            // Takes over the world pose, not the scale: under a parent at x = 5, a source at world
            // x = 2 gives a copy at world x = 2. An explicit position or rotation, applied next,
            // wins.
            if (parent != null && worldPositionStays)
            {
                copy.transform.position = source.transform.position;
                copy.transform.rotation = source.transform.rotation;
            }
            if (position.HasValue) copy.transform.position = position.Value;
            if (rotation.HasValue) copy.transform.rotation = rotation.Value;
            world.RefreshActivationFlags(copy);
        }
        finally
        {
            // Closes the batch even when a constructor or CopyFrom throws; the exception still
            // reaches the caller.
            world.EndBatch();
        }
        return original is Component oc ? (T)(object)map.map[oc] : (T)(object)copy;
    }

    private static SceneObject CopyTree(SceneObject src, Transform? parent, CloneMap map, List<(Component, Component)> created, bool isRoot)
    {
        // A plain Transform is left to the SceneObject constructor (null); a derived kind is
        // created here with its own type, which needs a public parameterless constructor.
        Transform? kind = src.transform.GetType() == typeof(Transform) ? null : (Transform)Activator.CreateInstance(src.transform.GetType())!;
        var so = new SceneObject(src.world, src.name, parent, false, kind);
        so.tag = src.tag;
        so.layerSilently(src.layer);
        so.SetActiveSilently(src.activeSelf);
        map.map[src] = so;
        map.map[src.transform] = so.transform;
        // The component loop skips transforms, so the pair is added here. It comes before the
        // object's other components, and parents come before children, which fixes the order of
        // the CopyFrom calls.
        created.Add((src.transform, so.transform));
        foreach (var c in src._components)
        {
            if (c is Transform || c._destroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            so.AddClonedComponent(cc);
            src.world.OnComponentAdded(cc);
            map.map[c] = cc;
            created.Add((c, cc));
        }
        foreach (var child in src.transform._children)
            if (!child._destroyed) CopyTree(child.sceneObject, so.transform, map, created, false);
        return so;
    }

    /// <summary>Copies the authored fields of <paramref name="src"/> into <paramref name="dst"/>, down to (excluding) <paramref name="stopAt"/>.</summary>
    public static void CopyFields(Component src, Component dst, CloneMap map, Type? stopAt = null)
    {
        // The enabled flag is private to Behaviour, where the field walk stops, so it is carried
        // over by hand, without notifying the world.
        if (src is Behaviour sb && dst is Behaviour db) db.enabledSilently(sb.enabled);
        foreach (var f in FieldsOf(src.GetType(), stopAt))
            f.SetValue(dst, CopyValue(f.GetValue(src), map, 0));
    }

    private static FieldInfo[] FieldsOf(Type type, Type? stopAt) => s_fields.GetOrAdd((type, stopAt), static key =>
    {
        var (t, stop) = key;
        var list = new List<FieldInfo>();
        // Walks from the most derived class towards the base, reading only fields declared at each
        // level, which also finds private fields of base classes. Stopping before the engine bases
        // keeps runtime state such as _started out of the copy.
        for (var cur = t; cur != null && cur != typeof(Component) && cur != typeof(Behaviour) && cur != typeof(EngineObject) && cur != stop; cur = cur.BaseType)
        {
            if (cur == typeof(Transform) && stop == null) break;
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // These exclusions beat public and [SerializeField]: a public field marked
                // [NonSerialized] keeps what the copy's own constructor gave it.
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                bool authored = f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false)
                    || (f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal) && f.IsDefined(typeof(SerializeFieldAttribute), false));
                if (authored) list.Add(f);
            }
        }
        return list.ToArray();
    });

    private static object? CopyValue(object? value, CloneMap map, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                // Tested before arrays and classes, so an engine object is redirected or shared,
                // never copied deeply here.
                return map.map.TryGetValue(eo, out var copy) ? copy : eo;
            case string:
                return value;
            case Delegate:
                return null;
        }
        var type = value.GetType();
        // Structs are returned whole, so references inside them are not redirected. The depth
        // limit ends recursion on cyclic data: a node that points to itself is copied at depths 0
        // to 8, and the ninth copy points to the original.
        if (type.IsValueType || depth > 8) return value;
        if (value is Array array)
        {
            var elem = type.GetElementType()!;
            var result = Array.CreateInstance(elem, array.Length);
            for (int i = 0; i < array.Length; i++) result.SetValue(CopyValue(array.GetValue(i), map, depth + 1), i);
            return result;
        }
        // Matches exactly List<T>, not classes derived from it.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var result = (IList)Activator.CreateInstance(type, src.Count)!;
            foreach (var item in src) result.Add(CopyValue(item, map, depth + 1));
            return result;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(Type.EmptyTypes) != null)
        {
            var result = Activator.CreateInstance(type)!;
            // Only public fields are carried over here; private ones keep the values set by the
            // parameterless constructor, even with [SerializeField].
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                if (f.IsInitOnly || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                f.SetValue(result, CopyValue(f.GetValue(value), map, depth + 1));
            }
            return result;
        }
        return value;
    }
}
