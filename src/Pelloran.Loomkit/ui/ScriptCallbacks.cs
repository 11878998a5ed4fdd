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

    /// <summary>Takes a new handle, releasing the one it replaces (unless it is the same).</summary>
    public static void Replace(ref LuaFunction? field, LuaFunction? value)
    {
        if (!ReferenceEquals(field, value)) field?.Dispose();
        field = value;
    }

    public static void Release(ref LuaFunction? func)
    {
        func?.Dispose();
        func = null;
    }
}
