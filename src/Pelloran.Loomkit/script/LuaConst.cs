using Pelloran.Engine;

// A global class: the binding layer's tools and the host read it without a namespace.

/// <summary>Fixed configuration of the script host, set once when the class is first used.</summary>
public static class LuaConst
{
#pragma warning disable IDE1006 // the names scripts and tools know
    public static readonly string luaDir = Application.DataPath + "/GameApp/Lua";
    public static readonly string brambleDir = Application.DataPath + "/Pelloran/Plugins/Bramble/Lua";
    public static readonly string osDir = "Android";
    public static readonly string luaResDir = string.Format("{0}/{1}/Lua", Application.PersistentDataPath, osDir);
    public static readonly string zbsDir = luaResDir + "/mobdebug/";
    public static readonly bool openLuaSocket = false;
    public static readonly bool openLuaDebugger = false;
#pragma warning restore IDE1006
}
