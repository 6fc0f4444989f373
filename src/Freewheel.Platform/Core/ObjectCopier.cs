using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Freewheel.Platform.Core;

/// <summary>
/// Copies an object tree: every object, every component and its field values. References that point into the
/// copied tree (objects, components, transforms, handlers bound to them or written as lambdas that use them)
/// are remapped to the copies; references outside it stay as they are. Fields marked [NonSerialized] start at
/// their defaults. Plain data classes are copied deeply; classes marked <see cref="SharedAssetAttribute"/> are shared.
/// </summary>
internal static class ObjectCopier
{
    sealed class Ctx
    {
        public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
    }

    public static GameObject Copy(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var engine = Engine.RequireCurrent();
        var ctx = new Ctx();
        // The copy is built asleep and woken as a whole, so Awake sees remapped fields.
        var holder = new GameObject("__copy") ;
        holder.SetActive(false);
        var root = CopyTree(original, holder.Transform, ctx);
        foreach (var pair in ctx.Map.ToArray())
            if (pair.Key is Component src && pair.Value is Component dst && dst is not Transform) CopyFields(src, dst, ctx);

        root.Transform.SetParent(parent, false);
        root.Transform.LocalPosition = original.Transform.LocalPosition;
        root.Transform.LocalRotation = original.Transform.LocalRotation;
        root.Transform.LocalScale = original.Transform.LocalScale;
        if (parent == null)
        {
            // A copied root lands in the scene being built or the active scene.
            root.Transform.LocalPosition = original.Transform.Position;
            root.Transform.LocalRotation = original.Transform.Rotation;
        }
        if (position.HasValue) root.Transform.Position = position.Value;
        if (rotation.HasValue) root.Transform.Rotation = rotation.Value;
        engine.DestroyNow(holder);

        foreach (var v in ctx.Map.Values) if (v is Component c) c.OnCopied();
        if (root.ActiveInHierarchy) engine.HierarchyActivationChanged(root, true);
        return root;
    }

    static GameObject CopyTree(GameObject src, Transform parent, Ctx ctx)
    {
        var dst = new GameObject(src.Name, parent) { Tag = src.Tag, Layer = src.Layer };
        if (!src.ActiveSelf) dst.SetActive(false);
        ctx.Map[src] = dst;
        ctx.Map[src.Transform] = dst.Transform;
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        foreach (var c in src.Components)
        {
            if (c is Transform || c.Destroyed) continue;
            var copy = (Component)RuntimeHelpers.GetUninitializedObject(c.GetType());
            RunFieldInitialisers(copy);
            copy.Enabled = c.Enabled;
            ctx.Map[c] = copy;
            // Attached later with AddComponent semantics, but asleep: the holder is inactive.
            dst.AddComponent(copy);
        }
        foreach (var child in src.Transform.Children) CopyTree(child.GameObject, dst.Transform, ctx);
        return dst;
    }

    static void RunFieldInitialisers(Component copy)
    {
        // Run the parameterless constructor so [NonSerialized] fields get their initial values.
        var ctor = copy.GetType().GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        ctor?.Invoke(copy, null);
    }

    static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    static FieldInfo[] FieldsOf(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var x = t; x != null && x != typeof(object); x = x.BaseType)
            {
                if (x == typeof(Component)) break;
                foreach (var fi in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (fi.IsNotSerialized || fi.IsInitOnly && x.Namespace?.StartsWith("Freewheel.Platform.Core", StringComparison.Ordinal) == true) continue;
                    list.Add(fi);
                }
            }
            f = list.ToArray();
            FieldCache[t] = f;
            return f;
        }
    }

    static void CopyFields(object src, object dst, Ctx ctx)
    {
        foreach (var f in FieldsOf(src.GetType()))
        {
            if (f.IsNotSerialized) continue;
            var v = f.GetValue(src);
            f.SetValue(dst, CopyValue(v, f.FieldType, ctx));
        }
    }

    static object? CopyValue(object? v, Type declared, Ctx ctx)
    {
        if (v == null) return null;
        var t = v.GetType();
        if (t.IsPrimitive || t.IsEnum || v is string || v is decimal) return v;
        if (ctx.Map.TryGetValue(v, out var mapped)) return mapped;
        if (v is GameObject || v is Component) return v; // outside the copied tree
        if (t.IsValueType)
        {
            // Structs: copy field by field only when they hold references; plain structs copy by value.
            if (!HasReferences(t)) return v;
            var boxed = RuntimeHelpers.GetUninitializedObject(t);
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                f.SetValue(boxed, CopyValue(f.GetValue(v), f.FieldType, ctx));
            return boxed;
        }
        if (v is Delegate d) return CopyDelegate(d, ctx);
        if (t.GetCustomAttribute<SharedAssetAttribute>(true) != null) return v;
        if (v is Array arr)
        {
            var et = t.GetElementType()!;
            var copy = Array.CreateInstance(et, arr.Length);
            ctx.Map[v] = copy;
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), et, ctx), i);
            return copy;
        }
        if (v is EventList el)
        {
            var copy = new EventList();
            ctx.Map[v] = copy;
            copy.ReplaceAll(el.Handlers.Select(h => (Action)CopyDelegate(h, ctx)));
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(EventList<>))
        {
            var copy = Activator.CreateInstance(t)!;
            ctx.Map[v] = copy;
            var handlers = (IEnumerable)t.GetProperty("Handlers")!.GetValue(v)!;
            var add = t.GetMethod("Add")!;
            foreach (var h in handlers) add.Invoke(copy, new[] { CopyDelegate((Delegate)h, ctx) });
            return copy;
        }
        if (v is IList list && t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(t)!;
            ctx.Map[v] = copy;
            var et = t.GetGenericArguments()[0];
            foreach (var item in list) copy.Add(CopyValue(item, et, ctx));
            return copy;
        }
        if (t.Namespace != null && (t.Namespace.StartsWith("System", StringComparison.Ordinal) || t.Namespace.StartsWith("Microsoft", StringComparison.Ordinal) ||
                                   t.Namespace.StartsWith("Jitter2", StringComparison.Ordinal) || t.Namespace.StartsWith("SkiaSharp", StringComparison.Ordinal)))
            return v; // library objects are shared
        // A plain data class of the game or the engine layer: deep copy.
        var obj = RuntimeHelpers.GetUninitializedObject(t);
        ctx.Map[v] = obj;
        for (var x = t; x != null && x != typeof(object); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                f.SetValue(obj, f.IsNotSerialized ? DefaultOf(f.FieldType) : CopyValue(f.GetValue(v), f.FieldType, ctx));
        return obj;
    }

    static object? DefaultOf(Type t) => t.IsValueType ? Activator.CreateInstance(t) : null;

    static Delegate CopyDelegate(Delegate d, Ctx ctx)
    {
        var list = d.GetInvocationList();
        if (list.Length > 1)
        {
            Delegate? combined = null;
            foreach (var part in list) combined = Delegate.Combine(combined, CopyDelegate(part, ctx));
            return combined!;
        }
        if (d.Target == null) return d;
        var target = ctx.Map.TryGetValue(d.Target, out var mapped) ? mapped : CopyClosure(d.Target, ctx);
        return target != null ? Delegate.CreateDelegate(d.GetType(), target, d.Method) : d;
    }

    /// <summary>
    /// A handler written as a lambda keeps what it uses in a compiler-made closure object. When that closure
    /// holds objects of the copied tree, the copy's handler gets a closure of its own that holds their copies
    /// (and copies of the closures it chains to); whatever else it holds stays shared. Null when it holds
    /// nothing of the tree.
    /// </summary>
    static object? CopyClosure(object closure, Ctx ctx)
    {
        if (ctx.Map.TryGetValue(closure, out var done)) return done;
        var t = closure.GetType();
        if (!t.IsDefined(typeof(CompilerGeneratedAttribute), false) || t.IsValueType) return null;
        var fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        if (fields.Length == 0) return null;
        var copy = RuntimeHelpers.GetUninitializedObject(t);
        ctx.Map[closure] = copy; // a closure that reaches itself again finds its copy
        bool remapped = false;
        foreach (var f in fields)
        {
            var v = f.GetValue(closure);
            object? nv = v;
            if (v != null && ctx.Map.TryGetValue(v, out var m)) nv = m;
            else if (v is Delegate dv) nv = CopyDelegate(dv, ctx);
            else if (v != null && CopyClosure(v, ctx) is { } inner) nv = inner;
            if (!ReferenceEquals(nv, v)) remapped = true;
            f.SetValue(copy, nv);
        }
        if (remapped) return copy;
        ctx.Map.Remove(closure);
        return null;
    }

    static readonly Dictionary<Type, bool> RefCache = new();

    static bool HasReferences(Type t)
    {
        lock (RefCache)
        {
            if (RefCache.TryGetValue(t, out var r)) return r;
            r = ContainsRefs(t);
            RefCache[t] = r;
            return r;
        }
    }

    static bool ContainsRefs(Type t) =>
        (bool)typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!
            .MakeGenericMethod(t).Invoke(null, null)!;
}
