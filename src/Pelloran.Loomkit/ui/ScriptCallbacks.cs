using Pelloran.Bramble;

namespace Pelloran.Loomkit;

/// <summary>Calls and releases the script function handles the input widgets hold.</summary>
internal static class ScriptCallbacks
{
    public static void Invoke(LuaFunction? func, string owner, params object?[] args)
    {
        if (func == null || !func.IsAlive) return;
        try
        {
            func.Call(args);
        }
        catch (LuaException e)
        {
            DebugManager.Instance.LogError(owner + " Error:" + e.Message);
        }
    }

    public static void Release(ref LuaFunction? func)
    {
        func?.Dispose();
        func = null;
    }
}
