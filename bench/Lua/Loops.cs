/*
 * Holds Lua source as text for the runners, which execute and time it. Each loop reads an N that
 * it does not define, so it must pass through WithN first; LuaFunction has no N and runs as it
 * stands to define the global f.
 */
namespace Bramble.Bench;

/// <summary>The Lua loops, written once; each library binds the same globals (add, obj, cadd).</summary>
public static class Loops
{
    /// <summary>
    /// Copying the global to a local first keeps a global lookup out of each pass.
    /// </summary>
    public const string StaticCall = "local add = add local s = 0 for i = 1, N do s = add(i, 2) end return s";
    public const string FastStaticCall = "local add = addfast local s = 0 for i = 1, N do s = add(i, 2) end return s";
    public const string MethodCall = "local o = obj local s = 0 for i = 1, N do s = o:Acc(1) end return s";
    public const string Property = "local o = obj local s = 0 for i = 1, N do o.Value = i s = o.Value end return s";
    public const string StringCall = "local o = obj local s for i = 1, N do s = o:Echo('hello') end return s";
    public const string Vector = "local o = obj for i = 1, N do o:TakeVector({ x = i, y = 2, z = 3 }) end return 0";
    public const string CFloor = "local add = cadd local s = 0 for i = 1, N do s = add(i, 2) end return s";
    public const string PureLua = "local function add(a, b) return a + b end local s = 0 for i = 1, N do s = add(i, 2) end return s";
    public const string LuaFunction = "function f(a, b) return a + b end";

    /// <summary>
    /// The prefix must share one chunk with the loop, because a Lua local is not visible outside
    /// its chunk.
    /// </summary>
    public static string WithN(string loop, int n) => "local N = " + n + " " + loop;
}
