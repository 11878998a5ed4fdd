/*
 * Copies a component's fields into another component by reflection. CopyFields takes the field
 * list that FieldsOf builds and caches per type, and passes each value through CopyValue, which
 * redirects engine objects through the caller's map, copies some containers and shares other
 * references. The map must therefore be complete before copying starts.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Pelloran.Engine;

/// <summary>Field-by-field copying of component state for instantiation.</summary>
internal static class ComponentCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static void CopyFields(Component source, Component target, Func<object?, object?> map)
    {
        foreach (var f in FieldsOf(source.GetType()))
        {
            var v = f.GetValue(source);
            f.SetValue(target, CopyValue(v, f.FieldType, map));
        }
    }

    private static object? CopyValue(object? v, Type declared, Func<object?, object?> map)
    {
        switch (v)
        {
            case null: return null;
            case EngineObject: return map(v);
            case string: return v;
            case Array arr when arr.GetType().GetElementType() is { } et && NeedsMapping(et):
                var copy = Array.CreateInstance(et, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), et, map), i);
                return copy;
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var itemType = v.GetType().GetGenericArguments()[0];
                // A list of plain class instances is shared by source and copy; List<int>,
                // List<string> and lists of engine objects get a list of their own.
                if (!NeedsMapping(itemType) && !itemType.IsValueType && itemType != typeof(string)) return v;
                var newList = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var item in list) newList.Add(CopyValue(item, itemType, map));
                return newList;
            // These elements need no mapping, so a shallow clone gives an int[] its own storage.
            case Array arr2 when arr2.GetType().GetElementType()!.IsValueType || arr2.GetType().GetElementType() == typeof(string):
                return arr2.Clone();
            default:
                return v;
        }
    }

    /// <summary>
    /// An object-typed element may turn out to be an engine object at run time, so it is checked
    /// one by one.
    /// </summary>
    private static bool NeedsMapping(Type t) => typeof(EngineObject).IsAssignableFrom(t) || t == typeof(object);

    private static FieldInfo[] FieldsOf(Type t) => FieldCache.GetOrAdd(t, static type =>
    {
        var result = new List<FieldInfo>();
        // Stopping below Component leaves the target its own SceneObject, enabled flag and ticking
        // state. Private fields of base classes are only reachable by visiting each class in turn.
        for (var cur = type; cur != null && cur != typeof(Component); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && f.FieldType.IsValueType) { result.Add(f); continue; }
                // A delegate keeps its bound target, so a copied one would still call into the
                // source's objects.
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsDefined(typeof(NonSerializedAttribute))) continue;
                result.Add(f);
            }
        }
        return result.ToArray();
    });
}
