/*
 * Stresses the binding layer from scripts and from C#: number conversion, error text, failing
 * finalisers, threads, nesting, object handles, strings and collections. Most tests open a state
 * with NewState, run a Lua expression through Try and compare the value or the error text. The
 * tests of finalisers and nesting run a further call afterwards to show that the state still
 * works. Object and reference counts are compared only after a collection, because releases are
 * completed there. A state must be used on the thread that made it.
 */
using System.Text.RegularExpressions;
using Pelloran.Bramble.Binding;
using Pelloran.Bramble.Tests.Fixtures;

namespace Pelloran.Bramble.Tests;

/// <summary>Faults found by stressing the layer from scripts: none may end the process.</summary>
public class HazardTests
{
    private const string H = "Pelloran.Bramble.Tests.Fixtures.Hazard";
    private const string Bad = "invalid arguments to method: " + H + ".";

    private static LuaState NewState()
    {
        var lua = new LuaState();
        // Point is left out, so the worker test that registers it asks for a class this state does
        // not have yet.
        lua.Register(typeof(Hazard), typeof(Calc));
        lua.DoString("H = " + H);
        return lua;
    }

    /// <summary>The value of a pcall'd expression, or its error with the position prefix removed.</summary>
    internal static object? Try(LuaState lua, string expr)
    {
        // The expression runs inside a pcall, so a script error comes back as a value and does not
        // throw. Only the first result of the expression is kept.
        var r = lua.DoString("local ok, v = pcall(function() return " + expr + " end) return ok, v");
        if ((bool)r[0]!) return r.Length > 1 ? r[1] : null;
        // Cuts a leading position such as "chunk:1: " so that cases need not name a line.
        // Singleline lets the rest of the pattern run over line breaks in a message. Text without
        // a position is returned whole.
        var m = Regex.Match((string)r[1]!, @"^[^:]*:\d+: (.*)$", RegexOptions.Singleline);
        return m.Success ? m.Groups[1].Value : r[1];
    }

    /// <summary>
    /// Fractions are dropped before the range is judged: -2147483648.5 becomes the lowest int and
    /// passes, and -0.5 becomes 0 for an unsigned parameter. 2^31 and 2^63 are each one above the
    /// largest int and long, so they are refused and do not wrap. NaN and infinity fit no integer
    /// type.
    /// </summary>
    [Theory]
    [InlineData("H.AsInt(2.7)", 2.0)]                         // fractions still truncate
    [InlineData("H.AsInt(-2.7)", -2.0)]
    [InlineData("H.AsInt(2147483647)", 2147483647.0)]
    [InlineData("H.AsInt(-2147483648.5)", -2147483648.0)]
    [InlineData("H.AsInt(2^31)", Bad + "AsInt")]
    [InlineData("H.AsInt(0/0)", Bad + "AsInt")]
    [InlineData("H.AsInt(1/0)", Bad + "AsInt")]
    [InlineData("H.AsByte(255)", 255.0)]
    [InlineData("H.AsByte(300)", Bad + "AsByte")]
    [InlineData("H.AsShort(40000)", Bad + "AsShort")]
    [InlineData("H.AsUInt(-1)", Bad + "AsUInt")]
    [InlineData("H.AsUInt(-0.5)", 0.0)]
    [InlineData("H.AsLong(2^53)", 9007199254740992.0)]
    [InlineData("H.AsLong(2^63)", Bad + "AsLong")]
    [InlineData("H.AsLevel(1)", 1.0)]
    [InlineData("H.AsLevel(256)", Bad + "AsLevel")]
    [InlineData("tostring(H.AsDouble(0/0))", "nan")]          // a double takes any number
    [InlineData("H.AsNullable(5)", "5")]
    [InlineData("H.AsNullable(nil)", "none")]
    [InlineData("H.AsNullable(2^40)", Bad + "AsNullable")]
    [InlineData("H.AsNullable('5')", Bad + "AsNullable")]
    [InlineData("H.AsNullableBool(true)", "True")]
    [InlineData("(function() local h = H.New() h.Maybe = 3 local a = h.Maybe h.Maybe = nil return tostring(a) .. ',' .. tostring(h.Maybe) end)()", "3,nil")]
    public void Numbers_are_checked_against_the_parameter_type(string expr, object expected)
    {
        using var lua = NewState();
        Assert.Equal(expected, Try(lua, expr));
    }

    /// <summary>
    /// The text is the function, the exception type, then the message, with inner exceptions added
    /// from the outside in. A null message leaves just the type. A script function's answer is
    /// checked like an argument: 2^40 is refused for an int, while 41.9 becomes 41, and adding 1
    /// gives 42.
    /// </summary>
    [Theory]
    [InlineData("H.ThrowNullMessage()", H + ".ThrowNullMessage: NullMessageException")]
    [InlineData("H.ThrowUnreadable()", H + ".ThrowUnreadable: UnreadableException: (its message could not be read)")]
    [InlineData("H.ThrowNested()", H + ".ThrowNested: InvalidOperationException: outer (inner ArgumentException: middle) (inner FormatException: deepest)")]
    [InlineData("H.CallInt(function() return 2^40 end)", H + ".CallInt: InvalidCastException: the script function made into a Func`1 answered 1099511627776, which is not an Int32")]
    [InlineData("H.CallInt(function() return 0/0 end)", H + ".CallInt: InvalidCastException: the script function made into a Func`1 answered NaN, which is not an Int32")]
    [InlineData("H.CallInt(function() return 41.9 end) + 1", 42.0)]
    public void Errors_of_Csharp_functions_name_the_function_and_the_exception(string expr, object expected)
    {
        using var lua = NewState();
        Assert.Equal(expected, Try(lua, expr));
    }

    [Fact]
    public void A_setter_given_the_wrong_type_points_at_the_callers_line()
    {
        using var lua = NewState();
        var r = lua.DoString("local c = Pelloran.Bramble.Tests.Fixtures.Calc.New()\nlocal ok, e = pcall(function()\n  c.Total = 'x'\nend) return e");
        Assert.Equal("chunk:3: invalid arguments to method: Pelloran.Bramble.Tests.Fixtures.Calc.set_Total", r[0]);
    }

    /// <summary>
    /// Only the start is compared, because the text of a plain table ends in an address that
    /// changes from run to run.
    /// </summary>
    [Theory]
    [InlineData("error(setmetatable({}, { __tostring = function() return 'custom error' end }))", "custom error")]
    [InlineData("error()", "nil")]
    [InlineData("error({})", "table: ")]
    [InlineData("error('plain', 0)", "plain")]
    public void Error_values_reach_Csharp_as_text_with_a_traceback(string code, string start)
    {
        using var lua = NewState();
        var e = Assert.Throws<LuaException>(() => lua.DoString(code));
        Assert.StartsWith(start, e.Error);
        Assert.StartsWith("stack traceback:", e.Traceback);
        // The same code is raised again through a function reference, since Call enters Lua by
        // another way than DoString and must turn error values into text as well.
        var f = (LuaFunction)lua.DoString("return function() " + code + " end")[0]!;
        Assert.StartsWith(start, Assert.Throws<LuaException>(() => f.Call(Array.Empty<object?>())).Error);
    }

    [Fact]
    public void Indexer_reads_and_writes_globals_raw()
    {
        using var lua = NewState();
        // Both metamethods raise an error, so an indexer that went through them would throw here.
        // A raw read of a missing name gives null, and a raw write succeeds.
        lua.DoString("setmetatable(_G, { __index = function(_, k) error('no global ' .. k) end, __newindex = function() error('read-only globals') end })");
        Assert.Null(lua["Missing"]);
        lua["Fresh"] = 5.0;
        Assert.Equal(5.0, lua.DoString("return rawget(_G, 'Fresh')")[0]);
        Assert.Equal(5.0, lua["Fresh"]);
    }

    public static TheoryData<string> AllocationsFromCsharp => new() { "push a string", "push an object", "take a reference", "collect", "push from a C# function" };

    [Theory]
    [MemberData(nameof(AllocationsFromCsharp))]
    public void A_failing_finaliser_during_an_allocation_from_Csharp_is_a_script_error(string how)
    {
        using var lua = NewState();
        var logged = new List<string>();
        lua.ErrorLog = logged.Add;
        // With the collector stopped, twenty proxies become garbage without being finalised. A
        // pause of 100 lets a new cycle start without waiting for memory to grow, so after the
        // restart the finalisers fall due during the C# calls below.
        lua.DoString("""
            collectgarbage("stop")
            for i = 1, 20 do
              local p = newproxy(true)
              getmetatable(p).__gc = function() error("gc boom") end
            end
            seen = 0
            collectgarbage("setpause", 100)
            collectgarbage("restart")
            """);
        int raised = 0;
        // Stops at the first error that was either raised or logged, as both count as surfacing.
        // The high bound only gives the collector enough allocations to reach a finaliser.
        for (int i = 0; i < 20000 && raised + logged.Count == 0; i++)
        {
            try
            {
                switch (how)
                {
                    case "push a string": lua["s"] = "value " + i; break;
                    case "push an object": lua["o"] = new Calc(i); break;
                    case "take a reference": ((LuaTable)lua.DoString("return {}")[0]!).Dispose(); break;
                    case "collect": lua.Collect(); break;
                    default:
                        // Here the error would be caught by the script's own pcall and never reach
                        // the C# catch, so the script counts it in the global seen, which is added
                        // to raised.
                        lua.DoString("for i = 1, 100 do local ok, e = pcall(H.Text, i) if not ok and tostring(e):find('gc boom') then seen = seen + 1 end end");
                        raised += (int)(double)lua["seen"]!;
                        break;
                }
            }
            catch (LuaException e)
            {
                Assert.Contains("gc boom", e.Message);
                raised++;
            }
        }
        Assert.True(raised + logged.Count > 0, "no finaliser error surfaced");
        // the finalisers still pending fail in turn: a full collection reports them
        lua.Collect();
        Assert.All(logged, m => Assert.Contains("gc boom", m));
        Assert.Equal(2.0, lua.DoString("return 1 + 1")[0]);
    }

    /// <summary>
    /// Each case is the argument list of a pcall: the function and its arguments are passed
    /// directly, so no closure has to be allocated for the call.
    /// </summary>
    [Theory]
    [InlineData("pb.decode, 'bramble.test.Bag', bag")]
    [InlineData("pb.encode, 'bramble.test.Bag', message")]
    [InlineData("pb.defaults, 'bramble.test.Bag'")]
    public void A_failing_finaliser_during_the_pb_modules_work_is_a_script_error(string call)
    {
        using var lua = NewState();
        Protobuf.PbModule.Open(lua);
        // The path is pasted into a quoted Lua string, where a backslash would begin an escape.
        var path = Path.Combine(AppContext.BaseDirectory, "schemas.pb").Replace("\\", "/");
        lua.DoString("""
            pb.loadfile('
            """ + path + """
            ')
            -- numbers in string fields are converted to text while encoding
            message = { s = 12345, raw = 'bytes', nums = { 1, 2 }, items = { { id = 1, name = 'a' }, { id = 2 } }, scores = { a = 1, b = 2 }, tags = { 'x', 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30 } }
            bag = pb.encode('bramble.test.Bag', message)
            """);
        var logged = new List<string>();
        lua.ErrorLog = logged.Add;
        // Rounds of failing finalisers while the module builds tables and strings: the steps that
        // run them land inside its allocations, whose errors are logged, not raised, and never end the process.
        // The loop itself allocates nothing outside a pcall.
        var r = lua.DoString("""
            local function boom() error("gc boom") end
            local function litter() for j = 1, 4 do getmetatable(newproxy(true)).__gc = boom end end
            local seen, other = 0, nil
            for round = 1, 400 do
              pcall(litter)
              for k = 1, 10 do
                local ok, e = pcall(
            """ + call + """
            )
                if not ok then if tostring(e):find("gc boom") then seen = seen + 1 else other = tostring(e) end end
              end
            end
            return seen, other
            """);
        // The first result counts finaliser errors that came out of the module's calls, the second
        // holds any other error. Zero and nil together mean that every call succeeded while
        // finalisers failed around it.
        Assert.Null(r[1]);
        Assert.Equal(0.0, r[0]);
        Assert.NotEmpty(logged);
        Assert.All(logged, m => Assert.StartsWith("error in a finaliser: ", m));
        lua.Collect();
        Assert.Equal(2.0, lua.DoString("return 1 + 1")[0]);
    }

    [Fact]
    public void Disposing_the_state_from_its_own_callback_closes_it_after_the_outermost_call()
    {
        using var lua = NewState();
        // The callback needs the state from a static, as the script passes none. The chunk must
        // still finish with 2 after asking for the close, and the using statement later disposes a
        // state that is already closed.
        Hazard.State = lua;
        var r = lua.DoString("H.CloseState() local after = 1 + 1 return after");
        Assert.Equal(2.0, r[0]);
        Assert.True(lua.IsClosed);
        Assert.Throws<ObjectDisposedException>(() => lua.DoString("return 1"));
        Hazard.State = null;
    }

    /// <summary>
    /// Joining makes the two threads take turns, so the tests check which thread calls and not a
    /// race. An exception that escapes the action would end the process, so callers expecting one
    /// must record it inside.
    /// </summary>
    private static void OnWorker(Action a)
    {
        var t = new Thread(() => a());
        t.Start();
        t.Join();
    }

    public static TheoryData<string> WorkerCalls => new() { "DoString", "GetFunction", "index", "call", "table", "Collect", "Register", "Dispose" };

    [Theory]
    [MemberData(nameof(WorkerCalls))]
    public void Calls_from_another_thread_are_refused(string call)
    {
        using var lua = NewState();
        var f = (LuaFunction)lua.DoString("return function() return 1 end")[0]!;
        var t = (LuaTable)lua.DoString("return { a = 1 }")[0]!;
        Action a = call switch
        {
            "DoString" => () => lua.DoString("return 1"),
            "GetFunction" => () => lua.GetFunction("print"),
            "index" => () => _ = lua["print"],
            "call" => () => f.Call(1.0),
            "table" => () => _ = t["a"],
            "Collect" => lua.Collect,
            "Register" => () => lua.Register(typeof(Point)),
            _ => lua.Dispose,
        };
        Exception? seen = null;
        OnWorker(() => seen = Record.Exception(a));
        var e = Assert.IsType<InvalidOperationException>(seen);
        Assert.Contains("thread", e.Message);
        // Holds for the Dispose case too: a refused call changes nothing, and the owning thread
        // can still call the function.
        Assert.False(lua.IsClosed);
        Assert.Equal(1.0, f.Call(Array.Empty<object?>())![0]);
    }

    [Fact]
    public void A_reference_released_on_another_thread_is_released_on_the_main_thread()
    {
        using var lua = NewState();
        int before = lua.LiveReferenceCount;
        var f = (LuaFunction)lua.DoString("return function() end")[0]!;
        OnWorker(f.Dispose);
        Assert.False(f.IsAlive);
        // Disposing on the worker marks the reference dead at once, but its slot stays counted
        // until the owning thread runs Collect.
        Assert.Equal(before + 1, lua.LiveReferenceCount);
        lua.Collect();
        Assert.Equal(before, lua.LiveReferenceCount);
    }

    [Fact]
    public void Deep_reentry_works_and_runaway_reentry_is_a_script_error()
    {
        using var lua = NewState();
        // Each level goes through C# and adds 1 to the answer below it, so down(2) is (0 + 1) + 1
        // = 2, and down(200) proves that 200 levels fit the default limit.
        lua.DoString("function down(n) if n == 0 then return 0 end return H.Reenter(down, n - 1)[1] + 1 end");
        Assert.Equal(200.0, lua.DoString("return down(200)")[0]);

        lua.DoString("depth = 0 function runaway(n) depth = n return H.Reenter(runaway, n + 1) end");
        var e = (string)lua.DoString("local ok, e = pcall(runaway, 0) return e")[0]!;
        Assert.Contains("nested too deep", e);

        lua.MaxNestingDepth = 50;
        lua.DoString("pcall(runaway, 0)");
        // depth keeps the last n reached, counted from 0, so it ends near the limit of 50. The
        // down(3) after it fails if the nesting count was not unwound by the error.
        Assert.InRange((double)lua["depth"]!, 45.0, 50.0);
        Assert.Equal(3.0, lua.DoString("return down(3)")[0]);
    }

    [Fact]
    public void Churned_objects_never_reach_the_wrong_object_and_return_to_baseline()
    {
        using var lua = NewState();
        lua.Collect();
        int baseKb = lua.MemoryKb;
        // Pool values are held a few rounds, dropped, collected and fetched again while new objects
        // come and go: a handle freed under a live value would send it to another object (or none).
        var r = lua.DoString("""
            local bad = 0
            local Pool, New = H.Pool, H.New
            local function id(o) return o.Id end
            local ring, keys = {}, {}
            for i = 1, 200000 do
              local k = (i * 7) % 64
              local slot = i % 8
              ring[slot] = Pool(k)
              keys[slot] = k
              for s = 0, 7 do
                local o = ring[s]
                if o ~= nil then
                  local ok, v = pcall(id, o)
                  if not ok or v ~= keys[s] then bad = bad + 1 end
                end
              end
              local fresh = New(-1)
            end
            ring, keys = nil, nil
            return bad
            """);
        Assert.Equal(0.0, r[0]);
        // Lua frees a finalised userdata only in the cycle after its finaliser ran, so memory is
        // measured after two collections.
        lua.Collect();
        lua.Collect();
        Assert.Equal(0, lua.HeldObjectCount);
        Assert.InRange(lua.MemoryKb, 0, baseKb + 64);
    }

    [Fact]
    public void Strings_crossing_through_the_cache_keep_their_own_text()
    {
        using var lua = NewState();
        // Fresh strings are made, crossed both ways and dropped while collections run, so cached
        // addresses and hashes are met again by other strings; each must still read as itself.
        var r = lua.DoString("""
            local Echo, Upper, Text = H.Echo, H.Upper, H.Text
            local bad = 0
            for i = 1, 50000 do
              local s = "v" .. (i % 700) .. "-" .. (i % 13)
              if Echo(s) ~= s then bad = bad + 1 end
              if Upper(s) ~= s:upper() then bad = bad + 1 end
              if Text(i % 300) ~= "text " .. (i % 300) then bad = bad + 1 end
              if Echo("勇者" .. (i % 5)) ~= "勇者" .. (i % 5) then bad = bad + 1 end
              if i % 1000 == 0 then collectgarbage() end
            end
            local long = string.rep("x", 100) .. "y"
            if Echo(long) ~= long then bad = bad + 1 end
            return bad
            """);
        Assert.Equal(0.0, r[0]);
        Assert.Equal("text 7", lua.DoString("return H.Text(7)")[0]);
    }

    /// <summary>
    /// Indexes count from 1 as in Lua. Cursor is the contrast: it stays a userdata and is not
    /// copied into a table.
    /// </summary>
    [Theory]
    [InlineData("#h.Items .. ',' .. h.Items[2].Id", "2,2")]
    [InlineData("h.Counts.a + h.Counts.b", 3.0)]
    [InlineData("table.concat(h.Numbers, ',')", "3,4,5")]
    [InlineData("h.Names[2]", "y")]
    [InlineData("h.Grid[1][2] + h.Grid[2][1]", 5.0)]
    [InlineData("#h.Keys", 2.0)]
    [InlineData("type(h.Cursor)", "userdata")]
    public void Collections_reach_scripts_as_tables(string expr, object expected)
    {
        using var lua = NewState();
        lua.DoString("h = H.New()");
        Assert.Equal(expected, Try(lua, expr));
    }

    /// <summary>
    /// One unsuitable element refuses the whole call, also inside a nested list. SumInts answers
    /// count and sum: 3.9 becomes 3, so 1 + 2 + 3 gives "3:6". An empty table is an empty list,
    /// while nil arrives as null.
    /// </summary>
    [Theory]
    [InlineData("H.SumInts({ 1, 2, 3.9 })", "3:6")]                   // elements truncate like single numbers
    [InlineData("H.SumInts({})", "0:0")]
    [InlineData("H.SumInts(nil)", "nil")]
    [InlineData("H.SumInts({ 1, 'x' })", Bad + "SumInts")]
    [InlineData("H.SumInts({ 1, 2^40 })", Bad + "SumInts")]           // out of the element's range
    [InlineData("H.SumInts(5)", Bad + "SumInts")]
    [InlineData("H.Floats({ 0.5, 2 })", "0.5,2")]
    [InlineData("H.Levels({ 1, 0 })", "High,Low")]
    [InlineData("H.Levels({ 1, 256 })", Bad + "Levels")]
    [InlineData("H.Ids({ H.Pool(3), H.Pool(5) })", "3,5")]
    [InlineData("H.Ids({ H.Pool(3), {} })", Bad + "Ids")]
    [InlineData("H.Flags({ true, false })", "True,False")]
    [InlineData("H.Flags({ true, 1 })", Bad + "Flags")]
    [InlineData("H.Words({ 'a', '勇者' })", "a,勇者")]
    [InlineData("H.Words({ 'a', false })", Bad + "Words")]
    [InlineData("H.Rows({ { 1, 2 }, {}, { 3 } })", "1,2||3")]
    [InlineData("H.Rows({ { 1 }, { 'x' } })", Bad + "Rows")]
    [InlineData("H.Vectors({ { x = 1, y = 2, z = 3 }, { x = 0, y = 0, z = 1 } })", "6,1")]
    [InlineData("H.Vectors({ { x = 1, y = 2 } })", Bad + "Vectors")]
    [InlineData("H.Pick({ 1 })", "ints")]                              // a table picks the list form...
    [InlineData("H.Pick('1')", "string")]                              // ...a string the string form
    [InlineData("(function() local h = H.New() h:Fill({ 1, 2, 3 }) return h.Id end)()", 6.0)]
    [InlineData("H.SumInts(setmetatable({}, { __index = function(_, k) return k end, __len = function() return 3 end }))", "0:0")] // raw: no metamethods
    public void List_parameters_take_script_sequences_of_their_element_type(string expr, object expected)
    {
        using var lua = NewState();
        Assert.Equal(expected, Try(lua, expr));
    }

    /// <summary>
    /// The outer type comes first, then the nested one, then the generic arguments with their
    /// namespaces, joined by underscores. An open generic such as List&lt;&gt; has no arguments to
    /// add, and an array takes its element's short name.
    /// </summary>
    [Theory]
    [InlineData(typeof(List<int>.Enumerator), "List_Enumerator_System_Int32")]
    [InlineData(typeof(Dictionary<string, int>.KeyCollection), "Dictionary_KeyCollection_System_String_System_Int32")]
    [InlineData(typeof(List<>), "List")]
    [InlineData(typeof(int[]), "Int32Array")]
    [InlineData(typeof(Hazard.Level), "Hazard_Level")]
    public void Type_names_end_for_nested_and_generic_types(Type t, string expected)
    {
        Assert.Equal(expected, ClassNaming.Name(t));
    }
}
