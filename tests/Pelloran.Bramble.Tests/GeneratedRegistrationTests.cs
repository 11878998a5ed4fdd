/*
 * Checks classes whose registrations are generated at build time, and the refusal of a class that
 * has none. NewState installs and registers the fixtures, and most cases then evaluate a Lua
 * expression through Try, which returns either its value or its error text. The fast call tests
 * also follow an error from the C# call that failed to the state that must raise it. Quick keeps
 * its counter and script function in static members, so tests reset them around their use.
 */
using System.Text.RegularExpressions;
using Pelloran.Bramble.Binding;
using Pelloran.Bramble.Tests.Fixtures;

namespace Pelloran.Bramble.Tests;

/// <summary>A class registered from C# source generated at build time: what it gives scripts, and its fast calls through the FFI.</summary>
public class GeneratedRegistrationTests
{
    private const string Q = "Pelloran.Bramble.Tests.Fixtures.Quick";

    private static LuaState NewState()
    {
        // The module initializer has installed these registrations already, so this call also
        // relies on a repeated Install being harmless.
        QuickBindings.Install();
        var lua = new LuaState();
        lua.Register(typeof(Quick), typeof(Demanding));
        Assert.True(ScriptSurface.HasGeneratedRegistration(typeof(Quick)));
        lua.DoString("Q = " + Q);
        return lua;
    }

    private static object? Try(LuaState lua, string expr) => HazardTests.Try(lua, expr);

    /// <summary>
    /// Errors come back as text, so one theory covers results and refusals alike. The loop of 1000
    /// additions gives the JIT time to compile the call, which must then still count to 1000.
    /// </summary>
    [Theory]
    [InlineData("Q.Add(1, 2)", 3.0)]
    [InlineData("Q.Half(5)", 2.5)]
    [InlineData("(function() local a = Q.Add local s = 0 for i = 1, 1000 do s = a(s, 1) end return s end)()", 1000.0)] // traced
    [InlineData("Q.Add('1', 2)", "invalid arguments to method: " + Q + ".Add")]           // not numbers: the ordinary path
    [InlineData("Q.Add(1)", "invalid arguments to method: " + Q + ".Add")]
    [InlineData("Q.Add(1, 2, 3)", "invalid arguments to method: " + Q + ".Add")]
    [InlineData("Q.Fail(4)", Q + ".Fail: InvalidOperationException: bad 4")]
    [InlineData("(function() Q.Tick() Q.Tick() return Q.Ticks end)()", 2.0)]
    [InlineData("Q.New(7, 'x'):Describe({ 1, 2 }, '#')", "#7:1,2")]
    [InlineData("Q.New(7):Describe({ 1, 'b' })", "invalid arguments to method: " + Q + ".Describe")]
    [InlineData("Q.New(3).Name", "q")]
    [InlineData("(function() local q = Q.New(3) q.Name = 'set' q.Id = 9 return q.Name .. q.Id end)()", "set9")]  // an init accessor too
    [InlineData("Q.Pick(1) .. '/' .. Q.Pick('s')", "int/string s")]
    [InlineData("Q.New('x')", "invalid arguments to ctor method: " + Q + ".New")]
    [InlineData("(function() local d = Pelloran.Bramble.Tests.Fixtures.Demanding.New() d.Label = 'made' return d.Label end)()", "made")] // required members left to the script
    public void Scripts_reach_the_generated_members(string expr, object expected)
    {
        // Ticks is static and outlives each state; without this reset the case expecting exactly 2
        // would depend on what ran before it.
        Quick.Ticks = 0;
        using var lua = NewState();
        Assert.Equal(expected, Try(lua, expr));
    }

    [Fact]
    public void A_failing_fast_call_points_at_the_callers_line()
    {
        using var lua = NewState();
        // Q.Fail(1) sits on the second line of this chunk, so the error must begin with chunk:2
        // and not with a position inside a wrapper.
        var r = lua.DoString("local ok, e = pcall(function()\n  local r = Q.Fail(1)\n  return r\nend) return e");
        Assert.Equal("chunk:2: " + Q + ".Fail: InvalidOperationException: bad 1", r[0]);
    }

    [Fact]
    public void A_fast_call_that_reaches_a_script_fails_as_a_script_error_and_the_next_call_works()
    {
        using var lua = NewState();
        // The script function belongs to the same state that makes the fast call, and that is the
        // combination refused here.
        Quick.Script = (LuaFunction)lua.DoString("return function(x) return x * 2 end")[0]!;
        try
        {
            var e = (string)Try(lua, "Q.CallScript(3)")!;
            Assert.Matches(new Regex("^" + Regex.Escape(Q) + @"\.CallScript: InvalidOperationException: .*cannot call into a script"), e);
            Assert.Equal(3.0, Try(lua, "Q.Add(1, 2)"));
            // Called directly from C#, outside any fast call, the same function works and gives 3
            // * 2 = 6.
            Assert.Equal(6.0, Quick.Script.Call(3.0, 0));
        }
        finally
        {
            // The function is released before its state closes, and the static is cleared so that
            // no later test finds a dead reference.
            Quick.Script.Dispose();
            Quick.Script = null;
        }
    }

    [Fact]
    public void A_fast_call_failure_is_raised_by_its_own_state_and_no_other()
    {
        using var a = NewState();
        using var b = NewState();
        // what a failing call into a leaves for a's wrapper to raise
        var s = FastCall.Begin(a.Index);
        FastCall.Fail(Q + ".Fail", new InvalidOperationException("in a"));
        // Balances the Begin above, since no generated call is there to end it.
        s.InFastCall--;
        // The order matters: b must not pick up the waiting error, a's next call raises it
        // although Add(1, 2) is valid, and the call after that returns 3, so the error is raised
        // once only.
        Assert.Equal(3.0, Try(b, "Q.Add(1, 2)"));
        Assert.Equal(Q + ".Fail: InvalidOperationException: in a", Try(a, "Q.Add(1, 2)"));
        Assert.Equal(3.0, Try(a, "Q.Add(1, 2)"));
    }

    [Fact]
    public void A_fast_call_failing_inside_another_states_fast_call_is_raised_where_it_failed()
    {
        using var a = NewState();
        using var b = NewState();
        // This function lives in b but is called from a. Q.Fail fails there, b's pcall catches it
        // and the function answers 0; an error that leaked into a would replace that 0 or spoil
        // the Add that follows.
        Quick.Script = (LuaFunction)b.DoString("return function(x) local ok = pcall(Q.Fail, x) return ok and 1 or 0 end")[0]!;
        try
        {
            // b's failure is b's to raise (its pcall sees it); a's call into b ends normally
            Assert.Equal(0.0, Try(a, "Q.CallScript(1)"));
            Assert.Equal(3.0, Try(a, "Q.Add(1, 2)"));
        }
        finally
        {
            Quick.Script.Dispose();
            Quick.Script = null;
        }
    }
}

/// <summary>Registration has one way in: a class without a generated registration is refused, and its values show their nearest registered base.</summary>
public class UnlistedClassTests
{
    /// <summary>Listed in no [GenerateRegistrations] class.</summary>
    public sealed class Unlisted : Calc
    {
        /// <summary>
        /// Declared only here, so that a script's failure to find it shows the value is seen as a
        /// Calc.
        /// </summary>
        public string Extra() => "extra";
    }

    [Fact]
    public void Registering_a_class_without_a_generated_registration_is_refused_by_name()
    {
        using var lua = new LuaState();
        var e = Assert.Throws<InvalidOperationException>(() => lua.Register(typeof(Unlisted)));
        Assert.Equal(typeof(Unlisted).FullName + " has no generated registration: list it in a [GenerateRegistrations] class", e.Message);
        Assert.False(ScriptSurface.HasGeneratedRegistration(typeof(Unlisted)));
    }

    [Theory]
    [InlineData("tostring(u:Add(2))", "2")]                                        // the registered base's members
    [InlineData("u:Extra()", "attempt to call method 'Extra' (a nil value)")]  // none of its own
    public void A_value_of_an_unlisted_class_is_seen_as_its_registered_base(string expr, string expected)
    {
        using var t = new TestState();
        t.Lua["u"] = new Unlisted();
        // ErrorOf gives null when the assignment ran, and then r is read back. The first case uses
        // tostring so that both cases compare text.
        Assert.Equal(expected, t.ErrorOf("r = " + expr) ?? t.Eval("r"));
    }
}
