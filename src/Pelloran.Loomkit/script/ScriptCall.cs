using Pelloran.Bramble;

namespace Pelloran.Loomkit;

/// <summary>
/// Calls of script functions on behalf of native callbacks: a script error is logged once, with
/// its file:line and traceback, and the game goes on.
/// </summary>
internal static class ScriptCall
{
    /// <summary>Calls <paramref name="fn"/> when it is alive; answers false when it was not called or failed.</summary>
    public static bool Invoke(LuaFunction? fn, string owner, params object?[] args)
    {
        if (fn == null || !fn.IsAlive) return false;
        try
        {
            fn.Call(args);
            return true;
        }
        catch (LuaException e)
        {
            DebugManager.Instance.LogError(owner + " Error:" + e.Message);
            return false;
        }
    }

    public static void Release(ref LuaFunction? fn)
    {
        fn?.Dispose();
        fn = null;
    }
}
