using Pelloran.Bramble;

namespace Bramble.Bench;

/// <summary>The raw C function of the shim, as the floor every binding is compared with.</summary>
internal static class InternalHooks
{
    public static void PushCAdd(LuaState lua, string global) => lua.SetCFloorGlobal(global);
}
