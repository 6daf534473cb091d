/*
 * Copies a scene object with its live components and children in two passes. CloneObject first
 * builds the whole new hierarchy and records each source object with its counterpart in a map;
 * then CopyFields fills the content fields of each recorded pair through CopyValue. The passes
 * can't be merged, because a field may refer to a component or child that would not have been
 * created yet. Field lists and struct checks are found by reflection once per type and kept in
 * static concurrent dictionaries.
 */
#pragma warning disable SYSLIB0050 // the Serializable/NonSerialized flags mark content records here
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform;

/// <summary>Implemented by content types that copy themselves when a hierarchy is cloned.</summary>
public interface IContentCloneable
{
    /// <summary>A copy whose references into the cloned hierarchy are remapped with <paramref name="remap"/>.</summary>
    object CloneContent(Func<EngineObject, EngineObject> remap);
}

/// <summary>
/// Clones object hierarchies. Each component is constructed fresh, then its content fields (public
/// fields and fields marked <see cref="ContentFieldAttribute"/>) are copied: references into the source
/// hierarchy are remapped to the clone, references outside it are kept, lists, arrays and
/// [Serializable] records and structs are copied deeply, editor-bound events are copied with remapped bindings.
/// Fields of other types (code events, dictionaries, delegates) keep their initializer values.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();
    private static readonly ConcurrentDictionary<Type, bool> s_structs = new();
    /// <summary>
    /// Marks "leave the target field alone". It is compared by reference and is distinct from null,
    /// which is a real value to copy.
    /// </summary>
    private static readonly object Skip = new();

    public static SceneObject Clone(SceneObject source)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component src, Component dst)>();
        var root = CloneObject(source, null, map, pairs);
        // Anything not in the map comes back unchanged, including a dead component or child that
        // CloneObject left out.
        Func<EngineObject, EngineObject> remap = o => map.TryGetValue(o, out var m) ? m : o;
        foreach (var (src, dst) in pairs) CopyFields(src, dst, remap, 0);
        return root;
    }

    private static SceneObject CloneObject(SceneObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var dst = new SceneObject(src.Name, src.Transform is RectTransform);
        // The object and its transform are mapped separately, since a field may refer to either.
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        dst.SetActiveSilently(src.ActiveSelf);
        if (parent != null) dst.Transform.SetParent(parent, false);
        var st = src.Transform;
        dst.Transform.SetLocalPositionAndRotation(st.LocalPosition, st.LocalRotation);
        dst.Transform.LocalScale = st.LocalScale;
        pairs.Add((st, dst.Transform));
        // Starts at 1 because the new object already has its transform, which is paired above.
        for (int i = 1; i < src._components.Count; i++)
        {
            var sc = src._components[i];
            if (!sc.IsAlive) continue;
            var dc = (Component)Activator.CreateInstance(sc.GetType(), true)!;
            // The enabled flag is a private field without the content mark, so CopyFields would
            // miss it. It is set before attaching, while the component has no owner for the
            // Enabled setter to use.
            if (sc is Behaviour sb) ((Behaviour)dc).SetEnabledSilently(sb.Enabled);
            dst.AddComponentInstance(dc);
            map[sc] = dc;
            pairs.Add((sc, dc));
        }
        foreach (var child in src.Transform._children)
            if (child.IsAlive) CloneObject(child.SceneObject, dst.Transform, map, pairs);
        return dst;
    }

    internal static FieldInfo[] ContentFields(Type t) => s_fields.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        // Walks up the base types because reflection doesn't return inherited private fields.
        // Stopping at Component keeps the owner and lifecycle state out of the copy.
        for (var k = type; k != null && k != typeof(object) && k != typeof(Component) && k != typeof(EngineObject); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsNotSerialized) continue;
                if (f.IsPublic || f.IsDefined(typeof(ContentFieldAttribute), false)) list.Add(f);
            }
        }
        return list.ToArray();
    });

    private static void CopyFields(object src, object dst, Func<EngineObject, EngineObject> remap, int depth)
    {
        foreach (var f in ContentFields(src.GetType()))
        {
            var v = CopyValue(f.GetValue(src), f.FieldType, remap, depth);
            if (!ReferenceEquals(v, Skip)) f.SetValue(dst, v);
        }
    }

    /// <summary>
    /// The Serializable flag isn't inherited: an unmarked subclass held in a field of a marked base
    /// type is skipped.
    /// </summary>
    private static bool IsRecord(Type t) =>
        t.IsClass && (t.Attributes & TypeAttributes.Serializable) != 0 && !typeof(Delegate).IsAssignableFrom(t)
        && !typeof(EngineObject).IsAssignableFrom(t) && t != typeof(string);

    internal static object? CopyValue(object? value, Type declared, Func<EngineObject, EngineObject> remap, int depth)
    {
        // A null string clears the clone's initializer value, while a null delegate field leaves
        // it in place.
        if (value == null) return IsCopiedType(declared) ? null : Skip;
        var t = value.GetType();
        if (t.IsValueType)
        {
            if (!HoldsReferences(t)) return value;
            // A [Serializable] struct holding references: copied like a record, references remapped.
            var boxed = Activator.CreateInstance(t)!;
            // Filled while boxed, so that SetValue changes this instance and not a temporary copy.
            // Fields that aren't content fields end up at their defaults here, unlike in the plain
            // struct return above.
            CopyFields(value, boxed, remap, depth + 1);
            return boxed;
        }
        if (value is string) return value;
        if (value is EngineObject eo) return remap(eo);
        if (value is IContentCloneable cc) return cc.CloneContent(remap);
        // Ends the recursion when records refer to each other in a cycle. Component fields start
        // at depth 0, so arrays, lists and records nested at depth 17 are skipped; strings and
        // object references are still handled above.
        if (depth > 16) return Skip;
        if (t.IsArray)
        {
            var arr = (Array)value;
            var et = t.GetElementType()!;
            if (!IsCopiedType(et)) return Skip;
            var copy = Array.CreateInstance(et, arr.Length);
            for (int i = 0; i < arr.Length; i++)
            {
                var v = CopyValue(arr.GetValue(i), et, remap, depth + 1);
                // A skipped element becomes null, so the other elements keep their indexes.
                copy.SetValue(ReferenceEquals(v, Skip) ? null : v, i);
            }
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = t.GetGenericArguments()[0];
            // Decided by element type for the whole list: a list of delegates is skipped even when
            // empty.
            if (!IsCopiedType(et)) return Skip;
            var src = (IList)value;
            var copy = (IList)Activator.CreateInstance(t, src.Count)!;
            for (int i = 0; i < src.Count; i++)
            {
                var v = CopyValue(src[i], et, remap, depth + 1);
                copy.Add(ReferenceEquals(v, Skip) ? null : v);
            }
            return copy;
        }
        if (IsRecord(t))
        {
            // The record needs a parameterless constructor, which may be private; without one this
            // throws.
            var copy = Activator.CreateInstance(t, true)!;
            CopyFields(value, copy, remap, depth + 1);
            return copy;
        }
        return Skip;
    }

    // True for [Serializable] structs with a content field that holds (or may hold) a reference.
    private static bool HoldsReferences(Type t) => s_structs.GetOrAdd(t, static type =>
    {
        // Unmarked structs are copied whole, so references inside them are not remapped.
        if (type.IsPrimitive || type.IsEnum || (type.Attributes & TypeAttributes.Serializable) == 0) return false;
        foreach (var f in ContentFields(type))
        {
            var ft = f.FieldType;
            if (ft.IsPrimitive || ft.IsEnum || ft == typeof(string)) continue;
            // A struct with a float and a string gives false; adding a Transform or list field
            // gives true.
            if (!ft.IsValueType || HoldsReferences(ft)) return true;
        }
        return false;
    });

    private static bool IsCopiedType(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t.IsValueType) return true;
        if (typeof(EngineObject).IsAssignableFrom(t) || typeof(IContentCloneable).IsAssignableFrom(t)) return true;
        if (t.IsArray) return IsCopiedType(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsCopiedType(t.GetGenericArguments()[0]);
        // An interface says nothing about the value behind it, so it passes here and CopyValue
        // decides by the runtime type.
        if (t.IsInterface) return true;
        return IsRecord(t);
    }
}
