using System.Numerics;
using Pelloran.Bramble.Binding;
using Pelloran.Bramble.Interop;
using Pelloran.Engine;

namespace Pelloran.Bramble;

public sealed unsafe partial class LuaState
{
    // ---- references ----

    internal LuaFunction? ToFunction(IntPtr L, int i)
    {
        if (LuaNative.lua_type(L, i) != (int)LuaValueKind.Function) return null;
        DrainLostRefs();
        LuaNative.lua_pushvalue(L, i);
        var f = new LuaFunction(this, LuaNative.luaL_ref(L, RegistryIndex));
        _liveRefs++;
        return f;
    }

    internal LuaTable? ToTable(IntPtr L, int i)
    {
        if (LuaNative.lua_type(L, i) != (int)LuaValueKind.Table) return null;
        DrainLostRefs();
        LuaNative.lua_pushvalue(L, i);
        var t = new LuaTable(this, LuaNative.luaL_ref(L, RegistryIndex));
        _liveRefs++;
        return t;
    }

    internal void Release(LuaRef r, int reference)
    {
        _liveRefs--;
        if (!IsClosed) LuaNative.luaL_unref(L, RegistryIndex, reference);
    }

    // Handles of references that were dropped without Dispose, queued by their finalisers.
    internal void DrainLostRefs()
    {
        while (LostRefs.TryDequeue(out var r))
        {
            _liveRefs--;
            if (!IsClosed) LuaNative.luaL_unref(L, RegistryIndex, r);
        }
    }

    /// <summary>Creates a new empty table.</summary>
    public LuaTable NewTable()
    {
        ThrowIfClosed();
        LuaNative.lua_createtable(L, 0, 0);
        var t = ToTable(L, -1)!;
        LuaNative.lua_pop(L, 1);
        return t;
    }

    // ---- values ----

    internal object? ToAny(IntPtr L, int i)
    {
        switch ((LuaValueKind)LuaNative.lua_type(L, i))
        {
            case LuaValueKind.Boolean: return LuaNative.lua_toboolean(L, i) != 0;
            case LuaValueKind.Number: return LuaNative.lua_tonumber(L, i);
            case LuaValueKind.String: return ArgCodec.ToStr(L, i);
            case LuaValueKind.Table: return ToTable(L, i);
            case LuaValueKind.Function: return ToFunction(L, i);
            case LuaValueKind.UserData: return Objects.Get(L, i);
            case LuaValueKind.LightUserData: return (IntPtr)LuaNative.lua_touserdata(L, i);
            default: return null;
        }
    }

    internal void PushAny(IntPtr L, object? o)
    {
        switch (o)
        {
            case null: LuaNative.lua_pushnil(L); return;
            case string s: ArgCodec.PushString(L, s); return;
            case bool b: LuaNative.lua_pushboolean(L, b ? 1 : 0); return;
            case double d: LuaNative.lua_pushnumber(L, d); return;
            case int n: LuaNative.lua_pushnumber(L, n); return;
            case float f: LuaNative.lua_pushnumber(L, f); return;
            case long n: LuaNative.lua_pushnumber(L, n); return;
            case short n: LuaNative.lua_pushnumber(L, n); return;
            case byte n: LuaNative.lua_pushnumber(L, n); return;
            case uint n: LuaNative.lua_pushnumber(L, n); return;
            case ulong n: LuaNative.lua_pushnumber(L, n); return;
            case sbyte n: LuaNative.lua_pushnumber(L, n); return;
            case ushort n: LuaNative.lua_pushnumber(L, n); return;
            case decimal n: LuaNative.lua_pushnumber(L, (double)n); return;
            case Enum e: LuaNative.lua_pushnumber(L, Convert.ToDouble(e)); return;
            case byte[] bytes: ArgCodec.PushBytes(L, bytes); return;
            case Vector2 v: ArgCodec.PushVector2(L, this, v); return;
            case Vector3 v: ArgCodec.PushVector3(L, this, v); return;
            case Color c: ArgCodec.PushColor(L, this, c); return;
            case Rect r: ArgCodec.PushRect(L, this, r); return;
            case LuaRef r:
                if (r.IsAlive && ReferenceEquals(r.State, this)) LuaNative.lua_rawgeti(L, RegistryIndex, r.Reference);
                else LuaNative.lua_pushnil(L);
                return;
            default: PushObject(L, o); return;
        }
    }

    /// <summary>Pushes the one script value of <paramref name="o"/>, making it on first use.</summary>
    internal void PushObject(IntPtr L, object o)
    {
        if (Objects.TryGetId(o, out int id))
        {
            LuaNative.lua_rawgeti(L, RegistryIndex, _cacheRef);
            LuaNative.lua_rawgeti(L, -1, id);
            if (LuaNative.lua_type(L, -1) == (int)LuaValueKind.UserData)
            {
                LuaNative.lua_remove(L, -2);
                return;
            }
            // The old value was collected but its collector has not run yet: a new value takes the handle over.
            LuaNative.lua_pop(L, 2);
        }
        else
        {
            id = Objects.Add(o);
        }
        int meta = MetaFor(o.GetType());
        var p = (int*)LuaNative.lua_newuserdata(L, ObjectTable.UserDataSize);
        p[0] = ObjectTable.Magic;
        p[1] = id;
        LuaNative.lua_rawgeti(L, RegistryIndex, meta);
        LuaNative.lua_setmetatable(L, -2);
        LuaNative.lua_rawgeti(L, RegistryIndex, _cacheRef);
        LuaNative.lua_pushvalue(L, -2);
        LuaNative.lua_rawseti(L, -2, id);
        LuaNative.lua_pop(L, 1);
    }

    private int CollectObject(IntPtr L)
    {
        int id = ObjectTable.HandleAt(L, 1);
        if (id == 0) return 0;
        LuaNative.lua_rawgeti(L, RegistryIndex, _cacheRef);
        LuaNative.lua_rawgeti(L, -1, id);
        // A newer value that took the handle over keeps it.
        bool replaced = LuaNative.lua_type(L, -1) == (int)LuaValueKind.UserData && LuaNative.lua_rawequal(L, -1, 1) == 0;
        LuaNative.lua_pop(L, 2);
        if (!replaced) Objects.Free(id);
        return 0;
    }

    /// <summary>
    /// The one check for "gone": nil, a value that is not ours, or a scene object or component that
    /// has been destroyed. Scripts call it as Bramble.IsNull(v).
    /// </summary>
    internal bool IsNullAt(IntPtr L, int i)
    {
        int t = LuaNative.lua_type(L, i);
        if (t == (int)LuaValueKind.Nil || t == (int)LuaValueKind.None) return true;
        if (t != (int)LuaValueKind.UserData) return false;
        var o = Objects.Get(L, i);
        return o == null || (o is EngineObject e && !e.IsAlive());
    }

    // ---- require through the file reader ----

    private int LoadModule(IntPtr L)
    {
        var name = ArgCodec.ToStr(L, 1) ?? "";
        var file = name.Replace('.', '/');
        var bytes = LuaFileReader.Instance?.ReadFile(file);
        if (bytes == null) return ArgCodec.PushString(L, "\n\tno file '" + file + ".lua' in the script search paths");
        bytes = SkipBom(bytes);
        int status;
        fixed (byte* p = bytes) status = LuaNative.luaL_loadbuffer(L, p, (nuint)bytes.Length, "@" + file + ".lua");
        return status == 0 ? 1 : -2;
    }
}
