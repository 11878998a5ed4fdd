using System.Runtime.InteropServices;

namespace Pelloran.Bramble.Interop;

/// <summary>Entry points of the binding layer's own C shim (native/bramble_shim.c).</summary>
internal static unsafe class ShimNative
{
    private const string Lib = "bramble";

    [DllImport(Lib)] public static extern void bramble_set_dispatch(delegate* unmanaged<IntPtr, int, int, int> f);
    [DllImport(Lib)] public static extern void bramble_pushfunction(IntPtr L, int id, int state);
    [DllImport(Lib)] public static extern int bramble_pgettable(IntPtr L, int idx);
    [DllImport(Lib)] public static extern int bramble_psettable(IntPtr L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern int bramble_tofloats(IntPtr L, int idx, int kind, float* output);
    [DllImport(Lib)] public static extern void bramble_pushfloats(IntPtr L, int kind, float* v, int metaref);
    [DllImport(Lib)] public static extern int bramble_popen(IntPtr L, IntPtr opener, [MarshalAs(UnmanagedType.LPUTF8Str)] string name);
    [DllImport(Lib)] public static extern void bramble_push_c_add(IntPtr L);
}
