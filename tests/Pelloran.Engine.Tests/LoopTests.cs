/*
 * Covers what a world does inside a frame besides the plain hooks: fixed steps, the game and real
 * clocks, frame tasks and drawing order. Tests feed RunFrame chosen lengths, so results follow
 * from arithmetic and not from the machine's speed. Small components and iterators record what
 * ran, either as a step count or as log entries, and the assertions read those records. The task
 * tests rely on a task running up to its first wait as soon as it is started.
 */
using System.Collections;
using Pelloran.Engine;

namespace Pelloran.Engine.Tests;

public class LoopTests
{
    private readonly World _world = new();

    private class FixedCounter : Component
    {
        public int Steps;
        protected internal override void FixedUpdate() => Steps++;
    }

    [Fact]
    public void Fixed_steps_follow_game_time_and_a_zero_time_scale_stops_them()
    {
        var c = new SceneObject("c").AddComponent<FixedCounter>();
        for (int i = 0; i < 10; i++) _world.RunFrame(0.05f); // 0.5 s = 25 fixed steps of 0.02
        Assert.Equal(25, c.Steps);
        Assert.Equal(0.5, _world.Time.Time, 3);

        // With a zero scale the frame is still counted and the unscaled delta still reads 0.05,
        // but game time gains nothing, so no fixed step falls due.
        _world.Time.TimeScale = 0;
        _world.RunFrame(0.05f);
        Assert.Equal(25, c.Steps);
        Assert.Equal(0f, _world.Time.DeltaTime);
        Assert.Equal(0.05f, _world.Time.UnscaledDeltaTime);
        Assert.Equal(11, _world.Time.FrameCount);

        // At double scale 0.05 s becomes 0.1 s of game time, which is five steps of 0.02: 25 + 5 =
        // 30.
        _world.Time.TimeScale = 2;
        _world.RunFrame(0.05f);
        Assert.Equal(30, c.Steps);
        Assert.Throws<ArgumentOutOfRangeException>(() => _world.Time.TimeScale = -1);
    }

    [Fact]
    public void A_long_frame_is_cut_so_game_time_does_not_jump()
    {
        var c = new SceneObject("c").AddComponent<FixedCounter>();
        _world.RunFrame(5f);
        // Five seconds are cut to about a third of a second of game time: 0.333 / 0.02 gives 16
        // whole steps. Unscaled time keeps the full five.
        Assert.InRange(_world.Time.Time, 0.33, 0.34);
        Assert.InRange(c.Steps, 16, 17);
        Assert.Equal(5.0, _world.Time.UnscaledTime, 3);
    }

    private class TaskHost : Component { }

    /// <summary>
    /// Logs the frame number on both sides of a single wait, so "secs:end@4" means the wait was
    /// over in frame 4. A null wait means the next frame.
    /// </summary>
    private static IEnumerator Record(List<string> log, World w, object wait, string name)
    {
        log.Add($"{name}:begin@{w.Time.FrameCount}");
        yield return wait;
        log.Add($"{name}:end@{w.Time.FrameCount}");
    }

    [Fact]
    public void Frame_task_waits_resume_where_they_should()
    {
        var host = new SceneObject("h").AddComponent<TaskHost>();
        var log = new List<string>();
        var op = new AsyncOperation();
        _world.RunFrame(0.1f); // frame 1
        host.StartTask(Record(log, _world, null!, "next"));
        // Started at t=0.1, so it is due at 0.35. Frame 3 reaches 0.3 and is too early; frame 4
        // reaches 0.4.
        host.StartTask(Record(log, _world, new WaitForSeconds(0.25f), "secs"));
        host.StartTask(Record(log, _world, op, "op"));
        host.StartTask(Record(log, _world, WaitForFixedStep.Instance, "fixed"));
        var eof = host.StartTask(Record(log, _world, WaitForEndOfFrame.Instance, "eof"));
        Assert.Contains("eof:begin@1", log);
        // Ending the frame by hand resumes the end-of-frame waiter while the count is still 1; the
        // other waits end in later frames.
        _world.EndFrame();                 // the rest of frame 1
        Assert.Contains("eof:end@1", log);
        Assert.True(eof.Finished);

        _world.RunFrame(0.1f);  // frame 2: t=0.2
        Assert.Contains("next:end@2", log);
        Assert.Contains("fixed:end@2", log);
        Assert.DoesNotContain("secs:end@2", log);
        _world.RunFrame(0.1f);  // frame 3: t=0.3 >= 0.1 + 0.25? no (0.35)
        Assert.DoesNotContain(log, l => l.StartsWith("secs:end"));
        _world.RunFrame(0.1f);  // frame 4: t=0.4
        Assert.Contains("secs:end@4", log);
        Assert.DoesNotContain(log, l => l.StartsWith("op:end"));
        // Completing the operation between frames does not resume the task by itself; that happens
        // in the next frame, number 5.
        op.Complete();
        _world.RunFrame(0.1f);
        Assert.Contains("op:end@5", log);
    }

    [Fact]
    public void Game_time_waits_halt_while_time_is_stopped_and_real_time_waits_do_not()
    {
        var host = new SceneObject("h").AddComponent<TaskHost>();
        var log = new List<string>();
        host.StartTask(Record(log, _world, new WaitForSeconds(0.1f), "game"));
        host.StartTask(Record(log, _world, new WaitForRealSeconds(0.1f), "real"));
        _world.Time.TimeScale = 0;
        // Five frames add 0.25 s of real time, beyond the 0.1 s wait, but no game time at all.
        for (int i = 0; i < 5; i++) _world.RunFrame(0.05f);
        Assert.Contains(log, l => l.StartsWith("real:end"));
        Assert.DoesNotContain(log, l => l.StartsWith("game:end"));
    }

    private static IEnumerator Outer(List<string> log)
    {
        log.Add("outer");
        // Yielding another iterator runs it at once up to its own first wait, so "inner" is logged
        // within StartTask. When the inner one ends, the outer goes on in the same frame.
        yield return Inner(log);
        log.Add("outer-after");
    }

    private static IEnumerator Inner(List<string> log)
    {
        log.Add("inner");
        yield return null;
        log.Add("inner-after");
    }

    [Fact]
    public void Tasks_nest_stop_on_request_and_stop_with_their_owner()
    {
        var owner = new SceneObject("o");
        var host = owner.AddComponent<TaskHost>();
        var log = new List<string>();
        var nested = host.StartTask(Outer(log));
        Assert.Equal(new[] { "outer", "inner" }, log);
        _world.RunFrame(0.01f);
        Assert.Equal(new[] { "outer", "inner", "inner-after", "outer-after" }, log);
        Assert.True(nested.Finished);

        IEnumerator Forever() { while (true) { log.Add("tick"); yield return null; } }
        var stopped = host.StartTask(Forever());
        // The waiter is started on the world's task list, not on the host, and waits on the handle
        // of the other task. Stopping that task must release it, or it would wait for ever.
        var waiter = _world.Tasks.Start(Record(log, _world, stopped, "waiter"));
        stopped.Stop();
        _world.RunFrame(0.01f);
        Assert.False(stopped.IsRunning);
        // `Finished` is true only for a task that ran to its end; a stopped one is neither running
        // nor finished.
        Assert.False(stopped.Finished);
        Assert.Contains(log, l => l.StartsWith("waiter:end"));

        var orphan = host.StartTask(Forever());
        // Deactivating the owner stops its tasks immediately, with no frame in between. It is
        // activated again so that the destruction case can start a new task.
        owner.SetActive(false);
        Assert.False(orphan.IsRunning);
        owner.SetActive(true);
        var dying = host.StartTask(Forever());
        SceneObject.Destroy(owner);
        _world.RunFrame(0.01f);
        Assert.False(dying.IsRunning);
        // A count of zero shows that stopped, finished and orphaned tasks have left the list.
        Assert.Equal(0, _world.Tasks.Count);
        Assert.Throws<InvalidOperationException>(() => host.StartTask(Forever()));
    }

    private sealed class NamedDrawable : Drawable
    {
        /// <summary>
        /// Must be set before the first draw, since `Draw` uses it without a check.
        /// </summary>
        public List<string> Log = null!;
        protected internal override void Draw(IRenderer renderer) => Log.Add(SceneObject.Name);
    }

    [Fact]
    public void Drawables_draw_by_sorting_order_then_in_hierarchy_order()
    {
        var log = new List<string>();
        var root = new SceneObject("root");
        // ToArray makes the query run once, now. Left lazy, it would create no children before the
        // first frame and a new set on each enumeration.
        var drawables = new[] { ("a", 0), ("b", 2), ("c", 0), ("d", -1), ("e", 2) }.Select(p =>
        {
            var d = SceneObject.CreateChild(p.Item1, root.Transform).AddComponent<NamedDrawable>();
            d.Log = log;
            d.SortingOrder = p.Item2;
            return d;
        }).ToArray();
        var renderer = new SoftwareRenderer(4, 4);

        _world.RunFrame(0.016f, renderer);
        // Ties keep hierarchy order: d (-1), then a and c (0), then b and e (2).
        Assert.Equal(["d", "a", "c", "b", "e"], log);

        // Orders that already follow the hierarchy, and a drawable moved to the end of it.
        foreach (var d in drawables) d.SortingOrder = 0;
        drawables[0].Transform.SetAsLastSibling();
        log.Clear();
        _world.RunFrame(0.016f, renderer);
        Assert.Equal(["b", "c", "d", "e", "a"], log);
    }
}
