using System.Runtime.InteropServices;

namespace Pelloran.Bramble.Interop;

/// <summary>
/// Makes LuaJIT's symbols global: the Debian Lua modules (cjson, lpeg) link to no Lua library
/// and take lua_* from the process. A no-op when LuaJIT was preloaded. A published build carries
/// its own copy beside the assemblies, which is taken before the system's.
/// </summary>
internal static class SystemLoader
{
    private const int RtldNow = 2;
    private const int RtldGlobal = 0x100;
    private static IntPtr _handle;

    [DllImport("libc.so.6")] private static extern IntPtr dlopen([MarshalAs(UnmanagedType.LPUTF8Str)] string file, int mode);

    public const string LibraryName = "libluajit-5.1.so.2";

    /// <summary>The install folder's copy of a native library, or the bare name for the system's look-up.</summary>
    public static string InstallFirst(string file)
    {
        var local = Path.Combine(AppContext.BaseDirectory, file);
        return File.Exists(local) ? local : file;
    }

    public static void EnsureGlobal()
    {
        if (_handle != IntPtr.Zero) return;
        _handle = dlopen(InstallFirst(LibraryName), RtldNow | RtldGlobal);
        if (_handle == IntPtr.Zero)
            throw new DllNotFoundException("libluajit-5.1.so.2 could not be loaded; install libluajit-5.1-2");
    }
}
