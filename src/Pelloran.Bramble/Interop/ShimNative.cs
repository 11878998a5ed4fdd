/*
 * Declares the native calls through which the managed binding layer drives a Lua stack. Callers
 * test a returned status before using the stack top, because after a failure it holds the error
 * value where the result would be. Calls marked SuppressGCTransition keep the thread in
 * cooperative mode, so their native code must stay very short, must not block and must not call
 * back into managed code.
 */
using System.Runtime.InteropServices;

namespace Pelloran.Bramble.Interop;

/// <summary>
/// Entry points of the binding layer's own C shim (native/bramble_shim.c). Those answering an
/// int status run protected: 0, or the error value left alone on the top of the stack.
/// </summary>
internal static unsafe class ShimNative
{
    /// <summary>
    /// On Linux the runtime's probing turns this bare name into libbramble.so.
    /// </summary>
    private const string Lib = "bramble";

    [DllImport(Lib)] public static extern void bramble_set_dispatch(delegate* unmanaged<IntPtr, int, int, int> f);
    [DllImport(Lib)] public static extern void bramble_init(IntPtr L);
    [DllImport(Lib)] public static extern int bramble_pushfunction(IntPtr L, int id, int state);
    [DllImport(Lib)] public static extern int bramble_pushcfunction(IntPtr L, IntPtr fn);
    [DllImport(Lib)] public static extern int bramble_pushlstring(IntPtr L, byte* s, nuint len);
    [DllImport(Lib)] public static extern int bramble_createtable(IntPtr L, int narr, int nrec);
    [DllImport(Lib)] public static extern int bramble_ref(IntPtr L, out int reference);
    [DllImport(Lib)] public static extern int bramble_pgettable(IntPtr L, int idx);
    [DllImport(Lib)] public static extern int bramble_psettable(IntPtr L, int idx);
    [DllImport(Lib)] public static extern int bramble_prawset(IntPtr L, int idx);
    [DllImport(Lib)] public static extern int bramble_prawseti(IntPtr L, int idx, int n);
    [DllImport(Lib)] public static extern int bramble_gc(IntPtr L, int what, int data, out int result);
    [DllImport(Lib)] public static extern int bramble_checkstack(IntPtr L, int n);
    [DllImport(Lib)] public static extern int bramble_load(IntPtr L, byte* chunk, nuint len, [MarshalAs(UnmanagedType.LPUTF8Str)] string name);
    [DllImport(Lib)] public static extern int bramble_popen(IntPtr L, IntPtr opener, [MarshalAs(UnmanagedType.LPUTF8Str)] string name);
    /// <summary>
    /// A nonzero status means no value took the handle, so PushObject frees id under the same
    /// generation before throwing.
    /// </summary>
    [DllImport(Lib)] public static extern int bramble_newobject(IntPtr L, int id, int generation, int metaRef, int cacheRef);
    [DllImport(Lib)] public static extern int bramble_pushfloats(IntPtr L, int kind, float* v, int metaref);
    [DllImport(Lib)] public static extern int bramble_tostring(IntPtr L, int idx);
    /// <summary>
    /// Define passes 12 and 2: the function lies below its 12 arguments, and success leaves two
    /// results in their place.
    /// </summary>
    [DllImport(Lib)] public static extern int bramble_pcall(IntPtr L, int nargs, int nresults);
    [DllImport(Lib)] public static extern int bramble_cotraceback(IntPtr L);
    [DllImport(Lib), SuppressGCTransition] public static extern void bramble_pushhandler(IntPtr L);
    [DllImport(Lib)] public static extern int bramble_stack_bounds(out nuint low, out nuint size);
    [DllImport(Lib), SuppressGCTransition] public static extern int bramble_tofloats(IntPtr L, int idx, int kind, float* output);
    [DllImport(Lib), SuppressGCTransition] public static extern IntPtr bramble_c_add();
    [DllImport(Lib), SuppressGCTransition] public static extern int* bramble_object(IntPtr L, int idx);
}
