using Pelloran.Bramble.Binding;
using Pelloran.Bramble.Interop;

namespace Pelloran.Bramble;

public sealed partial class LuaState
{
    private int _plainMeta;

    /// <summary>Registers the classes with their base classes (generic bases under flattened names).</summary>
    public void Register(params Type[] types)
    {
        ThrowIfClosed();
        foreach (var t in types) MetaFor(t);
    }

    public bool IsRegistered(Type t) => _metas.ContainsKey(t);

    internal int MetaFor(Type t)
    {
        if (_metas.TryGetValue(t, out int meta)) return meta;
        if (!ClassBinding.IsBindable(t)) return PlainMeta();
        var b = ClassBinding.For(t);
        int baseMeta = b.Base != null ? MetaFor(b.Base) : 0;

        int top = LuaNative.lua_gettop(L);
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
        PushFunctions(b.Getters);
        PushFunctions(b.Setters);
        PushFunctions(b.StaticGetters);
        PushFunctions(b.StaticSetters);
        ShimNative.bramble_pushfunction(L, GcId, Index);
        ShimNative.bramble_pushfunction(L, EqId, Index);
        ShimNative.bramble_pushfunction(L, ToStringId, Index);
        if (LuaNative.lua_pcall(L, 12, 2, 0) != 0)
        {
            var msg = ErrorText(-1);
            LuaNative.lua_settop(L, top);
            throw new LuaException("registering " + b.FullName + ": " + msg);
        }
        meta = LuaNative.luaL_ref(L, RegistryIndex);
        LuaNative.lua_settop(L, top);
        _metas[t] = meta;
        return meta;
    }

    private void PushFunctions(List<(string Name, int Id)> list)
    {
        LuaNative.lua_createtable(L, 0, list.Count);
        foreach (var (name, id) in list)
        {
            ShimNative.bramble_pushfunction(L, id, Index);
            LuaNative.lua_setfield(L, -2, name);
        }
    }

    // Objects of types scripts cannot call into (delegates, arrays): identity, equality and text only.
    private int PlainMeta()
    {
        if (_plainMeta != 0) return _plainMeta;
        LuaNative.lua_createtable(L, 0, 3);
        ShimNative.bramble_pushfunction(L, GcId, Index);
        LuaNative.lua_setfield(L, -2, "__gc");
        ShimNative.bramble_pushfunction(L, EqId, Index);
        LuaNative.lua_setfield(L, -2, "__eq");
        ShimNative.bramble_pushfunction(L, ToStringId, Index);
        LuaNative.lua_setfield(L, -2, "__tostring");
        _plainMeta = LuaNative.luaL_ref(L, RegistryIndex);
        return _plainMeta;
    }

    /// <summary>Registers a C# function under a global dotted name; for the layer's own libraries and tests.</summary>
    internal void RegisterFunction(string path, Thunk thunk)
    {
        int id = FunctionTable.Add(path, thunk);
        int dot = path.LastIndexOf('.');
        int top = LuaNative.lua_gettop(L);
        PushBoot("module");
        ArgCodec.PushString(L, dot < 0 ? "" : path[..dot]);
        PCallOrThrow(1, 1);
        ShimNative.bramble_pushfunction(L, id, Index);
        LuaNative.lua_setfield(L, -2, dot < 0 ? path : path[(dot + 1)..]);
        LuaNative.lua_settop(L, top);
    }

    /// <summary>Sets a global to the shim's plain C adder: the cost floor benchmarks compare with.</summary>
    internal void SetCFloorGlobal(string name)
    {
        ShimNative.bramble_push_c_add(L);
        LuaNative.lua_setfield(L, GlobalsIndex, name);
    }
}
