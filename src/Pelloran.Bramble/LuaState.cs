using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using Pelloran.Bramble.Binding;
using Pelloran.Bramble.Interop;
using Pelloran.Engine;

namespace Pelloran.Bramble;

/// <summary>
/// One script state (main thread only). Owns the registered classes' metatables, the objects the
/// scripts hold, and the function and table references handed to C#.
/// </summary>
public sealed unsafe partial class LuaState : IDisposable
{
    public const int RegistryIndex = LuaNative.RegistryIndex;
    public const int GlobalsIndex = LuaNative.GlobalsIndex;

    private static readonly object StatesGate = new();
    private static LuaState?[] _states = new LuaState?[16];
    private static bool _dispatchSet;
    private static readonly int GcId, EqId, ToStringId, LoaderId, IsNullId;

    internal IntPtr L;
    internal readonly int Index;
    internal readonly ObjectTable Objects = new();
    private readonly Dictionary<Type, int> _metas = new();
    private readonly int _bootRef;
    private readonly int _cacheRef;
    private readonly int[] _valueMeta = new int[4];
    private int _liveRefs;
    internal readonly ConcurrentQueue<int> LostRefs = new();
    private int _preloadTop = -1;

    /// <summary>The wait support, once registered.</summary>
    public LuaWaits? Waits { get; internal set; }

    /// <summary>Where misses of <see cref="GetFunction"/> and script errors caught by the layer are reported.</summary>
    public static Action<string> ErrorLog { get; set; } = m => EngineConsole.Error(m);

    public bool IsClosed => L == IntPtr.Zero;

    /// <summary>Number of C# objects currently held by scripts.</summary>
    public int HeldObjectCount => Objects.Count;

    /// <summary>Number of function and table references not yet released.</summary>
    public int LiveReferenceCount => _liveRefs;

    static LuaState()
    {
        GcId = FunctionTable.Add("__gc", static (L, s) => s.CollectObject(L));
        EqId = FunctionTable.Add("__eq", static (L, s) =>
        {
            var a = s.Objects.Get(L, 1);
            var b = s.Objects.Get(L, 2);
            return ArgCodec.PushBool(L, a != null && a.Equals(b));
        });
        ToStringId = FunctionTable.Add("__tostring", static (L, s) => ArgCodec.PushString(L, s.Objects.Get(L, 1)?.ToString() ?? "null"));
        LoaderId = FunctionTable.Add("loader", static (L, s) => s.LoadModule(L));
        IsNullId = FunctionTable.Add("IsNull", static (L, s) => ArgCodec.PushBool(L, s.IsNullAt(L, 1)));
    }

    public LuaState()
    {
        SystemLoader.EnsureGlobal();
        lock (StatesGate)
        {
            if (!_dispatchSet)
            {
                ShimNative.bramble_set_dispatch(&Dispatch);
                _dispatchSet = true;
            }
            int i = Array.IndexOf(_states, null, 1);
            // the shim packs the state index into 12 bits
            if (i < 0 && _states.Length >= 4096) throw new InvalidOperationException("too many script states open at once");
            if (i < 0)
            {
                i = _states.Length;
                Array.Resize(ref _states, i * 2);
            }
            _states[i] = this;
            Index = i;
        }
        L = LuaNative.luaL_newstate();
        if (L == IntPtr.Zero) throw new InvalidOperationException("could not create a script state");
        LuaNative.luaL_openlibs(L);

        Load(Encoding.UTF8.GetBytes(Bootstrap.Code), "=bramble.boot");
        PCallOrThrow(0, 1);
        _bootRef = LuaNative.luaL_ref(L, RegistryIndex);

        PushBoot("cache");
        _cacheRef = LuaNative.luaL_ref(L, RegistryIndex);
        PushBoot("valuemeta");
        for (int k = 0; k < 4; k++)
        {
            LuaNative.lua_rawgeti(L, -1, k);
            _valueMeta[k] = LuaNative.luaL_ref(L, RegistryIndex);
        }
        LuaNative.lua_pop(L, 1);

        // The layer's own functions, for the base script.
        LuaNative.lua_createtable(L, 0, 4);
        ShimNative.bramble_pushfunction(L, IsNullId, Index);
        LuaNative.lua_setfield(L, -2, "IsNull");
        PushBoot("valuemeta");
        LuaNative.lua_setfield(L, -2, "ValueMeta");
        LuaNative.lua_setfield(L, GlobalsIndex, "Bramble");

        // Scripts are found by the file reader first: package.loaders[2].
        LuaNative.lua_getfield(L, GlobalsIndex, "table");
        LuaNative.lua_getfield(L, -1, "insert");
        LuaNative.lua_getfield(L, GlobalsIndex, "package");
        LuaNative.lua_getfield(L, -1, "loaders");
        LuaNative.lua_remove(L, -2);
        LuaNative.lua_pushinteger(L, 2);
        ShimNative.bramble_pushfunction(L, LoaderId, Index);
        PCallOrThrow(3, 0);
        LuaNative.lua_settop(L, 0);
    }

    internal static LuaState StateAt(int index) => _states[index]!;

    [UnmanagedCallersOnly]
    private static int Dispatch(IntPtr L, int id, int st)
    {
        try
        {
            return FunctionTable.Get(id)(L, _states[st]!);
        }
        catch (Exception e)
        {
            var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
            return ArgCodec.Fail(L, inner.Message);
        }
    }

    internal int ValueMeta(int kind) => _valueMeta[kind];

    private void PushBoot(string field)
    {
        LuaNative.lua_rawgeti(L, RegistryIndex, _bootRef);
        ArgCodec.PushString(L, field);
        LuaNative.lua_rawget(L, -2);
        LuaNative.lua_remove(L, -2);
    }

    // ---- running code ----

    private void Load(byte[] code, string chunkName)
    {
        int status;
        fixed (byte* p = code) status = LuaNative.luaL_loadbuffer(L, p, (nuint)code.Length, chunkName);
        if (status != 0)
        {
            var msg = ArgCodec.ToStr(L, -1) ?? "syntax error";
            LuaNative.lua_pop(L, 1);
            throw new LuaException(msg);
        }
    }

    private void PCallOrThrow(int nargs, int nresults)
    {
        if (LuaNative.lua_pcall(L, nargs, nresults, 0) != 0)
        {
            var msg = ErrorText(-1);
            LuaNative.lua_pop(L, 1);
            throw new LuaException(msg);
        }
    }

    private string ErrorText(int i)
    {
        var t = LuaNative.lua_type(L, i);
        if (t == (int)LuaValueKind.String || t == (int)LuaValueKind.Number) return ArgCodec.ToStr(L, i) ?? "";
        var o = Objects.Get(L, i);
        return o?.ToString() ?? "(error object is a " + ((LuaValueKind)t).ToString().ToLowerInvariant() + " value)";
    }

    /// <summary>Runs a chunk of code and answers its results.</summary>
    public object?[] DoString(string code, string chunkName = "chunk")
    {
        ThrowIfClosed();
        return Run(Encoding.UTF8.GetBytes(code), "=" + chunkName);
    }

    /// <summary>Runs a script read through the file reader (<see cref="LuaFileReader.Instance"/>).</summary>
    public object?[] DoFile(string fileName)
    {
        ThrowIfClosed();
        var bytes = LuaFileReader.Instance?.ReadFile(fileName)
            ?? throw new LuaException("cannot open " + fileName);
        return Run(bytes, "@" + fileName);
    }

    private object?[] Run(byte[] code, string chunkName)
    {
        int top = LuaNative.lua_gettop(L);
        Load(SkipBom(code), chunkName);
        PCallOrThrow(0, LuaNative.MultRet);
        return PopResults(top);
    }

    private static byte[] SkipBom(byte[] code) =>
        code.Length >= 3 && code[0] == 0xEF && code[1] == 0xBB && code[2] == 0xBF ? code[3..] : code;

    internal object?[] PopResults(int top)
    {
        int n = LuaNative.lua_gettop(L) - top;
        if (n <= 0) return Array.Empty<object?>();
        var results = new object?[n];
        for (int i = 0; i < n; i++) results[i] = ToAny(L, top + 1 + i);
        LuaNative.lua_settop(L, top);
        return results;
    }

    /// <summary>Runs the base script "bramble.lua" through the file reader, which opens the script libraries.</summary>
    public void Start()
    {
        DoFile("bramble.lua");
    }

    /// <summary>The global function <paramref name="name"/> (a dotted path is followed), or null with the miss logged.</summary>
    public LuaFunction? GetFunction(string name, bool logMiss = true)
    {
        ThrowIfClosed();
        int top = LuaNative.lua_gettop(L);
        LuaNative.lua_pushvalue(L, GlobalsIndex);
        foreach (var part in name.Split('.'))
        {
            if (LuaNative.lua_type(L, -1) != (int)LuaValueKind.Table) { LuaNative.lua_pushnil(L); break; }
            ArgCodec.PushString(L, part);
            if (ShimNative.bramble_pgettable(L, -2) != 0) { LuaNative.lua_pushnil(L); }
            LuaNative.lua_remove(L, -2);
        }
        LuaFunction? f = null;
        if (LuaNative.lua_type(L, -1) == (int)LuaValueKind.Function) f = ToFunction(L, -1);
        LuaNative.lua_settop(L, top);
        if (f == null && logMiss) ErrorLog("Lua function " + name + " not exists");
        return f;
    }

    /// <summary>Global value by name (raw access to the globals table).</summary>
    public object? this[string global]
    {
        get
        {
            ThrowIfClosed();
            LuaNative.lua_getfield(L, GlobalsIndex, global);
            var v = ToAny(L, -1);
            LuaNative.lua_pop(L, 1);
            return v;
        }
        set
        {
            ThrowIfClosed();
            PushAny(L, value);
            LuaNative.lua_setfield(L, GlobalsIndex, global);
        }
    }

    /// <summary>Full collection (the collector's "collect" option).</summary>
    public void Collect()
    {
        ThrowIfClosed();
        DrainLostRefs();
        LuaNative.lua_gc(L, 2, 0);
    }

    /// <summary>Memory in use by the state, in kilobytes.</summary>
    public int MemoryKb => IsClosed ? 0 : LuaNative.lua_gc(L, 3, 0);

    // ---- stack operations the host uses while it opens modules ----

    public int GetTop() => LuaNative.lua_gettop(L);
    public void SetTop(int top) => LuaNative.lua_settop(L, top);
    /// <summary>Pushes field <paramref name="key"/> of the table at <paramref name="index"/> (raw: no metamethods).</summary>
    public void GetField(int index, string key) { ThrowIfClosed(); LuaNative.lua_getfield(L, index, key); }
    /// <summary>Pops the top into field <paramref name="key"/> of the table at <paramref name="index"/>.</summary>
    public void SetField(int index, string key) { ThrowIfClosed(); LuaNative.lua_setfield(L, index, key); }

    /// <summary>Runs a native module opener (a lua_CFunction) protected; its result is left on the stack.</summary>
    public void OpenLibrary(IntPtr opener, string name = "")
    {
        ThrowIfClosed();
        if (opener == IntPtr.Zero) throw new ArgumentNullException(nameof(opener));
        if (ShimNative.bramble_popen(L, opener, name) != 0)
        {
            var msg = ErrorText(-1);
            LuaNative.lua_pop(L, 1);
            throw new LuaException(msg);
        }
    }

    /// <summary>Runs an opener and stores its result in package.loaded under <paramref name="name"/>.</summary>
    public void OpenModule(string name, IntPtr opener)
    {
        GetField(RegistryIndex, "_LOADED");
        OpenLibrary(opener, name);
        SetField(-2, name);
        LuaNative.lua_pop(L, 1);
    }

    /// <summary>Starts registering openers into package.preload.</summary>
    public void BeginPreload()
    {
        ThrowIfClosed();
        _preloadTop = LuaNative.lua_gettop(L);
        LuaNative.lua_getfield(L, GlobalsIndex, "package");
        LuaNative.lua_getfield(L, -1, "preload");
    }

    public void RegisterOpener(string name, IntPtr opener)
    {
        if (_preloadTop < 0) throw new InvalidOperationException("RegisterOpener outside BeginPreload/EndPreload");
        LuaNative.lua_pushcclosure(L, opener, 0);
        LuaNative.lua_setfield(L, -2, name);
    }

    public void EndPreload()
    {
        if (_preloadTop < 0) return;
        LuaNative.lua_settop(L, _preloadTop);
        _preloadTop = -1;
    }

    private void ThrowIfClosed()
    {
        if (IsClosed) throw new ObjectDisposedException(nameof(LuaState));
    }

    public void Dispose()
    {
        if (IsClosed) return;
        Waits?.StopAll();
        var l = L;
        // Collectors run during close call back (__gc); they find the objects still there.
        LuaNative.lua_close(l);
        L = IntPtr.Zero;
        Objects.Clear();
        lock (StatesGate) _states[Index] = null;
    }
}
