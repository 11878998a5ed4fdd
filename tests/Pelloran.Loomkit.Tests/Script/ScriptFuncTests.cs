/*
 * Exercises ScriptFunc from real Lua code: timers, tweens, skeleton objects, downloads and table
 * views. Scripts leave their results in globals, the test advances frames, and then it reads those
 * globals back. Where lifetimes matter, LiveReferenceCount is taken before the call and must
 * return to that value once the timer, tween or load is over, because each script function handed
 * over is held by a reference until then.
 */
using System.Numerics;
using System.Text;
using Pelloran.Bramble;
using Pelloran.Engine;
using Pelloran.TestSupport;
using Pelloran.Loomkit.Tests.UI;

namespace Pelloran.Loomkit.Tests.Script;

/// <summary>The script façade through the real host: forms, callback lifetimes and one function of each group.</summary>
public sealed class ScriptFuncTests : IDisposable
{
    private readonly UiHarness _u = new(scriptHost: true);

    public void Dispose() => _u.Dispose();

    /// <summary>
    /// SF is local to one chunk, so anything a later chunk or the test wants to see must be a
    /// global. The added first line also shifts the line numbers in script errors by one.
    /// </summary>
    private object?[] Run(string code) => _u.Lua.DoString("local SF = Pelloran.Loomkit.ScriptFunc.Instance\n" + code);

    private void Frames(int n, float dt = 0.02f)
    {
        for (int i = 0; i < n; i++) _u.H.Frame(dt);
    }

    [Theory]
    [InlineData("SF:AddTimer('t', 0.01, 2, up, done)", true)]
    [InlineData("SF:AddTimer('t', 0.01, 2, up, done, false)", true)]
    [InlineData("SF:AddTimer('t', 0.01, 2, up)", false)]
    public void AddTimer_takes_six_or_seven_arguments_and_refuses_five(string call, bool works)
    {
        // Set in a chunk of its own as globals, since the call under test runs in another chunk
        // and could not see locals.
        Run("ticks = {} up = function(n) table.insert(ticks, n) end done = function() ended = true end");
        if (!works)
        {
            // The count includes the object itself, passed by the colon: a name, an interval, a
            // repeat count and one function make five, which no form of AddTimer accepts.
            var e = Assert.Throws<LuaException>(() => Run(call));
            Assert.Contains("invalid arguments to method: Pelloran.Loomkit.ScriptFunc.AddTimer", e.Message);
            return;
        }
        Run(call);
        Frames(10);
        Assert.Equal(true, _u.Global("ended"));
        // The update function gets the number of the tick, counted from 1, so the second entry
        // must be 2.
        Assert.Equal(2.0, (double)_u.Eval<LuaTable>("ticks")[2]!);
    }

    [Fact]
    public void Common_prefabs_come_from_the_installed_list_in_order_and_a_missing_list_answers_empty()
    {
        var list = FileUtil.Instance.GetFilePath("/files.t", false);
        Directory.CreateDirectory(Path.GetDirectoryName(list)!);
        // Removes a list that may already be there, so the first call really meets a missing file.
        File.Delete(list);
        Assert.Empty(ScriptFunc.Instance.GetCommonPrefabsList());
        // Two of the four entries survive: bag.bundle is not in the common folder, and
        // broken.bundle has no fields behind its path. With b listed before a, a sorted result
        // would be noticed, and "res/" is cut from the names.
        File.WriteAllLines(list, new[]
        {
            "res/ui/common/b.bundle|0123456789abcdef0123456789abcdef|10|0",
            "res/ui/bag.bundle|0123456789abcdef0123456789abcdef|10|0",
            "res/ui/common/broken.bundle",
            "res/ui/common/a.bundle|0123456789abcdef0123456789abcdef|10|0",
        });
        Assert.Equal(new[] { "ui/common/b.bundle", "ui/common/a.bundle" }, ScriptFunc.Instance.GetCommonPrefabsList());
    }

    [Fact]
    public void A_timer_without_an_update_function_still_ends_and_its_handles_go_when_it_ends()
    {
        int before = _u.Lua.LiveReferenceCount;
        Run("SF:AddTimer('t', 0.01, 3, nil, function() ended = (ended or 0) + 1 end)");
        // Nil takes no reference, so only the end function is held.
        Assert.Equal(before + 1, _u.Lua.LiveReferenceCount);
        Frames(20);
        // The function counts its calls, so 1.0 shows that it ran once and not again in the frames
        // left over.
        Assert.Equal(1.0, _u.Global("ended"));
        Assert.Equal(before, _u.Lua.LiveReferenceCount);
    }

    [Fact]
    public void A_removed_or_refused_timer_lets_go_of_its_handles_and_is_never_called_again()
    {
        int before = _u.Lua.LiveReferenceCount;
        // A repeat count of 0 keeps the timer running until it is removed. The second call reuses
        // a name in use and is refused, so its two functions are let go at once and the count
        // rises by 2, not 4.
        Run("""
            SF:AddTimer('t', 0.01, 0, function(n) calls = (calls or 0) + 1 end, function() ended = true end)
            SF:AddTimer('t', 0.01, 0, function(n) dup = true end, function() dup = true end)
            """);
        Assert.Equal(before + 2, _u.Lua.LiveReferenceCount);
        Frames(3);
        Run("SF:RemoveTimer('t')");
        // Checked before another frame runs: removal itself must release the functions.
        Assert.Equal(before, _u.Lua.LiveReferenceCount);
        var calls = _u.Global("calls");
        Frames(5);
        // The number of calls was noted after the removal; five more frames must not change it,
        // and removing must not count as ending.
        Assert.Equal(calls, _u.Global("calls"));
        Assert.Null(_u.Global("ended"));
        Assert.Null(_u.Global("dup"));
    }

    [Fact]
    public void Ten_thousand_timers_and_tweens_leave_the_reference_table_as_it_was()
    {
        Frames(1);
        int before = _u.Lua.LiveReferenceCount;
        Run("""
            for i = 1, 10000 do
              SF:AddTimer('t' .. i, 0.01, 1, function(n) end, function() end)
              SF:TweenTo(function(v) last = v end, 0, 1, 0.02)
            end
            """);
        // Each round holds two functions for the timer and one for the tween, so 10000 rounds add
        // 30000 references.
        Assert.True(_u.Lua.LiveReferenceCount >= before + 30000);
        // Five frames make 0.1 s, beyond both the 0.01 s timers and the 0.02 s tweens.
        Frames(5);
        Assert.Equal(1.0, (double)_u.Global("last")!, 3);
        Assert.Equal(before, _u.Lua.LiveReferenceCount);
    }

    [Fact]
    public void A_killed_tween_lets_go_of_its_function()
    {
        int before = _u.Lua.LiveReferenceCount;
        // Lasts five seconds, so it is still far from its end when it is killed after two frames.
        Run("tw = SF:TweenTo(function(v) seen = v end, 0, 10, 5)");
        Frames(2);
        Assert.NotNull(_u.Global("seen"));
        // Clearing "seen" lets the next frames show whether the function is still called, and
        // clearing "tw" drops the script's own hold on the tween.
        Run("tw:Kill(false) seen = nil tw = nil");
        Frames(2);
        Assert.Null(_u.Global("seen"));
        Assert.Equal(before, _u.Lua.LiveReferenceCount);
    }

    [Fact]
    public void TweenShake_shakes_around_the_vector_given_whatever_the_script_does_with_the_values()
    {
        // The callback writes into the vector it receives. If that vector were reused for the next
        // step, or the start vector were read again, the change would carry over.
        Run("""
            seen = {}
            local start = {x = 5, y = 5, z = 0}
            SF:TweenShake(start, function(v) table.insert(seen, v); v.x = 1000 end, 0.2, 1, 20, 90, true)
            """);
        // Fifteen frames make 0.3 s, past the 0.2 s duration, so the last value seen is the
        // resting one and must be back at 5.
        Frames(15);
        var seen = _u.Eval<LuaTable>("seen");
        Assert.True(seen.Length > 3);
        for (int i = 1; i <= seen.Length; i++)
        {
            var v = (double)_u.Lua.DoString($"return seen[{i}].y")[0]!;
            Assert.InRange(v, 4, 6);
        }
        Assert.Equal(5.0, (double)_u.Lua.DoString("return seen[#seen].y")[0]!, 3);
    }

    [Fact]
    public void A_script_error_in_a_timer_is_logged_once_with_its_line_and_traceback_and_the_game_goes_on()
    {
        _u.Lua.DoString("""
            local SF = Pelloran.Loomkit.ScriptFunc.Instance
            SF:AddTimer('bad', 0.01, 2, function(n)
              error("boom " .. n)
            end, function() ended = true end)
            """, "@game/timers.lua");
        Frames(10);
        // Looks only for the first tick's text, "boom 1"; it must appear in a single log entry
        // that holds both the position and the traceback.
        var errors = _u.H.Console.All.Where(l => l.Text.Contains("boom 1", StringComparison.Ordinal)).Select(l => l.Text).ToList();
        Assert.Single(errors);
        Assert.Contains("game/timers.lua:3:", errors[0]);
        Assert.Contains("stack traceback:", errors[0]);
        // The failing update function must not stop the timer, which still reaches its second tick
        // and its end function.
        Assert.Equal(true, _u.Global("ended"));
    }

    /// <summary>
    /// The manifest is loaded after the bundle is written so that it knows the bundle; call this
    /// before a script asks for "hero".
    /// </summary>
    private void SkeletonBundle()
    {
        _u.H.WriteBundle("hero.bundle", b =>
        {
            b.AddTexture("hero_atlas", TinyPng.Solid(16, 8, 200, 10, 10), SkeletonFixture.Regions);
            b.AddSkeleton("hero", Encoding.UTF8.GetBytes(SkeletonFixture.Json()));
        });
        _u.H.LoadManifest();
    }

    [Fact]
    public void Skeleton_objects_come_named_with_a_button_and_an_action_only_when_asked()
    {
        SkeletonBundle();
        var parent = new SceneObject("Holder", rectTransform: true);
        _u.Lua["parent"] = parent;
        int before = _u.Lua.LiveReferenceCount;
        // Four requests: one with every option, one with none, one with an empty action name, and
        // one for an asset the bundle does not hold.
        Run("""
            SF:NewUISkeletonAni("v", parent, "hero", "hero", function(g) ui = g end, "c_stand", true, true, "Hero")
            SF:NewUISkeletonAni("v", parent, "hero", "hero", function(g) bare = g end)
            SF:NewSkeletonAni("v", parent, "hero", "hero", function(a) world = a end, "")
            SF:NewSkeletonAni("v", nil, "hero", "nothing", function(a) missing = a end)
            """);
        // Loading spreads over frames. The failed request gives no callback to wait for, so its
        // error line serves as the sign that it has finished.
        Assert.True(_u.RunUntil(() => _u.Global("ui") != null && _u.Global("bare") != null && _u.Global("world") != null
            && _u.Errors("NewSkeletonAni Error:下载资源失败!hero,nothing") == 1));
        var ui = (SkeletonGraphic)_u.Global("ui")!;
        Assert.Equal("Hero", ui.SceneObject.Name);
        Assert.NotNull(ui.SceneObject.GetComponent<Button>());
        Assert.Equal("c_stand", ui.AnimationState!.GetCurrent(0)!.Animation.Name);
        Assert.Same(parent.Transform, ui.Transform.Parent);
        var bare = (SkeletonGraphic)_u.Global("bare")!;
        Assert.Null(bare.SceneObject.GetComponent<Button>());
        Assert.Null(bare.AnimationState!.GetCurrent(0));
        var world = (SkeletonAnimation)_u.Global("world")!;
        // An empty action name counts as none, so no animation is on track 0.
        Assert.Null(world.AnimationState!.GetCurrent(0));
        Assert.Same(parent.Transform, world.Transform.Parent);
        Assert.Null(_u.Global("missing"));
        // Taken after all four requests are settled: the callback must be released on failure as
        // well as on success.
        Assert.Equal(before, _u.Lua.LiveReferenceCount);
    }

    [Fact]
    public void Skeleton_events_reach_the_script_by_kind()
    {
        SkeletonBundle();
        Run("SF:NewSkeletonAni('v', nil, 'hero', 'hero', function(a) ani = a end, 'd_walk', true)");
        // The events are attached to the animation state, so the object has to be loaded first.
        Assert.True(_u.RunUntil(() => _u.Global("ani") != null));
        // Kind 0 reports the end of a loop and kind 1 passes the name of an event inside the
        // animation. A nil state must be ignored without an error.
        Run("""
            seen = {}
            SF:SetSkeletonEvent(ani.AnimationState, 0, function(entry) table.insert(seen, 'end') end)
            SF:SetSkeletonEvent(ani.AnimationState, 1, function(name) table.insert(seen, name) end)
            SF:SetSkeletonEvent(nil, 1, function(name) table.insert(seen, 'never') end)
            """);
        Frames(26); // a little over one 0.5 s loop
        Assert.Equal("step,end", (string)_u.Lua.DoString("return table.concat(seen, ',')")[0]!);
    }

    [Fact]
    public void DownloadFile_with_an_empty_url_calls_only_the_error_function_and_keeps_nothing()
    {
        var gm = SceneObject.Find("GameManager")!;
        gm.AddComponent<EventManager>().Init();
        gm.AddComponent<DownloadManager>().Init();
        int before = _u.Lua.LiveReferenceCount;
        // Each function leaves its own letter, so the joined text shows which were called and how
        // often; only a single "e" is accepted.
        Run("calls = {} SF:DownloadFile('', function() table.insert(calls, 'p') end, function() table.insert(calls, 'c') end, function() table.insert(calls, 'e') end)");
        Frames(2);
        Assert.Equal("e", (string)_u.Lua.DoString("return table.concat(calls, ',')")[0]!);
        Assert.Equal(before, _u.Lua.LiveReferenceCount);
    }

    [Fact]
    public void A_table_view_delegate_made_from_a_script_function_is_taken_by_its_setter()
    {
        var area = new SceneObject("Area", rectTransform: true);
        // The table view is created on an object that already has a scroll area with a content
        // child.
        area.AddComponent<ScrollRect>().Content = SceneObject.CreateChild("Content", area.Transform, rectTransform: true).RectTransform;
        _u.Lua["area"] = area;
        var r = Run("""
            local tv = UITableView.CreateTableView(area, 50, 0, true)
            local d = UITableView.TableCellWithShowedDelegate(function(cell, index, isNew) end)
            tv:setTableCellWithShowedDelegate(d)
            return tv:getTableCellWithShowedDelegate() == d, d ~= nil
            """);
        // The delegate itself is checked for nil first, because two nil values would also compare
        // as equal and make the other result meaningless.
        Assert.Equal(true, r[1]);
        Assert.Equal(true, r[0]);
    }
}
