/*
 * Runs the Lua base script inside an engine world and checks frame events, coroutine waits, class
 * and vector helpers, and module loading. The test class is built anew for each test: the
 * constructor sets up the script reader, the waits, the Lua state and the looper that passes
 * frames on to Lua. A test then loads a Lua chunk, advances time with RunFrame, whose argument is
 * the frame length in seconds, and reads Lua globals back through Eval.
 */
using Pelloran.Engine;

namespace Pelloran.Bramble.Tests;

/// <summary>The base script and its libraries, driven by a world frame by frame.</summary>
[Collection("file-reader")]
public sealed class BaseScriptTests : IDisposable
{
    /// <summary>
    /// The field initializer makes the world before the constructor makes its scene objects. Those
    /// are never handed a world, yet the frames of this one drive them.
    /// </summary>
    private readonly World _world = new();
    private readonly LuaState _lua = new();
    private readonly LuaLooper _looper;
    private readonly LuaWaits _waits;

    /// <summary>
    /// The waits run on an object of their own, apart from the looper's host, so a test can destroy
    /// their runner while beats go on.
    /// </summary>
    private readonly SceneObject _runnerObject;

    public BaseScriptTests()
    {
        // The reader is not passed to the Lua state, and Dispose undoes it through a static Reset,
        // so treat it as shared by the process. The search path has to be set before Start, which
        // loads scripts through it.
        var reader = new LuaFileReader();
        reader.AddSearchPath(Path.Combine(AppContext.BaseDirectory, "lua"));
        var host = new SceneObject("LuaHost");
        _runnerObject = new SceneObject("WaitRunner");
        _waits = LuaWaits.Register(_lua, _runnerObject.AddComponent<Probe>());
        _lua.Start();
        _looper = host.AddComponent<LuaLooper>();
        _looper.Bind(_lua);
    }

    public void Dispose()
    {
        _lua.Dispose();
        LuaFileReader.Reset();
    }

    public sealed class Probe : Component { }

    /// <summary>
    /// Gives only the first result of the expression. Lua numbers arrive as double, which is why
    /// the expected counts are written 4.0 and not 4.
    /// </summary>
    private object? Eval(string expr) => _lua.DoString("return " + expr)[0];

    [Fact]
    public void Beats_reach_their_events_with_frame_times()
    {
        // At half speed a frame of 0.04 s gives handlers a scaled time of 0.02 and an unscaled
        // time of 0.04, so the two arguments can be told apart.
        _world.Time.TimeScale = 0.5f;
        _lua.DoString("""
            ups, lates, fixes, lastDt, lastUnscaled = 0, 0, 0, 0, 0
            UpdateBeat:Add(function(dt, u) ups = ups + 1; lastDt = dt; lastUnscaled = u end)
            LateUpdateBeat:Add(function() lates = lates + 1 end)
            FixedUpdateBeat:Add(function(f) fixes = fixes + 1 end)
            """);
        for (int i = 0; i < 4; i++) _world.RunFrame(0.04f);
        Assert.Equal(4.0, Eval("ups"));
        Assert.Equal(4.0, Eval("lates"));
        Assert.Equal(0.02, (double)Eval("lastDt")!, 5);
        Assert.Equal(0.04, (double)Eval("lastUnscaled")!, 5);
        Assert.Equal(4.0, Eval("fixes")); // 0.08 s of game time at 0.02 a step
    }

    [Fact]
    public void Failing_handler_does_not_stop_other_handlers_or_later_beats()
    {
        var errors = new List<string>();
        _lua.ErrorLog = errors.Add;
        _lua.DoString("""
            n = 0
            UpdateBeat:Add(function() error("handler broke") end)
            UpdateBeat:Add(function() n = n + 1 end)
            """);
        _world.RunFrame(0.02f);
        _world.RunFrame(0.02f);
        Assert.Equal(2.0, Eval("n"));
        // One error for each of the two frames: a handler that fails stays registered and is
        // called again on the next beat.
        Assert.Equal(2, errors.Count);
        Assert.Contains("handler broke", errors[0]);
        // the failing handler's own frames, not only the beat's
        Assert.Contains("stack traceback:", errors[0]);
        // The failing handler stands on the second line of the chunk, after "n = 0", hence
        // chunk:2.
        Assert.Matches(@"chunk:2: handler broke", errors[0]);
    }

    [Fact]
    public void Removing_a_handler_during_a_beat_takes_effect_next_beat()
    {
        // The first frame adds 1 and then 10, the second only 10, which makes 21. If the removal
        // shifted the handler list during the beat, the second handler could be skipped in the
        // first frame and the sum would be 11.
        _lua.DoString("""
            n = 0
            local function h() n = n + 1; UpdateBeat:Remove(h) end
            UpdateBeat:Add(h)
            UpdateBeat:Add(function() n = n + 10 end)
            """);
        _world.RunFrame(0.02f);
        _world.RunFrame(0.02f);
        Assert.Equal(21.0, Eval("n"));
    }

    [Fact]
    public void Coroutines_wait_for_seconds_frames_fixed_steps_and_end_of_frame()
    {
        _lua.DoString("""
            log = {}
            coroutine.start(function()
              log[#log + 1] = "start"
              coroutine.wait(0.1)
              log[#log + 1] = "after wait " .. Time.frameCount
              coroutine.step(2)
              log[#log + 1] = "after steps " .. Time.frameCount
              coroutine.fixedstep()
              log[#log + 1] = "fixed"
              coroutine.endofframe()
              log[#log + 1] = "end"
            end)
            """);
        // coroutine.start runs the function at once up to its first wait, so "start" is logged
        // before any frame has run.
        Assert.Equal(1.0, Eval("#log"));
        for (int i = 0; i < 12; i++) _world.RunFrame(0.02f);
        Assert.Equal(5.0, Eval("#log"));
        // The frame in which the first wait ended is read from the log, not assumed, so rounding
        // in the 0.1 s wait does no harm; step(2) must then end exactly two frames later.
        Assert.Equal("after steps " + (int)((double)Eval("tonumber(log[2]:match('%d+'))")! + 2), Eval("log[3]"));
        Assert.Equal(0, _waits.WaitingCount);
    }

    [Fact]
    public void Stopped_coroutine_is_never_resumed()
    {
        _lua.DoString("""
            resumed = false
            co = coroutine.start(function() coroutine.wait(0.05) resumed = true end)
            """);
        Assert.Equal(1, _waits.WaitingCount);
        Assert.Equal(true, Eval("coroutine.stop(co)"));
        for (int i = 0; i < 10; i++) _world.RunFrame(0.02f);
        Assert.Equal(false, Eval("resumed"));
        // The first stop found a pending coroutine and returned true; a second stop has nothing
        // left to stop and returns false.
        Assert.Equal(false, Eval("coroutine.stop(co)"));
    }

    [Fact]
    public void Coroutine_waits_for_an_engine_wait_object()
    {
        // One frame of 0.02 s is short of 0.05 and five frames make 0.10. The frames run far
        // faster than that by the clock, so the wait has to count the frame lengths given to
        // RunFrame.
        _lua["waitObject"] = new WaitForRealSeconds(0.05f);
        _lua.DoString("done = false coroutine.start(function() coroutine.waitfor(waitObject) done = true end)");
        _world.RunFrame(0.02f);
        Assert.Equal(false, Eval("done"));
        for (int i = 0; i < 4; i++) _world.RunFrame(0.02f);
        Assert.Equal(true, Eval("done"));
    }

    [Fact]
    public void Waits_are_released_when_their_runner_is_destroyed()
    {
        _lua.DoString("resumed = 0 for i = 1, 200 do coroutine.start(function() coroutine.wait(0.05) resumed = resumed + 1 end) end");
        Assert.Equal(200, _waits.WaitingCount);
        SceneObject.Destroy(_runnerObject);
        // Five frames make 0.10 s, well past the 0.05 s wait, so a wait that outlived its runner
        // would have resumed its coroutine by now.
        for (int i = 0; i < 5; i++) _world.RunFrame(0.02f);
        Assert.Equal(0, _waits.WaitingCount);
        Assert.Equal(0.0, Eval("resumed"));
    }

    [Fact]
    public void A_coroutine_resumed_by_hand_drops_its_wait_and_is_not_resumed_by_it()
    {
        var errors = new List<string>();
        _lua.ErrorLog = errors.Add;
        // The value given to coroutine.resume comes out as the result of coroutine.wait. The
        // coroutine then sits in a plain yield at stage 1, and if the old wait still resumed it,
        // stage would become 2.
        _lua.DoString("""
            stage = 0
            co = coroutine.start(function()
              got = coroutine.wait(0.05)
              stage = 1
              coroutine.yield()
              stage = 2
            end)
            coroutine.resume(co, "by hand")
            """);
        Assert.Equal("by hand", Eval("got"));
        Assert.Equal(0, _waits.WaitingCount);
        for (int i = 0; i < 6; i++) _world.RunFrame(0.02f);
        // its old wait fired on a coroutine suspended for someone else: left alone
        Assert.Equal(1.0, Eval("stage"));
        Assert.Equal("suspended", Eval("coroutine.status(co)"));
        Assert.Empty(errors);
    }

    [Theory]
    [InlineData("coroutine.start(function() coroutine.wait(0/0) end)", "finite number of seconds")]
    [InlineData("coroutine.start(function() coroutine.waitreal(1/0) end)", "finite number of seconds")]
    [InlineData("local other = coroutine.create(function() end) coroutine.start(function() coroutine.wait(1, other) end)", "can only wait for itself")]
    [InlineData("local other = coroutine.create(function() end) coroutine.start(function() Bramble.WaitSeconds(other, 1) end)", "can only wait for itself")]
    public void Waits_that_could_never_resume_rightly_are_refused(string code, string error)
    {
        // The coroutine fails before its first suspension, so the error passes through
        // coroutine.start to DoString and is thrown here. An error after a wait goes to ErrorLog
        // instead, as the failing coroutine test shows.
        var e = Assert.Throws<LuaException>(() => _lua.DoString(code));
        Assert.Contains(error, e.Message);
        // A refused wait must not leave an entry behind, or the count would never return to zero.
        Assert.Equal(0, _waits.WaitingCount);
    }

    [Fact]
    public void A_failing_coroutine_is_logged_with_its_error_text_and_traceback()
    {
        var errors = new List<string>();
        _lua.ErrorLog = errors.Add;
        // The short wait moves the failure into a frame, where no C# caller can catch it. The
        // error value is a table, so the log has to use its __tostring to get readable text.
        _lua.DoString("coroutine.start(function() coroutine.wait(0.01) error(setmetatable({}, { __tostring = function() return 'custom co error' end })) end)");
        for (int i = 0; i < 3; i++) _world.RunFrame(0.02f);
        var line = Assert.Single(errors);
        Assert.StartsWith("custom co error", line);
        Assert.Contains("stack traceback:", line);
    }

    [Fact]
    public void Wait_outside_a_coroutine_is_an_error()
    {
        var e = Assert.Throws<LuaException>(() => _lua.DoString("coroutine.wait(1)"));
        Assert.Contains("outside a coroutine", e.Message);
    }

    [Fact]
    public void Destroyed_scene_object_reads_as_null()
    {
        var o = new SceneObject("Doomed");
        _lua["o"] = o;
        Assert.Equal(false, Eval("IsNull(o)"));
        SceneObject.Destroy(o);
        _world.RunFrame(0.02f);
        // The Lua global still holds the object and is not nil, so scripts need IsNull to notice
        // the destruction.
        Assert.Equal(true, Eval("IsNull(o)"));
        Assert.Equal(true, Eval("IsNull(nil)"));
        Assert.Equal(false, Eval("IsNull({})"));
    }

    // the shell's numbers come from its own declarations; the binding layer's scripts name none of them
    [Fact]
    public void The_base_script_defines_no_shell_constants()
    {
        // Each name gives its own word, so a failure shows which of the five is defined.
        Assert.Equal("nil nil nil nil nil", Eval("table.concat({ type(UIEvent) == 'nil' and 'nil' or 'set', type(SceneLoadingType) == 'nil' and 'nil' or 'set', "
            + "type(SocketEventType) == 'nil' and 'nil' or 'set', type(TimerCount) == 'nil' and 'nil' or 'set', type(Ease) == 'nil' and 'nil' or 'set' }, ' ')"));
    }

    [Fact]
    public void Class_helper_and_vectors()
    {
        // B has no ctor of its own, so B.New(5) must run the one of A for get to return 5. The
        // lengths come out whole: 1 + 4 + 4 = 9 gives 3, and 9 + 16 = 25 gives 5.
        var r = _lua.DoString("""
            local A = class("A")
            function A:ctor(x) self.x = x end
            function A:get() return self.x end
            local B = class("B", A)
            local b = B.New(5)
            local v = Vector3.New(1, 2, 2)
            return b:get(), isinstance(b, A), v:Magnitude(), tostring(v + Vector3.New(1, 1, 1)), Vector2.New(3, 4):Magnitude()
            """);
        Assert.Equal(new object?[] { 5.0, true, 3.0, "(2, 3, 3)", 5.0 }, r);
    }

    [Fact]
    public void Require_goes_through_the_reader_and_reports_missing_modules()
    {
        var e = Assert.Throws<LuaException>(() => _lua.DoString("require 'no.such.thing'"));
        Assert.Contains("no/such/thing", e.Message);
        // The test never requires this module itself; it is loaded because the base script ran in
        // the constructor.
        Assert.Equal(true, Eval("package.loaded['system.event']"));
    }

    [Fact]
    public void Destroyed_looper_forwards_no_more_beats()
    {
        _lua.DoString("n = 0 UpdateBeat:Add(function() n = n + 1 end)");
        _world.RunFrame(0.02f);
        // Only the looper component is destroyed, not its host. The count stays at 1 from the
        // first frame although two more frames run.
        _looper.Destroy();
        _world.RunFrame(0.02f);
        _world.RunFrame(0.02f);
        Assert.Equal(1.0, Eval("n"));
    }
}
