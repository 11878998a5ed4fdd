/*
 * Checks that script writes to the metatables of bound objects and classes do not stop those
 * objects from being released. The theory runs one write under pcall, creates many more objects,
 * collects, and compares HeldObjectCount with a baseline taken before the write. The fact covers
 * the opposite case: a metatable that a script owns through newproxy must keep and return what the
 * script put in it.
 */
namespace Pelloran.Bramble.Tests;

/// <summary>The binding's metatables: scripts read them, but nothing a script does replaces the release of objects.</summary>
public class MetatableTests
{
    /// <summary>
    /// The dotted path by which scripts reach the registered class; a const, so that the attribute
    /// rows can join it into their Lua text.
    /// </summary>
    private const string Calc = "Pelloran.Bramble.Tests.Fixtures.Calc";

    [Theory]
    [InlineData("getmetatable(c).__gc = function() end", true)]
    [InlineData("getmetatable(c).__index = {}", true)]
    [InlineData("debug.getmetatable(c).__gc = function() end", true)]
    [InlineData("debug.setmetatable(c, { __gc = function() end })", true)]
    [InlineData("setmetatable(" + Calc + ", {})", true)]
    [InlineData("debug.getmetatable(" + Calc + ").__index = nil", true)]
    // writes into the view itself reach nothing the binding reads
    [InlineData("rawset(getmetatable(c), '__gc', function() end)", false)]
    public void Objects_are_freed_after_collection_whatever_a_script_does_to_their_metatable(string attack, bool refused)
    {
        using var t = new TestState();
        t.Lua.Collect();
        // Taken after a collection, so that garbage from setup cannot inflate the baseline.
        int before = t.Lua.HeldObjectCount;
        var r = t.Lua.DoString("local c = " + Calc + ".New(1) local ok, e = pcall(function() " + attack + " end) return ok, tostring(e)");
        Assert.Equal(!refused, (bool)r[0]!);
        // A refusal may carry any of three wordings, depending on which function turned the write
        // down.
        if (refused) Assert.Matches("protected|cannot be replaced|cannot change a protected metatable", (string)r[1]!);
        t.Lua.DoString("for i = 1, 20000 do local c = " + Calc + ".New(i) end");
        t.Lua.Collect();
        t.Lua.Collect();
        Assert.Equal(before, t.Lua.HeldObjectCount);
        // the class still works, and scripts still read what the metatable holds
        Assert.Equal(5.0, t.Eval(Calc + ".New(2):Add(3)"));
        Assert.Equal(true, t.Eval("(function() local mt = getmetatable(" + Calc + ".New()) return mt.__gc ~= nil and mt.__eq ~= nil and type(mt.__index) == 'function' end)()"));
    }

    [Fact]
    public void A_proxys_metatable_reads_back_the_scripts_own_finaliser()
    {
        using var t = new TestState();
        // newproxy(true) makes a userdata with a fresh metatable, and newproxy(p) makes another
        // sharing it, hence the identity check at the end.
        var r = t.Lua.DoString("local f = function() end local p = newproxy(true) local mt = getmetatable(p) mt.__gc = f mt.__tostring = function() return 'proxy' end return mt.__gc == f, tostring(p), getmetatable(newproxy(p)) == mt");
        Assert.Equal(new object?[] { true, "proxy", true }, r);
    }
}
