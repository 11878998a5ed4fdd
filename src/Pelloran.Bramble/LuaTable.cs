/*
 * Reads and writes a script table through its registry reference, so the table is pushed afresh
 * for each access. Each access enters the state, which checks thread and nesting depth, works on
 * the stack, then restores the stack and exits. The indexers and GetFunction all go through Get
 * and Set.
 */
using Pelloran.Bramble.Binding;
using Pelloran.Bramble.Interop;

namespace Pelloran.Bramble;

/// <summary>A script table held from C#. Field access honours metamethods (protected: script errors throw). Main thread only.</summary>
public sealed class LuaTable : LuaRef
{
    internal LuaTable(LuaState state, int reference) : base(state, reference) { }

    public object? this[string key]
    {
        get => Get(key);
        set => Set(key, value);
    }

    public object? this[int key]
    {
        get => Get(key);
        set => Set(key, value);
    }

    public object? Get(object key)
    {
        // A dead reference answers null before Enter, so no thread check runs and the caller
        // cannot tell it from a nil field.
        if (!IsAlive) return null;
        var s = State;
        s.Enter();
        var L = s.L;
        int top = LuaNative.lua_gettop(L);
        try
        {
            LuaNative.lua_rawgeti(L, LuaState.RegistryIndex, Reference);
            s.PushAny(L, key);
            if (ShimNative.bramble_pgettable(L, -2) != 0) Fail(L);
            return s.ToAny(L, -1);
        }
        finally
        {
            // The stack is restored before Exit, because Exit may close the state if a metamethod
            // disposed it during this access.
            if (!s.IsClosed) LuaNative.lua_settop(L, top);
            s.Exit();
        }
    }

    public void Set(object key, object? value)
    {
        if (!IsAlive) return;
        var s = State;
        s.Enter();
        var L = s.L;
        int top = LuaNative.lua_gettop(L);
        try
        {
            LuaNative.lua_rawgeti(L, LuaState.RegistryIndex, Reference);
            s.PushAny(L, key);
            s.PushAny(L, value);
            // The stack holds table, key, value, so the table is at -3. On failure Fail throws the
            // error value left on top.
            if (ShimNative.bramble_psettable(L, -3) != 0) Fail(L);
        }
        finally
        {
            if (!s.IsClosed) LuaNative.lua_settop(L, top);
            s.Exit();
        }
    }

    /// <summary>The function in field <paramref name="name"/>, or null.</summary>
    public LuaFunction? GetFunction(string name) => Get(name) as LuaFunction;

    /// <summary>Length of the array part (the # operator without metamethods).</summary>
    public int Length
    {
        get
        {
            if (!IsAlive) return 0;
            var s = State;
            s.Enter();
            try
            {
                var L = s.L;
                LuaNative.lua_rawgeti(L, LuaState.RegistryIndex, Reference);
                // No metamethod or other script code runs here, so one pop balances the push.
                int n = (int)LuaNative.lua_objlen(L, -1);
                LuaNative.lua_pop(L, 1);
                return n;
            }
            finally { s.Exit(); }
        }
    }

    private static void Fail(IntPtr L) => LuaState.ThrowTop(L);
}
