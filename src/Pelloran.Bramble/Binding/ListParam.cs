using Pelloran.Bramble.Interop;

namespace Pelloran.Bramble.Binding;

/// <summary>
/// A list or array parameter (T[], List&lt;T&gt;, IList&lt;T&gt;, IReadOnlyList&lt;T&gt;, ICollection&lt;T&gt;,
/// IEnumerable&lt;T&gt;...) read from a script sequence 1..n (raw access), nil, or a C# object of the
/// type. Every element must pass the element type's own check, or no form matches.
/// </summary>
internal static class ListParam
{
    private const int TNil = 0, TTable = 5, TUserData = 7;

    /// <summary>A sequence whose every element passes <paramref name="check"/>, nil, or a C# object of <paramref name="listType"/>.</summary>
    public static bool IsSequence(IntPtr L, LuaState s, int i, Type listType, Func<IntPtr, LuaState, int, bool> check)
    {
        int t = LuaNative.lua_type(L, i);
        if (t == TNil) return true;
        if (t == TUserData) return listType.IsInstanceOfType(s.Objects.Get(L, i));
        if (t != TTable) return false;
        if (i < 0) i = LuaNative.lua_gettop(L) + i + 1;
        int n = (int)LuaNative.lua_objlen(L, i);
        for (int k = 1; k <= n; k++)
        {
            LuaNative.lua_rawgeti(L, i, k);
            bool ok = check(L, s, k);
            LuaNative.lua_pop(L, 1);
            if (!ok) return false;
        }
        return true;
    }

    public static T[]? ToArray<T>(IntPtr L, LuaState s, int i, ListCodec<T> codec)
    {
        int t = LuaNative.lua_type(L, i);
        if (t == TNil) return null;
        if (t == TUserData) return s.Objects.Get(L, i) as T[] ?? (s.Objects.Get(L, i) as IEnumerable<T>)?.ToArray();
        if (i < 0) i = LuaNative.lua_gettop(L) + i + 1;
        var a = new T[(int)LuaNative.lua_objlen(L, i)];
        for (int k = 0; k < a.Length; k++)
        {
            LuaNative.lua_rawgeti(L, i, k + 1);
            try { a[k] = codec.Read(L, s, k + 1); }
            finally { LuaNative.lua_pop(L, 1); }
        }
        return a;
    }

    /// <summary>A new list of the elements (a C# object passed as it is when it is one already).</summary>
    public static object? ToList<T>(IntPtr L, LuaState s, int i, ListCodec<T> codec, Type listType)
    {
        int t = LuaNative.lua_type(L, i);
        if (t == TNil) return null;
        if (t == TUserData)
        {
            var o = s.Objects.Get(L, i);
            return listType.IsInstanceOfType(o) ? o : null;
        }
        return new List<T>(ToArray(L, s, i, codec)!);
    }
}
