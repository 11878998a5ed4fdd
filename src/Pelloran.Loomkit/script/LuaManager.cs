/*
 * Brings up the Lua state in stages and tears it down again. Awake creates the loader and the
 * state and registers native modules and classes; Init copies the bundle mode into the loader;
 * Startup fills the search paths and bundles, then starts the state, the looper and "main.lua".
 * Init has to run before Startup, because both the bundle scan and the loader's reads depend on
 * that flag. The stages share the state and loader fields, and a null state turns the later calls
 * into quiet no-ops. Lua errors from running scripts are logged here and do not reach the caller.
 */
using Pelloran.Bramble;
using Pelloran.Bramble.Protobuf;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>
/// The script host: owns the application's one script state, decides where scripts are read
/// from, opens the native modules, registers the script-visible classes, drives the scripts'
/// beats and runs "main.lua" and its Main.
/// </summary>
public class LuaManager : BaseManager<LuaManager>, IManager
{
    private static readonly string[] ScriptFolders = { "src/bramble", "src/code", "src/channel", "src/config" };
    private static readonly string[] DebugScriptFolders = { "Pelloran/Plugins/Lua/Bramble/Lua", "GameApp/Lua/code", "GameApp/Lua/channnel", "GameApp/Lua/config" };

    /// <summary>
    /// Null before Awake, when LuaJIT is missing, and after Close, so code outside the Awake path
    /// must check it first.
    /// </summary>
    private LuaState? _lua;
    private LuaLoader? _loader;
    private LuaLooper? _loop;

#pragma warning disable IDE1006 // the name scripts and tools know
    /// <summary>Optional profiling module; when set, Close calls its "stop" and releases it.</summary>
    public LuaTable? profiler;
#pragma warning restore IDE1006

    internal LuaState? State => _lua;
    internal LuaLoader? Loader => _loader;
    internal LuaLooper? Looper => _loop;

    protected override void Awake()
    {
        base.Awake();
        // A second host destroyed itself in base.Awake; it must not open a state.
        if (!ReferenceEquals(Instance, this)) return;
        _loader = new LuaLoader();
        try
        {
            _lua = new LuaState { ErrorLog = m => DebugManager.Instance.LogError(m) };
        }
        catch (DllNotFoundException e)
        {
            // Without LuaJIT the shell still runs its start-up; the scripts cannot.
            DebugManager.Instance.LogError("LuaManager Error:" + e.Message);
            // Leaves the state null but the loader set, so Init still works while Startup returns
            // at once.
            return;
        }
        OpenLibs();
        OpenNative("cjson");
        OpenNative("cjson.safe");
        LuaBinder.Bind(_lua);
        LuaWaits.Register(_lua, this);
    }

    /// <summary>
    /// Runs only from Awake once the state exists, which is what the null-forgiving uses rely on.
    /// </summary>
    private void OpenLibs()
    {
        // The two protobuf modules share one try: if the first throws, the second is not opened.
        // lpeg is outside it and is still attempted.
        try
        {
            PbModule.Open(_lua!, ClientSettings.PbMaxDepth);
            PbModule.OpenProtobufC(_lua!);
        }
        catch (LuaException e) { DebugManager.Instance.LogError("LuaManager Error:" + e.Message); }
        OpenNative("lpeg");
    }

    // Not installed is a warning: the shell still starts; scripts requiring it fail then.
    private void OpenNative(string module)
    {
        try
        {
            if (!_lua!.TryOpenNativeModule(module))
                DebugManager.Instance.LogWarning("LuaManager Warning:native module " + module + " is not installed");
        }
        catch (LuaException e) { DebugManager.Instance.LogError("LuaManager Error:" + module + " " + e.Message); }
    }

    public void Init()
    {
        if (_loader != null) _loader.beZip = AppConst.LuaBundleMode;
    }

    public void Startup()
    {
        // Paths and bundles come before the state starts, since "main.lua" is found through them.
        // A Lua error in Start is only logged, and the looper and main script are still attempted.
        if (_lua == null) return;
        InitLuaPath();
        InitLuaBundle();
        try { _lua.Start(); }
        catch (LuaException e) { DebugManager.Instance.LogError("LuaManager Error:" + e.Message); }
        StartLooper();
        StartMain();
    }

    public void InitLuaPath()
    {
        if (_loader == null) return;
        if (AppConst.DebugMode)
        {
            foreach (var folder in DebugScriptFolders)
                _loader.AddSearchPath(FileUtil.Instance.GetScriptFilePath(folder));
            // Debug mode reads from the debug folders alone; neither the data folder nor the
            // package is added.
            return;
        }
        foreach (var folder in ScriptFolders)
            _loader.AddSearchPath(FileUtil.Instance.GetFilePath(folder, false));
        if (FileUtil.ExtractsPackage)
        {
            foreach (var folder in ScriptFolders)
                _loader.AddSearchPath(FileUtil.Instance.GetPackageFilePath(folder));
        }
    }

    public void InitLuaBundle()
    {
        if (_loader == null || !_loader.beZip) return;
        List<FileListEntry> entries;
        try
        {
            // A null list counts as empty, and an unreadable one ends the scan below with no
            // bundle registered.
            entries = FileListEntry.ReadList(FileUtil.Instance.GetFilePath(PackageLayout.FilesFile, true), FileListMode.Skip, out _) ?? [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var entry in entries)
        {
            var name = entry.Path;
            if (!PackageLayout.IsScriptBundle(name)) continue;
            var path = FileUtil.Instance.GetWWWFilePath(name, true);
            var bundleName = BundleName(name);
            // AddBundle swallows a failed load, so the lookup that follows is how success is told
            // from failure. It lower-cases the name because the loader stores its keys that way.
            _loader.AddBundle(path, bundleName);
            // A listed script bundle that does not open is fetched again by the next update check.
            if (_loader.zipMap.TryGetValue(bundleName.ToLowerInvariant(), out var opened))
            {
                // Remembers where the bundle came from, so that the loader can report this file if
                // a script inside it later proves damaged. The table holds its keys weakly and
                // does not keep a bundle alive.
                LuaLoader.BundleSources.AddOrUpdate(opened, new LuaLoader.BundleSource(name, OpenPath(path)));
            }
            else
            {
                UpdateManager.ReportBrokenFile(name, OpenPath(path));
            }
        }
    }

    /// <summary>The registered name of a listed script bundle: its root prefix removed, lower-case.</summary>
    internal static string BundleName(string listedName) => PackageLayout.ScriptBundleName(listedName);

    private static string OpenPath(string path) =>
        Application.IsMobilePlatform && path.StartsWith("file://", StringComparison.Ordinal) ? path["file://".Length..] : path;

    public void AddBundle(string path, string bundleName)
    {
        if (_loader == null) return;
        path = OpenPath(path);
        AssetBundle? bundle;
        try { bundle = AssetBundle.LoadFromFile(path); }
        // any failure to open it means: not a usable script bundle, skipped without a message
        catch (Exception)
        {
            return;
        }
        _loader.AddBundle(bundleName, bundle);
    }

    public void StartLooper()
    {
        if (_lua == null) return;
        _loop = SceneObject.AddComponent<LuaLooper>();
        _loop.Bind(_lua);
    }

    public void StartMain()
    {
        if (_lua == null) return;
        // A failing "main.lua" is logged by DoFile and Main is still looked up; when no such
        // function exists, nothing is called.
        DoFile("main.lua");
        var main = _lua.GetFunction("Main");
        if (main == null) return;
        try { main.Call(); }
        catch (LuaException e) { DebugManager.Instance.LogError(e.Message); }
        finally { main.Dispose(); }
    }

    public void DoFile(string filename)
    {
        if (_lua == null) return;
        try { _lua.DoFile(filename); }
        catch (LuaException e) { DebugManager.Instance.LogError(e.Message); }
    }

    /// <summary>
    /// Null can mean no state, no such function or a logged script error; the caller cannot tell
    /// which. The function handle is released on every path once obtained.
    /// </summary>
    public object?[]? CallFunction(string funcName, params object?[] args)
    {
        if (_lua == null) return null;
        var func = _lua.GetFunction(funcName);
        if (func == null) return null;
        try { return func.Call(args); }
        catch (LuaException e)
        {
            DebugManager.Instance.LogError(e.Message);
            return null;
        }
        finally { func.Dispose(); }
    }

    public void LuaGC()
    {
        _lua?.Collect();
    }

    public void OpenLuaSocket()
    {
        if (_lua == null) return;
        if (!_lua.PreloadNativeModule("socket.core"))
            DebugManager.Instance.LogWarning("LuaManager Warning:native module socket.core is not installed");
    }

    public void Close()
    {
        // The profiler goes first because its "stop" needs a live state, then the looper bound to
        // that state, then the state itself. Clearing the fields makes a second Close harmless.
        if (profiler != null)
        {
            try { profiler.GetFunction("stop")?.Call(profiler); }
            catch (LuaException e) { DebugManager.Instance.LogError(e.Message); }
            profiler.Dispose();
            profiler = null;
        }
        if (_loop != null)
        {
            _loop.Destroy();
            _loop = null;
        }
        if (_lua != null)
        {
            _lua.Dispose();
            _lua = null;
            _loader = null;
        }
    }

    public virtual void Dispose()
    {
        Close();
    }
}
