using System.Collections;
using System.Collections.Concurrent;
using Pelloran.Bramble.Interop;

namespace Pelloran.Bramble.Binding;

/// <summary>
/// C# collections cross to scripts as plain tables (a copy): arrays, lists and sets as sequences
/// 1..n, dictionaries as key-to-value tables, so that ipairs, pairs and # work on them.
/// </summary>
internal static class Collections
{
    public const int MaxNesting = 32;

    private static readonly ConcurrentDictionary<Type, bool> Known = new();

    /// <summary>Arrays (other than byte arrays, which are strings) and the generic collections of the base library.</summary>
    public static bool IsCollection(Type t) => Known.GetOrAdd(t, static t =>
        t != typeof(byte[]) && (t.IsArray
            || (t.IsGenericType && typeof(IEnumerable).IsAssignableFrom(t)
                && (t.Namespace?.StartsWith("System.Collections", StringComparison.Ordinal) ?? false))));

    /// <summary>The element type of a sequence, or the key and value types of a dictionary, for the annotation file.</summary>
    public static (Type? Key, Type Value) ElementTypes(Type t)
    {
        if (t.IsArray) return (null, t.GetElementType()!);
        foreach (var i in t.IsInterface ? t.GetInterfaces().Append(t) : t.GetInterfaces())
        {
            if (!i.IsGenericType) continue;
            var def = i.GetGenericTypeDefinition();
            if (def == typeof(IDictionary<,>) || def == typeof(IReadOnlyDictionary<,>))
            {
                var a = i.GetGenericArguments();
                return (a[0], a[1]);
            }
        }
        foreach (var i in t.IsInterface ? t.GetInterfaces().Append(t) : t.GetInterfaces())
            if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IEnumerable<>)) return (null, i.GetGenericArguments()[0]);
        return (null, typeof(object));
    }

    public static void Push(LuaState s, IntPtr L, object o, int depth)
    {
        if (depth >= MaxNesting) throw new InvalidOperationException("collection nested deeper than " + MaxNesting + " levels");
        LuaState.Check(L, ShimNative.bramble_checkstack(L, 4));
        if (o is IDictionary d)
        {
            LuaState.Check(L, ShimNative.bramble_createtable(L, 0, d.Count));
            int t = LuaNative.lua_gettop(L);
            var e = d.GetEnumerator();
            while (e.MoveNext())
            {
                PushItem(s, L, e.Key, depth);
                PushItem(s, L, e.Value, depth);
                LuaState.Check(L, ShimNative.bramble_prawset(L, t));
            }
            return;
        }
        var items = (IEnumerable)o;
        int count = items is ICollection c ? c.Count : 0;
        LuaState.Check(L, ShimNative.bramble_createtable(L, count, 0));
        int table = LuaNative.lua_gettop(L);
        int k = 0;
        foreach (var item in items)
        {
            k++;
            if (k <= count)
            {
                PushItem(s, L, item, depth);
                // presized: a raw store into the array part allocates nothing
                LuaNative.lua_rawseti(L, table, k);
            }
            else
            {
                LuaNative.lua_pushnumber(L, k);
                PushItem(s, L, item, depth);
                LuaState.Check(L, ShimNative.bramble_prawset(L, table));
            }
        }
    }

    private static void PushItem(LuaState s, IntPtr L, object? item, int depth)
    {
        if (item != null && IsCollection(item.GetType())) Push(s, L, item, depth + 1);
        else s.PushAny(L, item);
    }
}
