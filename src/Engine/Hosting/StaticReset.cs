using System.Reflection;
using Sinkhole.Engine.Runtime;

namespace Sinkhole.Engine.Hosting;

/// <summary>
/// Clears process-wide references when a host starts, so that each run (and each test) starts clean:
/// static fields of engine-object or delegate type declared on components (the managers' instance
/// references and their events), and every static field marked <see cref="ResetOnHostStartAttribute"/>.
/// Such references are process-wide while worlds belong to threads, so the engine itself keeps none (its state
/// lives on the current world) and hosts that use the game's run one at a time (game tests share one collection).
/// </summary>
public static class StaticReset
{
    private static readonly Dictionary<Assembly, FieldInfo[]> s_fields = new();
    private static readonly object s_lock = new();
    private static readonly Assembly s_engine = typeof(Component).Assembly;

    public static void ResetAll()
    {
        lock (s_lock)
        {
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (!s_fields.TryGetValue(asm, out var fields))
                {
                    fields = Scan(asm);
                    s_fields[asm] = fields;
                }
                foreach (var f in fields) ResetField(f);
            }
        }
    }

    /// <summary>The fields a host start clears in one assembly.</summary>
    public static IReadOnlyList<FieldInfo> FieldsOf(Assembly asm)
    {
        lock (s_lock)
        {
            if (!s_fields.TryGetValue(asm, out var fields))
            {
                fields = Scan(asm);
                s_fields[asm] = fields;
            }
            return fields;
        }
    }

    private static FieldInfo[] Scan(Assembly asm)
    {
        if (asm.IsDynamic) return Array.Empty<FieldInfo>();
        if (asm != s_engine && !asm.GetReferencedAssemblies().Any(r => r.Name == s_engine.GetName().Name))
            return Array.Empty<FieldInfo>();
        var result = new List<FieldInfo>();
        Type[] types;
        try { types = asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        foreach (var t in types)
        {
            if (t.ContainsGenericParameters) continue;
            bool isComponent = typeof(Component).IsAssignableFrom(t);
            foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral || f.IsInitOnly) continue;
                if (f.IsDefined(typeof(ResetOnHostStartAttribute), false)) { result.Add(f); continue; }
                if (!isComponent) continue;
                if (typeof(EngineObject).IsAssignableFrom(f.FieldType) || typeof(Delegate).IsAssignableFrom(f.FieldType))
                    result.Add(f);
            }
        }
        return result.ToArray();
    }

    private static void ResetField(FieldInfo f)
    {
        var type = f.FieldType;
        object? value = null;
        if (f.IsDefined(typeof(ResetOnHostStartAttribute), false))
        {
            if (type.IsValueType) value = Activator.CreateInstance(type);
            else if (type != typeof(string) && !type.IsAbstract && !typeof(Delegate).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) != null)
                value = Activator.CreateInstance(type);
        }
        f.SetValue(null, value);
    }
}
