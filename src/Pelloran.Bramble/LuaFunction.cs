using Pelloran.Bramble.Binding;
using Pelloran.Bramble.Interop;

namespace Pelloran.Bramble;

/// <summary>
/// A script function held from C#. Calls on a released function do nothing and answer null;
/// calls from a thread other than the state's throw <see cref="InvalidOperationException"/>.
/// </summary>
public sealed class LuaFunction : LuaRef
{
    internal LuaFunction(LuaState state, int reference) : base(state, reference) { }

    /// <summary>Calls with the arguments and answers the results; null when released. Script errors throw <see cref="LuaException"/>.</summary>
    public object?[]? Call(params object?[] args)
    {
        if (!IsAlive) return null;
        var s = State;
        s.Enter();
        var L = s.L;
        int top = LuaNative.lua_gettop(L);
        try
        {
            LuaState.Check(L, ShimNative.bramble_checkstack(L, args.Length + 1));
            LuaNative.lua_rawgeti(L, LuaState.RegistryIndex, Reference);
            foreach (var a in args) s.PushAny(L, a);
            Invoke(L, args.Length, LuaNative.MultRet, top);
            return s.PopResults(top);
        }
        catch
        {
            if (!s.IsClosed) LuaNative.lua_settop(L, top);
            throw;
        }
        finally { s.Exit(); }
    }

    /// <summary>Calls with no arguments, discarding results. Answers false when released.</summary>
    public bool Call()
    {
        if (!IsAlive) return false;
        var s = State;
        s.Enter();
        try
        {
            var L = s.L;
            int top = LuaNative.lua_gettop(L);
            LuaNative.lua_rawgeti(L, LuaState.RegistryIndex, Reference);
            Invoke(L, 0, 0, top);
            return true;
        }
        finally { s.Exit(); }
    }

    /// <summary>Allocation-free call for the common numeric case (benchmarks, beats).</summary>
    public double Call(double a, double b)
    {
        if (!IsAlive) return double.NaN;
        var s = State;
        s.Enter();
        try
        {
            var L = s.L;
            int top = LuaNative.lua_gettop(L);
            LuaNative.lua_rawgeti(L, LuaState.RegistryIndex, Reference);
            LuaNative.lua_pushnumber(L, a);
            LuaNative.lua_pushnumber(L, b);
            Invoke(L, 2, 1, top);
            double r = LuaNative.lua_tonumber(L, -1);
            LuaNative.lua_settop(L, top);
            return r;
        }
        finally { s.Exit(); }
    }

    /// <summary>Calls with one number and no results (the per-frame beats).</summary>
    public bool Call(double a)
    {
        if (!IsAlive) return false;
        var s = State;
        s.Enter();
        try
        {
            var L = s.L;
            int top = LuaNative.lua_gettop(L);
            LuaNative.lua_rawgeti(L, LuaState.RegistryIndex, Reference);
            LuaNative.lua_pushnumber(L, a);
            Invoke(L, 1, 0, top);
            return true;
        }
        finally { s.Exit(); }
    }

    private static void Invoke(IntPtr L, int nargs, int nresults, int top)
    {
        if (ShimNative.bramble_pcall(L, nargs, nresults) != 0)
        {
            var msg = ErrorText.Of(L, -1);
            LuaNative.lua_settop(L, top);
            throw new LuaException(msg);
        }
    }
}
