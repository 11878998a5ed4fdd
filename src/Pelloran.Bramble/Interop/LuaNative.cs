/*
 * Binds the Lua 5.1 C API that LuaJIT implements. Values travel over the state's stack: callers
 * push operands, call, then read results by index, counted from 1 at the bottom or from -1 at the
 * top, and pop what they no longer need. Two native functions are bound twice, and the variants
 * ending in _known skip the GC transition on the strength of a promise the caller makes about the
 * value or the slot. Before adding SuppressGCTransition to an entry, check that the native
 * function cannot allocate or run script code.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Pelloran.Bramble.Interop;

/// <summary>
/// Raw LuaJIT entry points. [SuppressGCTransition] only on calls that can neither run a
/// finaliser nor call back into managed code (no allocation that could start a collection).
/// </summary>
internal static unsafe class LuaNative
{
    private const string Lib = "libluajit-5.1.so.2";

    /// <summary>
    /// Pseudo-indices, not stack positions: they must never go through the gettop arithmetic that
    /// makes a negative index absolute, which is why StringCache.ReadMiss excludes them.
    /// </summary>
    public const int RegistryIndex = -10000;
    public const int GlobalsIndex = -10002;
    public const int MultRet = -1;

    [DllImport(Lib)] public static extern IntPtr luaL_newstate();
    [DllImport(Lib)] public static extern void luaL_openlibs(IntPtr L);
    /// <summary>
    /// Runs the finalisers of all remaining userdata, which can enter managed code, so it needs the
    /// full transition.
    /// </summary>
    [DllImport(Lib)] public static extern void lua_close(IntPtr L);

    [DllImport(Lib), SuppressGCTransition] public static extern int lua_gettop(IntPtr L);
    // shrinks, or fills with nil within the stack already reserved: never allocates
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_settop(IntPtr L, int idx);
    /// <summary>
    /// Answers 0 when the stack cannot grow by that many slots; growing it allocates.
    /// </summary>
    [DllImport(Lib)] public static extern int lua_checkstack(IntPtr L, int extra);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushvalue(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_remove(IntPtr L, int idx);
    /// <summary>
    /// Moves the top value to idx and shifts the rest up: a b c with idx 1 becomes c a b.
    /// lua_replace instead overwrites idx and pops the top.
    /// </summary>
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_insert(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_replace(IntPtr L, int idx);
    /// <summary>
    /// Both threads must belong to the same Lua state.
    /// </summary>
    [DllImport(Lib)] public static extern void lua_xmove(IntPtr from, IntPtr to, int n);

    [DllImport(Lib), SuppressGCTransition] public static extern int lua_type(IntPtr L, int idx);
    /// <summary>
    /// Answers 0 for a value that is not convertible, so only lua_type tells that apart from a real
    /// zero.
    /// </summary>
    [DllImport(Lib), SuppressGCTransition] public static extern double lua_tonumber(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern long lua_tointeger(IntPtr L, int idx);
    /// <summary>
    /// Only nil, false and an empty index answer 0; the number 0 counts as true.
    /// </summary>
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_toboolean(IntPtr L, int idx);
    // Converts numbers in place, which allocates: no SuppressGCTransition.
    [DllImport(Lib)] public static extern byte* lua_tolstring(IntPtr L, int idx, out nuint len);
    // the same on a value known to be a string: nothing is converted or allocated
    [DllImport(Lib, EntryPoint = "lua_tolstring"), SuppressGCTransition] public static extern byte* lua_tostring_known(IntPtr L, int idx, out nuint len);
    [DllImport(Lib), SuppressGCTransition] public static extern void* lua_touserdata(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern IntPtr lua_tothread(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern IntPtr lua_topointer(IntPtr L, int idx);
    /// <summary>
    /// Bytes for a string, the block size for a userdata, the sequence length for a table.
    /// ObjectTable.HandleAt relies on the block size to recognise its own values.
    /// </summary>
    [DllImport(Lib), SuppressGCTransition] public static extern nuint lua_objlen(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_rawequal(IntPtr L, int a, int b);

    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushnil(IntPtr L);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushnumber(IntPtr L, double n);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushinteger(IntPtr L, long n);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushboolean(IntPtr L, int b);
    [DllImport(Lib)] public static extern void lua_pushlstring(IntPtr L, byte* s, nuint len);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_pushlightuserdata(IntPtr L, IntPtr p);

    /// <summary>
    /// May run an __index metamethod, hence script code; the raw variants below do not.
    /// </summary>
    [DllImport(Lib)] public static extern void lua_getfield(IntPtr L, int idx, [MarshalAs(UnmanagedType.LPUTF8Str)] string k);
    [DllImport(Lib)] public static extern void lua_setfield(IntPtr L, int idx, [MarshalAs(UnmanagedType.LPUTF8Str)] string k);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_rawget(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_rawgeti(IntPtr L, int idx, int n);
    /// <summary>
    /// Pops the key and the value; a new key can grow the table, so this one allocates.
    /// </summary>
    [DllImport(Lib)] public static extern void lua_rawset(IntPtr L, int idx);
    [DllImport(Lib)] public static extern void lua_rawseti(IntPtr L, int idx, int n);
    // into a slot of a table's array part that exists already: no allocation
    [DllImport(Lib, EntryPoint = "lua_rawseti"), SuppressGCTransition] public static extern void lua_rawseti_known(IntPtr L, int idx, int n);
    [DllImport(Lib)] public static extern void lua_pushcclosure(IntPtr L, IntPtr fn, int n);
    [DllImport(Lib)] public static extern void lua_createtable(IntPtr L, int narr, int nrec);
    [DllImport(Lib)] public static extern void* lua_newuserdata(IntPtr L, nuint size);
    /// <summary>
    /// Pushes nothing when it answers 0, so pop only after a nonzero answer.
    /// </summary>
    [DllImport(Lib)] public static extern int lua_getmetatable(IntPtr L, int idx);
    [DllImport(Lib)] public static extern int lua_setmetatable(IntPtr L, int idx);
    /// <summary>
    /// Pops a key and pushes the next pair, or pushes nothing and answers 0 at the end. Calling
    /// lua_tolstring on a numeric key would change it in place and break the traversal.
    /// </summary>
    [DllImport(Lib)] public static extern int lua_next(IntPtr L, int idx);

    /// <summary>
    /// On failure the function and its arguments are replaced by a single error value, whatever
    /// nresults asked for.
    /// </summary>
    [DllImport(Lib)] public static extern int lua_pcall(IntPtr L, int nargs, int nresults, int errfunc);
    [DllImport(Lib)] public static extern int lua_gc(IntPtr L, int what, int data);
    [DllImport(Lib)] public static extern IntPtr lua_newthread(IntPtr L);
    [DllImport(Lib)] public static extern int lua_resume(IntPtr L, int narg);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_status(IntPtr L);

    /// <summary>
    /// Pops the top value and stores it in table t under the integer it answers, which keeps the
    /// value alive until luaL_unref.
    /// </summary>
    [DllImport(Lib)] public static extern int luaL_ref(IntPtr L, int t);
    [DllImport(Lib)] public static extern void luaL_unref(IntPtr L, int t, int r);
    /// <summary>
    /// Compiles without running: pushes the function and answers 0, or pushes an error message and
    /// answers nonzero.
    /// </summary>
    [DllImport(Lib)] public static extern int luaL_loadbuffer(IntPtr L, byte* buff, nuint sz, [MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    /// <summary>
    /// A negative index names the new top: popping 1 sets it to -2, popping 0 to -1, which changes
    /// nothing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_pop(IntPtr L, int n) => lua_settop(L, -n - 1);
}
