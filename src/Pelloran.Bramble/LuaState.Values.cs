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
        var f = new LuaFunction(this, PopRef(L));
        _liveRefs++;
        return f;
    }

    internal LuaTable? ToTable(IntPtr L, int i)
    {
        if (LuaNative.lua_type(L, i) != (int)LuaValueKind.Table) return null;
        DrainLostRefs();
        LuaNative.lua_pushvalue(L, i);
        var t = new LuaTable(this, PopRef(L));
        _liveRefs++;
        return t;
    }

    internal void Release(LuaRef r, int reference)
    {
        // another thread may not touch the state: the main thread releases it later
        if (!OnOwnerThread)
        {
            LostRefs.Enqueue(reference);
            return;
        }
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
        Enter();
        try
        {
            Check(L, ShimNative.bramble_createtable(L, 0, 0));
            var t = ToTable(L, -1)!;
            LuaNative.lua_pop(L, 1);
            return t;
        }
        finally { Exit(); }
    }

    // ---- values ----

    internal object? ToAny(IntPtr L, int i)
    {
        switch ((LuaValueKind)LuaNative.lua_type(L, i))
        {
            case LuaValueKind.Boolean: return LuaNative.lua_toboolean(L, i) != 0;
            case LuaValueKind.Number: return LuaNative.lua_tonumber(L, i);
            case LuaValueKind.String: return ArgCodec.ToStr(L, this, i);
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
            case string s: ArgCodec.PushString(L, this, s); return;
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

    /// <summary>Pushes the one script value of <paramref name="o"/>, making it on first use; collections go as tables.</summary>
    internal void PushObject(IntPtr L, object o)
    {
        int gen;
        if (Objects.TryGetId(o, out int id))
        {
            LuaNative.lua_rawgeti(L, RegistryIndex, _cacheRef);
            LuaNative.lua_rawgeti(L, -1, id);
            if (LuaNative.lua_type(L, -1) == (int)LuaValueKind.UserData)
            {
                LuaNative.lua_remove(L, -2);
                return;
            }
            LuaNative.lua_pop(L, 2);
            // The old value was collected but its finaliser has not run yet: the new value takes
            // the handle over under a newer generation, before anything allocates.
            gen = Objects.Renew(id);
        }
        else
        {
            if (Collections.IsCollection(o.GetType()))
            {
                Collections.Push(this, L, o, 0);
                return;
            }
            id = Objects.Add(o);
            gen = Objects.Generation(id);
        }
        int status;
        try { status = ShimNative.bramble_newobject(L, id, gen, MetaFor(o.GetType()), _cacheRef); }
        catch
        {
            Objects.Free(id, gen);
            throw;
        }
        if (status != 0)
        {
            // a finaliser failed in the step before the value was made: no value holds the handle
            Objects.Free(id, gen);
            ThrowTop(L);
        }
    }

    private int CollectObject(IntPtr L)
    {
        var (id, gen) = ObjectTable.HandleAt(L, 1);
        // only the value of the handle's current generation frees it
        if (id != 0) Objects.Free(id, gen);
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
        fixed (byte* p = bytes) status = ShimNative.bramble_load(L, p, (nuint)bytes.Length, "@" + file + ".lua");
        return status == 0 ? 1 : -2;
    }
}
