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
            // handler, function, the arguments, and one more for a string pushed from the cache
            LuaState.Check(L, ShimNative.bramble_checkstack(L, args.Length + 3));
            Push(s, L);
            foreach (var a in args) s.PushAny(L, a);
            Invoke(L, args.Length, LuaNative.MultRet, top);
            var results = s.PopResults(top + 1);
            LuaNative.lua_settop(L, top);
            return results;
        }
        catch
        {
            if (!s.IsClosed) LuaNative.lua_settop(L, top);
            throw;
        }
        finally { s.Exit(); }
    }

    // The numeric and no-argument forms run on every beat: no try/finally, every path exits.

    /// <summary>Calls with no arguments, discarding results. Answers false when released.</summary>
    public bool Call()
    {
        if (!IsAlive) return false;
        CallNumbers(0, 0, 0, 0);
        return true;
    }

    /// <summary>Allocation-free call for the common numeric case (benchmarks, beats).</summary>
    public double Call(double a, double b)
    {
        var s = State;
        if (Reference <= 0 || !s.TryEnter()) return double.NaN;
        var L = s.L;
        LuaNative.lua_rawgeti(L, LuaState.RegistryIndex, Reference);
        LuaNative.lua_pushnumber(L, a);
        LuaNative.lua_pushnumber(L, b);
        // one value is left either way: the result or the error
        if (LuaNative.lua_pcall(L, 2, 1, 0) != 0) Fail(s, L, -2);
        double r = LuaNative.lua_tonumber(L, -1);
        LuaNative.lua_settop(L, -2);
        s.Exit();
        return r;
    }

    /// <summary>Calls with one number and no results (the per-frame beats).</summary>
    public bool Call(double a)
    {
        if (!IsAlive) return false;
        CallNumbers(1, a, 0, 0);
        return true;
    }

    // The beats' and benchmarks' path: no traceback handler (it costs a third of the call; the
    // base script's events add the traceback of a failing handler themselves) and no try/finally:
    // every path exits.
    private double CallNumbers(int n, double a, double b, int nresults)
    {
        var s = State;
        s.Enter();
        var L = s.L;
        int top = LuaNative.lua_gettop(L);
        LuaNative.lua_rawgeti(L, LuaState.RegistryIndex, Reference);
        if (n > 0) LuaNative.lua_pushnumber(L, a);
        if (n > 1) LuaNative.lua_pushnumber(L, b);
        if (LuaNative.lua_pcall(L, n, nresults, 0) != 0) Fail(s, L, top);
        double r = nresults > 0 ? LuaNative.lua_tonumber(L, -1) : 0;
        LuaNative.lua_settop(L, top);
        s.Exit();
        return r;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void Fail(LuaState s, IntPtr L, int top)
    {
        string msg;
        try { msg = ErrorText.Of(L, -1); }
        finally
        {
            LuaNative.lua_settop(L, top);
            s.Exit();
        }
        throw new LuaException(msg);
    }

    // the traceback handler, then the function
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void Push(LuaState s, IntPtr L)
    {
        LuaNative.lua_rawgeti(L, LuaState.RegistryIndex, s.HandlerRef);
        LuaNative.lua_rawgeti(L, LuaState.RegistryIndex, Reference);
    }

    /// <summary>Calls the function above the handler at top + 1; results follow the handler.</summary>
    private static void Invoke(IntPtr L, int nargs, int nresults, int top)
    {
        if (LuaNative.lua_pcall(L, nargs, nresults, top + 1) != 0)
        {
            var msg = ErrorText.Of(L, -1);
            LuaNative.lua_settop(L, top);
            throw new LuaException(msg);
        }
    }
}
