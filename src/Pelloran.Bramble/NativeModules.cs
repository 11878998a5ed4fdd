using System.Runtime.InteropServices;

namespace Pelloran.Bramble;

/// <summary>
/// Openers (luaopen_* functions) of the system's native Lua modules, found in the Lua 5.1 module
/// folders (Debian's lua-cjson, lua-lpeg, lua-socket), the install folder's own first. The libraries stay loaded for the process.
/// </summary>
public static class NativeModules
{
    private static readonly Dictionary<string, IntPtr> Libraries = new();

    /// <summary>Where a published build keeps its own modules, beside the assemblies; looked in first.</summary>
    public const string InstallFolder = "lua/5.1";

    public static IReadOnlyList<string> Folders { get; } = new[]
    {
        Path.Combine(AppContext.BaseDirectory, InstallFolder),
        "/usr/lib/" + RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.Arm64 => "aarch64",
            _ => "x86_64",
        } + "-linux-gnu/lua/5.1",
        "/usr/local/lib/lua/5.1",
        "/usr/lib/lua/5.1",
    };

    /// <summary>The opener of <paramref name="module"/> ("cjson", "cjson.safe", "lpeg", "socket.core"), or zero when not installed.</summary>
    internal static IntPtr Find(string module)
    {
        // Submodules of a C module live in its library: cjson.safe is in cjson.so, socket.core in socket/core.so.
        string file = module switch
        {
            "cjson.safe" => "cjson",
            _ => module.Replace('.', '/'),
        };
        var lib = Load(file);
        if (lib == IntPtr.Zero) return IntPtr.Zero;
        return NativeLibrary.TryGetExport(lib, "luaopen_" + module.Replace('.', '_'), out var fn) ? fn : IntPtr.Zero;
    }

    /// <summary>Whether the system has the native module (see <see cref="LuaState.TryOpenNativeModule"/>).</summary>
    public static bool IsInstalled(string module) => Find(module) != IntPtr.Zero;

    private static IntPtr Load(string file)
    {
        lock (Libraries)
        {
            if (Libraries.TryGetValue(file, out var h)) return h;
            Interop.SystemLoader.EnsureGlobal();
            h = IntPtr.Zero;
            foreach (var dir in Folders)
            {
                var path = dir + "/" + file + ".so";
                if (File.Exists(path) && NativeLibrary.TryLoad(path, out h)) break;
            }
            Libraries[file] = h;
            return h;
        }
    }
}
