/*
 * Exercises native Lua modules opened through LuaState. WithJson builds a state with cjson,
 * cjson.safe and lpeg ready for require, and the last two tests start from a bare state to look at
 * missing modules and preloaded openers. The checks on GetTop show that opening or preloading
 * leaves nothing on the Lua stack.
 */
namespace Pelloran.Bramble.Tests;

public class ModuleTests
{
    private static LuaState WithJson()
    {
        var lua = new LuaState();
        Assert.True(lua.TryOpenNativeModule("cjson"));
        Assert.True(lua.TryOpenNativeModule("cjson.safe"));
        Assert.True(lua.TryOpenNativeModule("lpeg"));
        Assert.Equal(0, lua.GetTop());
        return lua;
    }

    [Fact]
    public void Cjson_round_trips_nested_values_and_text()
    {
        using var lua = WithJson();
        var r = lua.DoString("""
            local cjson = require "cjson"
            local s = cjson.encode({ name = "勇者", list = { 1, 2.5, "x" }, nested = { ok = true } })
            local t = cjson.decode(s)
            return t.name, t.list[2], t.list[3], t.nested.ok, #t.list
            """);
        // Lua numbers arrive as doubles, so the list length must be compared with 3.0; an int 3
        // would not be equal as an object.
        Assert.Equal(new object?[] { "勇者", 2.5, "x", true, 3.0 }, r);
    }

    [Fact]
    public void Cjson_safe_answers_nil_and_message_where_cjson_raises()
    {
        using var lua = WithJson();
        var r = lua.DoString("""
            local safe = require "cjson.safe"
            local v, err = safe.decode("{bad")
            local ok = pcall(require("cjson").decode, "{bad")
            return v == nil, type(err), ok
            """);
        Assert.Equal(new object?[] { true, "string", false }, r);
    }

    [Fact]
    public void Lpeg_pattern_captures()
    {
        using var lua = WithJson();
        var r = lua.DoString("""
            local lpeg = require "lpeg"
            local digit = lpeg.R("09")
            local number = lpeg.C(digit ^ 1) / tonumber
            local list = lpeg.Ct(number * ("," * number) ^ 0) * -1
            local t = list:match("10,20,3")
            return #t, t[1] + t[2] + t[3], list:match("1,,2") == nil
            """);
        // Ct gathers the numbers into a table, giving 10 + 20 + 3 = 33. The closing -1 demands the
        // end of the input, so "1,,2" stops after its first number and the match is nil.
        Assert.Equal(new object?[] { 3.0, 33.0, true }, r);
    }

    [Fact]
    public void Missing_module_has_no_opener()
    {
        using var lua = new LuaState();
        Assert.False(NativeModules.IsInstalled("no_such_module"));
        Assert.False(lua.TryOpenNativeModule("no_such_module"));
        Assert.False(lua.PreloadNativeModule("no_such_module"));
        Assert.Equal(0, lua.GetTop());
    }

    [Fact]
    public void Preloaded_opener_is_required_by_name()
    {
        using var lua = new LuaState();
        // Openers are registered between BeginPreload and EndPreload, and the stack is level again
        // only after the second call.
        lua.BeginPreload();
        lua.RegisterOpener("json.preloaded", NativeModules.Find("cjson"));
        lua.EndPreload();
        Assert.Equal(0, lua.GetTop());
        Assert.Equal("[1,2]", lua.DoString("return require('json.preloaded').encode({1, 2})")[0]);
        Assert.True(lua.PreloadNativeModule("cjson"));
        Assert.Equal(0, lua.GetTop());
        // Preloading only makes the opener available: package.loaded has no cjson until the first
        // require runs it.
        Assert.Equal("nil", lua.DoString("return type(package.loaded.cjson)")[0]);
        Assert.Equal("[3]", lua.DoString("return require('cjson').encode({3})")[0]);
    }
}
