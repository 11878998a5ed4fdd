using Pelloran.Bramble;
using Pelloran.Bramble.Interop;

namespace Bramble.Bench;

/// <summary>The raw C function of the shim, as the floor every binding is compared with.</summary>
internal static class InternalHooks
{
    public static void PushCAdd(LuaState lua, string global) => lua.SetCFloorGlobal(global);

    public static double CallUnguarded(LuaState lua, LuaFunction f, double a, double b)
    {
        var L = lua.L;
        LuaNative.lua_rawgeti(L, LuaState.RegistryIndex, f.Reference);
        LuaNative.lua_pushnumber(L, a);
        LuaNative.lua_pushnumber(L, b);
        if (LuaNative.lua_pcall(L, 2, 1, 0) != 0) throw new InvalidOperationException("call failed");
        double r = LuaNative.lua_tonumber(L, -1);
        LuaNative.lua_settop(L, -2);
        return r;
    }
}
