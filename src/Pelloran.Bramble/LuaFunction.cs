using Pelloran.Bramble.Binding;
using Pelloran.Bramble.Interop;

namespace Pelloran.Bramble;

/// <summary>A script function held from C#. Calls on a released function do nothing and answer null.</summary>
public sealed class LuaFunction : LuaRef
{
    internal LuaFunction(LuaState state, int reference) : base(state, reference) { }

    /// <summary>Calls with the arguments and answers the results; null when released. Script errors throw <see cref="LuaException"/>.</summary>
    public object?[]? Call(params object?[] args)
    {
        if (!IsAlive) return null;
        var s = State;
        var L = s.L;
        int top = LuaNative.lua_gettop(L);
        LuaNative.lua_rawgeti(L, LuaState.RegistryIndex, Reference);
        foreach (var a in args) s.PushAny(L, a);
        Invoke(L, args.Length, LuaNative.MultRet, top);
        return s.PopResults(top);
    }

    /// <summary>Calls with no arguments, discarding results. Answers false when released.</summary>
    public bool Call()
    {
        if (!IsAlive) return false;
        var L = State.L;
        int top = LuaNative.lua_gettop(L);
        LuaNative.lua_rawgeti(L, LuaState.RegistryIndex, Reference);
        Invoke(L, 0, 0, top);
        return true;
    }

    /// <summary>Allocation-free call for the common numeric case (benchmarks, beats).</summary>
    public double Call(double a, double b)
    {
        if (!IsAlive) return double.NaN;
        var L = State.L;
        int top = LuaNative.lua_gettop(L);
        LuaNative.lua_rawgeti(L, LuaState.RegistryIndex, Reference);
        LuaNative.lua_pushnumber(L, a);
        LuaNative.lua_pushnumber(L, b);
        Invoke(L, 2, 1, top);
        double r = LuaNative.lua_tonumber(L, -1);
        LuaNative.lua_settop(L, top);
        return r;
    }

    /// <summary>Calls with one or two numbers and no results (the per-frame beats).</summary>
    public bool Call(double a)
    {
        if (!IsAlive) return false;
        var L = State.L;
        int top = LuaNative.lua_gettop(L);
        LuaNative.lua_rawgeti(L, LuaState.RegistryIndex, Reference);
        LuaNative.lua_pushnumber(L, a);
        Invoke(L, 1, 0, top);
        return true;
    }

    private void Invoke(IntPtr L, int nargs, int nresults, int top)
    {
        if (LuaNative.lua_pcall(L, nargs, nresults, 0) != 0)
        {
            var msg = ArgCodec.ToStr(L, -1) ?? State.ToAny(L, -1)?.ToString() ?? "script error";
            LuaNative.lua_settop(L, top);
            throw new LuaException(msg);
        }
    }
}
