/*
 * Covers the C# handles to Lua values, LuaFunction and LuaTable, from lookup and calls to release.
 * Several tests read LiveReferenceCount before and after an action to see whether a reference was
 * given back. A handle may end by Dispose, by its state being disposed or by the garbage
 * collector, and the first two cases check that later calls give null or false and do not throw.
 * The rest check lookup misses, error logs, metamethods and syntax errors.
 */
namespace Pelloran.Bramble.Tests;

[Collection("file-reader")]
public class ReferenceTests
{
    [Fact]
    public void Released_function_is_never_called_and_release_twice_is_harmless()
    {
        using var t = new TestState();
        t.Lua.DoString("calls = 0 function f() calls = calls + 1 return calls end");
        var f = t.Lua.GetFunction("f")!;
        Assert.Equal(new object?[] { 1.0 }, f.Call(Array.Empty<object?>()));
        int live = t.Lua.LiveReferenceCount;
        f.Dispose();
        f.Dispose();
        // Two Dispose calls lower the count by one only; a second decrement would mean that a slot
        // had been released twice.
        Assert.Equal(live - 1, t.Lua.LiveReferenceCount);
        Assert.False(f.IsAlive);
        // The overload taking an array answers null on a dead function and the one without
        // arguments answers false. The counter checked below stays at 1, so neither reached Lua.
        Assert.Null(f.Call(Array.Empty<object?>()));
        Assert.False(f.Call());
        Assert.Equal(1.0, t.Eval("calls"));
    }

    [Fact]
    public void References_outliving_their_state_are_dead_and_safe()
    {
        LuaFunction f;
        LuaTable tab;
        using (var t = new TestState())
        {
            f = (LuaFunction)t.Eval("function() return 1 end")!;
            tab = (LuaTable)t.Eval("{ a = 1 }")!;
        }
        // The using block has disposed the state by now, while both handles are still held.
        Assert.False(f.IsAlive);
        Assert.Null(f.Call(Array.Empty<object?>()));
        Assert.Null(tab["a"]);
        f.Dispose();
        tab.Dispose();
    }

    /// <summary>
    /// Kept out of line so that no leftover local or register in the test's own frame keeps a
    /// wrapper reachable during the collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void DropFunctions(LuaState lua, int n)
    {
        for (int i = 0; i < n; i++) _ = lua.DoString("return function() end")[0];
    }

    [Fact]
    public void References_dropped_unreleased_are_released_later_on_the_main_thread()
    {
        using var t = new TestState();
        int before = t.Lua.LiveReferenceCount;
        DropFunctions(t.Lua, 100);
        // Dropping the wrappers is not enough to release them: all 100 still count here.
        Assert.Equal(before + 100, t.Lua.LiveReferenceCount);
        // The order matters: the collection finds the wrappers unreachable, the wait lets their
        // finalizers finish, and the Lua collection then runs on this thread before the count is
        // read.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        t.Lua.Collect();
        Assert.Equal(before, t.Lua.LiveReferenceCount);
    }

    [Fact]
    public void Missing_global_function_is_logged_and_null()
    {
        using var t = new TestState();
        var seen = new List<string>();
        t.Lua.ErrorLog = seen.Add;
        Assert.Null(t.Lua.GetFunction("Nope"));
        Assert.Null(t.Lua.GetFunction("Quiet", logMiss: false));
        Assert.Null(t.Lua.GetFunction("string.nope.deeper"));
        // Three lookups miss but only two are logged, since the second passes logMiss: false. The
        // dotted name fails at its middle part and is still an ordinary miss.
        Assert.Equal(2, seen.Count);
        Assert.Contains("Nope", seen[0]);
    }

    [Fact]
    public void Each_state_reports_to_its_own_error_log()
    {
        using var a = new TestState();
        using var b = new TestState();
        var seenA = new List<string>();
        var seenB = new List<string>();
        a.Lua.ErrorLog = seenA.Add;
        b.Lua.ErrorLog = seenB.Add;
        a.Lua.GetFunction("OnlyA");
        b.Lua.GetFunction("OnlyB");
        Assert.Equal(["Lua function OnlyA not exists"], seenA);
        Assert.Equal(["Lua function OnlyB not exists"], seenB);
    }

    [Fact]
    public void Dotted_function_names_and_multiple_results()
    {
        using var t = new TestState();
        t.Lua.DoString("M = { f = function(a, b) return b, a end }");
        var f = t.Lua.GetFunction("M.f")!;
        // The results come back swapped, and the integer 1 returns as the double 1.0 because Lua
        // numbers are doubles.
        Assert.Equal(new object?[] { "b", 1.0 }, f.Call(1, "b"));
    }

    [Fact]
    public void Table_access_honours_metamethods_and_reports_their_errors()
    {
        using var t = new TestState();
        // The __index function answers missing keys with the key plus "!" and raises an error for
        // "bad" alone, so one table shows both outcomes.
        var tab = (LuaTable)t.Eval("setmetatable({}, { __index = function(_, k) if k == 'bad' then error('no ' .. k) end return k .. '!' end })")!;
        Assert.Equal("x!", tab["x"]);
        var e = Assert.Throws<LuaException>(() => tab["bad"]);
        Assert.EndsWith("no bad", e.Message);
        tab[1] = "one";
        Assert.Equal("one", tab[1]);
        // The earlier read of "x" stored nothing, and the write to index 1 is the only entry
        // counted.
        Assert.Equal(1, tab.Length);
    }

    [Fact]
    public void Syntax_error_is_reported_not_raised()
    {
        using var t = new TestState();
        // The second argument names the chunk, and the name must appear in the message. The error
        // reaches C# as a LuaException, and the evaluation below shows that the state still works.
        var e = Assert.Throws<LuaException>(() => t.Lua.DoString("x = = 1", "bad"));
        Assert.Contains("bad", e.Message);
        Assert.Equal(2.0, t.Eval("1 + 1"));
    }
}
