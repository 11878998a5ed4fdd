using Pelloran.Bramble.Interop;

namespace Pelloran.Bramble;

public sealed partial class LuaState
{
    /// <summary>
    /// Compiles a chunk without running it: null when it parses, else the parser's message
    /// ("NAME:LINE: reason", with <paramref name="chunkName"/> as NAME).
    /// </summary>
    public string? SyntaxError(byte[] code, string chunkName)
    {
        Enter();
        int top = LuaNative.lua_gettop(L);
        try
        {
            Load(SkipBom(code), "@" + chunkName);
            return null;
        }
        catch (LuaException e)
        {
            return e.Error;
        }
        finally
        {
            LuaNative.lua_settop(L, top);
            Exit();
        }
    }
}
