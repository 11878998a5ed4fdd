/*
 * Checks how C# classes look and behave from Lua once they are bound: overload choice, properties,
 * inheritance, object identity and lifetime, errors, delegates, arrays and vectors. Most tests
 * open a TestState, put a Calc in the Lua global c, and compare the value of an expression from
 * Eval or the message from ErrorOf. The last two tests use a bare LuaState, to look at the
 * bootstrap script alone and to register a class under a name that is already taken.
 */
using Pelloran.Bramble.Tests.Fixtures;

namespace Pelloran.Bramble.Tests;

public class BindingTests
{
    /// <summary>
    /// Serves both as a Lua expression and as part of the expected messages. It has to be a
    /// constant, because attribute arguments are built from it.
    /// </summary>
    private const string C = "Pelloran.Bramble.Tests.Fixtures.Calc";

    /// <summary>
    /// The global c starts at 10, so Add(1) gives 11 and Add(1, 2) gives 13. The Opt rows show
    /// omitted arguments filled with the defaults 5 and z. Numeric results go through tostring
    /// because the expected value is a string.
    /// </summary>
    [Theory]
    [InlineData("c:Pick(1)", "number")]
    [InlineData("c:Pick('a')", "string")]
    [InlineData("c:Pick(nil)", "string")]      // nil fits a reference parameter; string is the more specific one
    [InlineData("c:Pick(true)", "bool")]
    [InlineData("c:Pick(c)", "calc")]
    [InlineData("c:Pick({})", "object")]
    [InlineData("c:Pick(1, 'a')", "number,string")]
    [InlineData("c:Pick('a', 1)", "string,number")]
    [InlineData("c:Opt(1)", "1,5,z")]
    [InlineData("c:Opt(1, 2)", "1,2,z")]
    [InlineData("c:Opt(1, 2, 'q')", "1,2,q")]
    [InlineData("tostring(c:Add(1))", "11")]
    [InlineData("tostring(c:Add(1, 2))", "13")]
    [InlineData("tostring(" + C + ".Sum(2, 3))", "5")]
    [InlineData(C + ".New('named', 4).Label", "named")]
    [InlineData("tostring(" + C + ".New().Total)", "0")]
    public void Overloads_are_chosen_by_count_then_types(string expr, string expected)
    {
        using var t = new TestState();
        t.Lua.DoString("c = " + C + ".New(10)");
        Assert.Equal(expected, t.Eval(expr));
    }

    /// <summary>
    /// A wrong count and a wrong type end in the same message. Pick(1, 2) has the right count for
    /// the number and string form, but a number is not taken as a string here, although Lua itself
    /// converts freely. In c.Add(1) the number lands in the place of self. The position prefix is
    /// left out of these texts and has its own test.
    /// </summary>
    [Theory]
    [InlineData("c:Pick()", "invalid arguments to method: " + C + ".Pick")]
    [InlineData("c:Pick(1, 2)", "invalid arguments to method: " + C + ".Pick")]
    [InlineData("c:Add('x')", "invalid arguments to method: " + C + ".Add")]
    [InlineData("c.Add(1)", "invalid arguments to method: " + C + ".Add")]                 // no self
    [InlineData("c:Opt()", "invalid arguments to method: " + C + ".Opt")]
    [InlineData("c:Opt(1, 2, 3)", "invalid arguments to method: " + C + ".Opt")]
    [InlineData(C + ".Sum(1)", "invalid arguments to method: " + C + ".Sum")]
    [InlineData(C + ".New(1, 2)", "invalid arguments to ctor method: " + C + ".New")]
    [InlineData(C + ".New({})", "invalid arguments to ctor method: " + C + ".New")]
    [InlineData("c:Scale(1, 2)", "invalid arguments to method: " + C + ".Scale")]
    public void No_matching_form_raises_the_exact_error(string code, string expected)
    {
        using var t = new TestState();
        t.Lua.DoString("c = " + C + ".New(10)");
        Assert.Equal(expected, t.ErrorOf(code));
    }

    /// <summary>
    /// An empty table arrives as an empty array and nil as null, and Join shows the difference as
    /// an empty text and &lt;nil&gt;. Skipped values leave no gap: {'x', 2, true, 'y'} becomes
    /// three elements.
    /// </summary>
    [Theory]
    [InlineData("c:Join({'a', 'b', 'c'})", "a+b+c")]
    [InlineData("c:Join({})", "")]
    [InlineData("c:Join(nil)", "<nil>")]
    [InlineData("c:Join({'x', 2, true, 'y'})", "x+2+y")]   // numbers become text, other values are skipped
    [InlineData("c:Join(setmetatable({}, {__index = function() error('touched') end}))", "")] // raw reads: no metamethods run
    public void A_string_array_parameter_takes_a_script_sequence(string expr, string expected)
    {
        using var t = new TestState();
        t.Lua.DoString("c = " + C + ".New(10)");
        Assert.Equal(expected, t.Eval(expr));
    }

    [Fact]
    public void Error_carries_the_callers_position()
    {
        using var t = new TestState();
        var r = t.Lua.DoString("local ok, e = pcall(function()\n\n " + C + ".Sum(1) end) return e");
        Assert.Equal("chunk:3: invalid arguments to method: " + C + ".Sum", r[0]);
    }

    [Theory]
    [InlineData("c.Total = 4; return c.Total", 4.0)]
    [InlineData("return c.ReadOnlyValue", 7.0)]
    [InlineData("return c.Fixed", 3.0)]
    [InlineData("return " + C + ".Answer", 42.0)]
    [InlineData("c.Label = 'x'; return #c.Label", 1.0)]
    public void Readable_members_read(string code, double expected)
    {
        using var t = new TestState();
        t.Lua.DoString("c = " + C + ".New(10)");
        Assert.Equal(expected, t.Lua.DoString(code)[0]);
    }

    /// <summary>
    /// Assigning a value of the wrong type is reported like a bad method call, under the setter
    /// name set_Total. Writing an unknown name raises an error, while reading one gives nil, as the
    /// class chain test shows.
    /// </summary>
    [Theory]
    [InlineData("c.ReadOnlyValue = 1", "property 'ReadOnlyValue' of " + C + " is read-only")]
    [InlineData("c.Fixed = 1", "property 'Fixed' of " + C + " is read-only")]
    [InlineData("local x = c.WriteOnly", "property 'WriteOnly' of " + C + " is write-only")]
    [InlineData(C + ".Answer = 1", "property 'Answer' of " + C + " is read-only")]
    [InlineData("c.Nope = 1", "field or property 'Nope' does not exist in " + C)]
    [InlineData("c.Total = 'x'", "invalid arguments to method: " + C + ".set_Total")]
    public void Access_against_the_kind_raises(string code, string expected)
    {
        using var t = new TestState();
        t.Lua.DoString("c = " + C + ".New(10)");
        Assert.Equal(expected, t.ErrorOf(code));
    }

    [Fact]
    public void Write_only_and_static_properties_write()
    {
        using var t = new TestState();
        // The object is made in C# so that the test can see what the script wrote: WriteOnly
        // cannot be read back from Lua.
        var c = new Calc();
        t.Lua["c"] = c;
        t.Lua.DoString("c.WriteOnly = 'w'; " + C + ".Mode = 'fancy'");
        Assert.Equal("w", c.LastWritten);
        Assert.Equal("fancy", Calc.Mode);
        Assert.Equal("fancy", t.Eval(C + ".Mode"));
        // Mode is static and outlives this test, so its value is set back for whichever test reads
        // it next.
        Calc.Mode = "plain";
    }

    [Fact]
    public void Derived_class_reaches_its_generic_base_under_the_flattened_name()
    {
        using var t = new TestState();
        // A closed generic type has no plain Lua name, so the type argument is appended with
        // underscores in place of its dots. Dots would read as further nested tables.
        const string flat = "Pelloran.Bramble.Tests.Fixtures.SingletonBase_Pelloran_Bramble_Tests_Fixtures_Greeter";
        Assert.Equal("table", t.Eval("type(" + flat + ")"));
        Assert.Same(Greeter.Instance, t.Eval("Pelloran.Bramble.Tests.Fixtures.Greeter.Instance"));
        Assert.Equal("hello x", t.Eval("Pelloran.Bramble.Tests.Fixtures.Greeter.Instance:Hello('x')"));
        Assert.Equal("Greeter", t.Eval("Pelloran.Bramble.Tests.Fixtures.Greeter.Instance:BaseName()"));
        // The same instance must come back through the base and through the derived class.
        Assert.Same(Greeter.Instance, t.Eval(flat + ".Instance"));
    }

    /// <summary>
    /// The first three scripts change the class tables after registration and expect the change to
    /// show at once, also on an instance that already exists. A lookup result kept from earlier
    /// must therefore not hide a later assignment. A name missing along the whole chain reads as
    /// nil.
    /// </summary>
    [Theory]
    [InlineData("Base.Extra = function(self) return 'added ' .. self:BaseName() end return G.Instance:Extra()", "added Greeter")] // added to a base later
    [InlineData("G.Hello = function(self, n) return 'replaced ' .. n end return G.Instance:Hello('x')", "replaced x")]        // a registered method replaced
    [InlineData("Base.Tag = 'base field' return G.Tag", "base field")]                                                       // a base's field through the class
    [InlineData("return tostring(G.Instance.Missing) .. ',' .. tostring(G.Missing)", "nil,nil")]
    public void Lookups_along_the_class_chain_see_what_scripts_change(string code, string expected)
    {
        using var t = new TestState();
        t.Lua.DoString("G = Pelloran.Bramble.Tests.Fixtures.Greeter Base = Pelloran.Bramble.Tests.Fixtures.SingletonBase_Pelloran_Bramble_Tests_Fixtures_Greeter");
        Assert.Equal(expected, t.Lua.DoString(code)[0]);
    }

    [Fact]
    public void One_script_value_per_object_and_equality_by_Equals()
    {
        using var t = new TestState();
        // rawequal bypasses __eq, so this shows that c:Self() returns the very same Lua value and
        // not a second wrapper. The points below are made separately and are equal only through
        // __eq.
        Assert.Equal(true, t.Eval("(function() local c = " + C + ".New(1) return rawequal(c, c:Self()) end)()"));
        Assert.Equal(true, t.Eval("Pelloran.Bramble.Tests.Fixtures.Point.New(1, 2) == Pelloran.Bramble.Tests.Fixtures.Point.New(1, 2)"));
        Assert.Equal(false, t.Eval("Pelloran.Bramble.Tests.Fixtures.Point.New(1, 2) == Pelloran.Bramble.Tests.Fixtures.Point.New(2, 1)"));
        Assert.Equal("(1,2)", t.Eval("tostring(Pelloran.Bramble.Tests.Fixtures.Point.New(1, 2))"));
        Assert.Equal("Calc(5)", t.Eval("tostring(" + C + ".New(5))"));
    }

    [Fact]
    public void Handles_are_freed_when_script_values_are_collected()
    {
        using var t = new TestState();
        t.Lua.DoString("for i = 1, 1000 do local c = " + C + ".New(i) end");
        // The count may be far below 1000 here, because Lua's collector can already run during the
        // loop.
        Assert.True(t.Lua.HeldObjectCount >= 1);
        t.Lua.Collect();
        t.Lua.Collect();
        Assert.Equal(0, t.Lua.HeldObjectCount);
        // a value kept by the script survives collection and keeps its identity
        var keep = new Calc(3);
        t.Lua["keep"] = keep;
        t.Lua.DoString("for i = 1, 100 do local c = " + C + ".New(i) end");
        t.Lua.Collect();
        // Of the 101 objects only the one in the global keep is still reachable, so exactly one
        // handle remains.
        Assert.Equal(1, t.Lua.HeldObjectCount);
        Assert.Same(keep, t.Eval("keep"));
    }

    [Fact]
    public void Csharp_exception_becomes_a_script_error_with_its_message()
    {
        using var t = new TestState();
        t.Lua.DoString("c = " + C + ".New(1)");
        // The message is made of the method's full name, the short name of the exception type and
        // the exception's text. The non-ASCII characters check that text survives the way into C#
        // and back.
        Assert.Equal(C + ".Fail: InvalidOperationException: boom 测试", t.ErrorOf("c:Fail('boom 测试')"));
        var e = Assert.Throws<LuaException>(() => t.Lua.DoString("c:Fail('unprotected')"));
        // Without pcall the failure leaves Lua as a LuaException that keeps the message and the
        // traceback apart.
        Assert.EndsWith("unprotected", e.Error);
        Assert.StartsWith("stack traceback:", e.Traceback);
    }

    [Fact]
    public void A_thousand_errors_in_a_row_leave_the_state_working()
    {
        using var t = new TestState();
        // Each round fails in three ways: an exception from C#, a call without a matching overload
        // and a bad constructor call. That makes 3 × 1000 = 3000, and c:Add(1) on a Calc of 1
        // still gives 2.
        var r = t.Lua.DoString(
            "local c = " + C + ".New(1) local n = 0 " +
            "for i = 1, 1000 do " +
            "  if not pcall(c.Fail, c, 'e' .. i) then n = n + 1 end " +
            "  if not pcall(c.Pick, c) then n = n + 1 end " +
            "  if not pcall(" + C + ".New, {}) then n = n + 1 end " +
            "end return n, c:Add(1)");
        Assert.Equal(3000.0, r[0]);
        Assert.Equal(2.0, r[1]);
        // These errors are not caught in Lua but cross into C# each time, so anything one of them
        // left behind would pile up.
        for (int i = 0; i < 1000; i++)
            Assert.Throws<LuaException>(() => t.Lua.DoString("error('x')"));
        Assert.Equal(3.0, t.Eval("1 + 2"));
    }

    [Fact]
    public void Script_function_becomes_a_delegate_both_ways()
    {
        using var t = new TestState();
        t.Lua.DoString("c = " + C + ".New(1)");
        Assert.Equal(14.0, t.Eval("c:Apply(function(x) return x * 2 end, 7)"));
        Assert.Equal(8.0, t.Eval("c:ApplyFunc(function(x) return x + 1 end, 7)"));
        // the converter named after the nested delegate type
        Assert.Equal(21.0, t.Eval("c:Apply(" + C + ".Transform(function(x) return x * 3 end), 7)"));
        var fn = (LuaFunction)t.Eval("function(a, b) return a .. b end")!;
        var d = DelegateFactory.Create<Func<string, int, string>>(fn);
        Assert.Equal("x1", d("x", 1));
        fn.Dispose();
        // Once its function is disposed the delegate does not throw but returns the default of its
        // return type, null for a string.
        Assert.Null(d("x", 1));
    }

    [Fact]
    public void Error_inside_a_delegate_called_from_csharp_reaches_the_caller()
    {
        using var t = new TestState();
        t.Lua.DoString("c = " + C + ".New(1)");
        // The error starts in Lua, passes through the C# method Apply and ends in the calling
        // script. Only the end is compared, because text may be put in front on the way.
        var e = t.ErrorOf("c:Apply(function(x) error('inner') end, 1)");
        Assert.EndsWith("inner", e);
    }

    [Fact]
    public void Vectors_cross_as_value_tables()
    {
        using var t = new TestState();
        t.Lua.DoString("c = " + C + ".New(1)");
        // A plain table with x, y and z is accepted as a vector, and the result is again a table,
        // (1, 2, 3) × 2 = (2, 4, 6), now with the shared metatable from Bramble.ValueMeta.
        var r = t.Lua.DoString("local v = c:Scale({x = 1, y = 2, z = 3}, 2) return v.x, v.y, v.z, getmetatable(v) == Bramble.ValueMeta[1]");
        Assert.Equal(new object?[] { 2.0, 4.0, 6.0, true }, r);
        Assert.Equal(1.5, t.Eval("c:Half({x = 3, y = 4}).x"));
        // Without z the table does not fit the parameter of Scale, though Half above takes one
        // with only x and y. Missing components are not filled with zero.
        Assert.Equal("invalid arguments to method: " + C + ".Scale", t.ErrorOf("c:Scale({x = 1, y = 2}, 2)"));
    }

    [Fact]
    public void The_bootstrap_resource_parses_and_builds_its_helpers()
    {
        using var lua = new LuaState();
        lua["bootCode"] = System.Text.Encoding.UTF8.GetString(Binding.Bootstrap.Code);
        // The chunk is compiled from text and returns its helper table. The mode "v" makes the
        // cache hold its values weakly, so being cached does not keep a script value from being
        // collected.
        var r = lua.DoString("""
            local f = assert(loadstring(bootCode, "=boot"))
            local B = f()
            return type(B.define), type(B.module), type(B.addloader), getmetatable(B.cache).__mode, B.valuemeta[3].__name
            """);
        Assert.Equal(new object?[] { "function", "function", "function", "v", "Rect" }, r);
    }

    [Fact]
    public void A_scripts_own_value_under_a_class_name_keeps_its_place_and_the_class_still_serves_its_objects()
    {
        using var lua = new LuaState();
        // The script takes the class name before Register runs. Registration must leave that
        // function in place and still give Calc objects their methods, so Add(1) on a Calc of 4
        // returns 5.
        lua.DoString("Pelloran = { Bramble = { Tests = { Fixtures = { Calc = function() return 'mine' end } } } }");
        lua.Register(typeof(Fixtures.Calc));
        lua["c"] = new Fixtures.Calc(4);
        var r = lua.DoString("return Pelloran.Bramble.Tests.Fixtures.Calc(), c:Add(1), tostring(getmetatable(c).__index ~= nil)");
        Assert.Equal(new object?[] { "mine", 5.0, "true" }, r);
    }
}
