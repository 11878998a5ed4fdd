using System.Runtime.CompilerServices;
using Pelloran.Bramble;

namespace Pelloran.Loomkit;

/// <summary>Second handles to script functions, for owners that release the handle they were given.</summary>
internal static class ScriptHandles
{
    private static readonly ConditionalWeakTable<LuaState, LuaFunction> Identity = new();

    /// <summary>A new handle to the same function; null when <paramref name="fn"/> is released or null.</summary>
    public static LuaFunction? Copy(LuaFunction? fn)
    {
        if (fn == null || !fn.IsAlive) return null;
        var id = Identity.GetValue(fn.State, s => (LuaFunction)s.DoString("return function(f) return f end", "=handles")[0]!);
        return id.Call(fn)?[0] as LuaFunction;
    }
}
