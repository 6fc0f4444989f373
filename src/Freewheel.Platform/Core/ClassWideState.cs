using System.Reflection;

namespace Freewheel.Platform.Core;

/// <summary>
/// Marks class-wide (static) state that belongs to the process rather than to one running game: an id
/// counter, a cache of built data. Every other static field of a component class, and every static field
/// of a class marked <see cref="WorldStateAttribute"/>, starts over when a new engine is made.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ProcessWideAttribute : Attribute;

/// <summary>A class that is not a component but whose static fields are state of one running game.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class WorldStateAttribute : Attribute;

/// <summary>
/// Resets the class-wide state of the game's classes when a new engine is made, so one game (or one test
/// world) never sees what the one before it left in a static field.
/// </summary>
public static class ClassWideState
{
    static readonly object Gate = new();
    static readonly Dictionary<Assembly, (FieldInfo Field, object? Initial)[]> FieldsByAssembly = new();

    public static void ResetForNewWorld()
    {
        lock (Gate)
        {
            foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (!FieldsByAssembly.TryGetValue(assembly, out var fields))
                    FieldsByAssembly[assembly] = fields = Find(assembly);
                foreach (var (f, initial) in fields) f.SetValue(null, initial);
            }
        }
    }

    // Read before any game ran, a field holds what its class declares: numbers, flags and texts go back to
    // that; objects (instances of the last game) go back to null.
    static object? Initial(FieldInfo f)
    {
        var v = f.GetValue(null);
        return f.FieldType.IsValueType || v is string ? v : null;
    }

    static (FieldInfo, object?)[] Find(Assembly assembly)
    {
        if (assembly.IsDynamic || !References(assembly)) return Array.Empty<(FieldInfo, object?)>();
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        var list = new List<(FieldInfo, object?)>();
        foreach (var t in types)
        {
            if (t.IsGenericTypeDefinition) continue;
            bool world = typeof(Component).IsAssignableFrom(t) || t.IsDefined(typeof(WorldStateAttribute), false);
            if (!world) continue;
            foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(ProcessWideAttribute), false)) continue;
                if (f.FieldType.IsByRefLike || f.FieldType.IsPointer) continue;
                list.Add((f, Initial(f)));
            }
        }
        return list.ToArray();
    }

    static bool References(Assembly assembly)
    {
        var platform = typeof(Component).Assembly;
        if (assembly == platform) return true;
        var name = platform.GetName().Name;
        return assembly.GetReferencedAssemblies().Any(r => r.Name == name);
    }
}
