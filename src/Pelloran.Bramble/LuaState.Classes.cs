/*
 * Gives C# types the metatables through which scripts see their objects. MetaFor looks a type up
 * in _metas and otherwise builds its entry, base class first, by passing the names and function
 * tables of its ClassBinding to the boot code's "define". Metatables are kept as registry
 * references, which PushObject hands to the shim with each new object. Types that cannot be bound
 * share one plain metatable.
 */
using Pelloran.Bramble.Binding;
using Pelloran.Bramble.Interop;

namespace Pelloran.Bramble;

public sealed partial class LuaState
{
    /// <summary>
    /// Registry reference of the shared plain metatable, 0 until PlainMeta first makes it.
    /// </summary>
    private int _plainMeta;

    /// <summary>Registers the classes with their base classes (generic bases under flattened names).</summary>
    public void Register(params Type[] types)
    {
        Enter();
        try
        {
            // A throw here leaves the types before it registered.
            foreach (var t in types) MetaFor(t, required: true);
        }
        finally { Exit(); }
    }

    /// <summary>
    /// Also true for a type that MetaFor stored under its base class's metatable; unbindable types
    /// are not stored.
    /// </summary>
    public bool IsRegistered(Type t) => _metas.ContainsKey(t);

    /// <summary>
    /// Answers a registry reference, not a stack value. The registry is shared by the state's
    /// coroutines, so a reference made on L also serves when PushObject runs on a coroutine.
    /// </summary>
    internal int MetaFor(Type t, bool required = false)
    {
        if (_metas.TryGetValue(t, out int meta)) return meta;
        if (!ClassBinding.IsBindable(t)) return PlainMeta();
        var b = ClassBinding.Find(t);
        if (b == null)
        {
            if (required) throw new InvalidOperationException(t.FullName + " has no generated registration: list it in a [GenerateRegistrations] class");
            // a value of a type without one is seen as its nearest registered base class
            meta = t.BaseType != null && t.BaseType != typeof(object) ? MetaFor(t.BaseType) : PlainMeta();
            // Stored under t itself, so the walk up the base classes happens once per type.
            _metas[t] = meta;
            return meta;
        }
        // The base goes first because Define reads the class table out of its finished metatable;
        // 0 means no base.
        int baseMeta = b.Base != null ? MetaFor(b.Base) : 0;

        // PushObject can get here with a caller's values on the stack, so the height is restored
        // on success and failure alike.
        int top = LuaNative.lua_gettop(L);
        try
        {
            meta = Define(b, baseMeta);
        }
        finally { LuaNative.lua_settop(L, top); }
        _metas[t] = meta;
        return meta;
    }

    private int Define(ClassBinding b, int baseMeta)
    {
        // The peak is in WrapFast: "define", four arguments and the functions table make 6, then
        // "fast" and its 7 arguments make 14.
        Check(L, ShimNative.bramble_checkstack(L, 16));
        PushBoot("define");
        ArgCodec.PushString(L, b.Module);
        ArgCodec.PushString(L, b.Name);
        ArgCodec.PushString(L, b.FullName);
        if (baseMeta != 0)
        {
            LuaNative.lua_rawgeti(L, RegistryIndex, baseMeta);
            ArgCodec.PushString(L, ".class");
            LuaNative.lua_rawget(L, -2);
            LuaNative.lua_remove(L, -2);
        }
        else LuaNative.lua_pushnil(L);
        PushFunctions(b.Functions);
        foreach (var (name, fn, count, returns) in b.Fast) WrapFast(name, fn, count, returns);
        PushFunctions(b.Getters);
        PushFunctions(b.Setters);
        PushFunctions(b.StaticGetters);
        PushFunctions(b.StaticSetters);
        PushFunction(L, GcId);
        PushFunction(L, EqId);
        PushFunction(L, ToStringId);
        // The 12 arguments are three names, the base class or nil, five function tables and three
        // metamethods. The top result becomes the reference; MetaFor's settop drops the other.
        if (ShimNative.bramble_pcall(L, 12, 2) != 0)
        {
            var msg = ErrorText.Of(L, -1);
            throw new LuaException("registering " + b.FullName + ": " + msg);
        }
        return PopRef(L);
    }

    // Replaces the function in the table on the top by the boot code's FFI wrapper around it.
    private unsafe void WrapFast(string name, IntPtr fn, int count, bool returns)
    {
        PushBoot("fast");
        ArgCodec.PushString(L, name);
        // The table now lies under "fast" and the name, hence -3; the plain function fetched
        // becomes the wrapper's first argument.
        LuaNative.lua_rawget(L, -3);
        PushFunction(L, FastCall.RaiseId);
        LuaNative.lua_pushlightuserdata(L, fn);
        LuaNative.lua_pushlightuserdata(L, (IntPtr)FastCallFlag);
        LuaNative.lua_pushnumber(L, count);
        LuaNative.lua_pushboolean(L, returns ? 1 : 0);
        LuaNative.lua_pushnumber(L, Index);
        PCallOrThrow(7, 1);
        RawSetField(L, -2, name);
    }

    private void PushFunctions(List<(string Name, int Id)> list)
    {
        // An empty list still pushes a table, which keeps define's argument count at 12.
        Check(L, ShimNative.bramble_createtable(L, 0, list.Count));
        foreach (var (name, id) in list)
        {
            PushFunction(L, id);
            RawSetField(L, -2, name);
        }
    }

    // Objects of types scripts cannot call into (delegates, arrays): identity, equality and text only.
    private int PlainMeta()
    {
        if (_plainMeta != 0) return _plainMeta;
        Check(L, ShimNative.bramble_createtable(L, 0, 3));
        PushFunction(L, GcId);
        RawSetField(L, -2, "__gc");
        PushFunction(L, EqId);
        RawSetField(L, -2, "__eq");
        PushFunction(L, ToStringId);
        RawSetField(L, -2, "__tostring");
        PushBoot("protect");
        // The call consumes this copy; the original stays for PopRef.
        LuaNative.lua_pushvalue(L, -2);
        ArgCodec.PushString(L, "a C# object");
        PCallOrThrow(2, 0);
        _plainMeta = PopRef(L);
        return _plainMeta;
    }

    /// <summary>Registers a C# function under a global dotted name; for the layer's own libraries and tests.</summary>
    internal void RegisterFunction(string path, Thunk thunk)
    {
        int id = FunctionTable.Add(path, thunk);
        // "A.B.f" puts key "f" into module "A.B"; without a dot the whole path is the key.
        int dot = path.LastIndexOf('.');
        Enter();
        int top = LuaNative.lua_gettop(L);
        try
        {
            PushBoot("module");
            ArgCodec.PushString(L, dot < 0 ? "" : path[..dot]);
            PCallOrThrow(1, 1);
            PushFunction(L, id);
            RawSetField(L, -2, dot < 0 ? path : path[(dot + 1)..]);
        }
        finally
        {
            LuaNative.lua_settop(L, top);
            Exit();
        }
    }

    /// <summary>Sets a global to the shim's plain C adder: the cost floor benchmarks compare with.</summary>
    internal void SetCFloorGlobal(string name)
    {
        Check(L, ShimNative.bramble_pushcfunction(L, ShimNative.bramble_c_add()));
        RawSetField(L, GlobalsIndex, name);
    }
}
