using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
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
    internal const int RegistryIndex = LuaNative.RegistryIndex;
    internal const int GlobalsIndex = LuaNative.GlobalsIndex;

    private static readonly object StatesGate = new();
    private static LuaState?[] _states = new LuaState?[16];
    private static bool _dispatchSet;
    private static readonly int GcId, EqId, ToStringId, LoaderId, IsNullId, FinaliserErrorId;

    internal IntPtr L;
    internal readonly int Index;
    internal readonly ObjectTable Objects = new();
    internal readonly StringCache Strings = new();
    private readonly Dictionary<Type, int> _metas = new();
    private readonly int _bootRef;
    private readonly int _cacheRef;
    private readonly int[] _valueMeta = new int[4];
    private readonly int _thread;
    // the traceback handler of calls from C#, pushed below the function so no insert is needed
    internal readonly int HandlerRef;
    private int _liveRefs;
    internal readonly ConcurrentQueue<int> LostRefs = new();
    private int _preloadTop = -1;
    private int _depth;
    // fast calls (through the FFI) running now: the state's engine is inside a trace and cannot be entered
    internal int InFastCall;
    // 0, or 1 after one of this state's fast calls failed (native memory: its FFI wrappers read it
    // after each call; the state's own memory, anchored in its registry), and the failure's text; the
    // wrapper then raises it (FastCall.RaiseId)
    internal readonly int* FastCallFlag;
    internal string FastCallError = "";
    // where on its thread's stack the running fast call began (the stack grows down: deeper is lower)
    internal nuint FastCallFrame;
    // the depth at which the outermost call's exit closes the state: 0 once a close waits, else never reached
    private int _closeAt = -1;

    /// <summary>The wait support, once registered.</summary>
    public LuaWaits? Waits { get; internal set; }

    /// <summary>Where this state's misses of <see cref="GetFunction"/> and the script errors the layer catches for it are reported.</summary>
    public Action<string> ErrorLog { get; set; } = m => EngineConsole.Error(m);

    /// <summary>
    /// How deep C# and scripts may call each other (C# into a script into C# into a script...)
    /// before the next call raises a script error instead of running out of stack.
    /// </summary>
    public int MaxNestingDepth
    {
        get => _maxDepth;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "the nesting limit is at least 1");
            _maxDepth = value;
            _depthCheck = Math.Min(64, value);
        }
    }

    private int _maxDepth = 1000;
    // below this depth no check runs: the stack has room for far more
    private int _depthCheck = 64;

    public bool IsClosed => L == IntPtr.Zero;

    /// <summary>True while the state is closed or its close waits for the outermost call to return.</summary>
    public bool IsClosing => IsClosed || _closeAt == 0;

    /// <summary>Number of C# objects currently held by scripts.</summary>
    public int HeldObjectCount => Objects.Count;

    /// <summary>Number of function and table references not yet released.</summary>
    public int LiveReferenceCount => _liveRefs;

    /// <summary>The managed thread that made the state; the only one that may use it.</summary>
    public int OwnerThreadId => _thread;

    internal bool OnOwnerThread => OnOwnerStack() || Environment.CurrentManagedThreadId == _thread;

    // The owner thread's stack: a local's address inside it tells the thread without a
    // thread-local read (the check runs on every entry).
    private readonly nuint _stackLow;
    private nuint _stackSize;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool OnOwnerStack()
    {
        int local = 0;
        return (nuint)(&local) - _stackLow < _stackSize;
    }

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
        FinaliserErrorId = FunctionTable.Add("finaliser error", static (L, s) =>
        {
            s.ErrorLog("error in a finaliser: " + (ArgCodec.ToStr(L, 1) ?? "(no message)"));
            return 0;
        });
    }

    public LuaState()
    {
        SystemLoader.EnsureGlobal();
        _thread = Environment.CurrentManagedThreadId;
        if (ShimNative.bramble_stack_bounds(out _stackLow, out _stackSize) == 0) _stackSize = 0;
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
        // Nothing a script could finalise exists yet: these may allocate unprotected.
        LuaNative.luaL_openlibs(L);
        ShimNative.bramble_init(L);
        ShimNative.bramble_pushhandler(L);
        HandlerRef = PopRef(L);
        FastCallFlag = (int*)LuaNative.lua_newuserdata(L, sizeof(int));
        *FastCallFlag = 0;
        PopRef(L);

        Load(Bootstrap.Code, Bootstrap.ChunkName);
        PCallOrThrow(0, 1);
        _bootRef = PopRef(L);

        PushBoot("cache");
        _cacheRef = PopRef(L);
        Strings.Init(L);
        PushBoot("valuemeta");
        for (int k = 0; k < 4; k++)
        {
            LuaNative.lua_rawgeti(L, -1, k);
            _valueMeta[k] = PopRef(L);
        }
        LuaNative.lua_pop(L, 1);

        // The layer's own functions, for the base script.
        Check(L, ShimNative.bramble_createtable(L, 0, 4));
        PushFunction(L, IsNullId);
        RawSetField(L, -2, "IsNull");
        PushBoot("valuemeta");
        RawSetField(L, -2, "ValueMeta");
        LuaNative.lua_pushlightuserdata(L, WakeToken);
        RawSetField(L, -2, "Wake");
        RawSetField(L, GlobalsIndex, "Bramble");

        // Finalisers scripts set run protected, their errors reported.
        PushBoot("finalisers");
        PushFunction(L, FinaliserErrorId);
        PCallOrThrow(1, 0);

        // Scripts are found by the file reader first: package.loaders[2].
        PushBoot("addloader");
        PushFunction(L, LoaderId);
        PCallOrThrow(1, 0);
        LuaNative.lua_settop(L, 0);
    }

    internal static LuaState StateAt(int index) => _states[index]!;

    /// <summary>The state of this thread whose fast call runs innermost now (one calls into another state), if any.</summary>
    internal static LuaState? InnermostFastCallHere()
    {
        LuaState? found = null;
        lock (StatesGate)
        {
            foreach (var s in _states)
                if (s is { InFastCall: > 0, OnOwnerThread: true } && (found == null || s.FastCallFrame < found.FastCallFrame)) found = s;
        }
        return found;
    }

    /// <summary>What a wait passes to the coroutine it resumes (Bramble.Wake), so the script can tell it from a resume by hand.</summary>
    internal static readonly IntPtr WakeToken = 1;

    /// <summary>The error of a failed coroutine as text (__tostring honoured) with the coroutine's traceback.</summary>
    internal string CoroutineError(IntPtr co, int coRef)
    {
        int top = LuaNative.lua_gettop(L);
        LuaNative.lua_xmove(co, L, 1);
        var msg = ErrorText.Of(L, -1);
        LuaNative.lua_settop(L, top);
        try
        {
            LuaNative.lua_rawgeti(L, RegistryIndex, coRef);
            ArgCodec.PushString(L, msg);
            if (ShimNative.bramble_cotraceback(L) == 0) msg = ArgCodec.ToStr(L, -1) ?? msg;
        }
        catch (LuaException) { }
        finally { LuaNative.lua_settop(L, top); }
        return msg;
    }

    [UnmanagedCallersOnly]
    private static int Dispatch(IntPtr L, int id, int st)
    {
        try
        {
            return FunctionTable.Get(id)(L, _states[st]!);
        }
        catch (Exception e)
        {
            return Failed(L, id, e);
        }
    }

    // Nothing here may throw: an exception leaving the entry point ends the process.
    private static int Failed(IntPtr L, int id, Exception e)
    {
        try
        {
            if (e is TargetInvocationException { InnerException: { } ie }) e = ie;
            // A script error passing back through C# already has its position: raise it as it is.
            if (e is LuaException le) return ArgCodec.FailRaw(L, le.Error);
            return ArgCodec.Fail(L, FunctionTable.NameOf(id) + ": " + ErrorText.Describe(e));
        }
        catch
        {
            return ArgCodec.Fail(L, "error in a C# function (its exception could not be read)");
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

    // ---- protected primitives: a failure leaves the error value on the top ----

    /// <summary>Throws the error value on the top (popped) as a <see cref="LuaException"/> when status is non-zero.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Check(IntPtr L, int status)
    {
        if (status != 0) ThrowTop(L);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static void ThrowTop(IntPtr L)
    {
        var msg = ErrorText.Of(L, -1);
        LuaNative.lua_pop(L, 1);
        throw new LuaException(msg);
    }

    internal void PushFunction(IntPtr L, int id) => Check(L, ShimNative.bramble_pushfunction(L, id, Index));

    /// <summary>Pops the top into a new registry reference.</summary>
    internal static int PopRef(IntPtr L)
    {
        Check(L, ShimNative.bramble_ref(L, out int r));
        return r;
    }

    /// <summary>Pops the top into field <paramref name="key"/> of the table at <paramref name="index"/>, raw.</summary>
    internal static void RawSetField(IntPtr L, int index, string key)
    {
        if (index < 0 && index > RegistryIndex) index = LuaNative.lua_gettop(L) + index + 1;
        ArgCodec.PushString(L, key);
        LuaNative.lua_insert(L, -2);
        Check(L, ShimNative.bramble_prawset(L, index));
    }

    // ---- entries from C#: one thread, bounded nesting, a close deferred past the outermost call ----
    // The common entry is two compares: the stack test also fails once the state is closed (its
    // bounds are cleared), and the exit compares the depth with the one a pending close waits for.

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Enter()
    {
        if (!OnOwnerStack() | InFastCall != 0) EnterRefused();
        if (++_depth > _depthCheck) CheckDepth();
    }

    /// <summary>Like <see cref="Enter"/>, but answers false instead of throwing when the state is closed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool TryEnter()
    {
        if ((!OnOwnerStack() | InFastCall != 0) && !EnterOpen()) return false;
        if (++_depth > _depthCheck) CheckDepth();
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Exit()
    {
        if (--_depth == _closeAt) Close();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void EnterRefused()
    {
        if (!EnterOpen()) throw new ObjectDisposedException(nameof(LuaState));
    }

    // false when closed; throws on a foreign thread; true on the owner thread whose stack bounds are unknown
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool EnterOpen()
    {
        if (L == IntPtr.Zero) return false;
        if (InFastCall != 0 && Environment.CurrentManagedThreadId == _thread)
            throw new InvalidOperationException("a function scripts call through the FFI ([ScriptFastCall]) cannot call into a script");
        if (OnOwnerStack()) return true;
        if (Environment.CurrentManagedThreadId == _thread) return true;
        throw WrongThread();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void CheckDepth()
    {
        if (_depth <= _maxDepth && RuntimeHelpers.TryEnsureSufficientExecutionStack()) return;
        _depth--;
        throw new LuaException("script and C# calls nested too deep (limit " + _maxDepth + " levels)");
    }

    internal InvalidOperationException WrongThread() => new(
        "a script state is used only on the thread that made it (thread " + _thread + "); this call came from thread "
        + Environment.CurrentManagedThreadId);

    // ---- running code ----

    private void Load(byte[] code, string chunkName)
    {
        int status;
        fixed (byte* p = code) status = ShimNative.bramble_load(L, p, (nuint)code.Length, chunkName);
        Check(L, status);
    }

    private void PCallOrThrow(int nargs, int nresults) => Check(L, ShimNative.bramble_pcall(L, nargs, nresults));

    /// <summary>Runs a chunk of code and answers its results.</summary>
    public object?[] DoString(string code, string chunkName = "chunk")
    {
        Enter();
        try { return Run(Encoding.UTF8.GetBytes(code), "=" + chunkName); }
        finally { Exit(); }
    }

    /// <summary>Runs a script read through the file reader (<see cref="LuaFileReader.Instance"/>).</summary>
    public object?[] DoFile(string fileName)
    {
        Enter();
        try
        {
            var bytes = LuaFileReader.Instance?.ReadFile(fileName)
                ?? throw new LuaException("cannot open " + fileName);
            return Run(bytes, "@" + fileName);
        }
        finally { Exit(); }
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
        try
        {
            // a string read into the cache is held through two more slots
            Check(L, ShimNative.bramble_checkstack(L, 2));
            for (int i = 0; i < n; i++) results[i] = ToAny(L, top + 1 + i);
        }
        finally { LuaNative.lua_settop(L, top); }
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
        Enter();
        LuaFunction? f = null;
        int top = LuaNative.lua_gettop(L);
        try
        {
            LuaNative.lua_pushvalue(L, GlobalsIndex);
            foreach (var part in name.Split('.'))
            {
                if (LuaNative.lua_type(L, -1) != (int)LuaValueKind.Table) { LuaNative.lua_pushnil(L); break; }
                ArgCodec.PushString(L, part);
                if (ShimNative.bramble_pgettable(L, -2) != 0) { LuaNative.lua_pop(L, 1); LuaNative.lua_pushnil(L); }
                LuaNative.lua_remove(L, -2);
            }
            if (LuaNative.lua_type(L, -1) == (int)LuaValueKind.Function) f = ToFunction(L, -1);
        }
        finally
        {
            if (!IsClosed) LuaNative.lua_settop(L, top);
            Exit();
        }
        if (f == null && logMiss) ErrorLog("Lua function " + name + " not exists");
        return f;
    }

    /// <summary>Global value by name (raw access to the globals table: no metamethods run).</summary>
    public object? this[string global]
    {
        get
        {
            Enter();
            int top = LuaNative.lua_gettop(L);
            try
            {
                ArgCodec.PushString(L, global);
                LuaNative.lua_rawget(L, GlobalsIndex);
                return ToAny(L, -1);
            }
            finally
            {
                LuaNative.lua_settop(L, top);
                Exit();
            }
        }
        set
        {
            Enter();
            int top = LuaNative.lua_gettop(L);
            try
            {
                PushAny(L, value);
                RawSetField(L, GlobalsIndex, global);
            }
            finally
            {
                LuaNative.lua_settop(L, top);
                Exit();
            }
        }
    }

    /// <summary>Full collection (the collector's "collect" option). A script finaliser's error is reported, not raised.</summary>
    public void Collect()
    {
        Enter();
        try
        {
            DrainLostRefs();
            // each failing finaliser stops the cycle: go on until one completes
            for (int tries = 0; tries < 100; tries++)
            {
                if (ShimNative.bramble_gc(L, 2, 0, out _) == 0) break;
                var msg = ErrorText.Of(L, -1);
                LuaNative.lua_pop(L, 1);
                ErrorLog("error in a finaliser: " + msg);
            }
        }
        finally { Exit(); }
    }

    /// <summary>Memory in use by the state, in kilobytes.</summary>
    public int MemoryKb => IsClosed || !OnOwnerThread ? 0 : LuaNative.lua_gc(L, 3, 0);

    // ---- stack operations (the layer's own; hosts use the module operations below) ----

    internal int GetTop() => LuaNative.lua_gettop(L);
    internal void SetTop(int top) => LuaNative.lua_settop(L, top);

    /// <summary>Pushes field <paramref name="key"/> of the table at <paramref name="index"/> (raw: no metamethods).</summary>
    internal void GetField(int index, string key)
    {
        ThrowIfClosed();
        if (index < 0 && index > RegistryIndex) index = LuaNative.lua_gettop(L) + index + 1;
        ArgCodec.PushString(L, key);
        LuaNative.lua_rawget(L, index);
    }

    /// <summary>Pops the top into field <paramref name="key"/> of the table at <paramref name="index"/> (raw).</summary>
    internal void SetField(int index, string key) { ThrowIfClosed(); RawSetField(L, index, key); }

    /// <summary>Runs a native module opener (a lua_CFunction) protected; its result is left on the stack.</summary>
    internal void OpenLibrary(IntPtr opener, string name = "")
    {
        ThrowIfClosed();
        if (opener == IntPtr.Zero) throw new ArgumentNullException(nameof(opener));
        Check(L, ShimNative.bramble_popen(L, opener, name));
    }

    /// <summary>Runs an opener and stores its result in package.loaded under <paramref name="name"/>.</summary>
    internal void OpenModule(string name, IntPtr opener)
    {
        Enter();
        int top = LuaNative.lua_gettop(L);
        try
        {
            GetField(RegistryIndex, "_LOADED");
            OpenLibrary(opener, name);
            SetField(-2, name);
        }
        finally
        {
            LuaNative.lua_settop(L, top);
            Exit();
        }
    }

    /// <summary>
    /// Opens the system's native Lua module <paramref name="module"/> ("cjson", "cjson.safe",
    /// "lpeg", "socket.core") so that scripts require it by that name. False when it is not
    /// installed; a failing opener throws <see cref="LuaException"/>.
    /// </summary>
    public bool TryOpenNativeModule(string module)
    {
        var opener = NativeModules.Find(module);
        if (opener == IntPtr.Zero) return false;
        OpenModule(module, opener);
        return true;
    }

    /// <summary>Registers the native module's opener in package.preload: it runs on the first require. False when not installed.</summary>
    public bool PreloadNativeModule(string module)
    {
        var opener = NativeModules.Find(module);
        if (opener == IntPtr.Zero) return false;
        BeginPreload();
        try { RegisterOpener(module, opener); }
        finally { EndPreload(); }
        return true;
    }

    /// <summary>Starts registering openers into package.preload.</summary>
    internal void BeginPreload()
    {
        Enter();
        _preloadTop = LuaNative.lua_gettop(L);
        try
        {
            GetField(GlobalsIndex, "package");
            GetField(-1, "preload");
        }
        catch
        {
            EndPreload();
            throw;
        }
    }

    internal void RegisterOpener(string name, IntPtr opener)
    {
        if (_preloadTop < 0) throw new InvalidOperationException("RegisterOpener outside BeginPreload/EndPreload");
        Check(L, ShimNative.bramble_pushcfunction(L, opener));
        SetField(-2, name);
    }

    internal void EndPreload()
    {
        if (_preloadTop < 0) return;
        LuaNative.lua_settop(L, _preloadTop);
        _preloadTop = -1;
        Exit();
    }

    private void ThrowIfClosed()
    {
        if (IsClosed) throw new ObjectDisposedException(nameof(LuaState));
        if (!OnOwnerThread) throw WrongThread();
    }

    /// <summary>
    /// Closes the state. Called from inside one of the state's own calls (a script calling C#
    /// that disposes it), the close waits until the outermost call has returned.
    /// </summary>
    public void Dispose()
    {
        if (IsClosed) return;
        if (!OnOwnerThread) throw WrongThread();
        if (_depth > 0)
        {
            _closeAt = 0;
            return;
        }
        Close();
    }

    private void Close()
    {
        _closeAt = -1;
        Waits?.StopAll();
        var l = L;
        // Collectors run during close call back (__gc); they find the objects still there.
        LuaNative.lua_close(l);
        L = IntPtr.Zero;
        _stackSize = 0;
        Objects.Clear();
        lock (StatesGate) _states[Index] = null;
    }
}
